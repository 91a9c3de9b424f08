using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// Dwell through the real scene files, headless, stepping the frame clock and never pressing: a rest on a figure
/// lifts it, a rest on a place puts it there as a tap does, wobbles within the radius still rest, moving away cancels,
/// a spot acts once until the pointer leaves it, and grown-up controls never take a rest.
/// </summary>
public sealed class DwellTests
{
    private const double Frame = 1.0 / 60;

    private static readonly Vector2 Star = new(520, 640);
    private static readonly Vector2 StarShadow = new(1380, 640);

    /// <summary>A point of level 1 on no figure, no shadow and no button.</summary>
    private static readonly Vector2 Meadow = new(960, 300);

    private static Dictionary<string, int> Dwell(int ms = 1200, int radius = 40) => new()
    {
        [Dwelling.OnKey] = 1,
        [Dwelling.TimeKey] = ms,
        [Dwelling.RadiusKey] = radius,
    };

    private static int Frames(double seconds) => (int)Math.Ceiling(seconds / Frame);

    /// <summary>Moves the pointer to <paramref name="at"/> and leaves it there for <paramref name="seconds"/>.</summary>
    private static void Rest(GameHarness game, Vector2 at, double seconds)
    {
        game.Backend.PointerMove(at);
        game.Backend.Idle(Frames(seconds));
        game.Run(0);
    }

    private static (float X, float Y) Where(GameHarness game, string name)
    {
        var p = game.Object(name).Position;
        return (p.X, p.Y);
    }

    private static string? Lifted(GameHarness game) => game.Engine.Interaction.Lifted?.Name;

    [Fact]
    public void RestingOnTheFigureAndThenOnItsShadowSolvesLevelOne()
    {
        using var game = GameHarness.Start("Level1", Dwell());
        game.Run(1);

        Rest(game, Star, 1.3);
        Assert.Equal("Star", Lifted(game));
        Rest(game, StarShadow, 1.3);

        Assert.Contains("YOU WIN", game.Log.Lines);
        using var prefs = game.ReopenPrefs();
        Assert.Equal(1, prefs.GetInt("Level1"));
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void RestingOnTheFigureAndThenElsewhereSendsItHome()
    {
        using var game = GameHarness.Start("Level1", Dwell());
        game.Run(1);
        var home = Where(game, "Star");

        Rest(game, Star, 1.3);
        Rest(game, Meadow, 1.3);
        game.Run(120); // the glide home is drawing only: the place is home at once

        Assert.Null(Lifted(game));
        Assert.Equal(home, Where(game, "Star"));
        Assert.DoesNotContain("YOU WIN", game.Log.Lines);
    }

    [Theory]
    // the dwell time is kept: just short of it nothing happens, just past it the figure is up
    [InlineData(1200, 40, 0, 1.1, false)]
    [InlineData(1200, 40, 0, 1.25, true)]
    [InlineData(2000, 40, 0, 1.5, false)]
    [InlineData(2000, 40, 0, 2.1, true)]
    // wobbling 30 units either way rests within 40, not within 20
    [InlineData(1200, 40, 30, 1.5, true)]
    [InlineData(1200, 20, 30, 3, false)]
    public void APointerThatWobblesWithinTheRadiusForTheDwellTimeLiftsTheFigure(int ms, int radius, float wobble, double seconds, bool lifted)
    {
        using var game = GameHarness.Start("Level1", Dwell(ms, radius));
        game.Run(1);
        for (int f = 0; f < Frames(seconds); f++)
        {
            // it comes to rest on the figure's middle, then trembles to either side
            float dx = f == 0 ? 0 : f % 2 == 0 ? wobble : -wobble;
            game.Backend.PointerMove(Star + new Vector2(dx, 0));
        }
        game.Run(0);

        Assert.Equal(lifted ? "Star" : null, Lifted(game));
    }

    [Fact]
    public void TheRingFillsWhileThePointerRestsAndMovingAwayCancelsIt()
    {
        using var game = GameHarness.Start("Level1", Dwell());
        var ui = game.Engine.Interaction.State;
        game.Run(1);

        Rest(game, Star, 0.6);
        Assert.InRange(ui.DwellProgress, 0.45f, 0.55f);
        Assert.Equal(Star, ui.DwellAt);

        // away onto the meadow, where a rest has nothing to act on: no ring, and back on the figure it starts again
        Rest(game, Meadow, 2);
        Assert.Equal(0f, ui.DwellProgress);
        Assert.Null(Lifted(game));
        Rest(game, Star, 0.6);
        Assert.InRange(ui.DwellProgress, 0.45f, 0.55f);
        Assert.Null(Lifted(game));
    }

    [Fact]
    public void ASpotActsOnceUntilThePointerLeavesItAndComesBack()
    {
        using var game = GameHarness.Start("Level1", Dwell());
        game.Run(1);

        // resting on and on: lifted once, not put down again where it stands
        Rest(game, Star, 5);
        Assert.Equal("Star", Lifted(game));
        Assert.Equal(0f, game.Engine.Interaction.State.DwellProgress);

        // left and back: now the rest on the lifted figure puts it down where it stands
        Rest(game, Star + new Vector2(0, 100), 0.2);
        Rest(game, Star, 1.3);
        Assert.Null(Lifted(game));
        Assert.Equal((Star.X, Star.Y), Where(game, "Star"));
    }

    [Fact]
    public void ARestOnAButtonPressesItOnceAndTheNextScreenWaitsForThePointerToLeave()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, Dwell());
        game.Run(1);
        // a point on the corner's button and on a dwell time of the switch page it leads to
        var button = game.Object("Switch Play").Bounds;
        var next = GameHarness.GameCatalog.Get(LevelCatalogue.SwitchPlayScene)!.Plan.Objects.First(o => o.Name == "Dwell 0.8");
        var at = new Vector2(next.Position.X, (button.Bottom + next.Position.Y - (next.Height / 2)) / 2);

        Rest(game, at, 1.3);
        game.Run(30);
        Assert.Equal(LevelCatalogue.SwitchPlayScene, game.Scene.Name);

        // the pointer still rests where the corner's button was, now on a dwell time of the switch page: that takes
        // nothing until the pointer has left
        Assert.True(game.Object("Dwell 0.8").HitTest(at.X, at.Y), "the fixture: a button lies under the pointer");
        game.Backend.Idle(Frames(5));
        game.Run(0);
        Assert.Equal(1.2, game.Engine.Dwell.Seconds);

        // left and back, it takes it
        Rest(game, at + new Vector2(0, -200), 0.2);
        Rest(game, at, 1.3);
        Assert.Equal(0.8, game.Engine.Dwell.Seconds);
    }

    [Theory]
    [InlineData("Grown-ups")]
    [InlineData("Quit")]
    [InlineData("Rate")]
    public void AGrownUpControlNeverTakesARest(string control)
    {
        using var game = GameHarness.Start("0", Dwell(500));
        game.Run(1);
        var p = game.Object(control).Position;

        Rest(game, new Vector2(p.X, p.Y), 5);

        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
        Assert.Equal(0f, game.Engine.Interaction.State.DwellProgress);
        Assert.Equal(0f, game.Engine.Interaction.State.HoldProgress);
        Assert.False(game.Engine.QuitRequested);
        Assert.Empty(game.Urls.Opened);
    }

    [Fact]
    public void APointerLyingOnAFigureWhenTheGameStartsActsOnlyOnceItHasMoved()
    {
        using var game = GameHarness.Start("Level1", Dwell());

        // from the very first frame on the figure
        Rest(game, Star, 3);
        Assert.Null(Lifted(game));

        Rest(game, Meadow, 0.1);
        Rest(game, Star, 1.3);
        Assert.Equal("Star", Lifted(game));
    }

    [Fact]
    public void OverAnAdTheCardNeverTakesARestAndTheCloseButtonDoes()
    {
        using var scenes = AdTestSetup.AdScene("InterstitialAdScene");
        using var game = GameHarness.Start(scenes.Load(), "Start", Dwell(), ads: AdTestSetup.Options());
        game.Engine.LoadScene("Ad");
        game.RunUntil(() => game.Ads().Window.IsOpen, "the ad");
        game.Run(2);
        var card = game.Ads().Window.CardObject.Position;
        var close = game.Ads().Window.CloseObject.Position;

        // the card opens the advertiser's page only for a grown-up's hold
        Rest(game, new Vector2(card.X, card.Y), 5);
        Assert.True(game.Ads().Window.IsOpen);
        Assert.Empty(game.Urls.Opened);

        Rest(game, new Vector2(close.X, close.Y), 1.3);
        Assert.False(game.Ads().Window.IsOpen);
        Assert.Empty(game.Urls.Opened);
    }

    [Fact]
    public void WithDwellOffARestDoesNothing()
    {
        using var game = GameHarness.Start("Level1", new Dictionary<string, int> { [Dwelling.OnKey] = 0, [Dwelling.TimeKey] = 500 });
        game.Run(1);

        Rest(game, Star, 5);

        Assert.Null(Lifted(game));
        Assert.Equal(0f, game.Engine.Interaction.State.DwellProgress);
    }
}
