using System.Runtime.InteropServices;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

/// <summary>The symbol reader against the Raylib library the game ships (Linux x64, where it is an ELF file).</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] s_exported = ["GetWindowHandle", "PollInputEvents", "InitWindow", "IsMouseButtonDown", "GetTouchPointCount"];

    private static string Library()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !File.Exists(path))
        {
            Assert.Skip("the shipped Raylib library is an ELF file on Linux x64 only");
        }
        return path;
    }

    [Fact]
    public void ExportedFunctionsAreWhereTheLoadedLibraryHasThemAndItsOwnGlfwFunctionsAreFoundToo()
    {
        string path = Library();
        nint library = NativeLibrary.Load(path);
        try
        {
            var values = ElfSymbols.Find(path, [.. s_exported, "glfwSetMouseButtonCallback", "MouseButtonCallback"]);

            Assert.NotNull(values);
            // one load bias for every exported function, at a page boundary: each value is that function's own
            var biases = s_exported.Select((name, i) => NativeLibrary.GetExport(library, name) - (nint)values[i]).Distinct().ToArray();
            nint bias = Assert.Single(biases);
            Assert.Equal(0, bias & 0xFFF);
            Assert.Equal(s_exported.Length, values.Take(s_exported.Length).Distinct().Count());
            // the two functions the library does not export lie among its code like the others
            ulong low = values.Take(s_exported.Length).Min() & ~0xFFFFFUL, high = values.Take(s_exported.Length).Max() + 0x100000;
            Assert.All(values.Skip(s_exported.Length), v => Assert.InRange(v, low, high));
            Assert.NotEqual(values[^2], values[^1]);
            Assert.False(NativeLibrary.TryGetExport(library, "glfwSetMouseButtonCallback", out _));
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    [Fact]
    public void EveryWindowLibraryFunctionTheBackendLooksUpIsInTheShippedLibrary()
    {
        // the button and refresh hooks, and the X window whose size the sub-buffer copy asks for
        string[] names = ["glfwSetMouseButtonCallback", "MouseButtonCallback", "glfwSetWindowRefreshCallback", "glfwGetX11Window"];

        var values = ElfSymbols.Find(Library(), names);

        Assert.NotNull(values);
        Assert.Equal(names.Length, values.Distinct().Count());
    }

    [Theory]
    [InlineData("noSuchFunction")] // not there at all
    [InlineData("malloc")] // only called by the library, defined elsewhere
    [InlineData("CORE")] // the library's data, no function
    public void ANameThatIsNoFunctionOfTheLibraryFindsNothing(string name)
    {
        Assert.Null(ElfSymbols.Find(Library(), "GetWindowHandle", name));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("managed")]
    [InlineData("32-bit")]
    [InlineData("big-endian")]
    [InlineData("cut after the headers")]
    public void AFileThatIsNoWhole64BitElfLibraryFindsNothing(string kind)
    {
        byte[] elf = File.ReadAllBytes(Library());
        using var folder = new TempFolder();
        string path = folder.File("lib.so");
        byte[]? bytes = kind switch
        {
            "missing" => null,
            "empty" => [],
            "text" => "GetWindowHandle\n"u8.ToArray(),
            "managed" => File.ReadAllBytes(typeof(ElfSymbols).Assembly.Location),
            "32-bit" => [.. elf[..4], 1, .. elf[5..]],
            "big-endian" => [.. elf[..5], 2, .. elf[6..]],
            _ => elf[..4096], // the section headers sit at the end of the file
        };
        if (bytes is not null)
        {
            File.WriteAllBytes(path, bytes);
        }

        Assert.Null(ElfSymbols.Find(path, "GetWindowHandle"));
    }
}
