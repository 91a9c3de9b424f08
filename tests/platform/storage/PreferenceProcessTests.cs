using System.Globalization;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>Other processes on the same folder: a second copy of the game, and one that dies mid-write.</summary>
public sealed class PreferenceProcessTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TwoProcessesWritingAtOnceLoseNoneOfEachOthersEntries()
    {
        using var a = PrefsWriterProcess.Start(_folder.Path, "a", 200);
        using var b = PrefsWriterProcess.Start(_folder.Path, "b", 200);

        var acks = a.FinishAndReadAcks().Concat(b.FinishAndReadAcks()).ToList();

        Assert.Equal(400, acks.Count);
        Assert.Equal("", a.Errors + b.Errors);
        using var fresh = Open(out var diagnostics);
        Assert.All(acks, key => Assert.Equal(ValueOf(key), fresh.GetInt(key)));
        Assert.Equal("", diagnostics.ToString());
    }

    [Fact]
    public void EveryWriteAcknowledgedBeforeAKillIsOnDiskAndTheFileLoadsClean()
    {
        var acknowledged = new List<string>();

        // three children in turn, each killed at a different point of its stream of writes
        foreach (int killAfter in new[] { 20, 57, 131 })
        {
            using var child = PrefsWriterProcess.Start(_folder.Path, $"r{killAfter}-", 1_000_000);
            for (int i = 0; i < killAfter; i++)
            {
                acknowledged.Add(child.NextAck() ?? throw new InvalidOperationException("prefs-writer stopped early: " + child.Errors));
            }

            child.Kill();
            while (child.NextAck() is { } late)
            {
                acknowledged.Add(late);
            }

            // each child loaded what the one killed before it left without a complaint
            Assert.Equal("", child.Errors);
        }

        using var store = Open(out var diagnostics);
        Assert.All(acknowledged, key => Assert.Equal(ValueOf(key), store.GetInt(key)));
        Assert.Equal("", diagnostics.ToString());
        Assert.DoesNotContain(_folder.FileNames(), name => name.Contains(".corrupt-") || name.EndsWith(".tmp"));
    }

    /// <summary>The writer stores i + 1 under &lt;prefix&gt;&lt;i&gt;.</summary>
    private static int ValueOf(string key)
    {
        int digits = key.Length;
        while (digits > 0 && char.IsAsciiDigit(key[digits - 1]))
        {
            digits--;
        }

        return int.Parse(key.AsSpan(digits), CultureInfo.InvariantCulture) + 1;
    }

    private FilePreferenceStore Open(out StringWriter diagnostics)
    {
        diagnostics = new StringWriter();
        return new FilePreferenceStore(_folder.Path, diagnostics);
    }
}
