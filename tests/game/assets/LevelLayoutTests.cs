using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Assets;

/// <summary>
/// How every level scene is laid out for small hands: big figures that start well away from their shadows, nothing
/// off the canvas or on top of anything else, each shadow drawn from its own figure's picture in one dark colour;
/// decoy shadows, that match no figure, only from level 10 on; and levels that grow harder without repeating.
/// </summary>
public sealed class LevelLayoutTests
{
    private const float Width = 1920, Height = 1080;

    /// <summary>Smallest figure, in canvas units across.</summary>
    private const float MinSize = 200;

    /// <summary>Closest a figure may start to its own silhouette, in canvas units (three snap radii).</summary>
    private const float MinStartDistance = 150;

    /// <summary>The first level with decoy shadows.</summary>
    private const int FirstDecoyLevel = 10;

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelCatalogue.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void FiguresShadowsAndBackButtonAreLaidOutToTheRules(int level)
    {
        var scene = GameHarness.GameCatalog.Entries.Single(e => e.Position == LevelCatalogue.ScenePositionOf(level));
        string cls = LevelCatalogue.ControllerNameOf(level);
        var objects = scene.Data.Objects!.ToDictionary(o => o.Name!, StringComparer.Ordinal);
        var fields = scene.Data.Objects!.SelectMany(o => o.Controllers ?? []).Single(c => c.Type == cls).Fields!;
        int figures = LevelCatalogue.Level(level).Counted.Length;

        Assert.Equal(figures, fields.Keys.Count(k => k.StartsWith("zubo", StringComparison.Ordinal) && !k.EndsWith("Black", StringComparison.Ordinal)));
        Assert.Equal(["sounds/chime-1.tone.json", "sounds/chime-2.tone.json", "sounds/chime-3.tone.json"],
            fields["correct"].EnumerateArray().Select(e => e.GetString()));

        var placed = new List<(string Name, CanvasBox Box)>();
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        for (int k = 1; k <= figures; k++)
        {
            var figure = objects[fields[$"zubo{k}"].GetString()!];
            var shadow = objects[fields[$"zubo{k}Black"].GetString()!];
            string where = $"level {level}, figure {k} ({figure.Name})";

            Assert.True(Math.Min(figure.Size![0], figure.Size[1]) >= MinSize, $"{where} is smaller than {MinSize} across");
            Assert.True(pictures.Add(figure.Picture!), $"{where} repeats a picture of the level");
            Assert.Null(figure.Tint);
            Assert.Equal(figure.Picture, shadow.Picture);
            Assert.Equal(figure.Size, shadow.Size);
            Assert.True(IsDark(shadow.Tint), $"{where}: its shadow's tint {shadow.Tint} is not a dark colour");
            float start = Position.Distance(ToPosition(figure), ToPosition(shadow));
            Assert.True(start >= MinStartDistance, $"{where} starts {start} from its shadow");
            Assert.Equal([$"{cls}.DragZubo{k}"], figure.OnDrag);
            Assert.Equal([$"{cls}.DropZubo{k}"], figure.OnRelease);
            placed.Add((figure.Name!, Box(figure)));
            placed.Add((shadow.Name!, Box(shadow)));
        }

        // decoys: every other dark shadow of the level, drawn from a picture no figure of the level uses
        var decoys = Decoys(level);
        Assert.True(level < FirstDecoyLevel ? decoys.Count == 0 : decoys.Count is 1 or 2, $"level {level} has {decoys.Count} decoys");
        var figureBoxes = placed.Where((_, i) => i % 2 == 0).ToList();
        foreach (var decoy in decoys)
        {
            string where = $"level {level}, decoy {decoy.Name}";
            Assert.True(IsDark(decoy.Tint), $"{where}: its tint {decoy.Tint} is not a dark colour");
            Assert.NotNull(decoy.Picture);
            Assert.True(pictures.Add(decoy.Picture!), $"{where} uses the picture of a figure or of another decoy");
            Assert.Equal(objects[fields["zubo1"].GetString()!].Size, decoy.Size);
            Assert.True(decoy.OnDrag is null && decoy.OnRelease is null && decoy.OnClick is null && decoy.Button is null, $"{where} takes input");
            for (int k = 1; k <= figures; k++)
            {
                var figure = objects[fields[$"zubo{k}"].GetString()!];
                float start = Position.Distance(ToPosition(figure), ToPosition(decoy));
                Assert.True(start >= MinStartDistance, $"{where}: figure {k} starts {start} from it");
            }
            placed.Add((decoy.Name!, Box(decoy)));
        }

        var back = Assert.Single(scene.Data.Objects!, o => o.OnClick?.Contains($"{cls}.Backbtn") == true);
        Assert.True(back.Button?.Interactable, $"level {level}: the back button is not interactable");
        Assert.NotNull(back.Picture);
        placed.Add((back.Name!, Box(back)));

        foreach (var (name, box) in placed)
        {
            Assert.True(box.Left >= 0 && box.Top >= 0 && box.Right <= Width && box.Bottom <= Height, $"level {level}: {name} reaches off the canvas");
        }

        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                Assert.False(placed[i].Box.Overlaps(placed[j].Box), $"level {level}: {placed[i].Name} and {placed[j].Name} overlap");
            }
        }
    }

    [Fact]
    public void LaterLevelsHaveSmallerFiguresFartherFromShadowsThatStandCloserTogether()
    {
        var levels = Enumerable.Range(1, LevelCatalogue.Count).Select(Measure).ToList();
        for (int i = 1; i < levels.Count; i++)
        {
            var (before, now) = (levels[i - 1], levels[i]);
            string step = $"level {i} to level {i + 1}";
            Assert.True(now.Size <= before.Size, $"{step}: figures grow from {before.Size} to {now.Size}");
            if (i >= 3) // levels 1 and 2 teach the game with one and two figures; the three-figure levels grow from level 3
            {
                Assert.True(now.Start >= before.Start, $"{step}: figures start closer to their shadows ({before.Start} to {now.Start})");
                Assert.True(now.Spacing <= before.Spacing, $"{step}: shadows stand farther apart ({before.Spacing} to {now.Spacing})");
            }
        }

        // and by a clear margin over the whole run, not merely never easier
        var (first, last) = (levels[2], levels[^1]);
        Assert.True(last.Size <= first.Size * 0.8f, $"figures shrink only from {first.Size} to {last.Size}");
        Assert.True(last.Start >= first.Start * 1.5f, $"start distances grow only from {first.Start} to {last.Start}");
        Assert.True(last.Spacing <= first.Spacing * 0.7f, $"shadow spacing shrinks only from {first.Spacing} to {last.Spacing}");
    }

    [Fact]
    public void NoTwoLevelsShareALayout()
    {
        // a layout is where its figures and shadows stand; two levels share one when every point of one lies on a point
        // of the other, in any order (a level that only swaps which figure goes where is the same puzzle)
        const float Near = 60;
        var layouts = Enumerable.Range(1, LevelCatalogue.Count).ToDictionary(n => n, Points);
        foreach (var (a, pa) in layouts)
        {
            foreach (var (b, pb) in layouts.Where(l => l.Key > a))
            {
                bool same = pa.Count == pb.Count && pa.All(p => pb.Any(q => Vector2.Distance(p, q) < Near));
                Assert.False(same, $"levels {a} and {b} share a layout");
            }
        }
    }

    /// <summary>Figure size, the mean distance from a figure's start to its shadow, the mean distance from a shadow to its nearest other shadow.</summary>
    private static (float Size, float Start, float Spacing) Measure(int level)
    {
        var (figures, shadows) = FiguresAndShadows(level);
        float size = figures.Max(f => Math.Max(f.Size![0], f.Size[1]));
        float start = figures.Zip(shadows, (f, s) => Position.Distance(ToPosition(f), ToPosition(s))).Average();
        float spacing = shadows.Count < 2 ? float.MaxValue
            : shadows.Select(s => shadows.Where(o => o != s).Min(o => Position.Distance(ToPosition(s), ToPosition(o)))).Average();
        return (size, start, spacing);
    }

    private static List<Vector2> Points(int level)
    {
        var (figures, shadows) = FiguresAndShadows(level);
        return [.. figures.Concat(shadows).Concat(Decoys(level)).Select(o => new Vector2(o.Position![0], o.Position[1]))];
    }

    private static (List<ObjectData> Figures, List<ObjectData> Shadows) FiguresAndShadows(int level)
    {
        var (objects, fields) = Scene(level);
        var counted = LevelCatalogue.Level(level).Counted;
        return ([.. counted.Select(k => objects[fields[$"zubo{k}"].GetString()!])], [.. counted.Select(k => objects[fields[$"zubo{k}Black"].GetString()!])]);
    }

    /// <summary>The tinted objects of a level that are no figure's shadow.</summary>
    private static List<ObjectData> Decoys(int level)
    {
        var (objects, fields) = Scene(level);
        var shadows = fields.Where(f => f.Key.EndsWith("Black", StringComparison.Ordinal)).Select(f => f.Value.GetString()).ToHashSet(StringComparer.Ordinal);
        return [.. objects.Values.Where(o => o.Tint is not null && !shadows.Contains(o.Name))];
    }

    private static (Dictionary<string, ObjectData> Objects, Dictionary<string, System.Text.Json.JsonElement> Fields) Scene(int level)
    {
        var scene = GameHarness.GameCatalog.Entries.Single(e => e.Position == LevelCatalogue.ScenePositionOf(level));
        string cls = LevelCatalogue.ControllerNameOf(level);
        return (scene.Data.Objects!.ToDictionary(o => o.Name!, StringComparer.Ordinal),
            scene.Data.Objects!.SelectMany(o => o.Controllers ?? []).Single(c => c.Type == cls).Fields!);
    }

    private static bool IsDark(string? tint)
    {
        if (!Rgba.TryParse(tint, out var c))
        {
            return false;
        }

        double luminance = ((0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B)) / 255;
        return luminance < 0.25 && c.A == 255;
    }

    private static Position ToPosition(ObjectData o) => new(o.Position![0], o.Position[1], o.Position[2]);

    private static CanvasBox Box(ObjectData o) =>
        new(o.Position![0] - (o.Size![0] / 2), o.Position[1] - (o.Size[1] / 2), o.Position[0] + (o.Size[0] / 2), o.Position[1] + (o.Size[1] / 2));

    private readonly record struct CanvasBox(float Left, float Top, float Right, float Bottom)
    {
        public bool Overlaps(CanvasBox other) => Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;
    }
}
