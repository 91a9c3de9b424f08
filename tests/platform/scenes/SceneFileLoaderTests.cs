/*
 * Checks which scene files the loader accepts, what it says about those it refuses, and what it
 * works out for sounds and celebrations. Each test builds a SceneFixture, adds scenes, sometimes
 * rewrites a file the fixture has written, and only then calls Load, which reads and checks the
 * files without starting a game. A refusal must be a SceneDataException whose message holds the
 * expected fragment, and in the theories also the file name scene0.json, the file of the first
 * scene added. The accepting tests read the Plan of a catalog entry instead. Sound, Round,
 * RoundWith, Figures and HopTable supply the valid surroundings, so that a row's one mistake is
 * what gets reported.
 */
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>
/// The expected texts are case-sensitive fragments of the loader's messages, so rewording a message
/// there means changing the rows here.
/// </summary>
public sealed class SceneFileLoaderTests
{
    /// <summary>
    /// Takes the place of the word SOUND in a row. It gives the scene a Level2 controller, without
    /// which a handler such as "Level2.DragZubo9" would be refused because no object carries a
    /// Level2, and not because the handler is unknown. Its "source" names its own object, which is
    /// valid because that object has "audio".
    /// </summary>
    private const string Sound = """{ "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": { "source": "Sound" } } ] }""";
    /// <summary>
    /// Takes the place of the word ROUND in a row and supplies a PictureRound, whose Drag handler
    /// takes a number.
    /// </summary>
    private const string Round = """{ "name": "Round", "audio": {}, "controllers": [ { "type": "PictureRound" } ] }""";

    /// <summary>
    /// Builds a scene around the inside of a "fields" entry. In a $$ string single braces are plain
    /// JSON and only {{fields}} is filled in. Object A exists so that a list can hold one good
    /// name: with ["A", "B"] the message has to be about B.
    /// </summary>
    private static string RoundWith(string fields) =>
        $$"""[ { "name": "A", "size": [10, 10] }, { "name": "Round", "audio": {}, "controllers": [ { "type": "PictureRound", "fields": { {{fields}} } } ] } ]""";

    /// <summary>
    /// The rows go from unknown keys and badly formed values, through names that lead nowhere
    /// (pictures, controllers, handlers, fields, sounds), to entries that are valid alone but not
    /// together, such as a target that is also a button. A handler must match both by name and by
    /// whether it takes a number: PictureRound.Drag without one is refused, and so is Back(2).
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "A", "positon": [0, 0, 0] } ]""", "positon")]
    [InlineData("""[ { "name": "A" }, { "name": "A" } ]""", "object \"A\": the name is used twice")]
    [InlineData("""[ { "name": "A", "position": [1, 2] } ]""", "object \"A\": \"position\" must be 3 numbers")]
    [InlineData("""[ { "name": "A", "size": [-1, 2] } ]""", "object \"A\": \"size\" must be 2 non-negative numbers")]
    [InlineData("""[ { "name": "A", "picture": "art/none.svg", "size": [1, 1] } ]""", "object \"A\": picture \"art/none.svg\"")]
    [InlineData("""[ { "name": "A", "picture": "../scenes.json", "size": [1, 1] } ]""", "object \"A\": picture \"../scenes.json\"")]
    [InlineData("""[ { "name": "A", "tint": "dark" } ]""", "object \"A\": \"tint\" must be a colour like \"#2b2d42\", not \"dark\"")]
    [InlineData("""[ { "name": "A", "text": "Hi", "textColor": "#12345" } ]""", "object \"A\": \"textColor\" must be a colour like \"#2b2d42\", not \"#12345\"")]
    [InlineData("""[ { "name": "A", "text": "Hi", "fontSize": 0 } ]""", "object \"A\": \"fontSize\" must be a number between 0 and 1000")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "decoration": 1 } ]""", "$.objects[0].decoration")]
    // what the loader finds out itself is not scene data
    [InlineData("""[ { "name": "A", "PicturePath": "/etc/hosts" } ]""", "PicturePath")]
    [InlineData("""[ { "name": "A", "TintRgba": "#000000" } ]""", "TintRgba")]
    [InlineData("""[ { "name": "A", "TextSize": 10 } ]""", "TextSize")]
    [InlineData("""[ { "name": "A", "controllers": [ { "type": "Nobody" } ] } ]""", "object \"A\": controller \"Nobody\" is not a known")]
    [InlineData("""[ { "name": "A", "onDrag": ["Level2.DragZubo1"] } ]""", "object \"A\": \"onDrag\" entry \"Level2.DragZubo1\": no object of this scene carries a Level2")]
    [InlineData("""[ { "name": "A", "onDrag": ["Level2.DragZubo9"] }, SOUND ]""", "object \"A\": \"onDrag\" entry \"Level2.DragZubo9\": Level2 has no public handler")]
    [InlineData("""[ { "name": "A", "onDrag": ["Level2.OnFrame"] }, SOUND ]""", "Level2 has no public handler OnFrame")]
    [InlineData("""[ { "name": "A", "onRelease": ["DropZubo1"] }, SOUND ]""", "\"onRelease\" entry \"DropZubo1\" is not of the form")]
    [InlineData("""[ { "name": "A", "onClick": ["Level2.Backbtn"] }, SOUND ]""", "object \"A\": \"onClick\" needs a \"button\"")]
    [InlineData("""[ { "name": "A", "onRefused": ["Level2.Backbtn"] }, SOUND ]""", "object \"A\": \"onRefused\" needs a \"button\"")]
    [InlineData("""[ { "name": "A", "button": {}, "onRefused": ["Level2.Wiggle"] }, SOUND ]""", "\"onRefused\" entry \"Level2.Wiggle\": Level2 has no public handler")]
    [InlineData("""[ { "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": { "zubo3": "Sound" } } ] } ]""", "field \"zubo3\" is not a public field of Level2")]
    [InlineData("""[ { "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": { "zubo1": "Star" } } ] } ]""", "field \"zubo1\": there is no object \"Star\"")]
    [InlineData("""[ { "name": "Sound", "controllers": [ { "type": "Level2", "fields": { "source": "Sound" } } ] } ]""", "object \"Sound\" has no \"audio\" player")]
    [InlineData("""[ { "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": { "correct": ["sounds/none.wav"] } } ] } ]""", "sound \"sounds/none.wav\"")]
    [InlineData("""[ { "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": { "correct": "sounds/chime-1.tone.json" } } ] } ]""", "field \"correct\" takes a list of sound assets")]
    // a picture where a sound belongs is refused when the file is read, not when the scene is opened
    [InlineData("""[ { "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": { "correct": ["art/ui/back.svg"] } } ] } ]""", "field \"correct\": \"art/ui/back.svg\" is not a sound")]
    [InlineData("""[ { "name": "A", "target": true } ]""", "object \"A\": a \"target\" needs a \"size\"")]
    [InlineData("""[ { "name": "A", "size": [0, 10], "target": true } ]""", "object \"A\": a \"target\" needs a \"size\"")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "target": true, "button": {} } ]""", "object \"A\": a \"target\" is a place for a figure")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "target": true, "onRelease": ["Level2.DropZubo1"] }, SOUND ]""", "object \"A\": a \"target\" is a place for a figure")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "target": "yes" } ]""", "target")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "decoy": true } ]""", "object \"A\": a \"decoy\" is a silhouette of no figure, so it must be a \"target\"")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "target": true, "decoration": true } ]""", "object \"A\": a \"decoration\" is drawn for looks alone")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "decoration": true, "button": {} } ]""", "object \"A\": a \"decoration\" is drawn for looks alone")]
    [InlineData("""[ { "name": "A", "size": [10, 10], "decoration": true, "onRelease": ["Level2.DropZubo1"] }, SOUND ]""", "object \"A\": a \"decoration\" is drawn for looks alone")]
    // a handler that takes a number is bound with the number written after it
    [InlineData("""[ { "name": "A", "onDrag": ["PictureRound.Drag(one)"] }, ROUND ]""", "\"onDrag\" entry \"PictureRound.Drag(one)\" is not of the form")]
    [InlineData("""[ { "name": "A", "onDrag": ["PictureRound.Drag(1"] }, ROUND ]""", "\"onDrag\" entry \"PictureRound.Drag(1\" is not of the form")]
    [InlineData("""[ { "name": "A", "onDrag": ["PictureRound.Drag(1)x"] }, ROUND ]""", "is not of the form")]
    [InlineData("""[ { "name": "A", "onDrag": ["PictureRound.Drag"] }, ROUND ]""", "PictureRound has no public handler Drag() without arguments")]
    [InlineData("""[ { "name": "A", "button": {}, "onClick": ["PictureRound.Back(2)"] }, ROUND ]""", "PictureRound has no public handler Back(int) taking a number")]
    [InlineData("""[ { "name": "A", "onDrag": ["PictureRound.OnFrame(2)"] }, ROUND ]""", "PictureRound has no public handler OnFrame(int)")]
    // a list field takes a list of object names
    [InlineData("LIST \"figures\": \"A\"", "field \"figures\" takes a list of object names")]
    [InlineData("LIST \"figures\": [\"A\", \"B\"]", "field \"figures\": there is no object \"B\"")]
    [InlineData("LIST \"silhouettes\": [\"A\", 7]", "field \"silhouettes\": 7 is not the name of an object")]
    public void ABrokenSceneFileNamesTheFileAndTheEntry(string objects, string expected)
    {
        using var fixture = new SceneFixture();
        // A "LIST " row holds only fields, so its five-character prefix is cut off and RoundWith
        // builds the scene. In the other rows the capitalised words are swapped for whole objects;
        // Replace is case-sensitive, so names such as "Sound" and paths such as "sounds/none.wav"
        // are left alone.
        fixture.Add("Broken", objects.StartsWith("LIST ", StringComparison.Ordinal) ? RoundWith(objects[5..]) : objects.Replace("SOUND", Sound).Replace("ROUND", Round));

        // Load itself must throw: a broken scene is found when the catalog is read, before anyone
        // opens that scene.
        var e = Assert.Throws<SceneDataException>(fixture.Load);

        Assert.Contains("scene0.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Covers a missing file, a path that leaves the assets folder, a file of the wrong kind, an
    /// unknown entry, a value that is not text, and a list where an object belongs. The first two
    /// get the same "is not a file" message.
    /// </summary>
    [Theory]
    [InlineData("""{ "start": "sounds/none.tone.json" }""", "\"sounds\" entry \"start\": sound \"sounds/none.tone.json\" is not a file")]
    [InlineData("""{ "click": "../outside.wav" }""", "\"sounds\" entry \"click\": sound \"../outside.wav\" is not a file")]
    [InlineData("""{ "pickUp": "art/ui/back.svg" }""", "\"sounds\" entry \"pickUp\": \"art/ui/back.svg\" is not a sound")]
    [InlineData("""{ "onStart": "sounds/win.tone.json" }""", "onStart")]
    [InlineData("""{ "start": 3 }""", "sounds.start")]
    [InlineData("""[ "sounds/win.tone.json" ]""", "sounds")]
    public void ABrokenSoundsEntryNamesTheFileAndTheEntry(string sounds, string expected)
    {
        using var fixture = new SceneFixture();
        // The object list is empty and valid, so only the sounds entry can be at fault.
        fixture.Add("Broken", "[]", sounds);

        var e = Assert.Throws<SceneDataException>(fixture.Load);

        Assert.Contains("scene0.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// One scene names two of its sounds and the other has no sounds entry, which shows the
    /// difference between a sound left out and a whole entry left out.
    /// </summary>
    [Fact]
    public void TheSoundsEntryIsResolvedIntoThePlan()
    {
        using var fixture = new SceneFixture();
        fixture.Add("Sounding", "[]", """{ "start": "sounds/win.tone.json", "click": "sounds/tap.tone.json" }""").Add("Quiet");

        var catalog = fixture.Load();

        var sounds = catalog.Get("Sounding")!.Plan.Sounds;
        Assert.Equal(Path.Combine(fixture.Root, "assets", "sounds", "win.tone.json"), sounds.Start);
        // A sound that is not named stays null in the plan, while its neighbours are resolved to
        // full paths under assets.
        Assert.Null(sounds.PickUp);
        Assert.Equal(Path.Combine(fixture.Root, "assets", "sounds", "tap.tone.json"), sounds.Click);
        // A scene without the entry gets the shared None object, so Sounds can be read without a
        // null check.
        Assert.Same(SceneSoundsPlan.None, catalog.Get("Quiet")!.Plan.Sounds);
    }

    /// <summary>A motion table with one kind of celebration: "hop", 0.5 s a play, the figures 0.1 s apart.</summary>
    private const string HopTable = """
        { "celebrate": { "rest": 0.2, "kinds": { "hop": { "animation": "up", "stagger": 0.1 } } },
          "animations": { "up": { "keys": { "y": [[0, 0], [0.25, -50], [0.5, 0]] } } } }
        """;

    /// <summary>
    /// Makes count draggable objects, 300 units apart and 200 wide so they do not overlap, followed
    /// by Sound, which carries the Level2 their handlers name. With count 0 the range is empty and
    /// only Sound is left, which is the scene with no figures to celebrate.
    /// </summary>
    private static string Figures(int count) =>
        "[" + string.Join(", ", Enumerable.Range(1, count).Select(k => $$"""{ "name": "Fig {{k}}", "position": [{{k * 300}}, 500, 0], "size": [200, 200], "onDrag": ["Level2.DragZubo1"] }""").Append(Sound)) + "]";

    /// <summary>
    /// The limits follow from HopTable. The longest is 1.8 s: a solved scene is held for at most 2
    /// s, of which 0.2 s is the rest. The shortest grows with the figures, as each later one starts
    /// 0.1 s after the one before: 0.48 s for two and 0.68 s for four, both leaving 0.38 s for the
    /// play. Fourteen figures need 13 x 0.1 + 0.5 = 1.8 s as tuned and are refused even without
    /// "seconds".
    /// </summary>
    [Theory]
    [InlineData("\"jump\"", 2, "\"celebration\": \"jump\" is not a kind of celebration of the motion table (it has hop)")]
    [InlineData("{ \"kind\": \"jump\", \"seconds\": 1 }", 2, "\"jump\" is not a kind of celebration")]
    [InlineData("{ \"kind\": \"hop\", \"seconds\": 0 }", 2, "\"celebration\": \"seconds\" must be from 0.48 to 1.8 for \"hop\" with 2 figure(s), not 0")]
    [InlineData("{ \"kind\": \"hop\", \"seconds\": -1 }", 2, "\"seconds\" must be from 0.48 to 1.8")]
    [InlineData("{ \"kind\": \"hop\", \"seconds\": 2 }", 2, "\"seconds\" must be from 0.48 to 1.8 for \"hop\" with 2 figure(s), not 2 (the solved scene is held at most 2 s")]
    [InlineData("{ \"kind\": \"hop\", \"seconds\": 0.5 }", 4, "\"seconds\" must be from 0.68 to 1.8 for \"hop\" with 4 figure(s)")]
    [InlineData("{ \"kind\": \"hop\", \"seconds\": \"long\" }", 2, "\"celebration\": \"seconds\" must be a number of seconds")]
    [InlineData("{ \"kind\": 3 }", 2, "\"celebration\": \"kind\" must be the name of a kind of celebration")]
    [InlineData("{ \"seconds\": 1 }", 2, "\"celebration\": needs a \"kind\"")]
    [InlineData("{ \"kind\": \"hop\", \"speed\": 2 }", 2, "\"celebration\": \"speed\" is not an entry of a celebration")]
    [InlineData("\"\"", 2, "\"celebration\": needs a \"kind\"")]
    [InlineData("7", 2, "\"celebration\": must be the name of a kind of celebration")]
    [InlineData("\"hop\"", 0, "\"celebration\": the scene has no figures to celebrate")]
    [InlineData("\"hop\"", 14, "\"celebration\": \"hop\" lasts 1.8 s with 14 figures, longer than the 1.8 s")]
    public void ABrokenCelebrationNamesTheFileAndTheEntry(string celebration, int figures, string expected)
    {
        using var fixture = new SceneFixture();
        fixture.Add("Level", Figures(figures));
        // The kinds come from the motion table in the fixture's root, so it must be written before
        // Load; "hop" is then the one kind there is, as the first row's message lists.
        File.WriteAllText(Path.Combine(fixture.Root, "motion.json"), HopTable);
        var file = Path.Combine(fixture.Root, "scene0.json");
        // The entry is put in just before "objects" in the file that Add wrote. The celebration
        // text goes in as raw JSON, which is why the rows carry their own quotes. If the fixture
        // wrote that key differently, nothing would be replaced and Load would not throw, so the
        // test would fail rather than pass unnoticed.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"objects\":", $"\"celebration\": {celebration}, \"objects\":", StringComparison.Ordinal));

        var e = Assert.Throws<SceneDataException>(fixture.Load);

        Assert.Contains("scene0.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// With three figures the last starts 2 x 0.1 = 0.2 s after the first, and what is left of the
    /// total is filled with whole plays. The length of a play gives way, not the number: 0.9 s
    /// leaves 0.7 s, which becomes one play of 0.7 s instead of 1.4 plays of 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("\"hop\"", 0.7f, 1)]                                   // as tuned: 0.1 s apart, one play of 0.5 s
    [InlineData("{ \"kind\": \"hop\", \"seconds\": 1.7 }", 1.7f, 3)]  // 1.5 s of plays: three of 0.5 s
    [InlineData("{ \"kind\": \"hop\", \"seconds\": 1.2 }", 1.2f, 2)]  // 1.0 s: two plays
    [InlineData("{ \"kind\": \"hop\", \"seconds\": 0.9 }", 0.9f, 1)]  // 0.7 s: one play, a little slower
    public void ACelebrationLastsWhatItsEntrySaysInWholePlays(string celebration, float seconds, int plays)
    {
        using var fixture = new SceneFixture();
        fixture.Add("Level", Figures(3));
        File.WriteAllText(Path.Combine(fixture.Root, "motion.json"), HopTable);
        var file = Path.Combine(fixture.Root, "scene0.json");
        // The same insertion as in the test of broken entries; here a replacement that found
        // nothing would leave the scene without the celebration the asserts below read.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"objects\":", $"\"celebration\": {celebration}, \"objects\":", StringComparison.Ordinal));

        // The result is read from the plan, so the kind, length and number of plays are all
        // settled at load.
        var c = fixture.Load().Get("Level")!.Plan.Celebration!;

        Assert.Equal("hop", c.Kind);
        Assert.Equal(seconds, c.Seconds, 0.0001f);
        Assert.Equal(plays, c.Animation.Loops);
        // The factor 2 is the number of figures less one and must change together with the 3 given
        // to Figures.
        Assert.Equal(seconds, (2 * c.Stagger) + c.Animation.TotalSeconds, 0.0001f); // the last figure ends just then
        // Seconds is the length of one play and TotalSeconds that of all of them. The table's top
        // of -50 lies at 0.25 s of 0.5 s, and it must stay at the middle when a play is stretched:
        // at 0.35 s for the 0.7 s play.
        Assert.Equal(-50f, c.Animation.At(c.Animation.Seconds / 2).Y, 0.01f);       // the top of each play
        // At the end of the last play the figure must be back in its own pose, which a total that
        // cut a play short would not give.
        Assert.True(c.Animation.At(c.Animation.TotalSeconds).IsStill);
    }

    /// <summary>
    /// The scene list and the file each hold the scene's name, and the two must agree.
    /// </summary>
    [Fact]
    public void AFileWhoseNameDiffersFromTheListIsRefused()
    {
        using var fixture = new SceneFixture();
        fixture.Add("Home");
        // Only the scene's own file is overwritten; the list still says "Home". The new content is
        // valid apart from its name, so nothing else can cause the refusal.
        File.WriteAllText(Path.Combine(fixture.Root, "scene0.json"), """{ "name": "Elsewhere", "objects": [] }""");

        var e = Assert.Throws<SceneDataException>(fixture.Load);
        Assert.Contains("named \"Elsewhere\" but the scene list calls it \"Home\"", e.Message);
    }
}
