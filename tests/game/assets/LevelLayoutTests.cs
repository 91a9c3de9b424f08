using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Assets;

/// <summary>
/// How every level scene is laid out for small hands: big figures that start well away from their shadows, nothing
/// off the canvas or on top of anything else, each shadow drawn from its own figure's picture in one dark colour.
/// </summary>
public sealed class LevelLayoutTests
{
    private const float Width = 1920, Height = 1080;

    /// <summary>Smallest figure, in canvas units across.</summary>
    private const float MinSize = 200;

    /// <summary>Closest a figure may start to its own silhouette, in canvas units (three snap radii).</summary>
    private const float MinStartDistance = 150;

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
