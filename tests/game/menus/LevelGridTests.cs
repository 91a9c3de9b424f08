using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// The level-select screen's marks through the real scene: stars on solved cards, the glow on the newest open card,
/// and a locked card's wiggle and soft sound, which open nothing.
/// </summary>
public sealed class LevelGridTests
{
    public static TheoryData<string, int[], int> Marks => new()
    {
        // solved levels, the cards that carry a star, the card that glows (0: none)
        { "", [], 1 },
        { "1", [1], 2 },
        { "1-3", [1, 2, 3], 4 },
        { "1-3 5", [1, 2, 3, 5], 6 },
        { "2-18", [.. Enumerable.Range(2, 17)], 1 },
        { "1-17", [.. Enumerable.Range(1, 17)], 18 },
        { "1-18", [.. Enumerable.Range(1, 18)], 0 },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void SolvedCardsCarryAStarAndTheNewestOpenCardGlowsFromTheFirstFrame(string solved, int[] stars, int glowing)
    {
        using var game = GameHarness.Start("1", SolvedLevels.Of(solved));
        var drawn = new List<(int[] Stars, int[] Glowing)>();
        game.Backend.Drawing = (scene, _) => drawn.Add((Active(scene, "Star"), Active(scene, "New")));

        game.Run();

        // every frame ever drawn, the first included, shows the marks of the stored progress
        Assert.NotEmpty(drawn);
        Assert.All(drawn, d =>
        {
            Assert.Equal(stars, d.Stars);
            Assert.Equal(glowing == 0 ? [] : [glowing], d.Glowing);
        });
    }

    [Fact]
    public void ALockedCardWigglesWholeWithItsPadlockAndNumberWithASoftSoundAndOpensNothing()
    {
        using var game = GameHarness.Start("1", SolvedLevels.Of("1-2"), trace: true);
        var padlock = game.Object("Lock5");
        var card = game.Object("Level5");
        var number = game.Object("Level5 Number");
        var home = padlock.Position;
        var angles = new HashSet<float>();
        game.Backend.Drawing = (scene, _) =>
        {
            Assert.Equal(home, padlock.Position); // drawn only: the padlock never leaves its place
            angles.Add(card.Pose.Angle);
            // the card's rim turns with it: what rides on the card is turned by the same angle
            Assert.Equal(card.Pose.Angle, padlock.Pose.Angle);
            Assert.Equal(card.Pose.Angle, number.Pose.Angle);
        };

        Press(game, "Level5");
        game.Run(60);

        Assert.Equal("LevelSelect", game.Scene.Name);
        Assert.Contains(angles, a => a > 0);
        Assert.Contains(angles, a => a < 0);
        Assert.True(padlock.Pose.IsStill);
        var (player, clip, _) = Assert.Single(game.Backend.RecordedAudio.Played);
        Assert.Equal(game.Object("Levels").Audio!.Id, player);
        Assert.Contains("locked", clip.Name, StringComparison.Ordinal);
        Assert.DoesNotContain("scene-loaded 7", game.Errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ThePadlocksVeilLeavesTheCardsNumberUncovered()
    {
        using var game = GameHarness.Start("1");
        var card = game.Object("Level5");
        var number = game.Object("Level5 Number");
        var padlock = game.Object("Lock5");
        var veil = ShadowMatch.Platform.Graphics.SvgRasterizer.Rasterize(padlock.Properties.PicturePath!, (int)padlock.Width, (int)padlock.Height);

        // the number's middle and the ends of its two digits are clear; the picture above it is veiled
        foreach (float dx in new[] { -24f, 0f, 24f })
        {
            int x = (int)(padlock.Width / 2 + number.Position.X - card.Position.X + dx);
            int y = (int)(padlock.Height / 2 + number.Position.Y - card.Position.Y);
            Assert.Equal(0, veil[x, y].A);
        }
        Assert.True(veil[(int)padlock.Width / 2, (int)(padlock.Height / 2 - 60)].A > 100);
    }

    [Fact]
    public void PressesThatComeFastEndWithEveryPadlockExactlyHome()
    {
        using var game = GameHarness.Start("1");
        var homes = new[] { "Lock3", "Lock4" }.ToDictionary(n => n, n => game.Object(n).Position);

        // pressed again mid-wiggle, then another card mid-wiggle
        Press(game, "Level3");
        game.Run(5);
        Press(game, "Level3");
        game.Run(3);
        Press(game, "Level4");
        game.Run(2);
        Assert.Equal(homes["Lock3"], game.Object("Lock3").Position);
        game.Run(30);

        Assert.All(homes, h => Assert.Equal(h.Value, game.Object(h.Key).Position));
        Assert.Equal(3, game.Backend.RecordedAudio.Played.Count);
        Assert.Equal("LevelSelect", game.Scene.Name);
    }

    [Fact]
    public void AnOpenCardOpensItsLevelWithoutTheLockedSound()
    {
        using var game = GameHarness.Start("1", SolvedLevels.Of("1"));

        Press(game, "Level2");

        Assert.Equal(LevelCatalogue.ScenePositionOf(2), game.Scene.Position);
        Assert.DoesNotContain(game.Backend.RecordedAudio.Played, p => p.Clip.Name == "locked");
    }

    public static TheoryData<int> LockedLevels() => [.. Enumerable.Range(2, LevelCatalogue.Count - 1)];

    // each locked card's press names its own level, so the card pressed is the one that wiggles, and no other
    [Theory]
    [MemberData(nameof(LockedLevels))]
    public void APressOnALockedCardWigglesThatCardAlone(int level)
    {
        using var game = GameHarness.Start("1");
        var moved = new HashSet<int>();
        game.Backend.Drawing = (_, _) =>
        {
            for (int n = 2; n <= LevelCatalogue.Count; n++) // the open card 1 beckons on its own
            {
                if (!game.Object($"Level{n}").Pose.IsStill)
                {
                    moved.Add(n);
                }
            }
        };

        Press(game, $"Level{level}");
        game.Run(30);

        Assert.Equal([level], moved);
    }

    private static void Press(GameHarness game, string name)
    {
        var p = game.Object(name).Position;
        game.Backend.PointerDown(new Vector2(p.X, p.Y));
        game.Backend.PointerUp();
        game.Run(0);
    }

    private static int[] Active(Scene scene, string prefix) =>
        [.. Enumerable.Range(1, LevelCatalogue.Count).Where(n => scene.Find($"{prefix}{n}") is { Active: true })];

}
