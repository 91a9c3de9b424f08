using ShadowMatch.Platform.Services;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Services;

/// <summary>
/// The opener hands exactly the checked address, as one argument, to a real program: here a small script standing in
/// for xdg-open that appends its argument count and arguments to a file.
/// </summary>
public sealed class DesktopUrlOpenerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _errors = new();
    private readonly string _record;
    private readonly DesktopUrlOpener _opener;

    public DesktopUrlOpenerTests()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("the stand-in opener is a POSIX shell script");
        }
        _record = _folder.File("opened.txt");
        var script = _folder.File("fake-xdg-open");
        WriteScript(script, $"#!/bin/sh\nprintf '%s|%s\\n' \"$#\" \"$1\" >> '{_record}'\n");
        _opener = new DesktopUrlOpener(new EngineDiagnostics(_errors, trace: false), script);
    }

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Refused() =>
    [
        "file:///etc/passwd",
        "javascript:alert(1)",
        "mailto:someone@example.org",
        "ftp://example.org/",
        "http://x y",
        "https://example.org/a b",
        " https://example.org/",
        "https://example.org/\t",
        "https://example.org/\nhttps://other.example/",
        "http://x\u0007y",
        "https://",
        "/relative/page",
        "",
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesAnythingButAPlainWebAddress(string address)
    {
        _opener.Open(address);

        var line = Assert.Single(Lines(_errors.ToString()));
        Assert.Contains("only http and https", line);
        // a later good address is the only thing the stand-in ever sees
        const string good = "https://example.org/";
        _opener.Open(good);
        Assert.Equal([$"1|{good}"], WaitForRecord(1));
    }

    [Theory]
    [InlineData("https://example.org/details?id=org.example.game")]
    [InlineData("HTTP://EXAMPLE.ORG/")]
    [InlineData("https://example.org/a?b=1&c=$(touch${IFS}PWNED)`touch${IFS}PWNED`;touch${IFS}PWNED|x'\"*")]
    public void PassesTheAddressUnchangedAsOneArgumentWithoutAShell(string address)
    {
        var planted = address.Replace("PWNED", _folder.File("pwned"), StringComparison.Ordinal);

        _opener.Open(planted);

        Assert.Equal([$"1|{planted}"], WaitForRecord(1));
        Assert.False(File.Exists(_folder.File("pwned")), "a shell interpreted the address");
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void AMissingOpenerIsOneErrorLineAndNoException()
    {
        var opener = new DesktopUrlOpener(new EngineDiagnostics(_errors, trace: false), _folder.File("no-such-opener"));

        opener.Open("https://example.org/");

        var line = Assert.Single(Lines(_errors.ToString()));
        Assert.Contains("no program to open web pages", line);
    }

    [Fact]
    public void ReturnsWhileTheOpenerIsStillRunning()
    {
        // this stand-in writes its record only once the test lets it go, so a caller that waited would find it written
        var gate = _folder.File("go");
        var script = _folder.File("slow-xdg-open");
        WriteScript(script, $"#!/bin/sh\ni=0\nwhile [ ! -f '{gate}' ] && [ $i -lt 600 ]; do sleep 0.05; i=$((i+1)); done\nprintf '%s|%s\\n' \"$#\" \"$1\" >> '{_record}'\n");
        var opener = new DesktopUrlOpener(new EngineDiagnostics(_errors, trace: false), script);

        opener.Open("https://example.org/details?id=org.example.game");

        Assert.False(File.Exists(_record));
        File.WriteAllText(gate, "");
        Assert.Equal(["1|https://example.org/details?id=org.example.game"], WaitForRecord(1));
    }

    /// <summary>
    /// Puts an executable script in place without this process ever holding it open for writing: a write handle that
    /// a parallel test's fork inherits for a moment makes running the script fail with "text file busy".
    /// </summary>
    private static void WriteScript(string path, string text)
    {
        string source = path + ".txt";
        File.WriteAllText(source, text);
        using var install = System.Diagnostics.Process.Start("install", ["-m", "700", source, path]);
        install.WaitForExit();
        Assert.Equal(0, install.ExitCode);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The stand-in runs on its own; wait (with a generous deadline) for it to have written its lines.</summary>
    private string[] WaitForRecord(int lines)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(_record) && File.ReadAllLines(_record) is { } found && found.Length >= lines)
            {
                // let any stray extra invocation land before the caller compares
                Thread.Sleep(100);
                return File.ReadAllLines(_record);
            }
            Thread.Sleep(20);
        }
        return File.Exists(_record) ? File.ReadAllLines(_record) : [];
    }
}
