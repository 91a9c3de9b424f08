/*
 * Exercises FileSettingsStore on a real temporary folder, both alone and beside a
 * FilePreferenceStore that may hold earlier settings. Tests write through one store, dispose it
 * and read back through another, or parse the file directly. Where an earlier store is passed in,
 * the settings named in a fixed key list are copied from it at the first opening, and later
 * openings must not consult it again, even after a damaged settings file was set aside. Both kinds
 * of store report to the same writer, so its content covers them together.
 */
using System.Text.Json;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>The settings file on disk: apart from prefs.json, as durable, and taken from prefs.json once.</summary>
public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// The keys that may be taken from an earlier store; "Level1" and "Other" are left out, which
    /// the import tests rely on.
    /// </summary>
    private static readonly string[] s_earlierKeys = ["Volume", "Mode", "Name"];

    private readonly TempFolder _folder = new();
    private readonly StringWriter _diagnostics = new();

    private string SettingsPath => _folder.File(FileSettingsStore.FileName);
    private string PrefsPath => _folder.File(FilePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Without an earlier store nothing can be taken over, so such an opening shows what the
    /// settings file holds by itself.
    /// </summary>
    private FileSettingsStore Open(IPreferenceStore? earlier = null) => new(_folder.Path, _diagnostics, earlier, s_earlierKeys);

    [Fact]
    public void SettingsSurviveARestartInAFlatObjectOfTheirOwnAndPrefsJsonIsNeverMade()
    {
        using (var settings = Open())
        {
            settings.SetInt("Volume", 30);
            settings.SetString("Name", "Zoë");
            settings.SetInt("Mode", 1);
            settings.SetString("Mode", "two");
            // A record is a view on the same flat file: "Level1" in the record "Stars" is stored
            // as the property "Stars.Level1", as the listing below shows.
            var stars = settings.Record("Stars");
            stars.SetInt("Level1", 3);
            stars.SetInt("Level2", 1);
        }

        using var reopened = Open();
        Assert.Equal(30, reopened.GetInt("Volume", -1));
        // TryGetInt tells a stored value from a default, which GetInt cannot do when the two
        // happen to be equal.
        Assert.True(reopened.TryGetInt("Volume", out int volume));
        Assert.Equal(30, volume);
        Assert.Equal("Zoë", reopened.GetString("Name", "?"));
        Assert.Equal("two", reopened.GetString("Mode", "?"));
        // a text read as a number, a number read as a text, and an absent one: the caller's default
        Assert.Equal(-1, reopened.GetInt("Mode", -1));
        Assert.False(reopened.TryGetInt("Mode", out _));
        Assert.Equal("?", reopened.GetString("Volume", "?"));
        Assert.Equal(5, reopened.GetInt("Absent", 5));
        Assert.Equal(3, reopened.Record("Stars").GetInt("Level1", 0));
        Assert.Equal(0, reopened.Record("Stars").GetInt("Level3", 0));

        using var json = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(
            ["Mode:String", "Name:String", "Stars.Level1:Number", "Stars.Level2:Number", "Volume:Number"],
            json.RootElement.EnumerateObject().Select(p => $"{p.Name}:{p.Value.ValueKind}").Order(StringComparer.Ordinal));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal("", _diagnostics.ToString());
    }

    [Fact]
    public void SettingsFoundInPrefsJsonAreTakenOnceAndPrefsJsonIsNeverWritten()
    {
        // "Mode" is missing on purpose: a listed key with no earlier value has to stay absent and
        // not turn into 0.
        File.WriteAllText(PrefsPath, """{ "Level1": 1, "Volume": 30, "Name": "Ana", "Other": 5 }""");
        byte[] prefsBefore = File.ReadAllBytes(PrefsPath);

        // Disposal runs in reverse order, so the settings store closes before the preference store
        // it was given.
        using (var prefs = new FilePreferenceStore(_folder.Path, _diagnostics))
        using (var settings = Open(prefs))
        {
            Assert.Equal(30, settings.GetInt("Volume", -1));
            Assert.Equal("Ana", settings.GetString("Name", "?"));
            Assert.False(settings.TryGetInt("Mode", out _));
            // only the keys named as settings come over
            Assert.False(settings.TryGetInt("Level1", out _));
            Assert.False(settings.TryGetInt("Other", out _));
            // Changing an imported value and adding a new one would expose a store that writes
            // back to its source; the byte comparison below would catch it.
            settings.SetInt("Volume", 60);
            settings.SetInt("Mode", 2);
        }

        Assert.Equal(prefsBefore, File.ReadAllBytes(PrefsPath));

        // what prefs.json holds from then on (an older copy of the game wrote there again) no longer counts
        File.WriteAllText(PrefsPath, """{ "Level1": 1, "Volume": 99, "Name": "Ana" }""");
        using (var prefs = new FilePreferenceStore(_folder.Path, _diagnostics))
        using (var settings = Open(prefs))
        {
            Assert.Equal(60, settings.GetInt("Volume", -1));
            Assert.Equal(2, settings.GetInt("Mode", -1));
        }

        Assert.Equal("", _diagnostics.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("\u0001number")]
    [InlineData(" ")]
    public void ATextSettingFoundInPrefsJsonComesOverAsTheTextWhateverItSays(string text)
    {
        // The serializer escapes the control character, which JSON does not allow raw inside a
        // string. The number beside the text shows that each entry keeps its own type.
        File.WriteAllText(PrefsPath, JsonSerializer.Serialize(new Dictionary<string, object> { ["Name"] = text, ["Volume"] = 30 }));

        using (var prefs = new FilePreferenceStore(_folder.Path, _diagnostics))
        using (var settings = Open(prefs))
        {
            // An empty or blank text is still a value, so it must come back as itself and not as
            // the caller's "?".
            Assert.Equal(text, settings.GetString("Name", "?"));
            Assert.False(settings.TryGetInt("Name", out _));
            Assert.Equal(30, settings.GetInt("Volume", -1));
        }

        using var json = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(JsonValueKind.String, json.RootElement.GetProperty("Name").ValueKind);
        Assert.Equal("", _diagnostics.ToString());
    }

    [Fact]
    public void NothingToTakeWritesNoFile()
    {
        // "Level1" is not among the listed keys, so there is nothing to copy, and opening both
        // stores may add only their lock files.
        File.WriteAllText(PrefsPath, """{ "Level1": 1 }""");
        using var prefs = new FilePreferenceStore(_folder.Path, _diagnostics);

        using var settings = Open(prefs);

        Assert.Equal([FilePreferenceStore.FileName, FilePreferenceStore.LockFileName, FileSettingsStore.LockFileName], _folder.FileNames());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"Volume\": 30, ")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    public void ADamagedSettingsFileIsSetAsideWithOneLineAndTheDefaultsAreUsed(string content)
    {
        // The cases are an empty file, an object cut short, NUL bytes, and valid JSON that is an
        // array where an object is needed.
        File.WriteAllText(SettingsPath, content);
        // settings of an earlier version are no help here: the settings file existed, and was damaged
        File.WriteAllText(PrefsPath, """{ "Volume": 45 }""");
        using var prefs = new FilePreferenceStore(_folder.Path, _diagnostics);

        using (var settings = Open(prefs))
        {
            // Three sources would give three answers: 100 is the caller's default, 45 would come
            // from the preferences file and 30 from the readable part of the truncated one.
            Assert.Equal(100, settings.GetInt("Volume", 100));
        }

        string line = Assert.Single(_diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"settings: {SettingsPath} is damaged (", line);
        Assert.Contains("; the game starts with its usual settings", line);
        string aside = Assert.Single(_folder.FileNames(), n => n.StartsWith(FileSettingsStore.FileName + ".corrupt-", StringComparison.Ordinal));
        // The damaged content is kept unchanged under the new name, so a person can still recover
        // something from it.
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));

        // nor at the next start, though no settings file has been written since
        using (var settings = Open(prefs))
        {
            Assert.Equal(100, settings.GetInt("Volume", 100));
            settings.SetInt("Mode", 2);
        }

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("Mode", -1));
        // Opened without an earlier store: "Volume" was neither imported nor saved merely because
        // its default was read.
        Assert.False(reopened.TryGetInt("Volume", out _));
    }

    [Fact]
    public void TwoCopiesOfTheGameKeepEachOthersSettings()
    {
        // Both stores open on an empty folder. The last write, by the first store, has to keep the
        // "Name" that the second one saved in between.
        using var first = Open();
        using var second = Open();

        first.SetInt("Volume", 30);
        second.SetString("Name", "Ana");
        first.SetInt("Mode", 2);

        // A third store reads what is on disk, not what either of the others remembers.
        using var reopened = Open();
        Assert.Equal(30, reopened.GetInt("Volume", -1));
        Assert.Equal("Ana", reopened.GetString("Name", "?"));
        Assert.Equal(2, reopened.GetInt("Mode", -1));
    }
}
