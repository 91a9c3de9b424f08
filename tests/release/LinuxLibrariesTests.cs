using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// Every program and library of a Linux archive is built for the archive's machine and needs nothing a Debian 12
/// system of that machine lacks: only the libraries of its base packages, at versions no newer than Debian 12's
/// (a build linked against a newer system fails to start on an older one with "version GLIBC_2.38 not found").
/// Libraries the window libraries open only when they start (X11, OpenGL, ALSA) are not needed this way.
/// </summary>
public sealed class LinuxLibrariesTests
{
    /// <summary>The shared libraries of Debian 12 (bookworm) the archives may need, by the package that holds them.</summary>
    private static readonly Dictionary<string, string> s_debian12 = new()
    {
        ["libc.so.6"] = "libc6",
        ["libm.so.6"] = "libc6",
        ["libpthread.so.0"] = "libc6",
        ["libdl.so.2"] = "libc6",
        ["librt.so.1"] = "libc6",
        ["ld-linux-x86-64.so.2"] = "libc6",
        ["ld-linux-aarch64.so.1"] = "libc6",
        ["libstdc++.so.6"] = "libstdc++6",
        ["libgcc_s.so.1"] = "libgcc-s1",
        ["libz.so.1"] = "zlib1g",
    };

    /// <summary>The newest symbol version of each family Debian 12 offers: glibc 2.36, GCC 12's libstdc++ and libgcc.</summary>
    private static readonly Dictionary<string, Version> s_newest = new()
    {
        ["GLIBC"] = new(2, 36),
        ["GLIBCXX"] = new(3, 4, 30),
        ["CXXABI"] = new(1, 3, 13),
        ["GCC"] = new(12, 0),
        ["ZLIB"] = new(1, 2, 13),
    };

    public static TheoryData<string, int, string> Machines() => new()
    {
        { "linux-x64", ElfFile.X86_64, "/lib64/ld-linux-x86-64.so.2" },
        { "linux-arm64", ElfFile.AArch64, "/lib/ld-linux-aarch64.so.1" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void EveryProgramAndLibraryIsForTheArchivesMachineAndNeedsOnlyDebian12sBaseLibraries(string runtime, int machine, string interpreter)
    {
        var top = ReleaseFolders.Unpacked(runtime);

        var elves = Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories).Where(ElfFile.IsElf).Select(ElfFile.Read).ToList();

        Assert.Equal(interpreter, elves.Single(e => Path.GetRelativePath(top, e.Path) == "ShadowMatch").Interpreter);
        Assert.Contains(elves, e => Path.GetFileName(e.Path) == "libSDL3.so");
        foreach (var elf in elves)
        {
            string name = Path.GetRelativePath(top, elf.Path);
            Assert.True(elf.Machine == machine, $"{name} is for ELF machine {elf.Machine}, not {machine}");
            Assert.True(elf.Interpreter is null || elf.Interpreter == interpreter, $"{name} is started by {elf.Interpreter}, not {interpreter}");
            foreach (var library in elf.Needed)
            {
                Assert.True(s_debian12.ContainsKey(library), $"{name} needs {library}, which is none of Debian 12's base libraries");
            }
            foreach (var (library, version) in elf.NeededVersions)
            {
                int cut = version.IndexOf('_', StringComparison.Ordinal);
                Assert.True(cut > 0 && s_newest.ContainsKey(version[..cut]), $"{name} needs {version} of {library}, a symbol version of no family Debian 12 is known here to have");
                var newest = s_newest[version[..cut]];
                string number = version[(cut + 1)..];
                Assert.True(Version.TryParse(number.Contains('.', StringComparison.Ordinal) ? number : number + ".0", out var needed) && needed <= newest,
                    $"{name} needs {version} of {library}; Debian 12 has {version[..cut]}_{newest}");
            }
        }
    }
}
