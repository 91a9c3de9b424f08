using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ShadowMatch.Platform.Text;
using ShadowMatch.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Lines of Cyrillic, Hebrew, Arabic and Devanagari drawn in the real window by each backend, read back from the screen.</summary>
public sealed class TextWindowTests
{
    private const string SceneName = "Words";

    /// <summary>Each line at its canvas height, with its font size; all drawn in the dark text colour on the light backdrop.</summary>
    private static readonly (string Name, string Text, float Y, float Size)[] Lines =
    [
        ("Cyrillic", "Настройки для родителей", 330, 64),
        ("Hebrew", "ייייייםםםםםם", 500, 80), // small letters first, heavy ones last: the heavy ones must be at the left
        ("Arabic", "إعدادات الوالدين 42", 670, 64),
        ("Joined", "ــــــــششششش", 840, 72), // the joining strokes first, at the right
        ("Devanagari", "माता-पिता के लिए", 990, 56), // from the second font of the chain
    ];

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void LinesOfEveryScriptAreDrawnAsTheyMeasureAndInTheirDirection(string backend)
    {
        using var game = GameFolder.WithScene(SceneName, SceneObjects());
        using var session = WindowSession.StartIn(game, WindowSession.On(backend));
        session.WaitForDrawn(SceneName);
        var window = session.Geometry();
        using var screen = SKBitmap.Decode(session.Screenshot())!;
        float scale = window.Width / 1920f;

        foreach (var (name, text, y, size) in Lines)
        {
            var measured = TextMeasure.Measure(text, size);
            int top = window.Y + (int)((y - (measured.Height / 2)) * scale), bottom = window.Y + (int)((y + (measured.Height / 2)) * scale);
            var (left, right, leftInk, rightInk) = InkAcross(screen, window.X, window.X + window.Width, top, bottom);
            float drawn = right - left + 1, expected = measured.Width * scale;

            Assert.True(Math.Abs(drawn - expected) <= (0.2f * size * scale) + 2, $"{name} on {backend}: {drawn} px of ink, measured {expected} px");
            float centre = ((left + right) / 2f) - window.X;
            Assert.True(Math.Abs(centre - (960 * scale)) <= (0.1f * size * scale) + 2, $"{name} on {backend}: ink centred at {centre} px");
            if (name is "Hebrew" or "Joined")
            {
                Assert.True(leftInk > rightInk * 1.5, $"{name} on {backend}: the heavy letters, last in reading order, are not at the left ({leftInk} against {rightInk})");
            }
        }
    }

    /// <summary>
    /// On a first run (no picture kept on disk yet) the shaping library is loaded by a first scene with words and only
    /// then: level 1 shows none, and opened directly it must not carry the text libraries and fonts all the while.
    /// </summary>
    [Theory]
    [InlineData("raylib", "--scene Home", "Home", true)]
    [InlineData("raylib", "--scene Level1", "Level1", false)]
    [InlineData("raylib", "--level 1", "Level1", false)]
    [InlineData("sdl", "--scene Home", "Home", true)]
    [InlineData("sdl", "--scene Level1", "Level1", false)]
    public void OnAFirstRunTheShapingLibraryIsLoadedByAFirstSceneWithWordsAlone(string backend, string opening, string scene, bool loaded)
    {
        using var data = new TempFolder();
        using var session = WindowSession.Start(WindowSession.On(backend, opening.Split(' ')), data: data, environment: OwnCache(data), texts: NoAds);
        session.WaitForDrawn(scene);
        session.WaitForStill(scene); // what the scene starts on workers has long been done

        Assert.True(MapsShapingLibrary(session) == loaded,
            $"{scene} on {backend}: the shaping library is {(loaded ? "not " : "")}mapped\n{session.Transcript()}");
    }

    /// <summary>
    /// The next start reads the home screen's title from the pictures kept on disk: drawn exactly as on the first
    /// run, with neither the fonts nor the shaping library loaded.
    /// </summary>
    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void AWarmStartDrawsTheTitleAsTheFirstRunDidWithoutLoadingTheShapingLibrary(string backend)
    {
        using var data = new TempFolder();
        var title = new Vector2(960, 560);
        byte[] TitleAsDrawn(bool shaped)
        {
            using var session = WindowSession.Start(WindowSession.On(backend, "--scene", "Home"), data: data, environment: OwnCache(data), texts: NoAds);
            session.WaitForDrawn("Home");
            session.WaitForStill("Home");
            Assert.True(MapsShapingLibrary(session) == shaped, $"{backend}: the shaping library is {(shaped ? "not " : "")}mapped\n{session.Transcript()}");
            if (shaped)
            {
                // the game is ended by a kill: let the workers that keep the line's size and picture finish first
                string sizes = Path.Combine(data.File("cache"), "shadow-match", "text-sizes.json");
                session.WaitUntil(() => File.Exists(sizes) && File.ReadAllText(sizes).Contains("Shadow Match", StringComparison.Ordinal), "the title's size kept on disk");
            }
            var (left, top) = session.ToScreen(title - new Vector2(450, 45));
            var (right, bottom) = session.ToScreen(title + new Vector2(450, 45));
            using var screen = SKBitmap.Decode(session.Screenshot())!;
            using var cut = new SKBitmap(right - left, bottom - top);
            Assert.True(screen.ExtractSubset(cut, new SKRectI(left, top, right, bottom)));
            return cut.Copy().Bytes;
        }

        byte[] first = TitleAsDrawn(shaped: true);
        byte[] warm = TitleAsDrawn(shaped: false);

        Assert.True(first.SequenceEqual(warm), $"{backend}: the title from disk differs from the one drawn on the first run");
        Assert.Contains(first.Chunk(4), p => p[0] < 0x60 && p[1] < 0x60 && p[2] < 0x80); // the dark title is there at all
    }

    /// <summary>No ad network: the house interstitial, capped across runs, would cover the first run's screen alone.</summary>
    private static readonly Dictionary<string, string> NoAds = new() { ["URL_PREFIX"] = "off:" };

    private static Dictionary<string, string> OwnCache(TempFolder data) => new() { ["XDG_CACHE_HOME"] = data.File("cache") };

    private static bool MapsShapingLibrary(WindowSession session) =>
        File.ReadAllText($"/proc/{session.ProcessId}/maps").Contains("libHarfBuzzSharp", StringComparison.Ordinal);

    private static string SceneObjects()
    {
        var objects = new List<object>
        {
            new { name = "Backdrop", position = new[] { 960, 540, 0 }, size = new[] { 1920, 1080 }, picture = "art/ui/grown-ups/backdrop.svg" },
        };
        foreach (var (name, text, y, size) in Lines)
        {
            objects.Add(new { name, position = new[] { 960f, y, 1f }, size = new[] { 1800f, size * 1.5f }, text, fontSize = size, textColor = "#2b2d42" });
        }
        return JsonSerializer.Serialize(objects);
    }

    /// <summary>The first and last columns with dark ink between two rows, and the ink in the leftmost and the rightmost quarter between them.</summary>
    private static (int Left, int Right, long LeftInk, long RightInk) InkAcross(SKBitmap screen, int fromX, int toX, int top, int bottom)
    {
        var ink = new long[toX - fromX];
        for (int x = fromX; x < toX; x++)
        {
            for (int y = top; y < bottom; y++)
            {
                var c = screen.GetPixel(x, y);
                int dark = 255 - ((c.Red + c.Green + c.Blue) / 3);
                ink[x - fromX] += dark > 96 ? dark : 0;
            }
        }
        int first = Array.FindIndex(ink, v => v > 0), last = Array.FindLastIndex(ink, v => v > 0);
        Assert.True(first >= 0, string.Create(CultureInfo.InvariantCulture, $"no ink between rows {top} and {bottom}"));
        int quarter = (last - first + 1) / 4;
        return (fromX + first, fromX + last, ink[first..(first + quarter)].Sum(), ink[(last + 1 - quarter)..(last + 1)].Sum());
    }
}
