/*
 * Feeds SoundLoader.Load faulty recipe files and checks that each is refused with a SoundException
 * carrying the path and a message that names the fault. BadRecipes supplies file name, text and
 * expected words; the test writes the text into a temporary folder and loads it from there. A last
 * test shows which loose JSON is still accepted.
 */
using ShadowMatch.Platform.Audio;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

public sealed class SoundLoaderErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds and disposes the class for each case, so every row works in an empty folder of
    /// its own.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("shadowmatch-tone-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// A valid note, placed in recipes whose fault lies elsewhere so that the note is not what gets
    /// refused.
    /// </summary>
    private const string Note = """{ "duration": 0.2, "frequency": 440 }""";

    // file name, its text (null: no file at all), what the message must say
    public static TheoryData<string, string?, string> BadRecipes() => new()
    {
        { "missing.tone.json", null, "not found" },
        { "beep.mp3", "ID3", "unsupported sound file type" },
        { "broken.tone.json", """{ "notes": [ { "duration": 0.2, """, "bad recipe JSON" },
        { "nothing.tone.json", "null", "expected an object" },
        { "no-notes.tone.json", """{ "notes": [] }""", "no notes" },
        { "null-note.tone.json", """{ "notes": [ null ] }""", "notes[0] is null" },
        { "typo.tone.json", """{ "notes": [ { "duration": 0.2, "frequncy": 440 } ] }""", "frequncy" },
        { "no-pitch.tone.json", """{ "notes": [ { "duration": 0.2 } ] }""", "frequency" },
        { "kazoo.tone.json", $$"""{ "notes": [ {{Note}}, { "duration": 0.2, "frequency": 440, "wave": "kazoo" } ] }""", "notes[1]: unknown wave \"kazoo\"" },
        { "backwards.tone.json", """{ "notes": [ { "duration": -0.2, "frequency": 440 } ] }""", "notes[0]: negative duration" },
        { "long.tone.json", """{ "notes": [ { "start": 9.9, "duration": 0.5, "frequency": 440 } ] }""", "too long" },
        { "long-tail.tone.json", """{ "reverb": 1, "notes": [ { "start": 9.5, "duration": 0.4, "frequency": 440 } ] }""", "too long" },
        { "shrill.tone.json", """{ "notes": [ { "duration": 0.2, "frequency": 30000 } ] }""", "notes[0]: frequency" },
        { "loud.tone.json", $$"""{ "volume": 3, "notes": [ {{Note}} ] }""", "volume" },
        { "hush.tone.json", """{ "notes": [ { "duration": 0.2, "frequency": 440, "gain": 0 } ] }""", "silence" },
        { "rate.tone.json", $$"""{ "sampleRate": 100, "notes": [ {{Note}} ] }""", "sampleRate" },
    };

    /// <summary>
    /// In the "long" row the note ends at 9.9 + 0.5 = 10.4 s. In "long-tail" it ends at 9.9 s and
    /// is still too long, so the reverb tail counts towards the length. Notes are numbered from
    /// zero, so the second one is reported as notes[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void BadRecipeIsRefusedNamingTheFileAndTheFault(string fileName, string? text, string expected)
    {
        string path = Path.Combine(_dir.FullName, fileName);
        // A null text leaves the path without a file, which is the "not found" case.
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        var e = Assert.Throws<SoundException>(() => SoundLoader.Load(path));

        Assert.Equal(path, e.FilePath);
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void RecipeMayCarryCommentsAndTrailingCommas()
    {
        string path = Path.Combine(_dir.FullName, "ok.tone.json");
        File.WriteAllText(path, $$"""{ /* a designer's note */ "notes": [ {{Note}}, ], }""");

        SoundClip clip = SoundLoader.Load(path);

        // The name loses the whole ".tone.json", not just its last part, and a recipe without a
        // sampleRate gets 44100.
        Assert.Equal(("ok", 44100), (clip.Name, clip.SampleRate));
    }
}
