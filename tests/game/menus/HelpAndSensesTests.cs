/*
 * Starts scenes headless through GameHarness with chosen values already in the settings file, and
 * checks what a player would then see, hear or be able to do. Each test opens its own harness,
 * moves the game on by drags, clicks or counted frames, and reads the result from the scene, the
 * engine, the recorded audio or the error text. Tests that need stored choices build them with
 * Set, and positions are compared through XY. The last test runs the whole path: a click on the
 * settings page, the value on file, then its effect in a level loaded afterwards.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// Snap help, hints, decoys and calm through the real level scenes and the real settings file: each setting does what
/// it promises, nothing stored is today's game, and a stored value that is not a choice is today's game with one line.
/// </summary>
public sealed class HelpAndSensesTests
{
    /// <summary>
    /// Counts frames at 60 a second and rounds up, so a part of a frame costs a whole one: 2.5
    /// seconds gives 150.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(seconds * 60);

    /// <summary>
    /// Leaves depth out, so only the place in the plane counts. The comparisons built on it are
    /// exact, with no tolerance.
    /// </summary>
    private static Vector2 XY(SceneObject o) => o.Position.ToXY();

    /// <summary>
    /// A key given twice throws in ToDictionary, so a test cannot quietly overwrite its own entry.
    /// </summary>
    private static Dictionary<string, int> Set(params (string Key, int Value)[] entries) => entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// Each reach is tried from both sides: 100 takes a figure at 90 and refuses it at 110, 150
    /// takes 140 and refuses 160. The exact edge is left open. A stored 0 means no extra help, not
    /// no snapping, since 40 still snaps.
    /// </summary>
    [Theory]
    [InlineData(0, 40, true)]     // the level's own snap, unchanged
    [InlineData(0, 90, false)]    // without help a release 90 units off goes home
    [InlineData(100, 90, true)]   // "wider" takes it onto its shadow
    [InlineData(100, 110, false)]
    [InlineData(150, 140, true)]  // "widest"
    [InlineData(150, 160, false)]
    public void ARelease90UnitsOffSnapsWithWiderHelpAndGoesHomeWithout(int snap, float off, bool snaps)
    {
        using var game = GameHarness.StartWithSettings("Level12", Set((HelpAndSenses.SnapKey, snap)));
        var rocket = game.Object("Rocket");
        var shadow = game.Object("RocketShadow");
        // Read before the drag, because a refused release must bring the figure back to exactly
        // this point.
        var start = XY(rocket);

        // straight down from the shadow: no other place is near
        game.Drag("Rocket", XY(shadow) + new Vector2(0, off));

        Assert.Equal(snaps ? XY(shadow) : start, XY(rocket));
        Assert.Equal(snaps, game.Controller<Level12>().IsPlaced(1));
        // Counts the chimes, so a snap that sounded twice would fail just as a silent one would.
        Assert.Equal(snaps ? 1 : 0, game.Backend.RecordedAudio.Played.Count(p => p.Clip.Name.Contains("chime", StringComparison.Ordinal)));
        Assert.Equal("", game.Errors.ToString());
    }

    [Theory]
    [InlineData(true, "Rocket")]
    [InlineData(true, "Moon")]
    [InlineData(false, "Rocket")]
    [InlineData(false, "Planet")]
    public void AReleaseNearADecoyWithTheWidestHelpGoesHome(bool decoysShown, string figure)
    {
        using var game = GameHarness.StartWithSettings("Level12",
            Set((HelpAndSenses.SnapKey, HelpAndSenses.SnapWidest), (HelpAndSenses.DecoysKey, decoysShown ? 1 : 0)));
        var decoy = game.Object("UfoDecoy");
        var moved = game.Object(figure);
        var start = XY(moved);

        // Only 60 units off, while the widest help takes a figure from 140, so distance cannot be
        // why the release is refused.
        game.Drag(figure, XY(decoy) + new Vector2(0, -60));

        Assert.Equal(start, XY(moved));
        // All three places are checked, since the figure must not be counted as placed on some
        // other shadow either.
        Assert.False(game.Controller<Level12>().IsPlaced(1) || game.Controller<Level12>().IsPlaced(2) || game.Controller<Level12>().IsPlaced(3));
        Assert.Equal(decoysShown, decoy.Active);
    }

    /// <summary>
    /// Each name is one run of the test below. A level added here needs at least one decoy and
    /// exactly three draggable figures, or the run fails before its first drag.
    /// </summary>
    public static TheoryData<string> DecoyLevels => new() { "Level10", "Level11", "Level12", "Level13", "Level14", "Level15", "Level16", "Level17", "Level18" };

    [Theory]
    [MemberData(nameof(DecoyLevels))]
    public void AHiddenDecoyIsNotDrawnAndNeverTakesAFigureWhileTheLevelStaysSolvable(string level)
    {
        using var game = GameHarness.StartWithSettings(level,
            Set((HelpAndSenses.DecoysKey, 0), (HelpAndSenses.SnapKey, HelpAndSenses.SnapWidest)));
        var decoys = game.Scene.Objects.Where(o => o.Properties.Decoy).ToList();
        var figures = game.Scene.Objects.Where(o => o.Draggable).ToList();
        // Without this a level that has no decoys would skip the loop below and pass with nothing
        // tested.
        Assert.NotEmpty(decoys);
        Assert.Equal(3, figures.Count);

        foreach (var decoy in decoys)
        {
            Assert.False(decoy.Active);
            Assert.Null(game.Engine.Snap.PlaceFor(decoy)); // no place for anything, itself included
            foreach (var figure in figures)
            {
                var start = XY(figure);
                // Released right on the decoy's centre, at distance zero, where a snap would be
                // likeliest. The figure must be home again before the next decoy is tried, so no
                // figure is placed until the loops are done.
                game.Drag(figure.Name, XY(decoy));
                Assert.Equal(start, XY(figure));
            }
        }
        // with the decoys gone the shadows still take their figures
        foreach (var figure in figures)
        {
            // HintTarget is an index into the scene's objects, so 0 is a real target and only a
            // negative number means none. A figure with no plan or no target throws, which fails
            // the test instead of leaving the figure out.
            game.DragOnto(figure.Name, figure.MotionPlan is { HintTarget: >= 0 } plan ? game.Scene.Objects[plan.HintTarget].Name : throw new InvalidOperationException());
        }
        game.Run(2);
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
    }

    [Theory]
    [InlineData(3, 3.0)]
    [InlineData(12, 12.0)]
    [InlineData(6, 6.0)]
    [InlineData(-1, 6.0)]  // nothing stored: as the motion table is tuned
    public void TheHintComesAfterTheChosenTime(int stored, double after)
    {
        // The -1 in the table is only a mark for starting with empty settings; it is never written
        // to the file.
        using var game = GameHarness.StartWithSettings("Level1", stored < 0 ? [] : Set((HelpAndSenses.HintKey, stored)));
        Assert.Equal((float)after, game.Scene.Motion.HintAfter);

        // Brackets the moment the hand appears. For 3 seconds, 177 frames must pass without it,
        // and after 18 more, at frame 195, it must be there.
        game.Run(Frames(after) - 3);
        Assert.Null(game.Scene.Motion.Hand);
        game.Run(Frames(0.3));
        Assert.NotNull(game.Scene.Motion.Hand);
    }

    [Fact]
    public void WithHintsOffNoHintEverComes()
    {
        using var game = GameHarness.StartWithSettings("Level1", Set((HelpAndSenses.HintKey, 0)));
        // Forty seconds is well past 12, the longest wait tried above. The check runs at each step
        // and not just at the end, so a hint that came and went again would be caught.
        for (int i = 0; i < Frames(40); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            Assert.Null(game.Scene.Motion.Hand);
            Assert.True(game.Object("Star").Pose.IsStill);
        }
    }

    /// <summary>
    /// Each row fills either the number or the text and leaves the other null. The text rows put a
    /// word where the game reads a whole number.
    /// </summary>
    [Theory]
    [InlineData(HelpAndSenses.SnapKey, 77, null)]
    [InlineData(HelpAndSenses.SnapKey, null, "wider")]
    [InlineData(HelpAndSenses.HintKey, 5, null)]
    [InlineData(HelpAndSenses.HintKey, -3, null)]
    [InlineData(HelpAndSenses.DecoysKey, 2, null)]
    [InlineData(HelpAndSenses.CalmKey, -1, null)]
    [InlineData(HelpAndSenses.CalmKey, null, "on")]
    [InlineData(HelpAndSenses.ContrastKey, 7, null)]
    public void AnOddStoredValueIsTodaysGameWithOneLine(string key, int? number, string? text)
    {
        using var game = GameHarness.StartWithSettings("Level12",
            number is { } n ? Set((key, n)) : [], text is { } t ? new Dictionary<string, string> { [key] = t } : null);
        game.Run(3);

        // Exactly one line for the whole run, so a warning repeated at each frame or at each read
        // would fail. Empty entries are dropped because the text ends in a line break.
        var line = Assert.Single(game.Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"\"{key}\"", line, StringComparison.Ordinal);
        // Every row checks all the settings, not just the odd one, so a bad value under one key
        // must not disturb the others.
        Assert.Equal(0f, game.Engine.Snap.Radius);
        Assert.Null(game.Engine.MotionSettings.HintAfterSeconds);
        Assert.False(game.Engine.MotionSettings.Calm);
        Assert.True(game.Engine.Look.DecoysShown);
        Assert.False(game.Engine.Look.HighContrast);
        Assert.True(game.Object("UfoDecoy").Active);
        Assert.False(game.Scene.HighContrast);
        // the odd value stays in the file as the person wrote it
        using var settings = game.ReopenSettings();
        // The fallbacks -99 and "-" appear in no row, so getting one back means that no value of
        // that type is stored. A text row must therefore give -99 here, and a number row "-"
        // below.
        Assert.Equal(number ?? -99, settings.GetInt(key, -99));
        Assert.Equal(text ?? "-", settings.GetString(key, "-"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InCalmTheWinSceneShowsNoConfettiBalloonsRisingOrBouncingHeroOnlyGentleFades(bool calm)
    {
        using var game = GameHarness.StartWithSettings(LevelCatalogue.WinScene, Set((HelpAndSenses.CalmKey, calm ? 1 : 0)));
        var balloons = game.Scene.Objects.Where(o => o.Name.StartsWith("Balloon", StringComparison.Ordinal)).ToList();
        var hero = game.Object("Hero");
        // Sums over all frames and objects, so a single particle or one shifted pose in four
        // seconds is enough to make a count non-zero.
        int particles = 0, moved = 0, faded = 0;
        for (int i = 0; i < Frames(4); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            particles += game.Scene.Motion.Particles.Length;
            foreach (var o in balloons.Append(hero))
            {
                var pose = o.Pose;
                moved += pose.X != 0 || pose.Y != 0 || pose.Scale != 1 || pose.Angle != 0 ? 1 : 0;
                faded += pose.Alpha < 1 ? 1 : 0;
            }
        }
        // The row without calm must find particles and movement, which proves that these counts
        // can see them and that zero in calm means something.
        Assert.Equal(calm, particles == 0);
        Assert.Equal(calm, moved == 0);
        // in calm the balloons fade in where they stand, and have come to rest
        Assert.True(!calm || faded > 0);
        Assert.True(game.Scene.Motion.IsStill);
        // the scene's own start sound, the first of the run, is already 6 dB softer in calm (at the fresh install's volume)
        var played = Assert.Single(game.Backend.RecordedAudio.Played);
        float chosen = SoundVolume.DefaultPercent / 100f;
        // A drop of 6 dB is a factor of 10^(-6/20), about 0.501, compared here to three decimals.
        Assert.Equal(calm ? chosen * 0.501f : chosen, played.Volume, 3);
    }

    [Fact]
    public void InCalmASnapSettlesWithoutAPopOrSparklesAndTheHeldLevelDoesNotMove()
    {
        using var game = GameHarness.StartWithSettings("Level1", Set((HelpAndSenses.CalmKey, 1)));
        var star = game.Object("Star");
        game.Backend.PointerDown(XY(star));
        // Let go 20 units beside the shadow, so the snap still has a way to settle. That it was
        // taken shows at the end, when the win scene is reached.
        game.Backend.PointerMove(XY(game.Object("StarShadow")) + new Vector2(20, 0));
        game.Backend.PointerUp();
        for (int i = 0; i < Frames(2.5); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            // Once the level is solved, the current scene is already the win scene while the
            // solved level is still held on screen. The held one is looked at first, as it is what
            // the player sees.
            var shown = game.Engine.Transition.Holding ?? game.Scene;
            Assert.Equal(0, shown.Motion.Particles.Length);
            foreach (var o in shown.Objects)
            {
                // the lift of a figure let go sinks as always; no pop on top of it, no turn
                Assert.True(o.Pose.Scale <= game.Catalog.Motion.LiftScale && o.Pose.Angle == 0f, $"{o} at {i}: {o.Pose}");
            }
        }
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0.6f * 0.501f)]
    public void CalmPlaysEverySound6DbSofterAndTheChosenVolumeStaysAsChosen(bool calm, float heard)
    {
        using var game = GameHarness.StartWithSettings(LevelCatalogue.GrownUpsScene,
            Set((SoundVolume.Key, 60), (HelpAndSenses.CalmKey, calm ? 1 : 0)));
        game.Run(2);

        // Calm acts on the output only: 0.6 is heard as about 0.301, while the engine's own volume
        // stays 0.6 and the page still marks the medium button.
        Assert.Equal(heard, game.Backend.RecordedAudio.Volume, 3);
        Assert.Equal(0.6f, game.Engine.Volume, 3);
        Assert.Equal(XY(game.Object("Sound Medium")), XY(game.Object("Sound Chosen")));
    }

    [Theory]
    [InlineData("Snap Wider", HelpAndSenses.SnapKey, 100, "Snap help: wider", "Snap Chosen")]
    [InlineData("Snap Widest", HelpAndSenses.SnapKey, 150, "Snap help: widest", "Snap Chosen")]
    [InlineData("Snap Off", HelpAndSenses.SnapKey, 0, "Snap help: off", "Snap Chosen")]
    [InlineData("Hints Off", HelpAndSenses.HintKey, 0, "Hints: off", "Hints Chosen")]
    [InlineData("Hints 3", HelpAndSenses.HintKey, 3, "Hints: after 3 seconds", "Hints Chosen")]
    [InlineData("Hints 6", HelpAndSenses.HintKey, 6, "Hints: after 6 seconds", "Hints Chosen")]
    [InlineData("Hints 12", HelpAndSenses.HintKey, 12, "Hints: after 12 seconds", "Hints Chosen")]
    [InlineData("Decoys Hidden", HelpAndSenses.DecoysKey, 0, "Decoys: hidden", "Decoys Chosen")]
    [InlineData("Calm On", HelpAndSenses.CalmKey, 1, "Calm: on", "Calm Chosen")]
    [InlineData("Contrast On", HelpAndSenses.ContrastKey, 1, "High contrast: on", "Contrast Chosen")]
    public void EachChoiceOnThePageAnswersInWordsIsMarkedKeptAndPlayedFromTheNextLevel(string button, string key, int stored, string words, string marker)
    {
        // the opposite of each choice to begin with
        var before = Set((HelpAndSenses.SnapKey, stored == 0 ? 150 : 0), (HelpAndSenses.HintKey, stored == 0 ? 3 : 0),
            (HelpAndSenses.DecoysKey, 1 - Math.Min(stored, 1)), (HelpAndSenses.CalmKey, 1 - Math.Min(stored, 1)),
            (HelpAndSenses.ContrastKey, 1 - Math.Min(stored, 1)));
        // The starting values follow from the row's stored number. For 100 they are snap 0, hints
        // 0 and 0 for the other three; for 0 they are 150, 3 and 1. The setting under test thus
        // always starts on another value, and a click that did nothing would fail.
        using var game = GameHarness.StartWithSettings(LevelCatalogue.GrownUpsScene, before);
        game.Click("Help And Senses");
        Assert.Equal(LevelCatalogue.HelpAndSensesScene, game.Scene.Name);

        game.Click(button);

        Assert.Equal(words, game.Object("Status").Text);
        Assert.Equal(XY(game.Object(button)), XY(game.Object(marker)));
        // Read while the page is still open, so the choice must be on file straight after the
        // click and not only after Back. The -1 fallback matches no row.
        using (var settings = game.ReopenSettings())
        {
            Assert.Equal(stored, settings.GetInt(key, -1));
        }
        game.Click("Back");
        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
        // Loaded in the same run, so the choice must take effect without a restart.
        game.Engine.LoadScene("Level12");
        game.Run(2);
        var level = game.Scene;
        // The cast to object lets one switch give a float for snap and hints and a bool for the
        // rest. The second switch picks the matching live value, so "Snap Wider" compares 100f
        // with the snap radius. The last arm is high contrast.
        Assert.Equal(key switch
        {
            HelpAndSenses.SnapKey => (object)(float)stored,
            HelpAndSenses.HintKey => (float)stored,
            HelpAndSenses.DecoysKey => stored == 1,
            HelpAndSenses.CalmKey => stored == 1,
            _ => stored == 1,
        }, key switch
        {
            HelpAndSenses.SnapKey => game.Engine.Snap.Radius,
            HelpAndSenses.HintKey => level.Motion.HintAfter,
            HelpAndSenses.DecoysKey => level.Find("UfoDecoy")!.Active,
            HelpAndSenses.CalmKey => level.Motion.Calm,
            _ => level.HighContrast,
        });
        Assert.Equal("", game.Errors.ToString());
    }
}
