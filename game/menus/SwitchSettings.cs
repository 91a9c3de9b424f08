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

    // in the order of SwitchScanning.StepChoices
    public SceneObject? step1;
    public SceneObject? step2;
    public SceneObject? step3;
    public SceneObject? step4;
    public SceneObject? step5;
    public SceneObject? step6;
    public SceneObject? stepChosen;

    // in the order of SwitchScanning.TremorChoices
    public SceneObject? tremor1;
    public SceneObject? tremor2;
    public SceneObject? tremor3;
    public SceneObject? tremor4;
    public SceneObject? tremorChosen;

    // in the order of SwitchScanning.FirstChoices
    public SceneObject? first1;
    public SceneObject? first2;
    public SceneObject? first3;
    public SceneObject? first4;
    public SceneObject? firstChosen;

    // in the order of SwitchScanning.RoundsChoices
    public SceneObject? rounds1;
    public SceneObject? rounds2;
    public SceneObject? rounds3;
    public SceneObject? rounds4;
    public SceneObject? rounds5;
    public SceneObject? roundsChosen;

    // in the order of SwitchScanning.HoldChoices
    public SceneObject? hold1;
    public SceneObject? hold2;
    public SceneObject? hold3;
    public SceneObject? hold4;
    public SceneObject? holdChosen;

    public SceneObject? soundsOff;
    public SceneObject? soundsOn;
    public SceneObject? soundsChosen;

    public SceneObject? dwellOff;
    public SceneObject? dwellOn;
    public SceneObject? dwellChosen;

    // in the order of Dwelling.TimeChoices
    public SceneObject? dwellTime1;
    public SceneObject? dwellTime2;
    public SceneObject? dwellTime3;
    public SceneObject? dwellTime4;
    public SceneObject? dwellTime5;
    public SceneObject? dwellTime6;
    public SceneObject? dwellTimeChosen;

    // in the order of Dwelling.RadiusChoices
    public SceneObject? radius1;
    public SceneObject? radius2;
    public SceneObject? radius3;
    public SceneObject? radius4;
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

    public void Step1() => ChooseStep(0);
    public void Step2() => ChooseStep(1);
    public void Step3() => ChooseStep(2);
    public void Step4() => ChooseStep(3);
    public void Step5() => ChooseStep(4);
    public void Step6() => ChooseStep(5);

    public void Tremor1() => ChooseTremor(0);
    public void Tremor2() => ChooseTremor(1);
    public void Tremor3() => ChooseTremor(2);
    public void Tremor4() => ChooseTremor(3);

    public void First1() => ChooseFirst(0);
    public void First2() => ChooseFirst(1);
    public void First3() => ChooseFirst(2);
    public void First4() => ChooseFirst(3);

    public void Rounds1() => ChooseRounds(0);
    public void Rounds2() => ChooseRounds(1);
    public void Rounds3() => ChooseRounds(2);
    public void Rounds4() => ChooseRounds(3);
    public void Rounds5() => ChooseRounds(4);

    public void Hold1() => ChooseHold(0);
    public void Hold2() => ChooseHold(1);
    public void Hold3() => ChooseHold(2);
    public void Hold4() => ChooseHold(3);

    public void SoundsOff() => Change(() => SwitchScanning.ChooseSounds(Scan, Context.Settings, false));
    public void SoundsOn() => Change(() => SwitchScanning.ChooseSounds(Scan, Context.Settings, true));

    public void DwellOff() => Change(() => Dwelling.ChooseOn(Dwell, Context.Settings, false));
    public void DwellOn() => Change(() => Dwelling.ChooseOn(Dwell, Context.Settings, true));

    public void DwellTime1() => ChooseDwellTime(0);
    public void DwellTime2() => ChooseDwellTime(1);
    public void DwellTime3() => ChooseDwellTime(2);
    public void DwellTime4() => ChooseDwellTime(3);
    public void DwellTime5() => ChooseDwellTime(4);
    public void DwellTime6() => ChooseDwellTime(5);

    public void Radius1() => ChooseRadius(0);
    public void Radius2() => ChooseRadius(1);
    public void Radius3() => ChooseRadius(2);
    public void Radius4() => ChooseRadius(3);

    /// <summary>Cause-and-effect practice: any press makes the next figure jump onto its silhouette.</summary>
    public void CauseAndEffect() => Context.Scenes.LoadScene(LevelCatalogue.CauseAndEffectScene);

    /// <summary>Back to the grown-ups' corner.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    private void ChooseStep(int i) => Change(() => SwitchScanning.ChooseStep(Scan, Context.Settings, SwitchScanning.StepChoices[i]));

    private void ChooseTremor(int i) => Change(() => SwitchScanning.ChooseTremor(Scan, Context.Settings, SwitchScanning.TremorChoices[i]));

    private void ChooseFirst(int i) => Change(() => SwitchScanning.ChooseFirst(Scan, Context.Settings, SwitchScanning.FirstChoices[i]));

    private void ChooseRounds(int i) => Change(() => SwitchScanning.ChooseRounds(Scan, Context.Settings, SwitchScanning.RoundsChoices[i]));

    private void ChooseHold(int i) => Change(() => SwitchScanning.ChooseHold(Scan, Context.Settings, SwitchScanning.HoldChoices[i]));

    private void ChooseDwellTime(int i) => Change(() => Dwelling.ChooseTime(Dwell, Context.Settings, Dwelling.TimeChoices[i]));

    private void ChooseRadius(int i) => Change(() => Dwelling.ChooseRadius(Dwell, Context.Settings, Dwelling.RadiusChoices[i]));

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
        GrownUpsCorner.Mark(stepChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.StepChoices, scan.StepSeconds), step1, step2, step3, step4, step5, step6));
        GrownUpsCorner.Mark(tremorChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.TremorChoices, scan.TremorSeconds), tremor1, tremor2, tremor3, tremor4));
        GrownUpsCorner.Mark(firstChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.FirstChoices, scan.FirstStepFactor), first1, first2, first3, first4));
        GrownUpsCorner.Mark(roundsChosen, Pick(RoundsIndex(scan.Rounds), rounds1, rounds2, rounds3, rounds4, rounds5));
        GrownUpsCorner.Mark(holdChosen, Pick(GrownUpSetting.Nearest(SwitchScanning.HoldChoices, scan.HoldSeconds), hold1, hold2, hold3, hold4));
        GrownUpsCorner.Mark(soundsChosen, scan.StepSounds ? soundsOn : soundsOff);
        GrownUpsCorner.Mark(dwellChosen, dwell.On ? dwellOn : dwellOff);
        GrownUpsCorner.Mark(dwellTimeChosen, Pick(GrownUpSetting.Nearest(Dwelling.TimeChoices, dwell.Seconds),
            dwellTime1, dwellTime2, dwellTime3, dwellTime4, dwellTime5, dwellTime6));
        GrownUpsCorner.Mark(radiusChosen, Pick(GrownUpSetting.Nearest(Dwelling.RadiusChoices, dwell.Radius), radius1, radius2, radius3, radius4));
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

    private static SceneObject? Pick(int i, params SceneObject?[] buttons) => buttons[Math.Clamp(i, 0, buttons.Length - 1)];
}
