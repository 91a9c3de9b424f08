/*
 * Provokes storage trouble in a temporary folder and checks the single line FilePreferenceStore
 * writes about it. The stores of a test share one diagnostics writer, and Line reads it back,
 * failing unless it holds exactly one line. Messages that are constants are instead looked up in
 * the documentation table, so changing one means changing both places.
 */
using ShadowMatch.Game;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Graphics;
using ShadowMatch.Tests.Platform.Storage;
using Xunit;

namespace ShadowMatch.Tests.Game;

/// <summary>
/// The lines a parent can meet say what to do next: a damaged progress file, a data folder that cannot be used or
/// written. Each fixed line is also given word for word in docs/messages.md.
/// </summary>
public sealed class ParentMessagesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// xunit builds a new instance for each test case, so lines from one case never count in
    /// another.
    /// </summary>
    private readonly StringWriter _diagnostics = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Also asserts silence: a second message from any store in the test makes it fail.
    /// </summary>
    private string Line() => Assert.Single(_diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

    [Theory]
    [InlineData(true, "the game goes on with the progress saved before, in the backup prefs.json.bak; nothing needs doing")]
    [InlineData(false, "the game starts afresh, with no saved progress")]
    public void ADamagedProgressFileIsSaidToBeSetAsideAndWhatTheGameDoesInstead(bool withBackup, string then)
    {
        if (withBackup)
        {
            // The store is disposed at the end of this block, before its file is overwritten
            // below. Its saves are what leave the backup that the expected message names.
            using var earlier = new FilePreferenceStore(_folder.Path, _diagnostics);
            earlier.SetInt("Level1", 1);
            earlier.SetInt("Level2", 2);
        }
        // The text breaks off inside a key, so it cannot be read as JSON. Without the earlier
        // store this also creates the file, with no backup beside it.
        File.WriteAllText(_folder.File(FilePreferenceStore.FileName), "{\"Level1\": 1, \"Lev");

        using var store = new FilePreferenceStore(_folder.Path, _diagnostics);

        string line = Line();
        Assert.StartsWith($"preferences: {_folder.File(FilePreferenceStore.FileName)} is damaged (", line);
        // The reason in brackets and the end of the new file name are left open, and only the
        // fixed words around them are checked.
        Assert.Contains(") and was set aside, unchanged, as prefs.json.corrupt-", line);
        Assert.EndsWith("; " + then, line);
    }

    [Fact]
    public void AFolderThatCannotBeUsedSaysTheGamePlaysOnAndHowToKeepTheProgress()
    {
        string folder = PreferenceUnusableFolderTests.Make(_folder, PreferenceUnusableFolderTests.Unusable.NameTooLong);

        // Opening the store is enough to bring the message; nothing is read or set.
        using var store = new FilePreferenceStore(folder, _diagnostics);

        Assert.Equal(
            $"preferences: cannot use the data folder {folder} (the path is longer than the system allows); the game plays on, and progress is kept in memory until the folder can be used. To keep it for next time, let this user write in that folder, or start the game with another data folder",
            Line());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenSaysHowTheChangeGetsSaved()
    {
        using var store = new FilePreferenceStore(_folder.Path, _diagnostics);
        // The folder is read-only just for the one change. It is released before the store is
        // disposed at the end of the method.
        using (ReadOnlyFolder.Make(_folder.Path))
        {
            store.SetInt("Level1", 1);
        }

        string line = Line();
        Assert.StartsWith($"preferences: could not save {_folder.File(FilePreferenceStore.FileName)} (", line);
        Assert.EndsWith("); the change is kept in memory. Free some space on the disk, or let this user write in the folder, and it is saved with the next change or when the game ends", line);
    }

    /// <summary>
    /// Each entry becomes its own test case, so a failure points at the one message that differs.
    /// Add a new fixed line here and to the table together.
    /// </summary>
    public static TheoryData<string> FixedLines() =>
    [
        DisplayCheck.NoDisplayMessage,
        DisplayCheck.WaylandOnlyMessage,
        DisplayCheck.DeveloperNote,
        RaylibAudioOutput.NoDeviceMessage,
        GameLauncher.DamagedFiles,
    ];

    [Theory]
    [MemberData(nameof(FixedLines))]
    public void EveryFixedLineIsInTheTableOfMessagesWordForWord(string line)
    {
        string table = File.ReadAllText(RepoRoot.Combine("docs", "messages.md"));

        Assert.Contains(line, table, StringComparison.Ordinal);
    }
}
