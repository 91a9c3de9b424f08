/*
 * Checks how entries of a scene file turn into live objects, by starting a scene and comparing its
 * properties, fields and handlers with the JSON it came from. Each test owns a SceneFixture, adds
 * one scene to it under a name, loads the catalog and starts the scene by that same name, so tests
 * share no state. Files that a scene refers to must be in place before the load, because the
 * loader checks them. Most scenes go through Load; those with a ButtonRow controller need
 * LoadWithTestControllers. The refusal test stops at the load, which throws before there is a game
 * to start.
 */
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>What a scene file names reaches the live scene already resolved: picture files, colours, the controller each handler calls.</summary>
public sealed class SceneBuildTests
{
    /// <summary>
    /// The four objects cover a picture with a tint, a text colour, a tint without a picture, and
    /// nothing at all, so each resolved property is seen both set and null.
    /// </summary>
    [Fact]
    public void PicturesAndColoursReachTheLiveObjectsResolved()
    {
        using var fixture = new SceneFixture();
        // The picture must exist under assets before Load runs, since a picture that is not a file
        // is refused at load.
        Directory.CreateDirectory(Path.Combine(fixture.Root, "assets", "art"));
        File.WriteAllText(Path.Combine(fixture.Root, "assets", "art", "dot.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="5"/></svg>""");
        fixture.Add("Look", """
            [ { "name": "Shadow", "picture": "art/./dot.svg", "size": [100, 100], "tint": "#2B2D42" },
              { "name": "Label", "text": "Hi", "textColor": "#ff000080" },
              { "name": "Panel", "size": [50, 50], "tint": "#00ff00" },
              { "name": "Plain" } ]
            """);

        using var game = GameHarness.Start(fixture.Load(), "Look");

        var shadow = game.Object("Shadow");
        // The written name stays as it was, "./" included, while PicturePath is the full path with
        // that step folded away.
        Assert.Equal("art/./dot.svg", shadow.Properties.Picture);
        Assert.Equal(Path.GetFullPath(Path.Combine(fixture.Root, "assets", "art", "dot.svg")), shadow.Properties.PicturePath);
        Assert.Equal(("#2B2D42", new Rgba(0x2b, 0x2d, 0x42)), (shadow.Properties.Tint, shadow.Properties.TintRgba));
        var label = game.Object("Label");
        // The fourth pair of digits is the alpha: "#ff000080" gives 255, 0, 0 and 0x80.
        Assert.Equal(("#ff000080", new Rgba(255, 0, 0, 0x80)), (label.Properties.TextColor, label.Properties.TextColorRgba));
        // A colour that was not written stays null, so it can be told apart from one that was.
        Assert.Null(label.Properties.TintRgba);
        var panel = game.Object("Panel");
        Assert.Equal((null, new Rgba(0, 255, 0)), (panel.Properties.PicturePath, panel.Properties.TintRgba));
        var plain = game.Object("Plain");
        Assert.Equal((null, null, null), (plain.Properties.PicturePath, plain.Properties.TintRgba, plain.Properties.TextColorRgba));
    }

    /// <summary>
    /// A null gives what leaving the entry out would give: false for the three marks, but true for
    /// "active", whose default is to be shown.
    /// </summary>
    [Fact]
    public void AMarkOrShownStateWrittenAsNullIsTakenAsNotSaid()
    {
        using var fixture = new SceneFixture();
        fixture.Add("Marks", """
            [ { "name": "Place", "size": [100, 100], "target": true, "decoy": null, "decoration": null, "active": null },
              { "name": "Hidden", "text": "Hi", "fontSize": 30, "active": false, "target": null } ]
            """);

        using var game = GameHarness.Start(fixture.Load(), "Marks");

        var place = game.Object("Place");
        Assert.Equal((true, false, false, true), (place.Properties.Target, place.Properties.Decoy, place.Properties.Decoration, place.Active));
        Assert.Equal(ObjectProperties.DefaultFontSize, place.Properties.TextSize);
        var hidden = game.Object("Hidden");
        // The false and the 30 that are written must survive, so the defaults fill in only for
        // null or absent entries.
        Assert.Equal((false, false, "Hi", 30f), (hidden.Active, hidden.Properties.Target, hidden.Text, hidden.Properties.TextSize));
    }

    /// <summary>
    /// B stands before A in the scene but after it in the field, so a list filled in scene order
    /// would fail here.
    /// </summary>
    [Fact]
    public void AListFieldHoldsItsObjectsInTheDataOrderWithGapsKept()
    {
        using var fixture = new SceneFixture();
        fixture.Add("Lists", """
            [ { "name": "B", "size": [10, 10] }, { "name": "A", "size": [10, 10] },
              { "name": "Round", "controllers": [ { "type": "PictureRound", "fields": { "figures": ["A", null, "B"], "silhouettes": [] } } ] } ]
            """);

        using var game = GameHarness.Start(fixture.Load(), "Lists");

        var round = game.Controller<ShadowMatch.Game.Levels.PictureRound>();
        Assert.Equal([game.Object("A"), null, game.Object("B")], round.figures);
        // An empty list must arrive as an empty collection; Assert.Empty also fails on null.
        Assert.Empty(round.silhouettes);
    }

    [Fact]
    public void AButtonListHoldsTheButtonsOfItsObjectsAndAHandlerGetsTheNumberItIsBoundWith()
    {
        using var fixture = new SceneFixture();
        // The two buttons are 100 wide and 400 apart, so a click on one cannot land on the other.
        fixture.Add("Row", """
            [ { "name": "One", "size": [100, 100], "position": [200, 200, 0], "button": {}, "onClick": ["ButtonRow.Press(-3)"] },
              { "name": "Two", "size": [100, 100], "position": [600, 200, 0], "button": {}, "onClick": ["ButtonRow.Press(12)", "ButtonRow.Press(0)"] },
              { "name": "Row", "controllers": [ { "type": "ButtonRow", "fields": { "buttons": ["Two", null, "One"] } } ] } ]
            """);

        using var game = GameHarness.Start(fixture.LoadWithTestControllers(), "Row");
        var row = game.Controller<ButtonRow>();
        game.Click("One");
        game.Click("Two");

        Assert.Equal([game.Object("Two").Button, null, game.Object("One").Button], row.buttons);
        // The click on One gives -3, then the click on Two runs its two handlers in the order
        // written, giving 12 and 0. Negative numbers and zero are therefore valid arguments.
        Assert.Equal([-3, 12, 0], row.Pressed);
        Assert.Equal(["ButtonRow.Press(12)", "ButtonRow.Press(0)"], game.Object("Two").OnClick.Select(h => h.Label));
    }

    /// <summary>
    /// The type is checked at load: the object exists, but without a "button" it cannot fill a list
    /// of buttons.
    /// </summary>
    [Fact]
    public void AButtonListRefusesAnObjectThatIsNoButton()
    {
        using var fixture = new SceneFixture();
        fixture.Add("Row", """
            [ { "name": "Plain", "size": [100, 100] },
              { "name": "Row", "controllers": [ { "type": "ButtonRow", "fields": { "buttons": ["Plain"] } } ] } ]
            """);

        var e = Assert.Throws<SceneDataException>(fixture.LoadWithTestControllers);

        Assert.Contains("object \"Row\", controller ButtonRow: field \"buttons\": object \"Plain\" is not a button", e.Message);
    }

    /// <summary>
    /// Back comes first in the file yet its handlers name controllers of later objects, so binding
    /// has to look at the whole scene. Select and MainMenu each occur twice to show which one is
    /// picked.
    /// </summary>
    [Fact]
    public void AHandlerCallsTheFirstControllerOfItsClassAndFieldsNameTheirObjects()
    {
        using var fixture = new SceneFixture();
        fixture.Add("Menus", """
            [ { "name": "Back", "button": {}, "onClick": ["Select.Back", "MainMenu.Back"] },
              { "name": "Menu", "controllers": [ { "type": "MainMenu", "fields": { "Button": "Back" } } ] },
              { "name": "First", "controllers": [ { "type": "Select" } ] },
              { "name": "Second", "controllers": [ { "type": "Select" }, { "type": "MainMenu", "fields": { "Button": null } } ] } ]
            """);

        using var game = GameHarness.Start(fixture.Load(), "Menus");

        var controllers = game.Scene.Controllers;
        // Controllers are listed in object order, then in the order within an object: 0 is Menu's
        // MainMenu, 1 is First's Select, 2 and 3 are Second's Select and MainMenu. The indices
        // below rely on this.
        Assert.Equal(["Menu", "First", "Second", "Second"], controllers.Select(c => c.Owner.Name));
        var back = game.Object("Back");
        Assert.Equal(["Select.Back", "MainMenu.Back"], back.OnClick.Select(h => h.Label));
        Assert.Same(controllers[1], back.OnClick[0].Target);
        Assert.Same(controllers[0], back.OnClick[1].Target);
        // The delegate must be bound to the very controller that the handler reports as its
        // target.
        Assert.All(back.OnClick, h => Assert.Same(h.Target, h.Invoke.Target));
        Assert.Same(back.Button, ((MainMenu)controllers[0]).Button);
        Assert.Null(((MainMenu)controllers[3]).Button);
    }
}
