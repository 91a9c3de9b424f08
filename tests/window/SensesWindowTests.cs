/*
 * Checks the calm, snap, decoy and contrast settings by saving them into a fresh data folder
 * before the built game starts over it. WithSettings makes that folder, and Objects gives the
 * places of a scene's things from its plan, which the tests use to mask parts of a comparison or
 * to choose the pixels to read. The snap test goes by the game's output lines instead of pixels.
 * For high contrast, Across reduces a row of pixels to its settled colours and Near decides which
 * colours count as alike.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Calm and high contrast as they really are on screen, from screenshots of the built game under Xvfb.</summary>
public sealed class SensesWindowTests
{
    private static readonly Dictionary<string, string> NoAds = new() { ["URL_PREFIX"] = "off:" };

    /// <summary>A data folder whose settings.json holds <paramref name="settings"/>, as a grown-up's choices leave it.</summary>
    private static TempFolder WithSettings(params (string Key, int Value)[] settings)
    {
        // The caller owns the folder and disposes it; the store is disposed on return, so it is
        // closed before a game opens the same settings.
        var data = new TempFolder();
        using var store = new FileSettingsStore(data.Path);
        foreach (var (k, v) in settings)
        {
            store.SetInt(k, v);
        }
        return data;
    }

    /// <summary>
    /// The sequence is lazy and runs over the plan again at each enumeration, so callers that use
    /// it more than once make a list of it.
    /// </summary>
    private static IEnumerable<(Vector2 Centre, Vector2 Size, string Name)> Objects(string scene) =>
        GameHarness.GameCatalog.Get(scene)!.Plan.Objects.Select(o => (new Vector2(o.Position.X, o.Position.Y), new Vector2(o.Width, o.Height), o.Name));

    /// <summary>
    /// The row without calm is the control: it shows that the same mask and the same waits do catch
    /// movement, so that zero in calm means something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InCalmNothingButTheBalloonsFadingInChangesDuringTheCelebration(bool calm)
    {
        using var data = WithSettings((HelpAndSenses.CalmKey, calm ? 1 : 0));
        using var game = WindowSession.Start(["--scene", LevelCatalogue.WinScene], data: data, texts: NoAds);
        game.WaitForDrawn(LevelCatalogue.WinScene);
        var window = game.Geometry();

        Thread.Sleep(500);
        var early = ScreenPicture.Load(game.Screenshot());
        Thread.Sleep(700);
        var during = ScreenPicture.Load(game.Screenshot());
        game.WaitForStill(LevelCatalogue.WinScene);
        var rest = ScreenPicture.Load(game.Screenshot());

        // leaving out where the balloons stand at rest, only confetti, sparkles and the hero's bounce could differ
        var balloons = Objects(LevelCatalogue.WinScene).Where(o => o.Name.StartsWith("Balloon", StringComparison.Ordinal))
            .Select(o => (o.Centre, (o.Size.Y / 2) + 20)).ToArray();
        // Both shots are compared with the scene at rest, and a pixel that differs in both counts
        // twice. The mask reaches 20 past half a balloon's height: 120 around the centre of one
        // 200 high.
        int moving = early.Difference(rest, window, balloons).Count + during.Difference(rest, window, balloons).Count;
        if (calm)
        {
            Assert.True(moving == 0, $"{moving} pixels outside the balloons changed in calm\n{game.Transcript()}");
        }
        else
        {
            Assert.True(moving > 500, $"the celebration should move ({moving} pixels)");
        }
    }

    [Fact]
    public void WithWiderSnapHelpAFigureLet90UnitsOffItsShadowIsTakenOntoItAndWinsTheLevel()
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var data = WithSettings((HelpAndSenses.SnapKey, HelpAndSenses.SnapWider));
        using var game = WindowSession.Start(["--scene", "Level1"], data: data, texts: NoAds);
        game.WaitForDrawn("Level1");

        // Let go 90 units below the shadow's centre; the win line can follow only if the figure is
        // taken from there.
        game.DragCanvas(figure, shadow + new Vector2(0, 90));

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr($"scene-loaded 2 {LevelCatalogue.WinScene}");
    }

    [Fact]
    public void HiddenDecoysAreNotDrawnAndNothingElseChanges()
    {
        // Each call runs its own game and closes it before returning, so the two runs differ only
        // in the decoy setting and never overlap.
        ScreenPicture Shot(int decoys, out (int X, int Y, int Width, int Height) window)
        {
            using var data = WithSettings((HelpAndSenses.DecoysKey, decoys));
            using var game = WindowSession.Start(["--scene", "Level14"], data: data, texts: NoAds);
            game.WaitForDrawn("Level14");
            Thread.Sleep(300);
            window = game.Geometry();
            return ScreenPicture.Load(game.Screenshot());
        }
        var shown = Shot(1, out var window);
        var hidden = Shot(0, out var window2);
        // Difference takes one window rectangle for both pictures, so the two windows must lie
        // alike.
        Assert.Equal(window, window2);

        var decoys = Objects("Level14").Where(o => o.Name.EndsWith("Decoy", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, decoys.Count);
        var all = hidden.Difference(shown, window);
        // The same comparison with each decoy masked to 4 units past half its width: the first
        // count must be large, this one exactly zero.
        var outside = hidden.Difference(shown, window, [.. decoys.Select(d => (d.Centre, (d.Size.X / 2) + 4))]);
        Assert.True(all.Count > 2000, $"the decoys should be gone ({all.Count} pixels differ)");
        Assert.Equal(0, outside.Count);
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void HighContrastIsPlainBlackWithFiguresOnWhiteOutlinesAndSilhouettesBrightOnYellowEdges(string backend)
    {
        using var data = WithSettings((HelpAndSenses.ContrastKey, 1));
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "Level12"), data: data, texts: NoAds);
        game.WaitForDrawn("Level12");
        Thread.Sleep(300);
        var window = game.Geometry();
        var shot = ScreenPicture.Load(game.Screenshot());

        // These points have to stay clear of everything Level12 draws; moving an object onto one
        // of them breaks the check.
        foreach (var empty in new[] { new Vector2(300, 900), new Vector2(960, 1000), new Vector2(1500, 700), new Vector2(120, 600), new Vector2(1250, 480) })
        {
            var c = shot.ColourAt(window, empty);
            Assert.True(c.R + c.G + c.B < 20, $"at {empty}: {c}, not black");
        }
        var objects = Objects("Level12").ToList();
        foreach (var name in new[] { "Rocket", "Moon", "Planet" })
        {
            var figure = objects.First(o => o.Name == name);
            var shadow = objects.First(o => o.Name == $"{name}Shadow");
            var seen = Across(shot, window, figure.Centre, figure.Size.X);
            Assert.True(Near(seen[0], (255, 255, 255)), $"{name}: the first colour met from the left is {seen[0]}, not white");
            var edge = Across(shot, window, shadow.Centre, shadow.Size.X);
            Assert.True(Near(edge[0], (0xff, 0xe6, 0x00)), $"{name}Shadow: the first colour met is {edge[0]}, not yellow");
            // The first colour is already known to be yellow, so this bright blue is met further
            // in.
            Assert.Contains(edge, c => Near(c, (0x00, 0xc8, 0xff)));
        }
    }

    /// <summary>
    /// The settled colours met going right along the middle row of an object, from outside it to its centre: each
    /// run of a few alike pixels that is not black, in order.
    /// </summary>
    private static List<(byte R, byte G, byte B)> Across(ScreenPicture shot, (int X, int Y, int Width, int Height) window, Vector2 centre, float width)
    {
        var runs = new List<(byte R, byte G, byte B)>();
        (byte R, byte G, byte B)? last = null;
        int alike = 0;
        // Starts 30 units outside the object's left edge, so that an outline drawn around it is
        // met before its inside.
        for (float x = centre.X - (width / 2) - 30; x <= centre.X; x += 1.5f)
        {
            var c = shot.ColourAt(window, new Vector2(x, centre.Y));
            // Each sample is compared with the one before it, not with the start of the run, so
            // blended pixels at an edge reset the count while a gentle gradient counts as one run.
            alike = last is { } l && Near(c, l) ? alike + 1 : 0;
            last = c;
            // Equal to 2 just once in a run, at its third like sample, so a run is added once at
            // most. Near black is dropped, and so is a colour like the last one kept, as when
            // black parts two stretches of white.
            if (alike == 2 && c.R + c.G + c.B > 60 && (runs.Count == 0 || !Near(runs[^1], c)))
            {
                runs.Add(c);
            }
        }
        // Lets callers read the first colour without checking for an empty list.
        Assert.NotEmpty(runs);
        return runs;
    }

    /// <summary>
    /// The differences of the three channels are summed: white against (240, 240, 240) gives 45 and
    /// is near, against (235, 235, 235) gives 60 and is not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;
}
