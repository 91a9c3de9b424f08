using ShadowMatch.Game;
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

/// <summary>A card and what rides on it are drawn as one picture while the card pulses, and one by one at rest.</summary>
public sealed class RiderGroupTests
{
    private static int Frames(double seconds) => (int)Math.Ceiling(seconds * 60);

    [Fact]
    public void TheNewestCardAndEverythingOnItAreOneGroupWhileItPulsesAndNoneAtRest()
    {
        using var game = GameHarness.Start("1");
        var objects = game.Scene.Objects;
        var card = game.Object("Level1");
        Assert.False(RiderGroup.Of(card, null, out _)); // not drawn yet: at rest

        game.Run(Frames(0.25));
        Assert.True(RiderGroup.Of(card, null, out var group));
        Assert.Same(card, group.Leader);
        Assert.Equal(game.Object("New1").DrawIndex, group.First);
        Assert.Equal(game.Object("Star1").DrawIndex, group.Last);
        Assert.True(RiderGroup.StartsAt(objects, group.First, null, out var found));
        Assert.Equal(group, found);
        // drawn from its first member only, and no other card is a group: they are all at rest
        Assert.False(RiderGroup.StartsAt(objects, card.DrawIndex, null, out _));
        Assert.Equal(1, Enumerable.Range(0, objects.Count).Count(i => RiderGroup.StartsAt(objects, i, null, out _)));

        game.Run(Frames(game.Scene.Motion.Table.Animations["pulse"].TotalSeconds));
        Assert.True(game.Scene.Motion.IsStill);
        Assert.False(RiderGroup.Of(card, null, out _));
    }

    [Theory]
    [InlineData(false, true)] // the mark right after the card: one group
    [InlineData(true, false)] // another picture drawn between them: one group would lift the mark above it
    public void RidersAreOneGroupOnlyWhenNothingElseIsDrawnBetweenThem(bool between, bool grouped)
    {
        using var fixture = new SceneFixture();
        File.Copy(Path.Combine(GameLauncher.GameRoot, "motion.json"), Path.Combine(fixture.Root, "motion.json"));
        var art = Path.Combine(fixture.Root, SceneCatalog.AssetsFolderName, "art", "ui");
        Directory.CreateDirectory(art);
        foreach (var picture in new[] { "hand.svg", "level-card.svg", "newest.svg" })
        {
            File.Copy(Path.Combine(GameLauncher.GameRoot, SceneCatalog.AssetsFolderName, "art", "ui", picture), Path.Combine(art, picture));
        }
        string other = between ? """{ "name": "Other", "position": [400, 300, 0], "size": [100, 100], "picture": "art/ui/newest.svg" },""" : "";
        fixture.Add("Grid", $$"""
            [
              { "name": "Card", "position": [300, 300, 0], "size": [230, 230], "picture": "art/ui/level-card.svg",
                "button": { "interactable": true }, "motion": { "beckon": "pulse" } },
              {{other}}
              { "name": "Mark", "position": [380, 220, 0], "size": [96, 96], "picture": "art/ui/newest.svg", "motion": { "with": "Card" } }
            ]
            """);
        using var game = GameHarness.Start(fixture.Load(), "Grid");
        game.Run(Frames(0.25));
        var card = game.Object("Card");
        Assert.False(card.Pose.IsStill);
        Assert.Equal(grouped, RiderGroup.Of(card, null, out _));
        // drawn one by one all the same: the mark still moves with the card
        Assert.Equal(card.Pose.Scale, game.Object("Mark").Pose.Scale);
    }
}
