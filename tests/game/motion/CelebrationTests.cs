using System.Globalization;
using System.Text.Json;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Motion;

/// <summary>
/// A solved level's figures celebrate on its last picture while it is held, as its scene file says: drawing only,
/// their places stay on their shadows, nothing of it is stored or reaches the win scene.
/// </summary>
public sealed class CelebrationTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelCatalogue.Count)];

    /// <summary>Levels 6, 12 and 18 end a stretch of levels: their celebration is a longer one.</summary>
    private static bool Longer(int level) => level % 6 == 0;

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryFigureCelebratesOnItsShadowThroughTheHoldThenRestsAndTheWinSceneFollows(int level)
    {
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(level).ToString(CultureInfo.InvariantCulture));
        var scene = game.Scene;
        var figures = scene.Objects.Where(o => o.Draggable).ToArray();
        var drawn = new List<(string Scene, bool FiguresStill)>();
        game.Backend.Drawing = (s, _) => drawn.Add((s.Name, figures.All(f => f.Pose.IsStill)));

        Solve(game);
        var transition = game.Engine.Transition;
        Assert.Same(scene, transition.Holding);
        var celebration = Assert.IsType<Celebration>(scene.Celebration);
        var places = figures.ToDictionary(f => f, f => f.Position); // as the level's rules left them: on their shadows

        // the hold is the celebration and its rest, longer after every sixth level, never over two seconds
        float hold = transition.HoldSeconds;
        Assert.Equal(MathF.Max(game.Catalog.Motion.HoldAfterSettleSeconds, celebration.Seconds + game.Catalog.Motion.CelebrationRest), hold, 0.001f);
        if (Longer(level))
        {
            Assert.InRange(hold, 1.8f, SceneTransition.LongestHoldSeconds);
        }
        else
        {
            Assert.InRange(hold, 0.6f, 1.6f);
        }

        drawn.Clear();
        var moved = new HashSet<SceneObject>();
        int frames = 0;
        while (transition.Holding is not null)
        {
            game.Run(1);
            frames++;
            foreach (var f in figures)
            {
                Assert.Equal(places[f], f.Position);
                if (!f.Pose.IsStill)
                {
                    moved.Add(f);
                }
            }
            Assert.True(frames <= 121, "the hold ends within two seconds");
        }

        Assert.Equal(figures.ToHashSet(), moved); // every figure took part
        Assert.Equal((int)MathF.Ceiling(hold * 60), frames, tolerance: 1);
        var ofLevel = drawn.TakeWhile(d => d.Scene == scene.Name).ToArray();
        Assert.Equal(LevelCatalogue.WinScene, drawn[ofLevel.Length].Scene); // then the win scene, and nothing of the level again
        Assert.All(drawn.Skip(ofLevel.Length), d => Assert.Equal(LevelCatalogue.WinScene, d.Scene));
        Assert.True(ofLevel[^1].FiguresStill, "the last picture of the level shows the figures at rest on their shadows");
        Assert.All(figures, f => Assert.True(f.Pose.IsStill, f.Name));
        Assert.Equal(figures.Select(f => f.Position), figures.Select(f => places[f]));

        // stored: the progress entry of the level and the star the child earned, nothing else (beside them only the
        // stores' empty lock files, the children's list's among them, the settings' backup, and the session record)
        Assert.Equal(["prefs.json", "prefs.lock", "profiles.lock", "sessions.jsonl", "sessions.jsonl.lock", "settings.json", "settings.json.bak", "settings.lock"],
            Directory.GetFiles(game.Folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, new FileInfo(game.Folder.File("prefs.lock")).Length);
        var stored = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(game.Folder.File("prefs.json")))!;
        Assert.Equal([ProgressRecord.KeyOf(level)], stored.Keys);
        Assert.Equal(level, stored[ProgressRecord.KeyOf(level)].GetInt32());
        var settings = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(game.Folder.File("settings.json")))!;
        Assert.Equal([$"{StarRecord.Name}.{ProgressRecord.KeyOf(level)}"], settings.Keys.Where(k => k != $"{StarRecord.Name}.{StarRecord.TakenOverEntry}"));
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void EveryLevelCelebratesAndTheLevelsShareAtLeastFourKinds()
    {
        var kinds = Enumerable.Range(1, LevelCatalogue.Count)
            .Select(n => GameHarness.GameCatalog.Get(LevelCatalogue.ScenePositionOf(n))!.Plan.Celebration?.Kind)
            .ToArray();

        Assert.All(kinds, k => Assert.NotNull(k));
        Assert.True(kinds.Distinct().Count() >= 4, string.Join(", ", kinds));
    }

    [Fact]
    public void TheWinSceneIsTheSameAfterAShortAndALongCelebration()
    {
        var after = new[] { 1, 6, 13, 18 }.Select(WinSceneAfter).ToArray();

        Assert.All(after, a => Assert.Equal(after[0], a));
    }

    [Fact]
    public void ADancingFigureCannotBePickedUpItsLevelIsOver()
    {
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(6).ToString(CultureInfo.InvariantCulture), trace: true);
        var level = game.Scene;
        Solve(game);
        var fish = level.Find("Fish")!;
        var place = fish.Position;
        game.Run(20);
        Assert.False(fish.Pose.IsStill);
        int before = game.Errors.ToString().Length;

        // the child grabs a dancing figure: the level is over, its figures stay where the rules put them
        game.Drag(fish.DrawnCentre, new System.Numerics.Vector2(200, 200));

        Assert.NotNull(game.Engine.Transition.Holding);
        Assert.Equal(place, fish.Position);
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
        Assert.DoesNotContain("handler ", game.Errors.ToString()[before..], StringComparison.Ordinal);
    }

    /// <summary>What the win scene shows when it is first drawn after level <paramref name="level"/>, and half a second later.</summary>
    private static string WinSceneAfter(int level)
    {
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(level).ToString(CultureInfo.InvariantCulture));
        var pictures = new List<string>();
        game.Backend.Drawing = (s, _) =>
        {
            if (s.Name == LevelCatalogue.WinScene && pictures.Count < 31)
            {
                pictures.Add(string.Join("; ", s.Objects.Select(o => $"{o.Name} {o.Position} {o.Pose} {o.Active}")));
            }
        };
        Solve(game);
        game.RunThroughHold(40);
        Assert.Equal(31, pictures.Count);
        return pictures[0] + "\n" + pictures[30];
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    public void InCalmTheSolvedLevelIsHeldOnlyItsShortMomentWithItsFiguresStill(int level)
    {
        using var game = GameHarness.StartWithSettings(LevelCatalogue.ScenePositionOf(level).ToString(CultureInfo.InvariantCulture),
            new Dictionary<string, int> { [HelpAndSenses.CalmKey] = 1 });
        var figures = game.Scene.Objects.Where(o => o.Draggable).ToArray();

        Solve(game);

        var transition = game.Engine.Transition;
        Assert.Equal(game.Catalog.Motion.HoldAfterSettleSeconds, transition.HoldSeconds, 0.001f);
        // the last figure settles onto its shadow as ever; from then on nothing of them moves until the win scene
        int settling = 0;
        while (transition.Holding is not null)
        {
            if (settling < 20)
            {
                settling++;
            }
            else
            {
                Assert.All(figures, f => Assert.True(f.Pose.IsStill, f.Name));
            }
            game.Run(0);
            game.Backend.Idle();
        }
        Assert.Equal(20, settling);
    }

    /// <summary>Drags every counted figure of the level onto its shadow.</summary>
    private static void Solve(GameHarness game)
    {
        var controller = Assert.Single(game.Scene.Controllers.OfType<FigureLevel>());
        foreach (int k in controller.Rules.Counted)
        {
            var type = controller.GetType();
            var figure = (SceneObject)type.GetProperty($"zubo{k}")!.GetValue(controller)!;
            var shadow = (SceneObject)type.GetProperty($"zubo{k}Black")!.GetValue(controller)!;
            game.DragOnto(figure.Name, shadow.Name);
        }
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
    }
}
