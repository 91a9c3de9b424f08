/*
 * Checks how VoicePool shares a few voices among players. The tests pass the time in seconds
 * themselves, so nothing is played and no test waits. Clip makes silent clips of a chosen length,
 * Start reports through Cut which clip had to give way, and Sounding turns the pool's state at a
 * given moment into clip names that can be compared.
 */
using ShadowMatch.Platform.Audio;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

public sealed class VoicePoolTests
{
    /// <summary>
    /// At 1000 samples a second one sample lasts a millisecond, so 0.1 s becomes 100 samples; the
    /// cast drops any fraction.
    /// </summary>
    private static SoundClip Clip(string name, double seconds) => new(name, 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// Sorting by name keeps the result independent of which voice took which clip.
    /// </summary>
    private static string[] Sounding(VoicePool pool, double now) =>
        [.. Enumerable.Range(0, pool.Count).Where(v => pool.IsSounding(v, now)).Select(v => pool.ClipOf(v)!.Name).Order(StringComparer.Ordinal)];

    [Fact]
    public void APlayersNewClipCutsItsOwnLastOneAndNoOtherPlayers()
    {
        var pool = new VoicePool();
        pool.Start(1, Clip("chime", 1.0), 0.0);
        pool.Start(2, Clip("pop", 1.0), 0.1);

        var again = pool.Start(1, Clip("chime-2", 1.0), 0.2);

        Assert.Equal("chime", again.Cut?.Name);
        Assert.Equal(["chime-2", "pop"], Sounding(pool, 0.3));
    }

    [Fact]
    public void AClipThatHasEndedIsNotCut()
    {
        var pool = new VoicePool();
        pool.Start(1, Clip("tap", 0.1), 0.0);

        Assert.Null(pool.Start(1, Clip("tap", 0.1), 0.5).Cut);
    }

    // a child tapping fast: every sound comes from a different player, so only the voice limit holds them back
    [Fact]
    public void AtMostAFewSoundAtOnceAndTheOldestGivesWay()
    {
        var pool = new VoicePool();
        var cut = new List<string>();
        // No 2 s clip ends within these 0.35 s of starts: s0 to s2 fill the voices, then s3 cuts
        // s0, and so on until s7 cuts s4.
        for (int i = 0; i < 8; i++)
        {
            if (pool.Start(10 + i, Clip($"s{i}", 2.0), i * 0.05).Cut is { } c)
            {
                cut.Add(c.Name);
            }
            Assert.True(Sounding(pool, i * 0.05).Length <= VoicePool.DefaultVoices);
        }

        Assert.Equal(3, VoicePool.DefaultVoices);
        Assert.Equal(["s0", "s1", "s2", "s3", "s4"], cut);
        Assert.Equal(["s5", "s6", "s7"], Sounding(pool, 0.4));
    }

    [Fact]
    public void ANewSoundTakesASilentVoiceBeforeCuttingOne()
    {
        var pool = new VoicePool();
        pool.Start(1, Clip("long", 2.0), 0.0);
        pool.Start(2, Clip("short", 0.1), 0.0);
        pool.Start(3, Clip("middle", 1.0), 0.0);

        // "short" is over by now: its voice is free, and the oldest, still sounding, is left alone
        Assert.Null(pool.Start(4, Clip("new", 1.0), 0.5).Cut);
        Assert.Equal(["long", "middle", "new"], Sounding(pool, 0.6));
    }

    [Theory]
    [InlineData(0.7, true)]
    [InlineData(VoicePool.OneShotSeconds, true)]
    [InlineData(VoicePool.OneShotSeconds + 0.5, false)]
    public void ASceneEndLetsOneShotsRingOutAndStopsLongSounds(double seconds, bool ringsOut)
    {
        var pool = new VoicePool();
        pool.Start(1, Clip("sound", seconds), 0.0);

        var stopped = pool.EndScene(0.05);

        // EndScene returns voice numbers, and the only clip sits in voice 0 of a new pool.
        Assert.Equal(ringsOut ? [] : [0], stopped);
        Assert.Equal(ringsOut, pool.IsSounding(0, seconds - 0.01));
        Assert.False(pool.IsSounding(0, seconds + 0.01));
    }

    [Fact]
    public void ASoundRingingOutAfterItsSceneIsNotCutByItsPlayersNextClip()
    {
        var pool = new VoicePool();
        pool.Start(1, Clip("tap", 0.5), 0.0);
        pool.EndScene(0.1);

        // "tap" would sound until 0.5, so without the scene end in between this start at 0.2 would
        // cut it.
        Assert.Null(pool.Start(1, Clip("tap-2", 0.5), 0.2).Cut);
        Assert.Equal(["tap", "tap-2"], Sounding(pool, 0.3));
    }
}
