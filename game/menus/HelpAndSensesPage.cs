using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The help and senses page of the grown-ups' corner: snap help, hints, decoys, calm and high contrast. Each choice
/// is kept (<see cref="HelpAndSenses"/>) and takes effect at once (decoys and high contrast from the next screen on);
/// a marker sits behind each chosen setting, and the status line says in plain words what the last choice was.
/// </summary>
public sealed class HelpAndSensesPage : Controller
{
    // in the order of HelpAndSenses.SnapChoices
    public SceneObject? snapOff;
    public SceneObject? snapWider;
    public SceneObject? snapWidest;
    public SceneObject? snapChosen;

    /// <summary>The choices of <see cref="HelpAndSenses.HintChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] hints = [];
    public SceneObject? hintsChosen;

    public SceneObject? decoysShown;
    public SceneObject? decoysHidden;
    public SceneObject? decoysChosen;

    public SceneObject? calmOff;
    public SceneObject? calmOn;
    public SceneObject? calmChosen;

    public SceneObject? contrastOff;
    public SceneObject? contrastOn;
    public SceneObject? contrastChosen;

    /// <summary>One line of plain words about the last choice.</summary>
    public SceneObject? status;

    private static readonly double[] s_hintChoices = [.. HelpAndSenses.HintChoices.Select(s => (double)s)];

    private SnapHelp Snap => Context.Require<SnapHelp>();
    private MotionSettings Motion => Context.Require<MotionSettings>();
    private SceneLook Look => Context.Require<SceneLook>();

    /// <summary>The hint time as the motion layer plays it (the motion table's when none was chosen).</summary>
    private float HintSeconds => Motion.HintAfterSeconds ?? Owner.Scene.Motion.Table.HintAfter;

    public override void OnSetUp() => Show();

    public void SnapOff() => Say(() => HelpAndSenses.ChooseSnap(Snap, Context.Settings, HelpAndSenses.SnapOff), () => HelpAndSenses.DescribeSnap(Snap));
    public void SnapWider() => Say(() => HelpAndSenses.ChooseSnap(Snap, Context.Settings, HelpAndSenses.SnapWider), () => HelpAndSenses.DescribeSnap(Snap));
    public void SnapWidest() => Say(() => HelpAndSenses.ChooseSnap(Snap, Context.Settings, HelpAndSenses.SnapWidest), () => HelpAndSenses.DescribeSnap(Snap));

    /// <summary>The hint time offered at place <paramref name="choice"/>, counting from 1 (bound as "HelpAndSensesPage.Hints(n)").</summary>
    public void Hints(int choice)
    {
        if (choice >= 1 && choice <= HelpAndSenses.HintChoices.Count)
        {
            ChooseHints(HelpAndSenses.HintChoices[choice - 1]);
        }
    }

    public void DecoysShown() => Say(() => HelpAndSenses.ChooseDecoys(Look, Context.Settings, true), () => HelpAndSenses.DescribeDecoys(Look));
    public void DecoysHidden() => Say(() => HelpAndSenses.ChooseDecoys(Look, Context.Settings, false), () => HelpAndSenses.DescribeDecoys(Look));

    public void CalmOff() => Say(() => HelpAndSenses.ChooseCalm(Motion, Context.Settings, false), () => HelpAndSenses.DescribeCalm(Motion));
    public void CalmOn() => Say(() => HelpAndSenses.ChooseCalm(Motion, Context.Settings, true), () => HelpAndSenses.DescribeCalm(Motion));

    public void ContrastOff() => Say(() => HelpAndSenses.ChooseContrast(Look, Context.Settings, false), () => HelpAndSenses.DescribeContrast(Look));
    public void ContrastOn() => Say(() => HelpAndSenses.ChooseContrast(Look, Context.Settings, true), () => HelpAndSenses.DescribeContrast(Look));

    /// <summary>Back to the grown-ups' corner.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    private void ChooseHints(int seconds) =>
        Say(() => HelpAndSenses.ChooseHints(Motion, Context.Settings, seconds), () => HelpAndSenses.DescribeHints(HintSeconds));

    private void Say(Action choose, Func<string> line)
    {
        choose();
        Show();
        status?.Text = line();
    }

    private void Show()
    {
        GrownUpsCorner.Mark(snapChosen, Snap.Radius switch
        {
            <= 0 => snapOff,
            < HelpAndSenses.SnapWidest => snapWider,
            _ => snapWidest,
        });
        int hint = GrownUpSetting.Nearest(s_hintChoices, HintSeconds);
        GrownUpsCorner.Mark(hintsChosen, hint >= 0 && hint < hints.Length ? hints[hint] : null);
        GrownUpsCorner.Mark(decoysChosen, Look.DecoysShown ? decoysShown : decoysHidden);
        GrownUpsCorner.Mark(calmChosen, Motion.Calm ? calmOn : calmOff);
        GrownUpsCorner.Mark(contrastChosen, Look.HighContrast ? contrastOn : contrastOff);
    }
}
