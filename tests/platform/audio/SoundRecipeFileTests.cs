/*
 * Renders the recipes in the game's sound folder and measures the samples: peak, RMS, DC offset,
 * quiet ends, length and how loud the sounds are beside each other. RecipeFiles finds the files on
 * disk, while GameSounds lists the names that must exist and the lengths they must keep. Levels
 * are compared in decibels relative to FullScale, with LoudnessDb giving the heard level and
 * PeakDb the highest sample.
 */
using ShadowMatch.Platform.Audio;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

public sealed class SoundRecipeFileTests
{
    private const double FullScale = short.MaxValue;

    // Sounds the game plays, with the length each must keep (seconds, reverb tail included).
    private static readonly Dictionary<string, (double Min, double Max)> GameSounds = new()
    {
        ["chime-1"] = (0.4, 1.2),
        ["chime-2"] = (0.4, 1.2),
        ["chime-3"] = (0.4, 1.2),
        ["win"] = (1.5, 2.5),
        ["pop"] = (0.05, 0.4),
        ["tap"] = (0.03, 0.3),
    };

    /// <summary>
    /// Read from disk, so a new recipe is tested without being listed here; relative paths in
    /// ordinal order keep the case names the same on each machine.
    /// </summary>
    public static TheoryData<string> RecipeFiles() => new(
        Directory.GetFiles(SoundAssets.Folder, "*" + SoundLoader.RecipeExtension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(SoundAssets.Folder, f))
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(RecipeFiles))]
    public void RecipeRendersACleanClip(string file)
    {
        SoundClip clip = SoundLoader.Load(Path.Combine(SoundAssets.Folder, file));
        short[] s = clip.Samples;

        // Converted to double first, because Math.Abs on a short throws for -32768.
        double peak = s.Max(x => Math.Abs((double)x)) / FullScale;
        // A level of -1 dBFS is about 0.891 of full scale.
        Assert.True(Decibels(peak) <= -1.0, $"{file} peaks at {Decibels(peak):0.00} dBFS, over -1 dBFS");
        double rms = Math.Sqrt(s.Average(x => (double)x * x)) / FullScale;
        double mean = s.Average(x => (double)x) / FullScale;
        Assert.InRange(peak, 0.05, ToneSynth.PeakLimit);
        Assert.True(rms > 0.01, $"{file} is nearly silent: RMS {rms:0.0000} FS");
        Assert.True(Math.Abs(mean) < 0.005, $"{file} has a DC offset of {mean:0.0000} FS");

        // no click: opens on zero and closes on (near) silence
        int closing = clip.SampleRate / 200;
        Assert.True(Math.Abs(s[0]) <= 0.01 * FullScale, $"{file} starts at {s[0]}");
        // The last 5 ms, 220 samples at 44100 Hz, must each stay within 327, one hundredth of
        // 32767 rounded down.
        Assert.All(s[^closing..], x => Assert.InRange(Math.Abs((int)x), 0, (int)(0.01 * FullScale)));

        (double min, double max) = GameSounds.GetValueOrDefault(clip.Name, (0.03, 2.0));
        // A recipe whose name is not in GameSounds only has to last between 0.03 and 2 seconds.
        Assert.InRange(clip.DurationSeconds, min, max);

        // A second load must give identical samples, so rendering may not depend on unseeded
        // randomness or leftover state.
        Assert.Equal(s, SoundLoader.Load(Path.Combine(SoundAssets.Folder, file)).Samples);
    }

    [Fact]
    public void EverySoundTheGamePlaysHasARecipe()
    {
        // The recipe theory runs only over files that exist, so a deleted sound would go unnoticed
        // without this check.
        string[] missing = GameSounds.Keys
            .Where(name => !File.Exists(Path.Combine(SoundAssets.Folder, name + SoundLoader.RecipeExtension)))
            .ToArray();
        Assert.Empty(missing);
    }

    private static readonly string[] Chimes = ["chime-1", "chime-2", "chime-3"];

    /// <summary>
    /// Full scale gives 0 and half of it about -6.02; a fraction of zero gives negative infinity.
    /// </summary>
    private static double Decibels(double fraction) => 20 * Math.Log10(fraction);

    private static double PeakDb(SoundClip clip) => Decibels(clip.Samples.Max(x => Math.Abs((double)x)) / FullScale);

    /// <summary>How loud a sound is heard: the RMS of its loudest 100 ms, in dBFS.</summary>
    private static double LoudnessDb(SoundClip clip)
    {
        int window = clip.SampleRate / 10;
        double loudest = 0;
        // Windows of 4410 samples at 44100 Hz start every 1102, so they overlap and a loud moment
        // is not split between two of them.
        for (int start = 0; start < clip.Samples.Length; start += window / 4)
        {
            var part = clip.Samples.AsSpan(start, Math.Min(window, clip.Samples.Length - start));
            double energy = 0;
            foreach (short x in part)
            {
                energy += (double)x * x;
            }
            // Dividing by the full window even when the part is shorter makes brief sounds count
            // as quieter: a steady tone of 50 ms reads about 3 dB below the same tone held for 100
            // ms.
            loudest = Math.Max(loudest, Math.Sqrt(energy / window) / FullScale);
        }
        return Decibels(loudest);
    }

    [Fact]
    public void TheChimesAreWithinThreeDecibelsOfEachOther()
    {
        var peaks = Chimes.Select(n => PeakDb(SoundAssets.Sound(n))).ToArray();
        var loudness = Chimes.Select(n => LoudnessDb(SoundAssets.Sound(n))).ToArray();

        Assert.True(peaks.Max() - peaks.Min() <= 3, $"chime peaks {string.Join(", ", peaks.Select(p => $"{p:0.0}"))} dBFS");
        Assert.True(loudness.Max() - loudness.Min() <= 3, $"chime loudness {string.Join(", ", loudness.Select(p => $"{p:0.0}"))} dBFS");
    }

    // the celebration stands with the chimes; lifting a figure and tapping a button stay soft under them
    [Theory]
    [InlineData("win", -3.0, 3.0)]
    [InlineData("pop", -12.0, -3.0)]
    [InlineData("tap", -12.0, -3.0)]
    public void EachSoundSitsAtItsLevelBesideTheChimes(string name, double fromDb, double toDb)
    {
        double chimes = Chimes.Average(n => LoudnessDb(SoundAssets.Sound(n)));

        // A difference of decibels is a ratio of levels: chimes averaging -20 and a sound at -27
        // give -7, which fits the -12 to -3 range.
        Assert.InRange(LoudnessDb(SoundAssets.Sound(name)) - chimes, fromDb, toDb);
    }
}
