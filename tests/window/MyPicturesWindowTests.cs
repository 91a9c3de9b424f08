using System.Globalization;
using System.Numerics;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Pictures;
using SkiaSharp;
using Xunit;
using Shape = ShadowMatch.Tests.Harness.OwnPictures.Shape;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// A grown-up's own pictures in the real window: picture files made here put in the game's folder, the card on the
/// level-select screen, a round dragged to the end, the page of the corner; each screen is kept as a screenshot.
/// </summary>
public sealed class MyPicturesWindowTests
{
    private static readonly Rgba s_silhouette = new(0x2b, 0x2d, 0x42);
    private static readonly Rgba s_ball = new(0xff, 0x45, 0x00);
    private static readonly SKColor s_cup = new(0x3a, 0x86, 0xff);

    /// <summary>Where screenshots are kept: SHADOW_MATCH_SHOTS when set, else nowhere (they are taken all the same).</summary>
    private static string? Keep(string shot, string name)
    {
        if (Environment.GetEnvironmentVariable("SHADOW_MATCH_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, name), overwrite: true);
        }
        return shot;
    }

    private static Dictionary<string, string> OwnCache(TempFolder data) => new() { ["XDG_CACHE_HOME"] = data.File("cache") };

    [Fact]
    public void TheCardOpensARoundOfTheFamilysPicturesWhichPlaysToItsWin()
    {
        using var data = new TempFolder();
        string folder = Path.Combine(data.Path, "my-pictures");
        OwnPictures.WritePng(folder, "a-ball.png", Shape.Circle, SKColors.OrangeRed);
        OwnPictures.WritePng(folder, "b-star.png", Shape.Star, SKColors.Gold);
        OwnPictures.WritePng(folder, "c-tent.png", Shape.Triangle, SKColors.SeaGreen);
        File.WriteAllBytes(Path.Combine(folder, "d-cup.jpg"),
            PhotoMaker.Make(PhotoMaker.Shape.Cup, PhotoMaker.Backdrop.Plain, new SKColor(0x3a, 0x86, 0xff), new SKColor(0xf4, 0xf1, 0xea), noise: 5, jpegQuality: 85).Bytes);

        using var game = WindowSession.Start(["--scene", "LevelSelect"], data: data, environment: OwnCache(data));
        game.WaitForDrawn("LevelSelect");
        game.WaitForStderr("picture-level 1 a-ball.png");
        var card = new Vector2(1795, 100);
        game.WaitUntil(() => game.NearColourAt(card, s_ball, 30), "the card showing the first picture");
        Keep(game.Screenshot(), "my-pictures-card.png");

        game.ClickCanvas(card);
        game.WaitForDrawn("MyPictures");
        string place = game.WaitForStderr("picture-place 1 ");
        var (figure, silhouette) = Places(place);
        game.WaitUntil(() => game.NearColourAt(figure, s_ball) && game.NearColourAt(silhouette, s_silhouette), "the ball and its silhouette drawn");
        Keep(game.Screenshot(), "my-pictures-round.png");

        game.DragCanvas(figure, silhouette);
        game.WaitForStdout("YOU WIN");
        game.WaitForDrawn("Paus");
        game.WaitUntil(() => game.ReadSettings().TryGetValue("MyPicturesDone.a-ball.png", out var v) && v.GetInt32() == 1, "the round kept as done");
        Assert.DoesNotContain(game.ReadPrefs().Keys, k => k.StartsWith("MyPictures", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void ARoundOfThreeShowsEachFigureWithItsOwnPictureAPhotoAmongThem(string backend)
    {
        using var data = new TempFolder();
        string folder = Path.Combine(data.Path, "my-pictures");
        OwnPictures.WritePng(folder, "a-ball.png", Shape.Circle, SKColors.OrangeRed);
        File.WriteAllBytes(Path.Combine(folder, "b-cup.jpg"),
            PhotoMaker.Make(PhotoMaker.Shape.Cup, PhotoMaker.Backdrop.Plain, s_cup, new SKColor(0xf4, 0xf1, 0xea), noise: 5, jpegQuality: 85).Bytes);
        OwnPictures.WritePng(folder, "c-star.png", Shape.Star, SKColors.Gold);
        // the child has done the rounds of one and of two figures: the round of three comes next
        File.WriteAllText(data.File("settings.json"), """{ "MyPicturesDone.a-ball.png": 1, "MyPicturesDone.b-cup.jpg+c-star.png": 1 }""");

        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "LevelSelect"), data: data, environment: OwnCache(data));
        game.WaitForStderr("picture-level 3 a-ball.png b-cup.jpg c-star.png");
        var card = new Vector2(1795, 100);
        game.WaitUntil(() => game.NearColourAt(card, s_ball, 30), "the card showing the first picture");
        game.ClickCanvas(card);
        game.WaitForDrawn("MyPictures");
        var places = Enumerable.Range(1, 3).Select(k => Places(game.WaitForStderr($"picture-place {k} "))).ToArray();
        Rgba[] colours = [s_ball, new(s_cup.Red, s_cup.Green, s_cup.Blue), new(0xff, 0xd7, 0x00)];
        game.WaitUntil(() =>
        {
            string shot = game.Screenshot();
            return places.Select((p, i) => game.NearColourAt(shot, p.Figure, colours[i], 12) && game.NearColourAt(shot, p.Silhouette, s_silhouette, 12)).All(x => x);
        }, "three figures in their own colours and three silhouettes");
        Keep(game.Screenshot(), $"my-pictures-round-of-three-{backend}.png");
    }

    [Fact]
    public void TheCornersPageShowsEachPictureBesideItsCutOutAndSilhouette()
    {
        using var data = new TempFolder();
        string folder = Path.Combine(data.Path, "my-pictures");
        OwnPictures.WritePng(folder, "a-ball.png", Shape.Circle, SKColors.OrangeRed);
        // a photo of one thing on a plain, graded backdrop, with a camera's grain and JPEG's loss
        var cup = PhotoMaker.Make(PhotoMaker.Shape.Cup, PhotoMaker.Backdrop.Gradient, new SKColor(0x3a, 0x86, 0xff), new SKColor(0xb8, 0xe0, 0xa8), noise: 6, jpegQuality: 85);
        File.WriteAllBytes(Path.Combine(folder, "b-cup.jpg"), cup.Bytes);
        File.WriteAllText(Path.Combine(folder, "c-letter.png"), "Dear grandma, ...");

        using var game = WindowSession.Start(["--scene", "MyPicturesPage"], data: data, environment: OwnCache(data));
        game.WaitForDrawn("MyPicturesPage");
        // row 1: the ball's original, its cut-out, its silhouette
        game.WaitUntil(() => game.NearColourAt(new(560, 440), s_ball) && game.NearColourAt(new(770, 440), s_ball) && game.NearColourAt(new(980, 440), s_silhouette),
            "the first picture, its cut-out and its silhouette");
        game.WaitUntil(() => game.NearColourAt(new(770, 640), new Rgba(0x3a, 0x86, 0xff), 20), "the photo's cut-out");
        Keep(game.Screenshot(), "my-pictures-page.png");

        // row 2: the photo with its backdrop; its cut-out and silhouette without
        var backdrop = new Rgba(0xb8, 0xe0, 0xa8);
        Assert.True(game.NearColourAt(new(560 - 80, 640 - 50), backdrop, 4), "the photo's backdrop beside the cup");
        // the cup's handle: the backdrop seen through it is cut away too, in the cut-out and in the silhouette
        Assert.False(game.NearColourAt(new(770 + 49, 635), backdrop, 4), "the cut-out keeps the backdrop inside the handle");
        Assert.False(game.NearColourAt(new(980 + 49, 635), s_silhouette, 4), "the silhouette fills the handle's hole");
        Assert.True(game.NearColourAt(new(980 - 40, 635), s_silhouette, 4), "the silhouette of the cup");
        Assert.True(game.NearColourAt(new(770, 640), new Rgba(0x3a, 0x86, 0xff), 20), "the cup in its cut-out");

        // leave the photo out, by the pointer
        game.ClickCanvas(new(1580, 640));
        game.WaitUntil(() => game.ReadSettings().TryGetValue("MyPicturesLeftOut.b-cup.jpg", out var v) && v.GetInt32() == 1, "the photo left out in the settings file");
        Keep(game.Screenshot(), "my-pictures-page-left-out.png");
    }

    /// <summary>The figure's and the silhouette's centres from a "picture-place K FX FY SX SY" line.</summary>
    private static (Vector2 Figure, Vector2 Silhouette) Places(string line)
    {
        var n = line[(line.IndexOf("picture-place", StringComparison.Ordinal) + "picture-place".Length)..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return (new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
    }
}
