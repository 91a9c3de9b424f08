using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Where functions of the window library (GLFW, built into Raylib's native library but not exported by it) lie in
/// this process: found in the library file's own symbol table (<see cref="ElfSymbols"/>) and moved by the bias the
/// file was loaded at, which two exported functions must agree on. Linux only; null where anything needed is missing
/// (another system, a stripped library, a file that is not the one loaded).
/// </summary>
internal static unsafe class GlfwSymbols
{
    /// <summary>The addresses of the named functions, in their order; null when any cannot be found.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            return FindLoaded(names);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static nint[]? FindLoaded(string[] names)
    {
        var assembly = typeof(Raylib_cs.Raylib).Assembly;
        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, assembly, null, out nint library))
        {
            return null;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out nint windowHandle)
                || !NativeLibrary.TryGetExport(library, "PollInputEvents", out nint pollInput)
                || LibraryFile(windowHandle) is not { } path
                || ElfSymbols.Find(path, ["GetWindowHandle", "PollInputEvents", .. names]) is not { } symbols)
            {
                return null;
            }
            // where the file was loaded: two exported functions must agree, at a page boundary, or this is not that file
            nint bias = windowHandle - (nint)symbols[0];
            if (pollInput - (nint)symbols[1] != bias || (bias & 0xFFF) != 0)
            {
                return null;
            }
            var found = new nint[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                found[i] = bias + (nint)symbols[i + 2];
            }
            return found;
        }
        finally
        {
            NativeLibrary.Free(library); // only the count this lookup added: the bindings keep it loaded
        }
    }

    /// <summary>The file the library at this address was loaded from.</summary>
    private static string? LibraryFile(nint address)
    {
        DlInfo info;
        return dladdr(address, &info) != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc.so.6")]
    private static extern int dladdr(nint address, DlInfo* info);
}
