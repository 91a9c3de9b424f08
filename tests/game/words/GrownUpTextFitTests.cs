using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Game.Sessions;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Text;
using ShadowMatch.Platform.Words;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Words;

/// <summary>
/// Every grown-up text fits the control it is drawn in, in every language, measured with the game's own fonts and
/// shaping: the scene files' texts (buttons, labels, titles, hints) at their full size in their objects; the status
/// lines, which the engine draws smaller where a sentence runs long, at no less than <see cref="LeastSaidSize"/> of
/// theirs on the lines they are said on.
/// </summary>
public sealed class GrownUpTextFitTests
{
    /// <summary>How much smaller than its size a status line may be drawn to fit.</summary>
    private const float LeastSaidSize = 0.7f;

    private static SceneCatalog Catalog => GameHarness.GameCatalog;

    [Theory]
    [MemberData(nameof(ShippedLanguages.Tags), MemberType = typeof(ShippedLanguages))]
    public void EveryTextOfEveryScreenFitsItsObject(string tag)
    {
        var catalogue = ShippedLanguages.Get(tag);
        var overflowing = new List<string>();
        foreach (var entry in Catalog.Entries)
        {
            foreach (var o in entry.Plan.Objects)
            {
                if (SceneWords.Text(catalogue, entry.Name, o.Name, o.Properties.Text) is { Length: > 0 } text)
                {
                    Check(overflowing, catalogue, $"{entry.Name}/{o.Name}", text, Inside(o), o.Height, o.Properties.TextSize);
                }
            }
        }
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    /// <summary>
    /// A grown-up page's button is drawn nearly as tall as its box (four fifths at least), so no pill is squeezed
    /// thin around its words (a picture keeps its proportions and is drawn no taller than its box's width allows).
    /// </summary>
    [Fact]
    public void EveryButtonPillOfAGrownUpPageIsAsTallAsItsBox()
    {
        var squeezed = new List<string>();
        foreach (var entry in Catalog.Entries.Where(e => e.Plan.MirrorForRightToLeft))
        {
            foreach (var o in entry.Plan.Objects.Where(o => o.Button is not null && o.Properties.PicturePath is not null && SceneWords.IsTranslated(o.Properties.Text)))
            {
                var (w, h) = s_viewBoxes.GetOrAdd(o.Properties.PicturePath!, ViewBox);
                float drawn = h * MathF.Min(o.Width / w, o.Height / h);
                if (drawn < o.Height * 0.8f)
                {
                    squeezed.Add($"{entry.Name}/{o.Name}: {o.Width:0} × {o.Height:0} draws its {w:0} × {h:0} picture {drawn:0} high");
                }
            }
        }
        Assert.True(squeezed.Count == 0, string.Join("\n", squeezed));
    }

    /// <summary>The lines a page says, each with the longest values it can be given, on the object it is said on.</summary>
    [Theory]
    [MemberData(nameof(ShippedLanguages.Tags), MemberType = typeof(ShippedLanguages))]
    public void EveryStatusLineFitsTheLineItIsSaidOn(string tag)
    {
        var catalogue = ShippedLanguages.Get(tag);
        using var here = Translation.UseHere(catalogue);
        var overflowing = new List<string>();
        foreach (var (scene, obj, lines) in SaidLines())
        {
            var o = Catalog.Get(scene)!.Plan.Objects.Single(p => p.Name == obj);
            foreach (var line in lines)
            {
                Check(overflowing, catalogue, $"{scene}/{obj}", line, Inside(o), o.Height, o.Properties.TextSize, o.Properties.Picture is null ? LeastSaidSize : 1);
            }
        }
        // the gate's line and the ad's label are drawn by the engine over any scene
        var gate = CanvasRect.Centered(960, 150, 1500, 100);
        Check(overflowing, catalogue, "gate", GrownUpGate.AskWords.Format(string.Join(GrownUpGate.Between, 8, 8, 8, 8)), gate.Width, gate.Height, 60, LeastSaidSize);
        Check(overflowing, catalogue, "gate", GrownUpGate.LockedWords.Format(0, 59), gate.Width, gate.Height, 60, LeastSaidSize);
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    private static IEnumerable<(string Scene, string Object, IEnumerable<string> Lines)> SaidLines()
    {
        yield return ("GrownUps", "Status",
        [
            GrownUpsCorner.ResetDone, GrownUpsCorner.NothingToReset, GrownUpsCorner.ResetFailed, GrownUpsCorner.AllOpen,
            GrownUpsCorner.UndoDone, GrownUpsCorner.UndoGone, GrownUpsCorner.FullScreenSaidOn, GrownUpsCorner.FullScreenSaidOff,
            .. GrownUpsCorner.SoundSaid.Select(p => p.Text),
        ]);
        var snap = new SnapHelp();
        var motion = new MotionSettings();
        var look = new SceneLook();
        yield return ("HelpAndSenses", "Status", Lines(
            () => HelpAndSenses.DescribeSnap(snap), () => { snap.Radius = HelpAndSenses.SnapWider; return HelpAndSenses.DescribeSnap(snap); },
            () => { snap.Radius = HelpAndSenses.SnapWidest; return HelpAndSenses.DescribeSnap(snap); },
            () => HelpAndSenses.DescribeHints(0), () => HelpAndSenses.DescribeHints(12),
            () => HelpAndSenses.DescribeDecoys(look), () => { look.DecoysShown = !look.DecoysShown; return HelpAndSenses.DescribeDecoys(look); },
            () => HelpAndSenses.DescribeCalm(motion), () => { motion.Calm = !motion.Calm; return HelpAndSenses.DescribeCalm(motion); },
            () => HelpAndSenses.DescribeContrast(look), () => { look.HighContrast = !look.HighContrast; return HelpAndSenses.DescribeContrast(look); }));
        yield return ("SwitchPlay", "Status", ScanningLines());
        yield return ("SwitchPlay", "Dwell Status",
            [Dwelling.Describe(new DwellSettings { On = false }), Dwelling.Describe(new DwellSettings { On = true, Seconds = 1.25, Radius = 120 })]);
        yield return ("Profiles", "Status",
        [
            ProfilesPage.Added, ProfilesPage.Full, ProfilesPage.NameSaved, ProfilesPage.NameDropped,
            ProfilesPage.PictureSaved, ProfilesPage.Removed, ProfilesPage.Erased, ProfilesPage.LastChild,
            ProfilesPage.NotRemoved,
        ]);
        yield return ("Profiles", "Child 8", [ProfilesPage.Unnamed.Format(8)]);
        yield return ("Languages", "Status", ShippedLanguages.All.SelectMany(c =>
            new[] { LanguagePage.FollowsSystem.Format(c.Name), LanguagePage.PickedSaid.Format(c.Name) }));
        yield return ("Languages", "Language 1", ShippedLanguages.All.Select(c => c.Name));
        yield return ("MyPicturesPage", "Status",
        [
            MyPicturesPage.Opened, MyPicturesPage.NotOpened, MyPicturesPage.Looking, MyPicturesPage.KeptSaid, MyPicturesPage.LeftOutSaid,
            MyPicturesPage.Looked(48, 123), MyPicturesPage.Looked(1, 1),
        ]);
        yield return ("MyPicturesPage", "Page Line", [MyPicturesPage.Empty, MyPicturesPage.StillPreparing]);
        var played = new PlayedLevel(new DateTime(2026, 12, 26, 14, 5, 0, DateTimeKind.Utc), 18, false, 754, 12,
            new PlaySettings(0, null, true, false, false, false, false, 60));
        yield return ("PlayRecord", "Line 1", [PlayRecordPage.Line(played, TimeZoneInfo.Utc), PlayRecordPage.NothingYet]);
        yield return ("PlayRecord", "Status", [PlayRecordPage.NotExported, PlayRecordPage.StartSaidGrid, PlayRecordPage.StartSaidNext]);
    }

    private static IEnumerable<string> ScanningLines()
    {
        yield return SwitchScanning.Describe(new ScanSettings { On = false });
        yield return SwitchScanning.Describe(new ScanSettings { On = true, TwoSwitches = true, HoldSeconds = 0.25, StepSounds = true });
        // every extra at once, with the longest numbers
        yield return SwitchScanning.Describe(new ScanSettings
        {
            On = true,
            Turns = true,
            StepSeconds = 1.25,
            FirstStepFactor = 1.5,
            Rounds = 5,
            HoldSeconds = 0.25,
            StepSounds = true,
        });
        yield return SwitchScanning.Describe(new ScanSettings { On = true, StepSeconds = 1.25, FirstStepFactor = 1.5, Rounds = 1, HoldSeconds = 0.25, StepSounds = true });
    }

    /// <summary>
    /// The width a text has on its object: on a button's pill, what lies between the round ends of the pill as it is
    /// drawn (a picture keeps its proportions, so a pill in a box wider than it is drawn no wider than its own shape).
    /// </summary>
    private static float Inside(ObjectPlan o)
    {
        if (o.Properties.PicturePath is not { } path)
        {
            return o.Width;
        }
        var (w, h) = s_viewBoxes.GetOrAdd(path, ViewBox);
        float scale = MathF.Min(o.Width / w, o.Height / h);
        return (w * scale) - (h * scale / 8);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (float W, float H)> s_viewBoxes = new();

    private static (float W, float H) ViewBox(string path)
    {
        var root = System.Xml.Linq.XDocument.Load(path).Root!;
        var box = ((string?)root.Attribute("viewBox") ?? "0 0 1 1").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (box[2], box[3]);
    }

    private static IEnumerable<string> Lines(params Func<string>[] lines) => lines.Select(l => l());

    private static void Check(List<string> overflowing, Catalogue catalogue, string where, string text, float width, float height, float size,
        float least = 1)
    {
        var direction = catalogue.RightToLeft ? TextDirection.RightToLeft : (TextDirection?)null;
        var box = TextMeasure.Measure(text, size, direction);
        if (TextMeasure.FittingSize(text, width, height, size, direction) < size * least - 0.01f)
        {
            overflowing.Add($"{catalogue.Language} {where}: \"{text}\" is {box.Width:0} × {box.Height:0} at {size}, in {width:0} × {height:0}");
        }
    }
}
