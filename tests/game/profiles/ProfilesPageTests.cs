/*
 * Drives the children's page through clicks, holds and typed keys, and checks the labels it shows,
 * the ProfileBook behind it and the files on disk. The children callback fills the book for the
 * scene being started, and Run lets input queued on the backend take effect before a check. The
 * page works on one chosen child at a time: adding a child or clicking a card moves that choice,
 * and typing, pictures, Remove and Erase then apply to it. The markers "Child Chosen" and "Picture
 * Chosen" show the choice by standing at the same X as the chosen item.
 */
using System.Text.Json;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Profiles;

/// <summary>The children's page of the grown-ups' corner, driven as a grown-up does, on real files.</summary>
public sealed class ProfilesPageTests
{
    [Fact]
    public void TheCornerLeadsToTheChildrenAndBackAndTheHomeScreenThenAsksWhoIsPlaying()
    {
        // The added child makes two; with a single child the home screen does not ask who is
        // playing.
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, children: b => b.Add());
        game.Click("Children");
        Assert.Equal(ProfilesPage.SceneName, game.Scene.Name);
        // Cleared by hand, so the panel found open at the end shows that the way back home asks
        // again and is not a leftover from the start.
        game.Profiles.AskWhoIsPlaying = false;
        game.Click("Back");
        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
        game.Click("Back");
        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
        Assert.True(game.Engine.Context.Require<PictureChoice>().IsOpen);
    }

    // each animal and each child of a row names its own place in the row
    [Fact]
    public void EachAnimalOfTheRowIsTheOneItShowsAndEachChildCardTheChildAtItsPlace()
    {
        using var game = GameHarness.Start(ProfilesPage.SceneName, children: b =>
        {
            // Fills the book, so that each card of the row has a child behind it and can be
            // clicked.
            while (b.Profiles.Count < ProfileBook.MaxProfiles)
            {
                b.Add();
            }
        });
        var page = game.Controller<ProfilesPage>();
        Assert.Equal(ProfilePictures.All.Count, page.pictures.Length);

        // Runs backwards to finish on the first card: the picture loop below changes the chosen
        // child and reads the result from Profiles[0].
        for (int i = page.children.Length - 1; i >= 0; i--)
        {
            game.Click(page.children[i]!.Name);
            Assert.Equal(page.children[i]!.Position.X, game.Object("Child Chosen").Position.X);
        }
        for (int i = 0; i < page.pictures.Length; i++)
        {
            game.Click(page.pictures[i]!.Name);
            // The row includes pictures the other children already have, and those can be chosen
            // too: only Add looks for a different one.
            Assert.Equal(ProfilePictures.All[i].Word, game.Profiles.Find(game.Profiles.Profiles[0].Id)!.Picture);
            Assert.Equal(page.pictures[i]!.Position.X, game.Object("Picture Chosen").Position.X);
        }
    }

    [Fact]
    public void AGrownUpAddsAChildTypesItsNameAndPicksItsPicture()
    {
        using var game = GameHarness.Start(ProfilesPage.SceneName, trace: true);
        Assert.False(game.Object("Child 2").Active);

        game.Click("Add Child");
        Assert.True(game.Object("Child 2").Active);
        Assert.Equal(ProfilesPage.Added, game.Object("Status").Text);
        // \b takes back the X and the no-break space is kept, so Q follows the space directly. The
        // underscore shown at the end belongs to the entry while it is being typed and is not
        // saved with the name.
        game.Backend.Type("Zoë\u00a0X\bQ");
        game.Run();
        Assert.Equal("Zoë\u00a0Q_", game.Object("Name Entry").Text);
        game.Click("Save Name");
        game.Click("Picture Octopus");

        Assert.Equal("Zoë\u00a0Q", game.Object("Child 2").Text);
        Assert.Equal(game.Object("Child 2").Position.X, game.Object("Child Chosen").Position.X);
        Assert.Equal(game.Object("Picture Octopus").Position.X, game.Object("Picture Chosen").Position.X);
        // Reads the file itself: the click on the picture has already stored it, with no save step
        // such as the name has.
        using var list = JsonDocument.Parse(File.ReadAllText(game.Folder.File(ProfileListFile.FileName)));
        Assert.Equal("Zoë\u00a0Q", list.RootElement.GetProperty("Profile2.Name").GetString());
        Assert.Equal("octopus", list.RootElement.GetProperty("Profile2.Picture").GetString());
        // The name must not reach the error output, so its first two letters are looked for there.
        Assert.DoesNotContain("Zo", game.Errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void EscapeDropsWhatWasTypedAndTheNameStays()
    {
        using var game = GameHarness.Start(ProfilesPage.SceneName, children: b => b.Rename(1, "Ro"));
        // Typing goes on from the stored name and does not replace it: Ro and bert give Robert.
        game.Backend.Type("bert");
        game.Run();
        Assert.Equal("Robert_", game.Object("Name Entry").Text);
        game.Backend.Key(Key.Escape);
        game.Run();
        Assert.Equal("Ro", game.Object("Name Entry").Text);
        // The typed letters were only in the entry; the book keeps Ro until a name is saved.
        Assert.Equal("Ro", game.Profiles.Find(1)!.Name);
    }

    [Fact]
    public void WhileANameIsTypedSpaceIsASpaceAndEnterSavesItAndNeitherPressesTheFocusedButton()
    {
        using var game = GameHarness.Start(ProfilesPage.SceneName);
        // Tabs until the button has the focus. The limit of 64 ends the loop if it is never
        // reached, and the check below then fails where the test would otherwise hang.
        for (int n = 0; n < 64 && game.Engine.Interaction.State.Focused?.Name != "Add Child"; n++)
        {
            game.Backend.Key(Key.Tab);
            game.Run();
        }
        Assert.Equal("Add Child", game.Engine.Interaction.State.Focused?.Name);

        game.Backend.Type("Ro");
        game.Run();
        // Enqueue puts the key and its character into the same frame. The key must not press the
        // focused button, and the character must be added once, giving "Ro Bo" with one space.
        game.Backend.Enqueue(i =>
        {
            i.PressKey(Key.Space); // a real keyboard gives the key and its character in one frame
            i.Type(' ');
        });
        game.Run();
        game.Backend.Type("Bo");
        game.Run();
        game.Backend.Key(Key.Enter);
        game.Run();

        Assert.Equal("Ro Bo", game.Profiles.Find(1)!.Name);
        Assert.Equal(ProfilesPage.NameSaved, game.Object("Status").Text);
        Assert.Single(game.Profiles.Profiles); // "Add a child" was never pressed
        game.Backend.Key(Key.Enter); // the name is saved: Enter is the focused button's again
        game.Run();
        Assert.Equal(2, game.Profiles.Profiles.Count);
    }

    [Theory]
    [InlineData("Remove Child", 2.1, true)]
    [InlineData("Erase Child", 3.1, false)]
    public void RemoveKeepsACopyAndEraseDeletesForGoodBothAfterAHold(string control, double hold, bool copyKept)
    {
        using var game = GameHarness.Start(ProfilesPage.SceneName, children: b =>
        {
            b.Add();
            b.StoresOf(2).Prefs.SetInt("Level1", 1);
        });
        // Remove and Erase act on the chosen child, so child 2 has to be chosen first.
        game.Click("Child 2");

        game.Click(control); // a tap is not enough
        Assert.Equal(2, game.Profiles.Profiles.Count);
        game.Hold(control, hold);

        Assert.Equal([1], game.Profiles.Profiles.Select(p => p.Id));
        Assert.False(game.Object("Child 2").Active);
        Assert.False(Directory.Exists(ProfileFolders.FolderOf(game.Folder.Path, 2)));
        string removed = Path.Combine(game.Folder.Path, "profiles", "removed");
        // Exists comes first because GetDirectories throws when the folder is missing, as it may
        // be after an erase.
        Assert.Equal(copyKept, Directory.Exists(removed) && Directory.GetDirectories(removed).Length == 1);

        // the last child stays
        game.Hold("Remove Child", 2.1);
        // The same hold removed a child in the first case, so it is not too short: it is refused
        // because child 1 is the only one left.
        Assert.Equal(ProfilesPage.LastChild, game.Object("Status").Text);
        Assert.Single(game.Profiles.Profiles);
    }
}
