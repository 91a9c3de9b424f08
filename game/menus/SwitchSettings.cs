using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The switch page of the grown-ups' corner: scanning on or off, one switch or two, the step time and the tremor
/// filter. Each choice takes effect at once and is kept (<see cref="SwitchScanning"/>); a marker sits behind each
/// chosen setting, and one line says in plain words what scanning does now.
/// </summary>
public sealed class SwitchSettings : Controller
{
    public SceneObject? scanOff;
    public SceneObject? scanOn;
    public SceneObject? scanChosen;

    public SceneObject? oneSwitch;
    public SceneObject? twoSwitches;
    public SceneObject? switchesChosen;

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

    /// <summary>One line of plain words about what scanning does now.</summary>
    public SceneObject? status;

    private ScanSettings Scan => Context.Require<ScanSettings>();

    public override void OnSetUp() => Show();

    public void ScanningOff() => Change(() => SwitchScanning.ChooseOn(Scan, Context.Settings, false));
    public void ScanningOn() => Change(() => SwitchScanning.ChooseOn(Scan, Context.Settings, true));

    public void OneSwitch() => Change(() => SwitchScanning.ChooseSwitches(Scan, Context.Settings, false));
    public void TwoSwitches() => Change(() => SwitchScanning.ChooseSwitches(Scan, Context.Settings, true));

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

    /// <summary>Back to the grown-ups' corner.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    private void ChooseStep(int i) => Change(() => SwitchScanning.ChooseStep(Scan, Context.Settings, SwitchScanning.StepChoices[i]));

    private void ChooseTremor(int i) => Change(() => SwitchScanning.ChooseTremor(Scan, Context.Settings, SwitchScanning.TremorChoices[i]));

    private void Change(Action choose)
    {
        choose();
        Show();
    }

    private void Show()
    {
        var scan = Scan;
        GrownUpsCorner.Mark(scanChosen, scan.On ? scanOn : scanOff);
        GrownUpsCorner.Mark(switchesChosen, scan.TwoSwitches ? twoSwitches : oneSwitch);
        GrownUpsCorner.Mark(stepChosen, GrownUpSetting.Nearest(SwitchScanning.StepChoices, scan.StepSeconds) switch
        {
            0 => step1,
            1 => step2,
            2 => step3,
            3 => step4,
            4 => step5,
            _ => step6,
        });
        GrownUpsCorner.Mark(tremorChosen, GrownUpSetting.Nearest(SwitchScanning.TremorChoices, scan.TremorSeconds) switch
        {
            0 => tremor1,
            1 => tremor2,
            2 => tremor3,
            _ => tremor4,
        });
        status?.Text = SwitchScanning.Describe(scan);
    }
}
