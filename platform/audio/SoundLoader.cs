namespace ShadowMatch.Platform.Audio;

/// <summary>
/// Loads a sound from disk: "*.tone.json" recipes are synthesised by <see cref="ToneSynth"/>,
/// "*.wav" files are read as 16-bit PCM. Every failure is a <see cref="SoundException"/> naming the file.
/// </summary>
public static class SoundLoader
{
    public const string RecipeExtension = ".tone.json";
    public const string WavExtension = ".wav";

    /// <summary>Longest clip accepted from either kind of file.</summary>
    public const double MaxSeconds = ToneSynth.MaxSeconds;

    private const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Whether <paramref name="path"/> names a kind of sound file this loader reads (a recipe or a WAV file).</summary>
    public static bool IsSoundFile(string path) =>
        path.EndsWith(RecipeExtension, StringComparison.OrdinalIgnoreCase) || path.EndsWith(WavExtension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Loads the sound at <paramref name="path"/>; its clip is named after the file, e.g. "chime-1".</summary>
    public static SoundClip Load(string path) => Load(path, 1);

    /// <summary>
    /// Loads a recipe with every note's pitch times <paramref name="pitch"/> (0.5: an octave lower); its clip is named
    /// after the file with "-low" or "-high" added unless the pitch is 1. A WAV file keeps its pitch.
    /// </summary>
    public static SoundClip Load(string path, double pitch)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bool recipe = path.EndsWith(RecipeExtension, StringComparison.OrdinalIgnoreCase);
        if (!IsSoundFile(path))
        {
            throw new SoundException(path, $"unsupported sound file type, expected {RecipeExtension} or {WavExtension}");
        }

        string fileName = Path.GetFileName(path);
        string name = fileName[..^(recipe ? RecipeExtension.Length : WavExtension.Length)];
        byte[] bytes = Read(path);

        if (recipe)
        {
            string json;
            try
            {
                json = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            }
            catch (System.Text.DecoderFallbackException e)
            {
                throw new SoundException(path, "bad recipe JSON: the file is not UTF-8 text", e);
            }

            var parsed = ToneRecipe.Parse(json.TrimStart('\uFEFF'), path);
            if (pitch != 1 && double.IsFinite(pitch) && pitch > 0)
            {
                foreach (var note in parsed.Notes)
                {
                    note.Frequency *= pitch;
                }
                name += pitch < 1 ? "-low" : "-high";
            }
            return ToneSynth.Render(parsed, name, path);
        }

        SoundClip clip = WavFile.Decode(name, bytes, path);
        if (clip.DurationSeconds > MaxSeconds)
        {
            throw new SoundException(path, $"sound is too long: {clip.DurationSeconds:0.###} s, the limit is {MaxSeconds} s");
        }

        return clip;
    }

    private static byte[] Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new SoundException(path, "sound file not found");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new SoundException(path, $"sound file is too large ({info.Length} bytes, the limit is {MaxFileBytes})");
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SoundException(path, $"cannot read sound file: {e.Message}", e);
        }
    }
}
