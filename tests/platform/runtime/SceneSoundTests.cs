/*
 * Plays scenes whose data name sounds and checks the harness's audio record: which clips were
 * played, which were stopped and which still sound. Start writes the hum file, builds scenes A and
 * B with the sounds given and opens A; the tests then press or click by coordinates and run frames
 * before reading the record. Scene B has no sounds unless a test passes some.
 */
using System.Numerics;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Runtime;

/// <summary>A scene's own sounds, as its data names them: at its opening, on a pick-up, on a click; and what a scene switch does to sounds still playing.</summary>
public sealed class SceneSoundTests
{
    private static readonly Vector2 NextAt = new(200, 200);

    private const string Objects = """
        [
          { "name": "Next", "position": [200, 200, 0], "size": [100, 100], "button": {}, "onClick": ["CallJournal.Next"] },
          { "name": "Figure", "position": [800, 500, 0], "size": [200, 200], "onRelease": ["CallJournal.Dropped"] },
          { "name": "Journal", "controllers": [ { "type": "CallJournal" } ] }
        ]
        """;

    // four seconds of a low hum: longer than a one-shot
    private const string Hum = """{ "notes": [ { "duration": 4.0, "frequency": 220, "wave": "triangle" } ] }""";

    private static GameHarness Start(SceneFixture fixture, string firstSounds, string? secondSounds = null)
    {
        // The hum is written before the scenes that may name it are loaded. WriteAllText creates
        // no folders, so the fixture has to hold the sounds folder already.
        File.WriteAllText(Path.Combine(fixture.Root, SceneCatalog.AssetsFolderName, "sounds", "hum.tone.json"), Hum);
        return GameHarness.Start(fixture.Add("A", Objects, firstSounds).Add("B", Objects, secondSounds).LoadWithTestControllers(), "A");
    }

    private static string[] Names(IEnumerable<SoundClip> clips) => [.. clips.Select(c => c.Name)];

    private static void Click(GameHarness game, Vector2 at)
    {
        game.Backend.PointerDown(at);
        game.Backend.PointerUp();
        game.Run();
    }

    [Fact]
    public void ASceneOpensWithItsStartClipOnce()
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, """{ "start": "sounds/win.tone.json" }""", """{ "start": "sounds/chime-1.tone.json" }""");
        // Thirty frames leave room for a clip started again by mistake to show up as a second
        // "win" in the list.
        game.Run(30);
        Assert.Equal(["win"], Names(game.Backend.RecordedAudio.Played.Select(p => p.Clip)));

        Click(game, NextAt);
        game.Run(30);

        Assert.Equal(["win", "chime-1"], Names(game.Backend.RecordedAudio.Played.Select(p => p.Clip)));
    }

    [Fact]
    public void ATouchNeverCutsTheOpeningClip()
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, """{ "start": "sounds/win.tone.json", "pickUp": "sounds/pop.tone.json" }""");
        game.Run(10);

        // The pointer goes down on the figure and is not released, so the pick-up sound comes
        // while the opening clip still plays.
        game.Backend.PointerDown(new Vector2(800, 500));
        game.Run(5);

        var audio = game.Backend.RecordedAudio;
        Assert.Equal(["win", "pop"], Names(audio.Played.Select(p => p.Clip)));
        Assert.Empty(audio.Stopped);
        Assert.Contains("win", Names(audio.Sounding));
    }

    // the celebration of the scene left behind rings on under the next scene's opening; a long hum stops at once
    [Theory]
    [InlineData("win", true)]
    [InlineData("hum", false)]
    public void AtASceneSwitchOneShotsRingOutAndLongSoundsStop(string clip, bool ringsOut)
    {
        using var fixture = new SceneFixture();
        // With two dollar signs only {{clip}} is filled in and single braces stay JSON: "win"
        // gives { "start": "sounds/win.tone.json" }.
        using var game = Start(fixture, $$"""{ "start": "sounds/{{clip}}.tone.json" }""", """{ "start": "sounds/chime-2.tone.json" }""");
        var audio = game.Backend.RecordedAudio;
        game.Run(6);

        Click(game, NextAt);
        Assert.Equal("B", game.Scene.Name);
        game.Run(30);

        // Sorted by name, so the order in which clips are reported does not matter: "win" expects
        // chime-2 and win, "hum" expects chime-2 alone, with hum listed as stopped.
        Assert.Equal(ringsOut ? ["chime-2", clip] : ["chime-2"], Names(audio.Sounding).Order(StringComparer.Ordinal));
        Assert.Equal(ringsOut ? [] : [clip], Names(audio.Stopped));
    }

    [Fact]
    public void APickUpAndAClickSoundWhatTheSceneNamesAndNothingWhereItNamesNone()
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, """{ "pickUp": "sounds/pop.tone.json", "click": "sounds/tap.tone.json" }""");
        var audio = game.Backend.RecordedAudio;

        game.Backend.PointerDown(new Vector2(800, 500));
        game.Backend.PointerUp();
        game.Run();
        Assert.Equal(["pop"], Names(audio.Played.Select(p => p.Clip)));

        Click(game, new Vector2(1500, 900)); // nothing there: the lifted figure is put there and let go, silently
        Click(game, NextAt);
        Assert.Equal("B", game.Scene.Name);
        // The same pick-up and click in B add nothing, since B was given no sounds; the list
        // covers the whole run and stays at pop and tap.
        Click(game, new Vector2(800, 500));
        Click(game, NextAt);

        Assert.Equal(["pop", "tap"], Names(audio.Played.Select(p => p.Clip)));
    }
}
