/*
 * Checks that motion data is validated while scenes load. The game's own table has to load with
 * durations inside set bounds. The other tests write a small table into a temporary scene folder,
 * load it, and expect a SceneDataException whose message leads to the faulty entry. One of them
 * puts the mistake in the table, the other in an object's "motion" entry, which is checked against
 * both the table and the scene.
 */
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Motion;

/// <summary>The motion table and the scene entries that name it are checked when the game starts, like every scene file.</summary>
public sealed class MotionTableFileTests
{
    [Fact]
    public void TheGamesOwnTableLoadsAndEveryAnimationEnds()
    {
        var table = GameHarness.GameCatalog.Motion;

        Assert.NotEmpty(table.Animations);
        // The bounds are inclusive, and an animation that took no time or went on without end
        // would fall outside them.
        Assert.All(table.Animations.Values, a => Assert.InRange(a.TotalSeconds, 0.1f, 10f));
        Assert.All(table.Particles.Values, p => Assert.InRange(p.TotalSeconds, 0.1f, 10f));
        Assert.InRange(table.FadeSeconds, 0.01f, 0.25f);
    }

    /// <summary>
    /// The second value is text the message must contain: the quoted path of a bad value, or just
    /// the name of an unknown key, such as wobble. In the row about length, "up" has keys up to 1 s
    /// and 2 loops, so it lasts 2 s, over the 1.5 s allowed there with a rest of 0.5.
    /// </summary>
    [Theory]
    [InlineData("""{ "glide": { "seconds": -1 } }""", "\"glide.seconds\"")]
    [InlineData("""{ "glide": { "ease": "bouncy" } }""", "\"glide.ease\"")]
    [InlineData("""{ "settle": { "particles": "nope" } }""", "\"settle.particles\"")]
    [InlineData("""{ "animations": { "w": { "keys": { "spin": [[0, 1], [1, 0]] } } } }""", "\"animations.w.keys.spin\"")]
    [InlineData("""{ "animations": { "w": { "keys": { "x": [[1, 0], [0.5, 3]] } } } }""", "\"animations.w.keys.x\"")]
    [InlineData("""{ "animations": { "w": { "loops": 0, "keys": { "x": [[0, 0], [1, 3]] } } } }""", "\"animations.w.loops\"")]
    [InlineData("""{ "particles": { "p": { "spread": "burst", "shape": "star", "count": 5, "life": 1, "speed": [1, 2], "size": [1, 2], "colours": ["red"] } } }""", "\"particles.p.colours[0]\"")]
    [InlineData("""{ "idleHint": { "hand": { "picture": "../secret.svg" } } }""", "\"idleHint.hand.picture\"")]
    [InlineData("""{ "lift": { "scale": 1.1, "wobble": 2 } }""", "wobble")]
    [InlineData("""{ "celebrate": { "kinds": { "hop": { "animation": "nope" } } } }""", "\"celebrate.kinds.hop.animation\": there is no animation \"nope\"")]
    [InlineData("""{ "celebrate": { "kinds": { "hop": { "stagger": 0.1 } } } }""", "\"celebrate.kinds.hop.animation\": needs the name of an animation")]
    [InlineData("""{ "celebrate": { "kinds": { "hop": { "animation": "up", "stagger": 2 } } }, "animations": { "up": { "keys": { "y": [[0, 0], [1, 0]] } } } }""", "\"celebrate.kinds.hop.stagger\"")]
    [InlineData("""{ "celebrate": { "kinds": { "hop": { "animation": "up", "jump": 1 } } }, "animations": { "up": { "keys": { "y": [[0, 0], [1, 0]] } } } }""", "jump")]
    [InlineData("""{ "celebrate": { "rest": 0.5, "kinds": { "hop": { "animation": "up" } } }, "animations": { "up": { "loops": 2, "keys": { "y": [[0, 0], [1, 0]] } } } }""", "\"celebrate.kinds.hop.animation\": \"up\" lasts 2 s; a celebration lasts at most 1.5 s")]
    [InlineData("""{ "celebrate": { "rest": 3 } }""", "\"celebrate.rest\"")]
    public void AMistakeInTheTableStopsTheGameNamingTheFileAndTheEntry(string json, string entry)
    {
        // The scene itself has no mistake, so the table is the only thing that can stop the load.
        using var fixture = new SceneFixture().Add("Home");
        File.WriteAllText(Path.Combine(fixture.Root, MotionTableFile.FileName), json);

        // Load is handed over uncalled, so it runs inside the assertion. Throws accepts this exact
        // exception type, not one derived from it.
        var e = Assert.Throws<SceneDataException>(fixture.Load);

        Assert.Contains(MotionTableFile.FileName, e.Message);
        Assert.Contains(entry, e.Message);
    }

    /// <summary>
    /// Each row has one mistake: a name missing from the table or the scene, an object paired with
    /// itself, or a negative delay.
    /// </summary>
    [Theory]
    [InlineData("""{ "play": "nope" }""", "motion \"play\"")]
    [InlineData("""{ "beckon": "nope" }""", "motion \"beckon\"")]
    [InlineData("""{ "hint": "Nobody" }""", "motion \"hint\"")]
    [InlineData("""{ "with": "Card" }""", "motion \"with\"")]
    [InlineData("""{ "play": "wiggle", "delay": -2 }""", "motion \"delay\"")]
    public void AMotionEntryOfASceneNamesWhatTheTableAndTheSceneHave(string motion, string entry)
    {
        // With two dollar signs, single braces stay plain JSON and only the doubled ones take in
        // the row's motion.
        using var fixture = new SceneFixture().Add("Home", $$"""[ { "name": "Card", "position": [1, 2, 0], "size": [10, 10], "motion": {{motion}} } ]""");
        // The table is valid and does hold "wiggle", so the row that plays it can fail only for
        // its delay.
        File.WriteAllText(Path.Combine(fixture.Root, MotionTableFile.FileName), """{ "animations": { "wiggle": { "keys": { "angle": [[0, 0], [0.5, 9]] } } } }""");

        var e = Assert.Throws<SceneDataException>(fixture.Load);

        Assert.Contains("object \"Card\"", e.Message);
        Assert.Contains(entry, e.Message);
    }
}
