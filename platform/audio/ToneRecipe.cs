using System.Text.Json;
using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Audio;

/// <summary>
/// A designer-editable sound: a list of notes mixed together, an optional reverb tail, then
/// normalised so the loudest peak sits at <see cref="Volume"/> × <see cref="ToneSynth.PeakLimit"/> of full scale (volume 1 is −1 dBFS).
/// Stored as "*.tone.json".
/// </summary>
public sealed class ToneRecipe
{
    public int SampleRate { get; set; } = 44100;

    /// <summary>Peak loudness, 0..1; 1 puts the loudest peak at −1 dBFS.</summary>
    public double Volume { get; set; } = 0.8;

    [JsonRequired]
    public ToneNote[] Notes { get; set; } = [];

    /// <summary>Amount of room echo, 0 (dry) .. 1 (long, wet tail).</summary>
    public double Reverb { get; set; }

    /// <summary>Reads a recipe from JSON text; <paramref name="file"/> names it in error messages.</summary>
    public static ToneRecipe Parse(string json, string file)
    {
        ToneRecipe? recipe;
        try
        {
            recipe = JsonSerializer.Deserialize(json, ToneRecipeJsonContext.Default.ToneRecipe);
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            string line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new SoundException(file, $"bad recipe JSON{where}{line}: {FirstSentence(e.Message)}", e);
        }

        return recipe ?? throw new SoundException(file, "bad recipe JSON: the file holds null, expected an object with \"notes\"");
    }

    // System.Text.Json appends "Path: ... | LineNumber: ..." which we already report in our own words.
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
