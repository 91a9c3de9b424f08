using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The switch page of the grown-ups' corner, for the other ways of playing: switch scanning (on or off, one switch,
/// two switches or two children taking turns, the step time, the tremor filter, the first choice's time, the rounds, the hold-to-accept time, the step
/// sounds) and dwell (on or off, its time and its rest radius). Each choice takes effect at once and is kept
/// (<see cref="SwitchScanning"/>, <see cref="Dwelling"/>); a marker sits behind each chosen setting, and a line each
/// says in plain words what scanning and dwell do now.
/// </summary>
public sealed class SwitchSettings : Controller
{
    public SceneObject? scanOff;
    public SceneObject? scanOn;
    public SceneObject? scanChosen;

    public SceneObject? oneSwitch;
    public SceneObject? twoSwitches;
    public SceneObject? twoChildren;
    public SceneObject? switchesChosen;

    /// <summary>The marker behind the wide "two children" choice, shown instead of <see cref="switchesChosen"/>.</summary>
    public SceneObject? turnsChosen;

    /// <summary>The choices of <see cref="SwitchScanning.StepChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] steps = [];
    public SceneObject? stepChosen;

    /// <summary>The choices of <see cref="SwitchScanning.TremorChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] tremors = [];
    public SceneObject? tremorChosen;

    /// <summary>The choices of <see cref="SwitchScanning.FirstChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] firsts = [];
    public SceneObject? firstChosen;

    /// <summary>The choices of <see cref="SwitchScanning.RoundsChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] rounds = [];
    public SceneObject? roundsChosen;

    /// <summary>The choices of <see cref="SwitchScanning.HoldChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] holds = [];
    public SceneObject? holdChosen;

    public SceneObject? soundsOff;
    public SceneObject? soundsOn;
    public SceneObject? soundsChosen;

    public SceneObject? dwellOff;
    public SceneObject? dwellOn;
    public SceneObject? dwellChosen;

    /// <summary>The choices of <see cref="Dwelling.TimeChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] dwellTimes = [];
    public SceneObject? dwellTimeChosen;

    /// <summary>The choices of <see cref="Dwelling.RadiusChoices"/>, in its order (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] radii = [];
    public SceneObject? radiusChosen;

    /// <summary>One line of plain words about what scanning does now.</summary>
    public SceneObject? status;

    /// <summary>One line of plain words about what dwell does now.</summary>
    public SceneObject? dwellStatus;

    private ScanSettings Scan => Context.Require<ScanSettings>();

    private DwellSettings Dwell => Context.Require<DwellSettings>();

    public override void OnSetUp() => Show();

    public void ScanningOff() => Change(() => SwitchScanning.ChooseOn(Scan, Context.Settings, false));
    public void ScanningOn() => Change(() => SwitchScanning.ChooseOn(Scan, Context.Settings, true));

    public void OneSwitch() => Change(() => SwitchScanning.ChooseSwitches(Scan, Context.Settings, false));
    public void TwoSwitches() => Change(() => SwitchScanning.ChooseSwitches(Scan, Context.Settings, true));
    public void TwoChildren() => Change(() => SwitchScanning.ChooseTurns(Scan, Context.Settings));

    /// <summary>The step time offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.Step(n)").</summary>
    public void Step(int choice) => Take(SwitchScanning.StepChoices, choice, v => SwitchScanning.ChooseStep(Scan, Context.Settings, v));

    /// <summary>The tremor filter offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.Tremor(n)").</summary>
    public void Tremor(int choice) => Take(SwitchScanning.TremorChoices, choice, v => SwitchScanning.ChooseTremor(Scan, Context.Settings, v));

    /// <summary>The first choice's time offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.First(n)").</summary>
    public void First(int choice) => Take(SwitchScanning.FirstChoices, choice, v => SwitchScanning.ChooseFirst(Scan, Context.Settings, v));

    /// <summary>The number of rounds offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.Rounds(n)").</summary>
    public void Rounds(int choice) => Take(SwitchScanning.RoundsChoices, choice, v => SwitchScanning.ChooseRounds(Scan, Context.Settings, v));

    /// <summary>The hold-to-accept time offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.Hold(n)").</summary>
    public void Hold(int choice) => Take(SwitchScanning.HoldChoices, choice, v => SwitchScanning.ChooseHold(Scan, Context.Settings, v));

    public void SoundsOff() => Change(() => SwitchScanning.ChooseSounds(Scan, Context.Settings, false));
    public void SoundsOn() => Change(() => SwitchScanning.ChooseSounds(Scan, Context.Settings, true));

    public void DwellOff() => Change(() => Dwelling.ChooseOn(Dwell, Context.Settings, false));
    public void DwellOn() => Change(() => Dwelling.ChooseOn(Dwell, Context.Settings, true));

    /// <summary>The dwell time offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.DwellTime(n)").</summary>
    public void DwellTime(int choice) => Take(Dwelling.TimeChoices, choice, v => Dwelling.ChooseTime(Dwell, Context.Settings, v));

    /// <summary>The dwell's rest radius offered at place <paramref name="choice"/>, counting from 1 (bound as "SwitchSettings.Radius(n)").</summary>
    public void Radius(int choice) => Take(Dwelling.RadiusChoices, choice, v => Dwelling.ChooseRadius(Dwell, Context.Settings, v));

    /// <summary>Cause-and-effect practice: any press makes the next figure jump onto its silhouette.</summary>
    public void CauseAndEffect() => Context.Scenes.LoadScene(LevelCatalogue.CauseAndEffectScene);

    /// <summary>Back to the grown-ups' corner.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    /// <summary>Takes the <paramref name="choice"/>-th of <paramref name="choices"/> (from 1); a number past them chooses nothing.</summary>
    private void Take<T>(IReadOnlyList<T> choices, int choice, Action<T> take)
    {
        if (choice >= 1 && choice <= choices.Count)
        {
            Change(() => take(choices[choice - 1]));
        }
    }

    private void Change(Action choose)
    {
        choose();
        Show();
    }

    private void Show()
    {
        var scan = Scan;
        var dwell = Dwell;
        GrownUpsCorner.Mark(scanChosen, scan.On ? scanOn : scanOff);
        GrownUpsCorner.Mark(switchesChosen, scan.TwoSwitches ? twoSwitches : oneSwitch);
        switchesChosen?.Active = !scan.Turns;
        turnsChosen?.Active = scan.Turns;
        GrownUpsCorner.Mark(stepChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.StepChoices, scan.StepSeconds), steps));
        GrownUpsCorner.Mark(tremorChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.TremorChoices, scan.TremorSeconds), tremors));
        GrownUpsCorner.Mark(firstChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.FirstChoices, scan.FirstStepFactor), firsts));
        GrownUpsCorner.Mark(roundsChosen, Pick(RoundsIndex(scan.Rounds), rounds));
        GrownUpsCorner.Mark(holdChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.HoldChoices, scan.HoldSeconds), holds));
        GrownUpsCorner.Mark(soundsChosen, scan.StepSounds ? soundsOn : soundsOff);
        GrownUpsCorner.Mark(dwellChosen, dwell.On ? dwellOn : dwellOff);
        GrownUpsCorner.Mark(dwellTimeChosen, Pick(GrownUpSetting.Nearest(Dwelling.TimeChoices, dwell.Seconds), dwellTimes));
        GrownUpsCorner.Mark(radiusChosen, Pick(GrownUpSetting.Nearest(Dwelling.RadiusChoices, dwell.Radius), radii));
        status?.Text = SwitchScanning.Describe(scan);
        dwellStatus?.Text = Dwelling.Describe(dwell);
    }

    /// <summary>The offered rounds nearest to <paramref name="rounds"/>, "no end" for 0.</summary>
    private static int RoundsIndex(int rounds)
    {
        var choices = SwitchScanning.RoundsChoices;
        int best = choices.Count - 1;
        for (int i = 0; i < choices.Count; i++)
        {
            if (rounds > 0 && choices[i] > 0 && (choices[best] == 0 || Math.Abs(choices[i] - rounds) < Math.Abs(choices[best] - rounds)))
            {
                best = i;
            }
        }
        return best;
    }

    private static SceneObject? Pick(int i, SceneObject?[] choices) => choices.Length == 0 ? null : choices[Math.Clamp(i, 0, choices.Length - 1)];
}
