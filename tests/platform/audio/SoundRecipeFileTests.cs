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
        ["win"] = (0.8, 2.0),
        ["pop"] = (0.05, 0.4),
        ["tap"] = (0.03, 0.3),
    };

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

        double peak = s.Max(x => Math.Abs((double)x)) / FullScale;
        double rms = Math.Sqrt(s.Average(x => (double)x * x)) / FullScale;
        double mean = s.Average(x => (double)x) / FullScale;
        Assert.InRange(peak, 0.05, ToneSynth.PeakLimit);
        Assert.True(rms > 0.01, $"{file} is nearly silent: RMS {rms:0.0000} FS");
        Assert.True(Math.Abs(mean) < 0.005, $"{file} has a DC offset of {mean:0.0000} FS");

        // no click: opens on zero and closes on (near) silence
        int closing = clip.SampleRate / 200;
        Assert.True(Math.Abs(s[0]) <= 0.01 * FullScale, $"{file} starts at {s[0]}");
        Assert.All(s[^closing..], x => Assert.InRange(Math.Abs((int)x), 0, (int)(0.01 * FullScale)));

        (double min, double max) = GameSounds.GetValueOrDefault(clip.Name, (0.03, 2.0));
        Assert.InRange(clip.DurationSeconds, min, max);

        Assert.Equal(s, SoundLoader.Load(Path.Combine(SoundAssets.Folder, file)).Samples);
    }

    [Fact]
    public void EverySoundTheGamePlaysHasARecipe()
    {
        string[] missing = GameSounds.Keys
            .Where(name => !File.Exists(Path.Combine(SoundAssets.Folder, name + SoundLoader.RecipeExtension)))
            .ToArray();
        Assert.Empty(missing);
    }
}
