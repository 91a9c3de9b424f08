namespace ShadowMatch.Platform.Input;

/// <summary>
/// Whether the switch was pressed this frame, for scenes that take any press as one (cause-and-effect practice):
/// Space, Enter, any mouse button or a touch anywhere, with presses that follow each other closer than the scan's
/// tremor filter counted as one. The engine reads it once a frame before the controllers' frame calls; nothing is
/// pressed while a new scene is not shown yet or an overlay covers the scene. Controllers reach it as a service.
/// </summary>
public sealed class SwitchPresses
{
    /// <summary>Sums of frame times fall short by rounding: this much is forgiven.</summary>
    private const double TimeSlack = 1e-6;

    private double _sincePress = double.PositiveInfinity;

    /// <summary>A press this frame.</summary>
    public bool Pressed { get; private set; }

    /// <param name="counts">False while the player cannot see the scene (a held old scene, an overlay).</param>
    internal void Read(InputSnapshot input, double dt, double tremorSeconds, bool counts)
    {
        bool press = input.PrimaryPressed || input.OtherButtonPressed;
        var keys = input.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            press |= keys[i] is Key.Space or Key.Enter;
        }
        _sincePress += dt;
        Pressed = press && counts && _sincePress >= tremorSeconds - TimeSlack;
        if (press)
        {
            _sincePress = 0;
        }
    }
}
