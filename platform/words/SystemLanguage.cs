using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Words;

/// <summary>
/// The languages the user asked their system for, most wanted first, as tags ("de-DE", "pt-BR", "tr"). The program is
/// built with invariant globalisation, so .NET's cultures cannot say: this reads the system itself.
/// <list type="bullet">
/// <item>Linux and other Unix systems: <c>LANGUAGE</c> (a list, "de:fr"), then <c>LC_ALL</c>, <c>LC_MESSAGES</c>
/// and <c>LANG</c> ("de_DE.UTF-8"), as gettext reads them; "C" and "POSIX" ask for the program's own English.</item>
/// <item>Windows: the user's display languages (<c>GetUserPreferredUILanguages</c>).</item>
/// <item>macOS: the languages of System Settings, in their order (<c>CFLocaleCopyPreferredLanguages</c>).</item>
/// </list>
/// On Windows and macOS the variables <c>LANGUAGE</c>, <c>LC_ALL</c> and <c>LC_MESSAGES</c>, where set, still come
/// first (a terminal's choice for one run).
/// </summary>
public static partial class SystemLanguage
{
    /// <summary>The variables read, in the order they count.</summary>
    public static IReadOnlyList<string> Variables { get; } = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The languages wanted, most wanted first, from this system's settings.</summary>
    public static IReadOnlyList<string> Wanted() => Wanted(Environment.GetEnvironmentVariable, SystemSettings);

    /// <summary>
    /// The languages wanted, from <paramref name="variable"/> and, where the system keeps a list of its own,
    /// <paramref name="system"/>, in the order described above.
    /// </summary>
    public static IReadOnlyList<string> Wanted(Func<string, string?> variable, Func<IReadOnlyList<string>>? system)
    {
        string? Set(string name) => variable(name) is { } value && !string.IsNullOrWhiteSpace(value) ? value : null;
        var list = Set("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries).Select(Tag).OfType<string>() ?? [];
        if (system is null)
        {
            // as gettext: the first locale variable set decides, "C" asks for the program's own English (LANGUAGE too)
            string? locale = Set("LC_ALL") ?? Set("LC_MESSAGES") ?? Set("LANG");
            if (locale is null)
            {
                return [.. list];
            }
            return Tag(locale) is { } tag ? [.. list, tag] : [];
        }
        string? chosen = Set("LC_ALL") ?? Set("LC_MESSAGES");
        return [.. list, .. chosen is null ? [] : new[] { Tag(chosen) }.OfType<string>(), .. system().Select(Tag).OfType<string>()];
    }

    /// <summary>A locale or language name as a tag: "de_DE.UTF-8@euro" → "de-DE"; null for "C", "POSIX" or nothing.</summary>
    public static string? Tag(string locale)
    {
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }
        name = name.Replace('_', '-');
        if (name.Length < 2 || name is "C" or "POSIX" || !char.IsAsciiLetter(name[0]) || !char.IsAsciiLetter(name[1]))
        {
            return null;
        }
        return name;
    }

    /// <summary>The system's own list of display languages, where it keeps one (Windows, macOS); null elsewhere.</summary>
    private static Func<IReadOnlyList<string>>? SystemSettings =>
        OperatingSystem.IsWindows() ? WindowsLanguages : OperatingSystem.IsMacOS() ? MacLanguages : null;

    private static unsafe IReadOnlyList<string> WindowsLanguages()
    {
        try
        {
            const uint byName = 0x8; // MUI_LANGUAGE_NAME: "de-DE" rather than a number
            uint size = 0;
            if (!GetUserPreferredUILanguages(byName, out _, null, ref size) || size == 0)
            {
                return [];
            }
            var buffer = new char[size];
            fixed (char* into = buffer)
            {
                if (!GetUserPreferredUILanguages(byName, out _, into, ref size))
                {
                    return [];
                }
            }
            // a list of names, each ended by a NUL, the whole ended by one more
            return new string(buffer).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    private static unsafe IReadOnlyList<string> MacLanguages()
    {
        try
        {
            nint list = CFLocaleCopyPreferredLanguages();
            if (list == 0)
            {
                return [];
            }
            try
            {
                var names = new List<string>();
                long count = CFArrayGetCount(list);
                var buffer = new byte[128];
                for (long i = 0; i < count; i++)
                {
                    nint name = CFArrayGetValueAtIndex(list, i);
                    bool got;
                    fixed (byte* into = buffer)
                    {
                        got = name != 0 && CFStringGetCString(name, into, buffer.Length, Utf8Encoding);
                    }
                    if (got)
                    {
                        int end = Array.IndexOf(buffer, (byte)0);
                        names.Add(System.Text.Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end));
                    }
                }
                return names;
            }
            finally
            {
                CFRelease(list);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    private const uint Utf8Encoding = 0x08000100; // kCFStringEncodingUTF8
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetUserPreferredUILanguages(uint flags, out uint count, char* buffer, ref uint size);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial long CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetValueAtIndex(nint array, long index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static unsafe partial bool CFStringGetCString(nint text, byte* buffer, long size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
