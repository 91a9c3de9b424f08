/*
 * Checks the unpacked release archives: that program, libraries, scenes, assets and licences are
 * there, that debug files are not, and that each system's own files say what they should.
 * ReleaseFolders gives the folders for a runtime, and the tests only read from them. Expected
 * values come from the repository and the game's assembly where possible, so a new asset or
 * version needs no change here. The helpers at the end read just enough of the PE, plist and
 * Mach-O formats to answer one question each.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Xml.Linq;
using ShadowMatch.Tests.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>What each release archive holds, checked on the archives themselves (see <see cref="ReleaseFolders"/>).</summary>
public sealed class ReleaseArchiveTests
{
    /// <summary>
    /// Names the Linux desktop entry, metainfo and icons, and is also the bundle identifier
    /// expected on the Mac.
    /// </summary>
    private const string App = "org.shadowmatch.game";

    [Theory]
    [InlineData("linux-x64", "ShadowMatch", "libraylib.so")]
    [InlineData("linux-arm64", "ShadowMatch", "libSDL3.so")] // Raylib-cs has no arm64 library: SDL's window alone
    [InlineData("win-x64", "ShadowMatch.exe", "raylib.dll")]
    [InlineData("osx-arm64", "ShadowMatch", "libraylib.dylib")]
    public void EveryArchiveHoldsTheProgramTheWindowLibraryAndEverySceneAndAssetButNoDebugFile(string runtime, string program, string windowLibrary)
    {
        var game = ReleaseFolders.GameFolder(runtime);
        // Program and data are looked up separately because the Mac bundle keeps them in two
        // folders, MacOS and Resources.
        var data = ReleaseFolders.DataFolder(runtime);

        Assert.True(File.Exists(Path.Combine(game, program)), $"{program} in {runtime}");
        bool bundled = runtime.StartsWith("win-", StringComparison.Ordinal); // one file: the libraries are inside the program
        Assert.True(bundled ? SingleFileBundle.Files(Path.Combine(game, program)).ContainsKey(windowLibrary) : File.Exists(Path.Combine(game, windowLibrary)), $"{windowLibrary} in {runtime}");
        // Unix file modes can't be read on a Windows host, and a Windows program has no execute
        // bit to check.
        if (!OperatingSystem.IsWindows() && !runtime.StartsWith("win-", StringComparison.Ordinal))
        {
            Assert.True(File.GetUnixFileMode(Path.Combine(game, program)).HasFlag(UnixFileMode.UserExecute), $"{program} is executable");
        }
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "scenes.json")));
        // Follows the archive's own list, so a scene that is listed but was not packed fails here
        // by name.
        foreach (var scene in list.RootElement.GetProperty("scenes").EnumerateArray())
        {
            var file = scene.GetProperty("file").GetString()!;
            Assert.True(File.Exists(Path.Combine(data, file)), $"scene file {file} in {runtime}");
        }
        var source = RepoRoot.Combine("game", "assets");
        // Goes from the repository's assets to the archive, so a newly added asset is covered at
        // once.
        foreach (var asset in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, asset);
            Assert.True(File.Exists(Path.Combine(data, "assets", relative)), $"asset {relative} in {runtime}");
        }
        var top = ReleaseFolders.Unpacked(runtime);
        foreach (var file in new[] { "LICENSE", "ASSETS-LICENSE.md", "CHANGELOG.md" })
        {
            Assert.True(File.Exists(Path.Combine(top, file)), $"{file} in {runtime}");
        }
        // Looks at folders as well as files, because a .dSYM is a folder. The name createdump is
        // compared without its extension, so createdump.exe is found too.
        var notForPlayers = Directory.EnumerateFileSystemEntries(top, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".dSYM", StringComparison.OrdinalIgnoreCase)
                || Path.GetFileNameWithoutExtension(f) == "createdump");
        Assert.Empty(notForPlayers);
    }

    [Fact]
    public void TheMacBundleKeepsItsDataInResourcesAndOnlyTheProgramAndItsLibrariesInMacOS()
    {
        var contents = Path.Combine(ReleaseFolders.Unpacked("osx-arm64"), "Shadow Match.app", "Contents");

        // The list mixes files and folders, which is why Path.Exists is used instead of
        // File.Exists.
        foreach (var data in new[] { "scenes.json", "motion.json", "assets", "levels", "menus", "icons" })
        {
            Assert.False(Path.Exists(Path.Combine(contents, "MacOS", data)), $"{data} in Contents/MacOS");
        }
        // Without these two checks, a bundle that had lost its data altogether would pass the loop
        // above.
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "scenes.json")));
        Assert.True(Directory.Exists(Path.Combine(contents, "Resources", "assets")));
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("linux-arm64")]
    public void TheLinuxArchiveIsOneNativeProgramWithItsInstallerDesktopEntryMetainfoAndIcons(string runtime)
    {
        var top = ReleaseFolders.Unpacked(runtime);

        var program = File.ReadAllBytes(Path.Combine(top, "ShadowMatch"));
        Assert.True(program.AsSpan(0, 4).SequenceEqual("\u007fELF"u8), "ShadowMatch is an ELF program");
        Assert.False(File.Exists(Path.Combine(top, "ShadowMatch.dll")), "compiled ahead of time: no managed assembly ships");
        Assert.False(File.Exists(Path.Combine(top, "libcoreclr.so")), "compiled ahead of time: no JIT runtime ships");
        foreach (var file in new[] { "install.sh", $"{App}.desktop", $"{App}.metainfo.xml" })
        {
            Assert.True(File.Exists(Path.Combine(top, file)), file);
        }
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            Assert.True(File.Exists(Path.Combine(top, "icons", "hicolor", $"{size}x{size}", "apps", $"{App}.png")), $"{size}px icon");
        }
        Assert.True(File.Exists(Path.Combine(top, "icons", "hicolor", "scalable", "apps", $"{App}.svg")));
    }

    [Fact]
    public void TheWindowsFolderShowsOneProgramThatIsWindowedAndCarriesItsIconNameAndVersion()
    {
        var top = ReleaseFolders.Unpacked("win-x64");
        var exe = Path.Combine(top, "ShadowMatch.exe");

        // the one program a parent may start, and beside it no library to mistake for it
        Assert.Equal([exe], Directory.GetFiles(top, "*.exe", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(top, "*.dll", SearchOption.AllDirectories));
        // The block closes the program file before the code below opens it again.
        using (var pe = new PEReader(File.OpenRead(exe)))
        {
            // A program of the GUI subsystem starts without a console window.
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
            var types = ResourceTypes(pe);
            Assert.Contains(3, types);  // an icon picture
            Assert.Contains(14, types); // the icon group Explorer shows
            Assert.Contains(16, types); // version information
        }
        var version = typeof(ShadowMatch.Game.GameLauncher).Assembly.GetName().Version!;
        var texts = WindowsVersionInfo.Read(exe);
        Assert.Equal("Shadow Match", texts["FileDescription"]);
        Assert.Equal("Shadow Match", texts["ProductName"]);
        Assert.Equal(version.ToString(4), texts["FileVersion"]);
        // Only the start is compared, so the product version may carry a suffix: 1.2.3+abc passes
        // for 1.2.3.
        Assert.StartsWith(version.ToString(3), texts["ProductVersion"], StringComparison.Ordinal);
        Assert.Equal("The Shadow Match developers", texts["CompanyName"]);
        // the game's code inside the program ships precompiled (ReadyToRun)
        var (offset, size) = SingleFileBundle.Files(exe)["ShadowMatch.dll"];
        // The bundle's index gives where the assembly lies inside the program. The bytes are
        // copied out as they are and read as a PE file of their own; ReadExactly throws if the
        // program ends too early.
        var game = new byte[size];
        using (var file = File.OpenRead(exe))
        {
            file.Position = offset;
            file.ReadExactly(game);
        }
        using var assembly = new PEReader(new MemoryStream(game));
        // An assembly with only IL leaves this directory empty; ReadyToRun code puts its header
        // there, so a size above zero tells the two apart.
        Assert.True(assembly.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "the game's code ships precompiled (ReadyToRun)");
    }

    [Fact]
    public void TheMacBundleNamesItsProgramItsIconAndTheSystemItsWindowLibraryNeeds()
    {
        var contents = Path.Combine(ReleaseFolders.Unpacked("osx-arm64"), "Shadow Match.app", "Contents");

        var plist = PlistStrings(Path.Combine(contents, "Info.plist"));
        Assert.Equal(App, plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(typeof(ShadowMatch.Game.GameLauncher).Assembly.GetName().Version!.ToString(3), plist["CFBundleShortVersionString"]);
        // The path is built from the name in the plist, so the plist and the packed file have to
        // agree. A missing key throws and fails the test too.
        var program = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
        Assert.True(File.Exists(program));
        if (!OperatingSystem.IsWindows())
        {
            Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute));
        }
        // The plist's value is used unchanged as the file name, so it has to include any extension
        // the icon file has.
        var icon = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));
        Assert.True(icon.AsSpan(0, 4).SequenceEqual("icns"u8));
        // Bytes 4 to 7 of an icns file hold its total length, header included, in big-endian
        // order; a file cut short does not match.
        Assert.Equal(icon.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icon.AsSpan(4)));
        var needed = MacMinimumSystem(Path.Combine(contents, "MacOS", "libraylib.dylib"));
        // The bundle must not promise an older macOS than its library runs on; a newer one is
        // fine. Version.Parse needs at least two numbers, so a bare "11" would throw.
        Assert.True(Version.Parse(plist["LSMinimumSystemVersion"]) >= needed, $"the window library needs macOS {needed}, Info.plist says {plist["LSMinimumSystemVersion"]}");
    }

    /// <summary>The resource types (numbered ones) at the top of a PE file's resource tree.</summary>
    private static List<int> ResourceTypes(PEReader pe)
    {
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var data = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent().ToArray();
        // The directory's 16-byte header ends with two counts, of the named and of the numbered
        // entries. Entries of 8 bytes follow, named ones first. With 1 named and 3 numbered, the
        // loop reads entries 1 to 3, at offsets 24, 32 and 40.
        int named = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(12)), numbered = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(14));
        return [.. Enumerable.Range(named, numbered).Select(i => (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16 + 8 * i)))];
    }

    /// <summary>The string values of a plist's top dictionary by key.</summary>
    private static Dictionary<string, string> PlistStrings(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        // Keys and values alternate, so the loop goes in pairs. A nested dictionary or array is a
        // single element and doesn't upset the pairing; values that are not strings are passed
        // over.
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            if (dict[i].Name == "key" && dict[i + 1].Name == "string")
            {
                values[dict[i].Value] = dict[i + 1].Value;
            }
        }
        return values;
    }

    /// <summary>The lowest macOS a Mach-O library (the arm64 part of a universal one) was built for: LC_BUILD_VERSION's minos.</summary>
    private static Version MacMinimumSystem(string path)
    {
        var file = File.ReadAllBytes(path).AsSpan();
        // Start of the Mach-O image within the file: 0 for a library of one architecture, the
        // arm64 part's offset for a universal one.
        int at = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0xcafebabe)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            for (int i = 0; i < count; i++)
            {
                // The universal header is big-endian: 8 bytes, then 20 bytes per architecture with
                // the file offset at byte 8. The second entry starts at 28 and holds its offset at
                // 36.
                if (BinaryPrimitives.ReadUInt32BigEndian(file[(8 + 20 * i)..]) == 0x0100000c) // arm64
                {
                    at = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(8 + 20 * i + 8)..]);
                }
            }
        }
        // The image itself is little-endian and 64-bit. A universal file without an arm64 part
        // leaves the start at 0 and fails here.
        Assert.Equal(0xfeedfacfu, BinaryPrimitives.ReadUInt32LittleEndian(file[at..]));
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 16)..]);
        // Load commands follow the 32-byte header. Each begins with its type and its full size, so
        // adding the size leads to the next one.
        for (int i = 0, p = at + 32; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[p..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(p + 4)..]);
            if (command == 0x32) // LC_BUILD_VERSION: platform, minos (xxxx.yy.zz), sdk
            {
                uint minos = BinaryPrimitives.ReadUInt32LittleEndian(file[(p + 12)..]);
                // The major number is in the upper 16 bits and the minor in the next 8: 0x000a0f00
                // gives 10.15. The lowest byte, the patch number, is left out.
                return new Version((int)(minos >> 16), (int)((minos >> 8) & 0xff));
            }
            p += size;
        }
        throw new InvalidDataException($"{path} names no LC_BUILD_VERSION");
    }
}
