using System.Numerics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// Where the figures and silhouettes of a round go, by these rules (canvas units):
/// <list type="bullet">
/// <item>every figure and silhouette is a square of the size the levels use for as many figures
/// (<see cref="SizeFor"/>: 280 for one, 270 for two, 260 for three), wholly on the canvas at least
/// <see cref="EdgeMargin"/> from its edges and clear of the back button;</item>
/// <item>no two of them overlap: at least <see cref="Gap"/> lies between any two squares;</item>
/// <item>each figure starts at least <see cref="FigureToSilhouette"/> from every silhouette, centre to centre.</item>
/// </list>
/// Places are drawn at random; when <see cref="Tries"/> draws find none that keeps the rules, a fixed layout that keeps
/// them is used (silhouettes down the right, figures down the left).
/// </summary>
public static class RoundLayout
{
    public const float FigureToSilhouette = 400;
    public const float Gap = 40;
    public const float EdgeMargin = 40;
    public const int Tries = 400;

    /// <summary>The back button's square, which nothing of a round may cover.</summary>
    public static CanvasRect BackButton { get; } = CanvasRect.Centered(110, 110, 140, 140);

    /// <summary>The size of each figure in a round of <paramref name="figures"/>, as in levels 3 to 9 (250 to 280).</summary>
    public static float SizeFor(int figures) => figures switch
    {
        <= 1 => 280,
        2 => 270,
        _ => 260,
    };

    /// <summary>Places for <paramref name="figures"/> figures (1 to 3).</summary>
    public static IReadOnlyList<FigurePlace> Lay(int figures, IRandomSource random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(figures, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(figures, RoundPicker.MostFigures);
        ArgumentNullException.ThrowIfNull(random);
        float size = SizeFor(figures);
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            if (TryRandom(figures, size, random) is { } places)
            {
                return places;
            }
        }
        return Fixed(figures, size);
    }

    /// <summary>Whether <paramref name="places"/> keep every rule of the layout.</summary>
    public static bool KeepsTheRules(IReadOnlyList<FigurePlace> places)
    {
        ArgumentNullException.ThrowIfNull(places);
        var squares = new List<CanvasRect>();
        foreach (var p in places)
        {
            squares.Add(CanvasRect.Centered(p.Figure.X, p.Figure.Y, p.Size, p.Size));
            squares.Add(CanvasRect.Centered(p.Silhouette.X, p.Silhouette.Y, p.Size, p.Size));
        }
        for (int i = 0; i < squares.Count; i++)
        {
            if (!Allowed(squares[i]))
            {
                return false;
            }
            for (int j = i + 1; j < squares.Count; j++)
            {
                if (squares[i].Inflate(Gap / 2).Intersects(squares[j].Inflate(Gap / 2)))
                {
                    return false;
                }
            }
        }
        return places.All(f => places.All(s => Vector2.Distance(f.Figure, s.Silhouette) >= FigureToSilhouette));
    }

    private static FigurePlace[]? TryRandom(int figures, float size, IRandomSource random)
    {
        var silhouettes = new List<Vector2>(figures);
        var taken = new List<CanvasRect>(2 * figures);
        for (int k = 0; k < figures; k++)
        {
            if (Draw(size, random, taken, _ => true) is not { } s)
            {
                return null;
            }
            silhouettes.Add(s);
        }
        var starts = new List<Vector2>(figures);
        for (int k = 0; k < figures; k++)
        {
            if (Draw(size, random, taken, c => silhouettes.TrueForAll(s => Vector2.Distance(c, s) >= FigureToSilhouette)) is not { } f)
            {
                return null;
            }
            starts.Add(f);
        }
        return [.. Enumerable.Range(0, figures).Select(k => new FigurePlace(starts[k], silhouettes[k], size))];
    }

    /// <summary>A centre for a square of <paramref name="size"/> that keeps clear of <paramref name="taken"/>; null after a few tries.</summary>
    private static Vector2? Draw(float size, IRandomSource random, List<CanvasRect> taken, Func<Vector2, bool> fits)
    {
        int low = (int)MathF.Ceiling(EdgeMargin + (size / 2));
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector2(random.Range(low, (int)(Canvas.Width - low) + 1), random.Range(low, (int)(Canvas.Height - low) + 1));
            var square = CanvasRect.Centered(c.X, c.Y, size, size);
            if (Allowed(square) && fits(c) && taken.TrueForAll(t => !t.Inflate(Gap / 2).Intersects(square.Inflate(Gap / 2))))
            {
                taken.Add(square);
                return c;
            }
        }
        return null;
    }

    private static bool Allowed(CanvasRect square) =>
        square.X >= EdgeMargin && square.Y >= EdgeMargin && square.Right <= Canvas.Width - EdgeMargin && square.Bottom <= Canvas.Height - EdgeMargin
        && !square.Intersects(BackButton.Inflate(Gap));

    /// <summary>Silhouettes down the right, figures down the left, one row a figure, the rows spread over the height.</summary>
    private static FigurePlace[] Fixed(int figures, float size)
    {
        float step = (Canvas.Height - (2 * (EdgeMargin + 150))) / Math.Max(1, figures - 1);
        return [.. Enumerable.Range(0, figures).Select(k =>
        {
            float y = figures == 1 ? Canvas.Centre.Y : EdgeMargin + 150 + (k * step);
            return new FigurePlace(new Vector2(480, y), new Vector2(1440, y), size);
        })];
    }
}
