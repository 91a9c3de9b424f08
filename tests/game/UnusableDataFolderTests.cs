using System.Diagnostics;
using System.Runtime.InteropServices;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Storage;
using Xunit;

namespace ShadowMatch.Tests.Game;

/// <summary>
/// The built game started on a data folder that cannot be examined: it opens its window and plays on with progress
/// in memory, saying so in one line, though it keeps three files there (the preferences, the settings, the house
/// network's cap). Root enters every folder, so as root the unenterable case runs the game as the user nobody (with
/// setpriv), from a copy of the build that nobody can reach: the clone itself may lie in a folder only its owner may
/// enter.
/// </summary>
public sealed class UnusableDataFolderTests : IDisposable
{
    private readonly TempFolder _parent = new();

    public void Dispose()
    {
        PreferenceUnusableFolderTests.Unlock(_parent);
        _parent.Dispose();
    }

    [Theory]
    [InlineData(PreferenceUnusableFolderTests.Unusable.NameTooLong, "longer than the system allows")]
    [InlineData(PreferenceUnusableFolderTests.Unusable.InsideAFolderThatMayNotBeEntered, "permission denied")]
    [InlineData(PreferenceUnusableFolderTests.Unusable.FileInsteadOfFolder, "a file stands where the folder should be")]
    public void TheGameStartsWithOneLineAboutTheFolderAndPlaysOn(PreferenceUnusableFolderTests.Unusable unusable, string cause)
    {
        if (VirtualDisplay.MissingTools() is { } missing)
        {
            Assert.Skip(missing);
        }

        bool asNobody = unusable == PreferenceUnusableFolderTests.Unusable.InsideAFolderThatMayNotBeEntered && Environment.IsPrivilegedProcess;
        if (asNobody && VirtualDisplay.Which("setpriv") is null)
        {
            Assert.Skip("running as root, where every folder can be entered, and setpriv (util-linux) is missing to run the game as another user");
        }

        string folder = asNobody ? MakeForNobody() : PreferenceUnusableFolderTests.Make(_parent, unusable);
        string? game = asNobody ? CopyOfTheGameForNobody() : null;
        using var display = VirtualDisplay.Start(1280, 720);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        var (exitCode, stdout, stderr) = GameProcess.Run(
            ["--data-dir", folder, "--scene", "3", "--quit-after-frames", "30"], environment, adjust: game is null ? null : info => RunAsNobody(info, game));

        Assert.True(exitCode == 0, $"status {exitCode}: {string.Join("\n", stderr)}");
        Assert.DoesNotContain(stderr, l => l.StartsWith("   at ", StringComparison.Ordinal));
        string line = Assert.Single(stderr, IsAboutTheDataFolder);
        Assert.StartsWith("preferences: cannot use the data folder", line, StringComparison.Ordinal);
        Assert.Contains(cause, line);
        Assert.Empty(stdout);
    }

    [Fact]
    public void AnAdServedOnAFolderThatIsAFileAddsNoLine()
    {
        if (VirtualDisplay.MissingTools() is { } missing)
        {
            Assert.Skip(missing);
        }

        string folder = PreferenceUnusableFolderTests.Make(_parent, PreferenceUnusableFolderTests.Unusable.FileInsteadOfFolder);
        using var display = VirtualDisplay.Start(1280, 720);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        // the win scene asks the house network for a card, which then tries to keep the time it served one; the card
        // shows once the celebration has come to rest, some 4 s in
        var (exitCode, stdout, stderr) = GameProcess.Run(
            ["--data-dir", folder, "--scene", "Paus", "--quit-after-frames", "600"], environment);

        Assert.True(exitCode == 0, $"status {exitCode}: {string.Join("\n", stderr)}");
        Assert.Contains("Interstitial ad loaded.", stdout);
        Assert.Contains(StorageFault.FileInsteadOfFolder, Assert.Single(stderr, IsAboutTheDataFolder));
    }

    private static bool IsAboutTheDataFolder(string line) =>
        line.StartsWith("preferences:", StringComparison.Ordinal) || line.StartsWith("settings:", StringComparison.Ordinal)
        || line.StartsWith("house ads:", StringComparison.Ordinal);

    /// <summary>A data folder inside a folder nobody may not enter, beside a picture cache nobody may write.</summary>
    private string MakeForNobody()
    {
        if (!OperatingSystem.IsWindows())
        {
            // the temp folder itself is open to its owner only
            File.SetUnixFileMode(_parent.Path, (UnixFileMode)0b111_101_101);
            Directory.CreateDirectory(_parent.File("home"));
            File.SetUnixFileMode(_parent.File("home"), (UnixFileMode)0b111_111_111);
        }

        return PreferenceUnusableFolderTests.Make(_parent, PreferenceUnusableFolderTests.Unusable.InsideAFolderThatMayNotBeEntered, asRoot: true);
    }

    /// <summary>
    /// The built game copied where nobody can read it (only this machine's own native libraries, not those of every
    /// other system the build carries); skips the test when the temp folder itself lies where others may not go.
    /// </summary>
    private string CopyOfTheGameForNobody()
    {
        for (var up = new DirectoryInfo(_parent.Path).Parent; up is not null; up = up.Parent)
        {
            if (!OperatingSystem.IsWindows() && !File.GetUnixFileMode(up.FullName).HasFlag(UnixFileMode.OtherExecute))
            {
                Assert.Skip($"the temp folder lies inside {up.FullName}, which other users may not enter: there is nowhere to put a copy of the game for nobody (set TMPDIR to a folder they may reach)");
            }
        }

        string built = Path.GetDirectoryName(GameProcess.GameDll)!;
        string copy = _parent.File("game");
        string rid = RuntimeInformation.RuntimeIdentifier, own = $"linux-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(built, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts.Length > 2 && parts[0] == "runtimes" && parts[1] != rid && parts[1] != own && parts[1] != "unix" && parts[1] != "linux")
            {
                continue;
            }
            var target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (!OperatingSystem.IsWindows())
        {
            foreach (var folder in Directory.EnumerateDirectories(copy, "*", SearchOption.AllDirectories).Prepend(copy))
            {
                File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            }
        }
        return Path.Combine(copy, Path.GetFileName(GameProcess.GameDll));
    }

    private void RunAsNobody(ProcessStartInfo info, string game)
    {
        info.ArgumentList[info.ArgumentList.IndexOf(GameProcess.GameDll)] = game;
        info.WorkingDirectory = Path.GetDirectoryName(game)!;
        string program = info.FileName;
        info.FileName = "setpriv";
        string[] prefix = ["--reuid=65534", "--regid=65534", "--clear-groups", program];
        for (int i = 0; i < prefix.Length; i++)
        {
            info.ArgumentList.Insert(i, prefix[i]);
        }

        // nobody's home does not exist: the picture cache and the runtime go to a folder nobody may write
        info.Environment["HOME"] = _parent.File("home");
        info.Environment["XDG_CACHE_HOME"] = _parent.File("home");
    }
}
