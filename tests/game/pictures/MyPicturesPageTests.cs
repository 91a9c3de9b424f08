/*
 * Drives the grown-ups' page of pictures by clicking its buttons and reading the named objects of
 * its rows, then checks the same choice in MyPictures and in the reopened settings. Most tests
 * first call MyPicturesPlayTests.Prepare, which writes the picture files, rescans and runs the
 * game so the page has caught up. Rows are numbered from 1 on each page of the list, so "Name 1"
 * means another file after Next. The last two tests turn to DesktopFolderOpener, once with a
 * script in the file manager's place and once with folders it has to refuse.
 */
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Platform.Services;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Pictures;

/// <summary>
/// The grown-ups' page of their own pictures, through the real scene file, real picture files and the real settings
/// file: each picture beside its cut-out and silhouette, the files the game cannot use with their reason, keep and
/// leave out, and the folder handed to the file manager.
/// </summary>
public sealed class MyPicturesPageTests
{
    [Fact]
    public void ThePageIsReachedFromTheCornerAndLeadsBackThere()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene);

        game.Click("My Pictures");
        Assert.Equal(MyPicturesPage.SceneName, game.Scene.Name);
        game.Click("Back");

        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
    }

    [Fact]
    public void EachPictureShowsBesideItsCutOutAndSilhouetteAndAFileThatCannotBeUsedSaysWhy()
    {
        using var game = GameHarness.Start(MyPicturesPage.SceneName);
        var mine = (MyPictures)game.Engine.Services.GetService(typeof(MyPictures))!;
        // The folder has to exist before the text file can be written, as File.WriteAllText does
        // not create directories. The file goes in before Prepare, whose rescan then meets it
        // together with the three toys.
        Directory.CreateDirectory(mine.Folder);
        File.WriteAllText(Path.Combine(mine.Folder, "b-notes.png"), "not a picture at all");
        MyPicturesPlayTests.Prepare(game, MyPicturesPlayTests.ThreeToys);
        var page = game.Controller<MyPicturesPage>();

        // Three pictures and one unusable file make four entries, shown three to a page: rows 1 to
        // 3 here, and c-tent.png alone in row 1 after Next.
        Assert.Equal(4, page.Count);
        Assert.Equal("Folder: " + mine.Folder, game.Object("Folder Line").Text);
        Assert.Equal(["a-ball.png", "b-notes.png", "b-star.png"], new[] { 1, 2, 3 }.Select(r => game.Object($"Name {r}").Text));
        var ball = mine.Pictures.Ready.Single(p => p.Source.EndsWith("a-ball.png", StringComparison.Ordinal));
        Assert.Equal(ball.Source, game.Object("Original 1").Properties.PicturePath);
        Assert.Equal(ball.CutoutPath, game.Object("Cutout 1").Properties.PicturePath);
        // The silhouette uses the same file as the cut-out; the tint checked next is what sets it
        // apart.
        Assert.Equal(ball.CutoutPath, game.Object("Silhouette 1").Properties.PicturePath);
        Assert.NotNull(game.Object("Silhouette 1").Properties.TintRgba);
        Assert.True(game.Object("Keep 1").Active);
        Assert.False(game.Object("Reason 1").Active);

        // Row 2 is b-notes.png: an unusable file still takes its place in name order, but shows a
        // reason where the pictures and the two choices would be.
        Assert.True(game.Object("Reason 2").Active);
        Assert.False(string.IsNullOrWhiteSpace(game.Object("Reason 2").Text));
        Assert.False(game.Object("Original 2").Active);
        Assert.False(game.Object("Keep 2").Active);
        Assert.False(game.Object("Leave Out 2").Active);

        Assert.False(game.Object("Previous").Active);
        game.Click("Next");
        Assert.Equal("c-tent.png", game.Object("Name 1").Text);
        Assert.False(game.Object("Name 2").Active);
        Assert.False(game.Object("Next").Active);
    }

    [Fact]
    public void APictureLeftOutLeavesTheRoundsAndKeepingItBringsItBackBothKeptInTheSettingsFile()
    {
        using var game = GameHarness.Start(MyPicturesPage.SceneName);
        var mine = MyPicturesPlayTests.Prepare(game, MyPicturesPlayTests.ThreeToys);
        // Reads mine.Rounds afresh on each call, so the same question can be put before and after
        // a click.
        bool InRounds(string name) => mine.Rounds.Any(r => r.Pictures.Any(p => p.Source.EndsWith(name, StringComparison.Ordinal)));
        Assert.True(InRounds("a-ball.png"));

        game.Click("Leave Out 1");

        Assert.False(InRounds("a-ball.png"));
        Assert.Equal(1, game.ReopenSettings().GetInt("MyPicturesLeftOut.a-ball.png", 0));
        // The "Chosen 1" mark is one object that moves between the two buttons, so its X tells
        // which choice is in force.
        Assert.Equal(game.Object("Leave Out 1").Position.X, game.Object("Chosen 1").Position.X);
        Assert.Equal(MyPicturesPage.LeftOutSaid, game.Object("Status").Text);
        // With a-ball.png gone, the first round is made from the next picture in name order.
        Assert.Equal(["b-star.png"], mine.Rounds[0].Pictures.Select(p => Path.GetFileName(p.Source)));

        game.Click("Keep 1");

        Assert.True(InRounds("a-ball.png"));
        // The default is 1 here, so a 0 can come only from a stored value: keeping a picture
        // writes 0, and a missing entry would fail.
        Assert.Equal(0, game.ReopenSettings().GetInt("MyPicturesLeftOut.a-ball.png", 1));
        Assert.Equal(game.Object("Keep 1").Position.X, game.Object("Chosen 1").Position.X);
        Assert.False(File.Exists(game.Folder.File("prefs.json")), "a choice was written to the preference store");
    }

    [Fact]
    public void LookAgainFindsAPicturePutInMeanwhileAndSaysWhatItFound()
    {
        using var game = GameHarness.Start(MyPicturesPage.SceneName);
        // The slice [..1] takes a-ball.png alone, so the star and the notes file written below are
        // new to the page.
        var mine = MyPicturesPlayTests.Prepare(game, MyPicturesPlayTests.ThreeToys[..1]);
        Assert.Equal(1, game.Controller<MyPicturesPage>().Count);
        OwnPictures.WritePng(mine.Folder, "b-star.png", OwnPictures.Shape.Star, SkiaSharp.SKColors.Gold);
        File.WriteAllText(Path.Combine(mine.Folder, "c-notes.png"), "not a picture");

        game.Click("Look Again");
        // Pictures are prepared apart from the game's frames: wait for that work first, then run
        // the game so the page can take up the result.
        Assert.True(mine.Pictures.WaitUntilIdle(TimeSpan.FromSeconds(30)));
        game.Run();

        Assert.Equal(3, game.Controller<MyPicturesPage>().Count);
        // The expected status counts two usable pictures, a-ball.png and b-star.png, and one file
        // that is not.
        Assert.Equal(MyPicturesPage.Looked(2, 1), game.Object("Status").Text);
    }

    /// <summary>The folder goes to the file manager as one argument, however it is spelled, and is made first when it is missing.</summary>
    [Theory]
    [InlineData("my pictures")]
    [InlineData("it's \"ours\"; rm -rf ~ $(echo no)")]
    public void OpenTheFolderHandsTheFolderToTheFileManagerAsOneArgument(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("the stand-in file manager is a shell script");
        }
        using var elsewhere = new TempFolder();
        string folder = Path.Combine(elsewhere.Path, name);
        // The folder is set before the game starts and not created here, so its existence after
        // the click shows that opening made it.
        using var game = GameHarness.StartWithSettings(MyPicturesPage.SceneName, new Dictionary<string, int>(),
            new Dictionary<string, string> { [MyPictures.FolderKey] = folder });
        string said = elsewhere.File("opener-said");
        string opener = elsewhere.File("opener");
        // The script writes the number of its arguments and then each one on its own line. It
        // writes to a .part file and renames it, so the wait below cannot find a half-written
        // answer.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{said}.part' && mv '{said}.part' '{said}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The opener has to be in the services before the click, or the script would not be the
        // one called.
        game.Engine.Services.Add<IFolderOpener>(new DesktopFolderOpener(game.Diagnostics, opener));

        game.Click("Open Folder");

        Assert.True(Directory.Exists(folder));
        Assert.Equal(MyPicturesPage.Opened, game.Object("Status").Text);
        // The opener runs as a separate process, so its answer may come after the click has
        // returned; 20 seconds is the limit.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(said) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
        // One argument gives "1" and the whole path. Had "my pictures" been split at its space,
        // the count would be 2 and the name would stand on two lines.
        Assert.Equal($"1\n{folder}\n", File.ReadAllText(said));
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("/a/folder\nwith a new line")]
    public void TheFolderOpenerRefusesWhatIsNotOneFullPath(string folder)
    {
        var errors = new StringWriter();
        var opener = new DesktopFolderOpener(new EngineDiagnostics(errors, false), "/bin/false");

        Assert.False(opener.Open(folder));
        // The second folder contains a line break; written out raw, it would split the message
        // into two entries and fail here.
        Assert.Single(errors.ToString().TrimEnd('\n').Split('\n'));
    }
}
