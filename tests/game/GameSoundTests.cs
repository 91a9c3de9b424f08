using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Backends.Headless;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game;

/// <summary>What the child hears in the real game: the chimes, the celebration, a figure lifted, a button tapped.</summary>
public sealed class GameSoundTests
{
    private static string[] Played(GameHarness game) => [.. game.Backend.RecordedAudio.Played.Select(p => p.Clip.Name)];

    private static string[] Sounding(RecordingAudioOutput audio) => [.. audio.Sounding.Select(c => c.Name)];

    private static Vector2 At(GameHarness game, string obj) => new(game.Object(obj).Position.X, game.Object(obj).Position.Y);

    // every scene with buttons taps, the figures of every level and round pop when lifted, and only "Paus" opens with a sound
    [Fact]
    public void EverySceneFileNamesTheSoundsOfItsKind()
    {
        foreach (var entry in GameHarness.GameCatalog.Entries)
        {
            var sounds = entry.Plan.Sounds;
            bool level = entry.Position >= LevelCatalogue.ScenePositionOf(1) && entry.Position <= LevelCatalogue.ScenePositionOf(LevelCatalogue.Count)
                || entry.Plan.Controllers.Any(c => c.Type == typeof(PictureRound));
            Assert.True(Path.GetFileName(sounds.Click) == "tap.tone.json", $"{entry.Name} clicks with {sounds.Click}");
            Assert.True(Path.GetFileName(sounds.PickUp) == (level ? "pop.tone.json" : null), $"{entry.Name} picks up with {sounds.PickUp}");
            Assert.True(Path.GetFileName(sounds.Start) == (entry.Name == LevelCatalogue.WinScene ? "win.tone.json" : null), $"{entry.Name} opens with {sounds.Start}");
        }
    }

    [Fact]
    public void TheSolvingChimeRingsOutIntoPausWhichOpensWithItsCelebration()
    {
        using var game = GameHarness.Start("Level2");
        var audio = game.Backend.RecordedAudio;
        game.DragOnto("Apple", "AppleShadow");
        game.Run(90); // the first chime has rung out

        // the snap, the completion and the switch to "Paus" all fall in the frame of the release; the celebration's
        // sound waits until the win scene is on screen, after the solved level's hold
        game.DragOnto("Banana", "BananaShadow");
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
        var solving = audio.Played.Last(p => p.Clip.Name.StartsWith("chime-", StringComparison.Ordinal)).Clip;
        Assert.Equal(solving, audio.Played[^1].Clip);

        game.Run(30);
        Assert.Contains(solving, audio.Sounding);
        Assert.DoesNotContain("win", Sounding(audio));
        game.Run(60);
        Assert.Contains("win", Sounding(audio));
        Assert.DoesNotContain(solving, audio.Stopped);
        Assert.DoesNotContain(audio.Played, p => p.Clip.Name == "win" && audio.Stopped.Contains(p.Clip));
    }

    public static TheoryData<string> WaysToLift() => ["drag", "tap", "key"];

    [Theory]
    [MemberData(nameof(WaysToLift))]
    public void LiftingAFigureSoundsItsPickUpOnce(string way)
    {
        using var game = GameHarness.Start("Level2");
        var apple = At(game, "Apple");
        switch (way)
        {
            case "drag":
                game.Backend.PointerDown(apple);
                game.Backend.PointerMove(apple + new Vector2(60, 0));
                game.Backend.PointerMove(apple + new Vector2(120, 0));
                break;
            case "tap":
                game.Backend.PointerDown(apple);
                game.Backend.PointerUp();
                break;
            default:
                KeyScript.Queue(game.Backend, "Tab Tab Enter"); // the Back button comes first in reading order
                break;
        }
        game.Run(3);

        Assert.Same(game.Object("Apple"), game.Engine.Interaction.State.Held);
        Assert.Equal(["pop"], Played(game));
    }

    // a drop away from the shadow sends the figure home in silence; a press on nothing or on a locked card is silent
    [Fact]
    public void AMissMakesNoSound()
    {
        using var game = GameHarness.Start("Level2");
        game.Drag("Apple", new Vector2(900, 950));
        Assert.Equal(["pop"], Played(game));

        game.Drag(new Vector2(960, 60), new Vector2(1000, 80));
        game.Click("BananaShadow");

        Assert.Equal(["pop"], Played(game));
    }

    [Fact]
    public void ALockedLevelCardSoundsItsSoftLockAndAnOpenOneTapsAsItOpensItsLevel()
    {
        using var game = GameHarness.Start("LevelSelect");
        game.Click("Level2");
        Assert.Equal(["locked"], Played(game));
        game.Run(60); // the lock sound is over
        int before = Played(game).Length;

        game.Click("Level1");

        Assert.Equal("Level1", game.Scene.Name);
        Assert.Equal(["tap"], Played(game)[before..]);
        Assert.Equal(["tap"], Sounding(game.Backend.RecordedAudio)); // it rings on into the level
    }

    [Theory]
    [InlineData("Home", "Play")]
    [InlineData("LevelSelect", "Back")]
    [InlineData("Paus", "Next")]
    [InlineData("Paus", "Home")]
    [InlineData("Level7", "Back")]
    public void EveryButtonThatActsTaps(string scene, string button)
    {
        using var game = GameHarness.Start(scene);
        game.Run(); // the scene is drawn: its own start sound, if it has one, has played
        int before = Played(game).Length;

        game.Click(button);

        Assert.NotEqual(scene, game.Scene.Name);
        Assert.Equal(["tap"], Played(game)[before..]);
    }

    [Fact]
    public void AChildTappingThroughTheGameFastNeverHearsMoreThanAFewSoundsAtOnce()
    {
        using var game = GameHarness.Start("Paus");
        var audio = game.Backend.RecordedAudio;

        // from the celebration straight on (Next opens level 1), a frame or two between taps
        game.Click("Next");
        for (int i = 0; i < 6; i++)
        {
            game.Click("Star");
            game.Click("Back");
            game.Click("Play");
            game.Click("Level1");
        }

        Assert.True(audio.Played.Count > 2 * VoicePool.DefaultVoices);
        Assert.Equal(VoicePool.DefaultVoices, audio.MostAtOnce);
    }
}
