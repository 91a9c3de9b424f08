/*
 * Runs the shipped install.sh through sh against a made-up release folder and a made-up home, both
 * inside one temporary folder. xUnit builds a new instance for each test case, so the constructor
 * lays out fresh folders every time and no case sees another's install. Environment points HOME at
 * the made-up home, Script runs a plain install and fails the test with the script's output, and
 * Entries lists paths for comparison before and after. Entries sees names only, so tests that care
 * about a file's content read it separately.
 */
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// packaging/linux/install.sh on a home folder of its own: a stand-in for the unpacked Linux release (the script and
/// desktop files as shipped, a small program in the game's place) is installed and uninstalled under ~/.local.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// The script's files, the icons and the installed program folder are all named by this id, so
    /// it has to match the file names in packaging/linux or the copies in the constructor fail.
    /// </summary>
    private const string App = "org.shadowmatch.game";
    private readonly TempFolder _temp = new();
    private readonly string _unpacked;
    private readonly string _home;

    public InstallScriptTests()
    {
        _unpacked = Directory.CreateDirectory(Path.Combine(_temp.Path, "shadow-match-0.1.0-linux-x64")).FullName;
        _home = Directory.CreateDirectory(Path.Combine(_temp.Path, "home")).FullName;
        foreach (var file in new[] { "install.sh", $"{App}.desktop", $"{App}.metainfo.xml" })
        {
            File.Copy(RepoRoot.Combine("packaging", "linux", file), Path.Combine(_unpacked, file));
        }
        // The install test runs this program through the installed command and looks for the line
        // it prints.
        File.WriteAllText(Path.Combine(_unpacked, "ShadowMatch"), "#!/bin/sh\necho the game ran\n");
        if (!OperatingSystem.IsWindows())
        {
            // The bits are rwxr-xr-x (755). A file written as text is not executable by itself,
            // and the call throws on Windows, hence the check around it.
            File.SetUnixFileMode(Path.Combine(_unpacked, "ShadowMatch"), (UnixFileMode)0b111_101_101);
        }
        File.WriteAllText(Path.Combine(_unpacked, "scenes.json"), "{}");
        Write(_unpacked, "assets/art/a.svg", "<svg/>");
        foreach (var size in new[] { "16x16", "48x48", "256x256" })
        {
            // Each picture's content is its own size, so a test can tell whether a picture landed
            // in the right size folder.
            Write(_unpacked, $"icons/hicolor/{size}/apps/{App}.png", size);
        }
        Write(_unpacked, $"icons/hicolor/scalable/apps/{App}.svg", "<svg/>");
    }

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("elsewhere/share")]
    public void AnInstallPutsTheGameTheMenuEntryIconsAndMetainfoUnderTheUsersDataFolder(string? xdgDataHome)
    {
        string data = xdgDataHome is null ? Path.Combine(_home, ".local", "share") : Path.Combine(_home, xdgDataHome);

        // The default case passes null instead of the default path, so the script itself has to
        // arrive at ~/.local/share.
        Script(xdgDataHome is null ? null : data);

        Assert.True(File.Exists(Path.Combine(data, App, "ShadowMatch")));
        Assert.True(File.Exists(Path.Combine(data, App, "assets", "art", "a.svg")));
        Assert.Equal("256x256", File.ReadAllText(Path.Combine(data, "icons", "hicolor", "256x256", "apps", $"{App}.png")));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "scalable", "apps", $"{App}.svg")));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", $"{App}.metainfo.xml")));
        var entry = Path.Combine(data, "applications", $"{App}.desktop");
        // The entry is compared as a whole line: Exec must hold the full path in quotes, with
        // nothing after it.
        Assert.Contains($"Exec=\"{Path.Combine(data, App, "ShadowMatch")}\"", File.ReadAllLines(entry));
        // The validator is optional: where it is not found, this check is skipped and the others
        // still count.
        if (VirtualDisplay.Which("desktop-file-validate") is { } validate)
        {
            var (status, output) = ShellRun.Run(validate, [entry]);
            Assert.True(status == 0, output);
        }
        // The command is expected in ~/.local/bin in both cases, even when the data folder is
        // elsewhere. Running it proves that it leads to the installed program.
        var (ran, said) = ShellRun.Run(Path.Combine(_home, ".local", "bin", "shadow-match"), []);
        Assert.Equal(0, ran);
        Assert.Equal("the game ran", said.Trim());
    }

    [Fact]
    public void AnUninstallRemovesWhatTheInstallPutThereAndKeepsTheProgressAndEverythingElse()
    {
        string data = Path.Combine(_home, ".local", "share");
        Write(data, "shadow-match/prefs.json", """{"Level1": 1}""");
        Write(data, "applications/other.desktop", "[Desktop Entry]");
        Write(data, "icons/hicolor/48x48/apps/other.png", "other");
        Write(_home, ".local/bin/other-tool", "#!/bin/sh");
        // Taken after the other programs' files are written and before the install, so it is the
        // exact state an uninstall has to bring back.
        var before = Entries(_home);

        Script(null);
        Script(null); // installing again replaces the first install
        // Without this check, an install that did nothing would also pass the comparison with the
        // earlier state below.
        Assert.Contains(Path.Combine(data, App, "ShadowMatch"), Entries(_home));
        // the installed copy of the script uninstalls, so the download may be gone by then
        Directory.Delete(_unpacked, recursive: true);
        var (status, output) = ShellRun.Run("sh", [Path.Combine(data, App, "install.sh"), "--uninstall"], Environment());

        Assert.True(status == 0, output);
        Assert.Contains("progress", output);
        Assert.Equal(before, Entries(_home)); // the folders the install made too (16x16/apps, metainfo, ...)
        // The list of entries would not show a changed file, so the content of the progress is
        // checked on its own.
        Assert.Equal("""{"Level1": 1}""", File.ReadAllText(Path.Combine(data, "shadow-match", "prefs.json")));
        Assert.False(Directory.Exists(Path.Combine(data, App)));
    }

    [Fact]
    public void InAnEmptyHomeAnUninstallLeavesOnlyTheProgressAndTakesThePictureCacheToo()
    {
        Script(null);
        // the game has been played: progress and drawn pictures are kept where the game keeps them
        Write(_home, ".local/share/shadow-match/prefs.json", """{"Level2": 2}""");
        Write(_home, ".cache/shadow-match/pictures/level1-1280x720.bin", "pixels");
        Write(_home, ".cache/other/keep", "another program's");

        var (status, output) = ShellRun.Run("sh", [Path.Combine(_home, ".local", "share", App, "install.sh"), "--uninstall"], Environment());

        Assert.True(status == 0, output);
        // Written in ordinal order because Entries sorts that way. The .cache folder stays since
        // another program's file lies in it, while .local/bin has to go because nothing is left
        // there.
        string[] left = [".cache", ".cache/other", ".cache/other/keep", ".local", ".local/share", ".local/share/shadow-match", ".local/share/shadow-match/prefs.json"];
        Assert.Equal([.. left.Select(p => Path.Combine(_home, p))], Entries(_home));
        Assert.Equal("""{"Level2": 2}""", File.ReadAllText(Path.Combine(_home, ".local", "share", "shadow-match", "prefs.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInstallSaysSoWhenItsCommandFolderIsNotOnPath(bool onPath)
    {
        var environment = Environment();
        // With onPath the value is "<home>/.local/bin:/usr/bin:/bin". The system folders stay in
        // both cases so that the script finds its tools.
        environment["PATH"] = (onPath ? Path.Combine(_home, ".local", "bin") + ":" : "") + "/usr/bin:/bin";

        var (status, output) = ShellRun.Run("sh", [Path.Combine(_unpacked, "install.sh")], environment);

        Assert.True(status == 0, output);
        // One comparison covers both cases: the notice must appear when the folder is missing from
        // PATH, and must not appear when it is there.
        Assert.Equal(!onPath, output.Contains($"{Path.Combine(_home, ".local", "bin")} is not on your PATH", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUninstallWithNothingInstalledSaysSoAndTouchesNothing()
    {
        Write(_home, ".local/share/shadow-match/prefs.json", "{}");
        var before = Entries(_home);

        var (status, output) = ShellRun.Run("sh", [Path.Combine(_unpacked, "install.sh"), "--uninstall"], Environment());

        // Finding nothing to uninstall counts as success, not as an error.
        Assert.Equal(0, status);
        Assert.Contains("not installed", output);
        Assert.Equal(before, Entries(_home));
    }

    private void Script(string? xdgDataHome)
    {
        var (status, output) = ShellRun.Run("sh", [Path.Combine(_unpacked, "install.sh")], Environment(xdgDataHome));
        Assert.True(status == 0, output);
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test may add to its own, as the PATH test does.
    /// </summary>
    private Dictionary<string, string?> Environment(string? xdgDataHome = null) => new()
    {
        ["HOME"] = _home,
        ["XDG_DATA_HOME"] = xdgDataHome,
        ["XDG_CACHE_HOME"] = null,
    };

    /// <summary>Every file, link and folder under <paramref name="root"/>, sorted.</summary>
    private static List<string> Entries(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    private static void Write(string root, string relative, string text)
    {
        // Makes the parent folders first, so callers can name a deep path at once; an existing
        // file is overwritten.
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
