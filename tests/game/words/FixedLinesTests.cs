/*
 * Guards the log lines and stored keys that must stay the same whatever the language. One test
 * wins the first level and quits under each translated catalogue, then compares the log and the
 * saved progress with the fixed values. The other searches the template's English for those lines,
 * so that they are not offered for translation.
 */
using System.Reflection;
using ShadowMatch.Game.Ads;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Words;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Words;

/// <summary>
/// The game's fixed log lines ("YOU WIN", "QUIT!", the seven ad lines) and its stored keys are the same in every
/// language: only what a grown-up reads on screen is translated.
/// </summary>
public sealed class FixedLinesTests
{
    /// <summary>
    /// The ad lines are gathered by reflection, so a public static field added to AdLines is
    /// covered at once; it must be a string or the cast fails.
    /// </summary>
    private static IEnumerable<string> FixedLines =>
    [
        FigureLevel.WinLine, MainMenu.QuitLine,
        .. typeof(AdLines).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!),
    ];

    [Theory]
    [MemberData(nameof(ShippedLanguages.Translated), MemberType = typeof(ShippedLanguages))]
    public void ALevelWonAndTheGameQuitLogTheirLinesAndStoreTheirKeysAsInEnglish(string tag)
    {
        var catalogue = ShippedLanguages.Get(tag);
        // Set before the game starts, so that the game runs in this language from its first scene.
        using var language = Translation.UseHere(catalogue);
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var level = Assert.Single(game.Scene.Controllers.OfType<FigureLevel>());

        // The figure and its shadow are looked up by property name on the concrete level class,
        // because the variable is typed only as FigureLevel.
        var figure = (SceneObject)level.GetType().GetProperty("zubo1")!.GetValue(level)!;
        var silhouette = (SceneObject)level.GetType().GetProperty("zubo1Black")!.GetValue(level)!;
        game.DragOnto(figure.Name, silhouette.Name);
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
        game.Engine.LoadScene(LevelCatalogue.HomeScene);
        game.Run();
        game.Hold("Quit");
        // the gate asks in the grown-ups' language
        string asks = catalogue.Get(GrownUpGate.AskWords);
        // Only the words before the first placeholder are compared, since the numbers asked for
        // are filled in after it.
        Assert.StartsWith(asks[..asks.IndexOf('{', StringComparison.Ordinal)], game.Engine.Gate.Layer.Find("GateLine")!.Text, StringComparison.Ordinal);
        game.AnswerGate();

        Assert.Equal([FigureLevel.WinLine, MainMenu.QuitLine], game.Log.Lines);
        // Read from reopened preferences, so the value must have been stored under the same key as
        // in English.
        Assert.Equal(1, game.ReopenPrefs().GetInt(ProgressRecord.KeyOf(1)));
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void NoCatalogueHoldsAFixedLineSoNoneCanEverBeTranslated()
    {
        var template = PoFile.Read(ShippedLanguages.TemplatePath);

        // A text that merely contains a fixed line fails too. Trailing spaces are trimmed first,
        // so they cannot hide a match.
        Assert.DoesNotContain(template.Entries, e => FixedLines.Any(line => e.English.Contains(line.TrimEnd(), StringComparison.Ordinal)));
    }
}
