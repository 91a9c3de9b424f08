/*
 * Plays through the panel that asks which child is playing, from the start of the game to the next
 * scene. TwoChildren fills the book, since one child alone opens no panel. A chosen card changes
 * Profiles.Current and the settings in force at once, but Engine.Prefs changes only when the next
 * scene is opened.
 */
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Profiles;

/// <summary>The "Who is playing?" panel over the home screen, and the stores a chosen child plays with.</summary>
public sealed class WhoIsPlayingTests
{
    /// <summary>
    /// Child 2 gets a stored Level1, which makes Level2 playable on its level grid; that is how a
    /// test can see whose progress a scene has.
    /// </summary>
    private static void TwoChildren(ProfileBook book)
    {
        book.Rename(book.Add()!.Id, "Ro");
        book.StoresOf(2).Prefs.SetInt("Level1", 1);
    }

    private static PictureChoice Panel(GameHarness game) => game.Engine.Context.Require<PictureChoice>();

    [Fact]
    public void WithOneChildTheHomeScreenIsAsBefore()
    {
        using var game = GameHarness.Start();
        game.Run();
        Assert.False(Panel(game).IsOpen);
        game.Click("Play");
        Assert.Equal(LevelCatalogue.LevelSelectScene, game.Scene.Position);
    }

    [Fact]
    public void TheChildTapsItsCardAndTheNextSceneHasItsProgressWhileTheHomeScreenKeepsTheStoresItWasSetUpWith()
    {
        using var game = GameHarness.Start(children: TwoChildren, trace: true);
        game.Run();
        var panel = Panel(game);
        Assert.True(panel.IsOpen);
        Assert.Equal(2, panel.Count);

        // the home screen under the panel takes no tap
        game.Click("Play");
        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);

        // Kept to show that the tap on the card leaves the running scene's store in place.
        var first = game.Engine.Prefs;
        // Cards count from 0, so CardAt(1) is the second child, whose number is 2.
        game.Press(panel.CardAt(1));
        Assert.False(panel.IsOpen);
        Assert.Equal(2, game.Profiles.Current);
        Assert.Same(first, game.Engine.Prefs); // until the next scene

        game.Click("Play");
        Assert.Equal(LevelCatalogue.LevelSelectScene, game.Scene.Position);
        Assert.Same(game.Profiles.StoresOf(2).Prefs, game.Engine.Prefs);
        Assert.True(game.Object("Level2").Button!.Interactable);

        // coming home again does not ask again: the same child goes on playing
        game.Click("Back");
        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
        Assert.False(panel.IsOpen);
        Assert.DoesNotContain("Ro", game.Errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheCardsWorkWithTheKeysToo()
    {
        using var game = GameHarness.Start(children: TwoChildren);
        game.Run();
        // Each press gets its own Run, so the second one moves on from where the first left the
        // focus.
        game.Backend.Key(Key.Right);
        game.Run();
        game.Backend.Key(Key.Right);
        game.Run();
        game.Backend.Key(Key.Enter);
        game.Run(2);
        Assert.False(Panel(game).IsOpen);
        Assert.Equal(2, game.Profiles.Current);
    }

    [Fact]
    public void EachChildHasItsOwnSettingsInForce()
    {
        using var game = GameHarness.Start(children: book =>
        {
            TwoChildren(book);
            book.StoresOf(2).Settings.SetInt("SoundVolume", 0);
        });
        game.Run();
        // Checked before the tap, so the 0 afterwards can only come from the settings of child 2.
        // No scene change is needed for it.
        Assert.NotEqual(0f, game.Engine.Volume);
        game.Press(Panel(game).CardAt(1));
        Assert.Equal(0f, game.Engine.Volume);
    }
}
