using System.Formats.Tar;
using System.IO.Compression;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// The archives that <c>bash packaging/build-release.sh</c> wrote, unpacked once per test run. The folder is named by
/// SHADOW_MATCH_RELEASE (CI sets it to dist/); without it the release tests are skipped.
/// </summary>
public static class ReleaseFolders
{
    public const string Variable = "SHADOW_MATCH_RELEASE";

    private static readonly Lazy<TempFolder> s_unpacked = new(() =>
    {
        var folder = new TempFolder();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return folder;
    });
    private static readonly Dictionary<string, string> s_folders = [];

    /// <summary>The unpacked top folder of the archive for <paramref name="runtime"/>; skips the test when there is no release to test.</summary>
    public static string Unpacked(string runtime)
    {
        var dist = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(dist))
        {
            Assert.Skip($"no release to test: build one with bash packaging/build-release.sh and set {Variable}=dist");
        }
        lock (s_folders)
        {
            if (s_folders.TryGetValue(runtime, out var done))
            {
                return done;
            }
            var archive = Directory.GetFiles(dist, $"shadow-match-*-{runtime}.*").SingleOrDefault();
            if (archive is null && runtime == "linux-arm64" && !Arm64Linkable)
            {
                // the release script leaves this one out, saying so, where it cannot be linked
                Assert.Skip($"no linux-arm64 archive in {dist}: this machine has not the arm64 system libraries to link it against (docs/releases.md)");
            }
            if (archive is null)
            {
                throw new FileNotFoundException($"no archive shadow-match-*-{runtime}.tar.gz or .zip in {dist}");
            }
            var into = Directory.CreateDirectory(Path.Combine(s_unpacked.Value.Path, runtime)).FullName;
            if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
            {
                using var file = File.OpenRead(archive);
                using var gzip = new GZipStream(file, CompressionMode.Decompress);
                TarFile.ExtractToDirectory(gzip, into, overwriteFiles: false);
            }
            else
            {
                ZipFile.ExtractToDirectory(archive, into);
            }
            var top = Directory.GetDirectories(into).Single(); // every archive has one top folder, named as the archive
            Assert.Equal(Path.GetFileName(archive).Replace(".tar.gz", "", StringComparison.Ordinal).Replace(".zip", "", StringComparison.Ordinal), Path.GetFileName(top));
            return s_folders[runtime] = top;
        }
    }

    /// <summary>Whether the linux-arm64 build can be linked here: on arm64 itself, or with Debian's arm64 multiarch C library.</summary>
    private static bool Arm64Linkable =>
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64
        || File.Exists("/usr/lib/aarch64-linux-gnu/crt1.o");

    /// <summary>The folder holding the game's executable (inside the bundle on macOS).</summary>
    public static string GameFolder(string runtime) =>
        runtime.StartsWith("osx-", StringComparison.Ordinal) ? Path.Combine(Unpacked(runtime), "Shadow Match.app", "Contents", "MacOS") : Unpacked(runtime);

    /// <summary>The folder holding scenes.json, the scene files and assets/ (the bundle's Resources on macOS).</summary>
    public static string DataFolder(string runtime) =>
        runtime.StartsWith("osx-", StringComparison.Ordinal) ? Path.Combine(Unpacked(runtime), "Shadow Match.app", "Contents", "Resources") : Unpacked(runtime);
}
