using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// The grown-ups' corner of the built game under Xvfb in the language a grown-up picked (kept in settings.json) or
/// the system's (LANG): drawn from the shipped fonts, and laid out as in a mirror for a language written from right
/// to left.
/// </summary>
public sealed class LanguageWindowTests
{
    /// <summary>The marker behind the chosen sound step (medium, unless a grown-up chose another).</summary>
    private static readonly Rgba Chosen = new(0x2a, 0x9d, 0x8f);
    private static readonly Dictionary<string, string> NoAds = new() { ["URL_PREFIX"] = "off:" };

    [Theory]
    [InlineData("raylib", "de", null, false)]
    [InlineData("raylib", "tr", null, false)]
    [InlineData("raylib", null, "he_IL.UTF-8", true)]
    [InlineData("sdl", null, "he_IL.UTF-8", true)]
    public void TheCornerIsDrawnInTheLanguageChosenAndMirroredForRightToLeft(string backend, string? picked, string? lang, bool mirrored)
    {
        using var data = new TempFolder();
        if (picked is not null)
        {
            using var settings = new FileSettingsStore(data.Path);
            settings.SetString(GameLanguage.Key, picked);
        }
        var environment = lang is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["LANG"] = lang };
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", LevelCatalogue.GrownUpsScene), data: data, environment: environment, texts: NoAds);
        game.WaitForDrawn(LevelCatalogue.GrownUpsScene);
        Thread.Sleep(300); // the lines of text are drawn on a worker: give them a moment beyond the first drawn frame

        string shot = game.Screenshot();
        // the rim of the marker behind "medium", above the button: on the right half of the page, or mirrored on the left
        var medium = new Vector2(1280, 208);
        var mirror = new Vector2(1920 - 1280, 208);
        Assert.True(game.NearColourAt(shot, mirrored ? mirror : medium, Chosen, reach: 3), game.Transcript());
        Assert.False(game.NearColourAt(shot, mirrored ? medium : mirror, Chosen, reach: 3), game.Transcript());
        Assert.DoesNotContain(game.Stderr, l => l.StartsWith("language:", StringComparison.Ordinal));
    }
}
