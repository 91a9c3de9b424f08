/*
 * Starts a game on a real scene, clicks through it and checks that a language choice reaches three
 * places: the objects on the page, the static Translation.Current and the settings as reopened
 * afterwards. The tests choose by the text on a button, through Pick, and then often press "Back"
 * to see the same choice on the pages before this one. Expected positions come from the scene
 * plans in GameCatalog, while actual ones come from the running scene. Each test owns its harness
 * and disposes it at the end.
 */
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Words;
using ShadowMatch.Tests.Game.Words;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// The language page of the grown-ups' corner through the real scene files and settings file: a language picked
/// there shows on every grown-up page at once, is kept for the next start, mirrors the pages for a language written
/// from right to left, and "As on this computer" gives the choice back to the system.
/// </summary>
public sealed class LanguagePageTests
{
    /// <summary>
    /// Click wants an object's name, so the shown text is first turned into one. Single throws
    /// unless exactly one active button carries the text, so a missing or doubled language stops
    /// the test here.
    /// </summary>
    private static void Pick(GameHarness game, string name) =>
        game.Click(game.Scene.Objects.Single(o => o.Text == name && o.Button is not null && o.Active).Name);

    [Fact]
    public void TheCornerLeadsToAPageOfEveryLanguageEachNamedInItself()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene);

        game.Click("Language");

        Assert.Equal(LevelCatalogue.LanguagesScene, game.Scene.Name);
        // The prefix ends in a space, so an object named just "Language" is not counted. The
        // sequences are compared in order, so the buttons must follow the order of
        // ShippedLanguages.All.
        var named = game.Scene.Objects.Where(o => o.Name.StartsWith("Language ", StringComparison.Ordinal) && o.Active).Select(o => o.Text);
        Assert.Equal(ShippedLanguages.All.Select(c => c.Name), named);
        Assert.True(game.Object("System Chosen").Active); // nothing picked: the system's language
        Assert.Equal("", game.Errors.ToString());
    }

    [Theory]
    [InlineData("Deutsch", "de", "Ecke für Erwachsene", "Ton: laut")]
    [InlineData("Türkçe", "tr", "Yetişkin köşesi", "Ses: yüksek")]
    [InlineData("Русский", "ru", "Уголок для взрослых", "Звук: громко")]
    public void APickedLanguageShowsAtOnceOnTheCornerAndIsKeptForTheNextStart(string name, string tag, string title, string loud)
    {
        using var game = GameHarness.Start(LevelCatalogue.LanguagesScene);

        Pick(game, name);

        Assert.Equal(LevelCatalogue.LanguagesScene, game.Scene.Name);
        Assert.Equal(tag, game.ReopenSettings().GetString(GameLanguage.Key, ""));
        Assert.Equal(tag, Translation.Current.Language);
        Assert.True(game.Object("Chosen").Active);
        // Only X is compared, so the marker may stand at another height than the button it marks.
        Assert.Equal(game.Scene.Objects.Single(o => o.Text == name).Position.X, game.Object("Chosen").Position.X);
        game.Click("Back");
        Assert.Equal(title, game.Object("Title").Text);
        game.Click("Sound Loud");
        Assert.Equal(loud, game.Object("Status").Text);
        // the next start reads the choice from the settings file
        Assert.Equal(tag, new GameLanguage(ShippedLanguages.Folder, game.ReopenSettings()).Chosen.Language);
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void InARightToLeftLanguageTheGrownUpPagesAreMirroredAndTheChildsScreensAreNot()
    {
        using var game = GameHarness.Start(LevelCatalogue.LanguagesScene);
        // Taken from the plan and not from the running scene, so these stay the unmirrored
        // positions whatever language is picked below.
        var english = GameHarness.GameCatalog.Get(LevelCatalogue.GrownUpsScene)!.Plan.Objects.ToDictionary(o => o.Name, o => o.Position);

        Pick(game, "עברית");
        game.Click("Back");

        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
        Assert.Equal("פינת המבוגרים", game.Object("Title").Text);
        foreach (var name in new[] { "Back", "Children", "Sound Label", "Sound Off", "Language" })
        {
            // Mirroring turns x into width minus x and leaves y alone: an object a quarter of the
            // way across lands at three quarters.
            Assert.Equal(Canvas.Width - english[name].X, game.Object(name).Position.X);
            Assert.Equal(english[name].Y, game.Object(name).Position.Y);
        }
        Assert.Equal(ShadowMatch.Platform.Text.TextDirection.RightToLeft, game.Object("Status").TextDirection);
        game.Click("Back");
        Assert.Equal("Home", game.Scene.Name);
        var home = GameHarness.GameCatalog.Get(0)!.Plan.Objects;
        Assert.All(home, o => Assert.Equal(o.Position, game.Object(o.Name).Position));
    }

    [Fact]
    public void AsOnThisComputerGivesTheChoiceBackToTheSystem()
    {
        using var game = GameHarness.Start(LevelCatalogue.LanguagesScene);
        Pick(game, "Svenska");
        // Shows that the pick took hold, so the press on "System" below has something to undo.
        Assert.Equal("Språk", game.Object("Title").Text);

        game.Click("System");

        var language = (GameLanguage)game.Engine.Services.GetService(typeof(GameLanguage))!;
        Assert.Null(language.Picked);
        // An absent key would answer "unset", so the entry must still be there.
        Assert.Equal("", game.ReopenSettings().GetString(GameLanguage.Key, "unset"));
        // Compared with what the game itself found, since the system's language differs between
        // the computers that run the test.
        Assert.Equal(language.OfSystem.Language, Translation.Current.Language);
        Assert.True(game.Object("System Chosen").Active);
        Assert.False(game.Object("Chosen").Active);
    }

    [Fact]
    public void TheLanguageBelongsToTheComputerNotToTheChildPlaying()
    {
        using var game = GameHarness.Start(LevelCatalogue.LanguagesScene, children: b =>
        {
            b.Add();
            b.Choose(2);
        });

        Pick(game, "Polski");

        Assert.Equal("pl", game.ReopenSettings().GetString(GameLanguage.Key, ""));
        Assert.Equal("", game.Profiles.StoresOf(2).Settings.GetString(GameLanguage.Key, ""));
    }
}
