/*
 * Runs ProfileBook against a real temporary folder and checks the files it leaves as well as what
 * it returns. A test prepares the folder, calls Open, and may call ReopenedBook to read the same
 * folder again through fresh stores. Both methods add what they create to _open, which Dispose
 * clears up after the test, and both report into _errors, which Lines splits for the tests that
 * look at messages. The first child's files lie in the data folder itself, the later children's in
 * the folders that ProfileFolders.FolderOf gives.
 */
using System.Text;
using System.Text.Json;
using ShadowMatch.Game;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Profiles;

/// <summary>The children of the game and their own files, on a real data folder.</summary>
public sealed class ProfileBookTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly StringWriter _errors = new();
    /// <summary>
    /// Filled in the order of opening (preferences, settings, book), because Dispose relies on that
    /// order.
    /// </summary>
    private readonly List<IDisposable> _open = [];

    public void Dispose()
    {
        // Backwards, so that a book goes before the settings and preferences it was given. The
        // folder goes last, when the stores over its files have been disposed.
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            _open[i].Dispose();
        }
        _data.Dispose();
    }

    /// <summary>
    /// For child 1 this is the data folder itself, so Child(1, "prefs.json") and
    /// _data.File("prefs.json") name the same file.
    /// </summary>
    private string Child(int id, string file) => Path.Combine(ProfileFolders.FolderOf(_data.Path, id), file);

    /// <summary>Opens the data folder as the game does at start.</summary>
    private ProfileBook Open()
    {
        // The settings are opened from the preferences and the book takes both, so these steps
        // cannot change places.
        var report = new StorageReport(_errors);
        var prefs = new FilePreferenceStore(_data.Path, report);
        var settings = GameComposition.OpenSettings(prefs);
        var book = new ProfileBook(_data.Path, report, prefs, settings);
        _open.Add(prefs);
        _open.Add(settings);
        _open.Add(book);
        return book;
    }

    [Fact]
    public void AnExistingInstallIsTheFirstChildWithNothingMovedOrRewritten()
    {
        // Written without spaces or line breaks, while the store writes indented JSON, so even a
        // rewrite with the same values would change the text.
        const string progress = "{\"Level1\":1,\"Level2\":2,\"URL_PREFIX\":\"http://127.0.0.1:1/\"}";
        const string settings = "{\"SoundVolume\":40}";
        File.WriteAllText(_data.File("prefs.json"), progress);
        File.WriteAllText(_data.File("settings.json"), settings);
        // The write time catches a rewrite with identical bytes, which comparing the text alone
        // would miss.
        var written = File.GetLastWriteTimeUtc(_data.File("prefs.json"));

        var book = Open();

        var only = Assert.Single(book.Profiles);
        Assert.Equal(1, only.Id);
        Assert.Equal(2, book.StoresOf(1).Prefs.GetInt("Level2"));
        Assert.Equal(progress, File.ReadAllText(_data.File("prefs.json")));
        Assert.Equal(settings, File.ReadAllText(_data.File("settings.json")));
        Assert.Equal(written, File.GetLastWriteTimeUtc(_data.File("prefs.json")));
        // Opening alone creates neither the list file nor the profiles folder: a folder with one
        // child stays as it was found.
        Assert.False(File.Exists(_data.File(ProfileListFile.FileName)));
        Assert.False(Directory.Exists(_data.File(ProfileFolders.ProfilesFolderName)));
    }

    [Fact]
    public void EachChildPlaysInItsOwnFilesWithTodaysKeysAndTheFirstChildStaysWhenASecondIsAdded()
    {
        // a fresh install whose child has not played yet: it has no file, and must not drop off the list
        var book = Open();
        var second = book.Add();

        Assert.NotNull(second);
        Assert.Equal([1, 2], book.Profiles.Select(p => p.Id));
        Assert.NotEqual(book.Profiles[0].Picture, book.Profiles[1].Picture);
        book.StoresOf(2).Prefs.SetInt("Level1", 1);
        book.StoresOf(2).Settings.SetInt("SoundVolume", 10);
        book.StoresOf(1).Prefs.SetInt("Level3", 3);

        // The key is plain Level1, with no child number in it: only the folder tells one child's
        // progress from another's.
        Assert.Equal("{\n  \"Level1\": 1\n}", File.ReadAllText(Child(2, "prefs.json")).Trim());
        Assert.Contains("\"SoundVolume\": 10", File.ReadAllText(Child(2, "settings.json")));
        Assert.Equal(["Level3"], Keys(_data.File("prefs.json")));
        // Asking twice must give the same store, not a second one over the same file.
        Assert.Same(book.StoresOf(2).Prefs, book.StoresOf(2).Prefs);

        // the next start finds both, as they were
        var again = ReopenedBook();
        Assert.Equal(book.Profiles, again.Profiles);
    }

    public static TheoryData<string, byte[]> DamagedLists => new()
    {
        { "garbage", "not json at all"u8.ToArray() },
        { "zero bytes", [] },
        { "cut short", "{\"Profile2.Name\": \"Ro"u8.ToArray() },
        { "NUL bytes", new byte[64] },
        { "a list, not an object", "[1, 2, 3]"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void ADamagedListIsOneLineAndSetAsideAndEveryChildWithFilesIsKept(string what, byte[] content)
    {
        // Only labels the case in the test results; the discard counts as using the parameter.
        _ = what;
        File.WriteAllText(_data.File("prefs.json"), "{\"Level1\":1}");
        // The numbers leave a gap, so the 1, 2, 5 expected below has to come from the folders on
        // disk and not from counting upwards.
        foreach (int id in new[] { 2, 5 })
        {
            Directory.CreateDirectory(ProfileFolders.FolderOf(_data.Path, id));
            File.WriteAllText(Child(id, "prefs.json"), $"{{\"Level{id}\":{id}}}");
        }
        File.WriteAllBytes(_data.File(ProfileListFile.FileName), content);

        var book = Open();

        Assert.Equal([1, 2, 5], book.Profiles.Select(p => p.Id));
        Assert.Equal(5, book.StoresOf(5).Prefs.GetInt("Level5"));
        // One damaged list gives one message, however many children are found again from their
        // folders.
        var line = Assert.Single(Lines());
        Assert.StartsWith("profiles:", line);
        // The damaged file gets a .corrupt- name and the list's own name becomes free; opening the
        // book does not write a new list in its place.
        Assert.Single(Directory.GetFiles(_data.Path, ProfileListFile.FileName + ".corrupt-*"));
        Assert.False(File.Exists(_data.File(ProfileListFile.FileName)));
    }

    /// <summary>
    /// A picture that is not a known word (dragon, a JSON list, an empty string) becomes elephant.
    /// A name that is not text becomes empty. Otherwise the name loses its outer spaces and its
    /// control characters, with nothing put in their place, so Ana, a bell, a line break and Bel
    /// give AnaBel. It is then cut to 24 characters, which is where "A very long name that go"
    /// ends.
    /// </summary>
    [Theory]
    [InlineData("{\"Profile2.Name\": 42, \"Profile2.Picture\": \"dragon\"}", "", "elephant")]
    [InlineData("{\"Profile2.Name\": \"  Ana\\u0007\\nBel  \", \"Profile2.Picture\": [\"cat\"]}", "AnaBel", "elephant")]
    [InlineData("{\"Profile2.Name\": \"A very long name that goes on and on\", \"Profile2.Picture\": \"owl\"}", "A very long name that go", "owl")]
    [InlineData("{\"Profile2.Picture\": \"\"}", "", "elephant")]
    public void AChildWhoseNameOrPictureIsOddStillOpensWithACleanNameAndAPictureOfOurs(string list, string name, string picture)
    {
        File.WriteAllText(_data.File(ProfileListFile.FileName), list);
        File.WriteAllText(_data.File("prefs.json"), "{}");

        var book = Open();

        // Child 2 has entries in the list but no folder, and that is enough to keep it among the
        // children.
        var child = Assert.Single(book.Profiles, p => p.Id == 2);
        Assert.Equal(name, child.Name);
        Assert.Equal(picture, child.Picture);
        Assert.NotEmpty(book.PictureData(child));
        // Whatever is reported about an odd entry, the child's name must stay out of the message.
        Assert.DoesNotContain(Lines(), l => l.Contains("Ana", StringComparison.Ordinal) || l.Contains("long name", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void RemovingAChildKeepsItsFilesAsideAndItsNoteAndTakesItOffTheList(int removed)
    {
        // Gives child 1 a progress file before the book opens, so that both cases have a
        // prefs.json to set aside.
        File.WriteAllText(_data.File("prefs.json"), "{\"Level1\":1}");
        var book = Open();
        var second = book.Add()!;
        book.Rename(second.Id, "Ro");
        book.StoresOf(2).Prefs.SetInt("Level2", 2);
        byte[] progress = File.ReadAllBytes(Child(removed, "prefs.json"));

        Assert.True(book.Remove(removed));

        // 3 - removed is the other child: removing 2 leaves 1, and removing 1 leaves 2. The one
        // left also becomes the current child, so Current never points at a removed one.
        Assert.Equal([3 - removed], book.Profiles.Select(p => p.Id));
        Assert.Equal(3 - removed, book.Current);
        Assert.False(File.Exists(Child(removed, "prefs.json")));
        string kept = Assert.Single(Directory.GetDirectories(Path.Combine(_data.Path, "profiles", "removed"), $"{removed}-*"));
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(kept, "prefs.json")));
        using var note = JsonDocument.Parse(File.ReadAllText(Path.Combine(kept, ProfileBook.RemovedNoteFileName)));
        // Only child 2 was given a name, so the note of child 1 holds an empty one.
        Assert.Equal(removed == 2 ? "Ro" : "", note.RootElement.GetProperty("name").GetString());
        // A fresh start must not bring the removed child back, not even child 1, whose folder is
        // the data folder and still exists.
        Assert.Equal(book.Profiles.Select(p => p.Id), ReopenedBook().Profiles.Select(p => p.Id));
    }

    [Fact]
    public void ErasingAChildForGoodLeavesNothingOfItsFiles()
    {
        var book = Open();
        book.StoresOf(1).Prefs.SetInt("Level1", 1);
        book.Add();
        book.Add();
        book.StoresOf(2).Prefs.SetInt("Level1", 1);
        // Erasing must also take the copies these deletions keep, which is why the checks below
        // look for prefs.* and not just prefs.json.
        book.StoresOf(2).Prefs.DeleteKeysKeepingCopy(["Level1"], "reset", out _);
        book.StoresOf(1).Prefs.DeleteKeysKeepingCopy(["Level1"], "reset", out _);

        Assert.True(book.Erase(2));
        // Child 1 shares its folder with the rest of the data, so here its files have to go while
        // the folder stays; for child 2 the whole folder goes.
        Assert.True(book.Erase(1));

        Assert.Equal([3], book.Profiles.Select(p => p.Id));
        Assert.False(Directory.Exists(ProfileFolders.FolderOf(_data.Path, 2)));
        Assert.Empty(Directory.GetFiles(_data.Path, "prefs.*"));
        Assert.Empty(Directory.GetFiles(_data.Path, "settings.*"));
        // Erasing does not pass through the folder where Remove keeps its copies.
        Assert.False(Directory.Exists(Path.Combine(_data.Path, "profiles", "removed")));
        Assert.False(book.Remove(3)); // the last child stays
        Assert.Equal([3], ReopenedBook().Profiles.Select(p => p.Id));
    }

    [Fact]
    public void EightChildrenAtMost()
    {
        var book = Open();
        // Starts at 2 because a new book already holds child 1; each Add then takes the next
        // number.
        for (int i = 2; i <= ProfileBook.MaxProfiles; i++)
        {
            Assert.Equal(i, book.Add()?.Id);
        }
        // A full book answers with null and does not throw.
        Assert.Null(book.Add());
        Assert.Equal(ProfileBook.MaxProfiles, book.Profiles.Select(p => p.Picture).Distinct().Count());
    }

    [Theory]
    [InlineData("Ro", 2)]
    [InlineData("  rO ", 2)]
    [InlineData("3", 3)]
    [InlineData("Nobody", null)]
    [InlineData("9", null)]
    public void ACommandLineNamesAChildByNameOrNumber(string given, int? found)
    {
        var book = Open();
        book.Rename(book.Add()!.Id, "Ro");
        book.Add();
        // The children are 1, 2 (named Ro) and 3. Names match without regard to case or outer
        // spaces, so "  rO " finds child 2. "3" is nobody's name and is taken as a number, and "9"
        // matches neither a name nor a number, which gives null.
        Assert.Equal(found, book.Find(given)?.Id);
    }

    [Fact]
    public void TwoCopiesOfTheGamePlayingTwoChildrenWriteOnlyTheirOwnFiles()
    {
        var setup = Open();
        setup.Add();
        var firstCopy = ReopenedBook();
        var secondCopy = ReopenedBook();
        // Current belongs to each open book, so the two copies can differ over the same folder.
        firstCopy.Choose(1);
        secondCopy.Choose(2);

        // The writes take turns and share no key (n = 3 gives Level3 and Level13), so a value that
        // is lost or lands in the other child's file shows in the key lists below.
        for (int n = 1; n <= 5; n++)
        {
            firstCopy.StoresOf(firstCopy.Current).Prefs.SetInt($"Level{n}", n);
            secondCopy.StoresOf(secondCopy.Current).Prefs.SetInt($"Level{n + 10}", n + 10);
        }

        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5"], Keys(_data.File("prefs.json")));
        Assert.Equal(["Level11", "Level12", "Level13", "Level14", "Level15"], Keys(Child(2, "prefs.json")));
    }

    /// <summary>
    /// Takes the same steps as Open without closing the earlier books, so the new book sees only
    /// what has already reached the disk.
    /// </summary>
    private ProfileBook ReopenedBook()
    {
        var report = new StorageReport(_errors);
        var prefs = new FilePreferenceStore(_data.Path, report);
        var settings = GameComposition.OpenSettings(prefs);
        var book = new ProfileBook(_data.Path, report, prefs, settings);
        _open.Add(prefs);
        _open.Add(settings);
        _open.Add(book);
        return book;
    }

    /// <summary>
    /// Empty pieces are dropped, so the line break that ends the last message does not count as one
    /// more line.
    /// </summary>
    private string[] Lines() => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads the file and not the store, to prove what was written; sorting makes the result
    /// independent of the order in which the keys were saved.
    /// </summary>
    private static string[] Keys(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8));
        return [.. doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal)];
    }
}
