using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Plays a scene with the keyboard alone, through the <see cref="Interaction"/>'s operations, so a controller gets the same
/// drag, release and click calls as from the pointer.
/// <list type="bullet">
/// <item>Tab / Shift+Tab, and the arrows while no figure is lifted, move the focus ring (<see cref="FocusNavigator"/>).</item>
/// <item>Enter or Space on a focused button clicks it; a hold-to-press button needs the key held for its hold time.</item>
/// <item>Enter or Space on a focused figure lifts it; the arrows then move it one step per press (a drag call at its
/// position plus the step); Enter or Space puts it down where it stands (the release call).</item>
/// <item>Escape with a figure lifted takes it back to where it was picked up (one drag call there, if it moved) and
/// puts it down with the release call: "never mind", and the level judges it where it was.</item>
/// </list>
/// Held arrows and Tab follow the system's key repeat; Enter, Space and Escape act once per press.
/// </summary>
internal sealed class KeyboardDriver(Interaction core, Func<bool>? textCaptured = null)
{
    private readonly FocusNavigator _focus = core.Focus;

    /// <summary>One arrow press moves a lifted figure this far, in canvas units.</summary>
    public const float Step = 20f;

    /// <summary>The step with Shift held, for fine placing.</summary>
    public const float FineStep = 5f;

    /// <summary>The key holding the pressed button (<see cref="InteractionState.Pressed"/>) down; null when no key holds one.</summary>
    private Key? _holdKey;

    public void Reset() => _holdKey = null;

    public void Process(Scene scene, InputSnapshot input, double dt)
    {
        TrackHold(input, dt);
        var pressed = input.KeysPressed;
        var repeated = input.KeysRepeated;
        if (pressed.Count > 0 || repeated.Count > 0)
        {
            core.Touched();
        }
        for (int i = 0; i < pressed.Count; i++)
        {
            if (!Handle(scene, pressed[i], input.Shift))
            {
                return;
            }
        }
        for (int i = 0; i < repeated.Count; i++)
        {
            if (repeated[i] is Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down)
            {
                Handle(scene, repeated[i], input.Shift);
            }
        }
    }

    /// <summary>False when the key clicked a button: the rest of the frame's keys belong to what the click leads to.</summary>
    private bool Handle(Scene scene, Key key, bool shift)
    {
        var lifted = core.Lifted;
        switch (key)
        {
            case Key.Tab when lifted is null:
                if (shift)
                {
                    _focus.Previous(scene);
                }
                else
                {
                    _focus.Next(scene);
                }
                break;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                if (lifted is not null)
                {
                    StepFigure(lifted, key, shift);
                }
                else
                {
                    _focus.Move(scene, key);
                }
                break;
            case Key.Enter or Key.Space when lifted is null && textCaptured?.Invoke() == true:
                break; // a text field takes them
            case Key.Enter or Key.Space:
                return Activate(key, lifted);
            case Key.Escape when lifted is not null:
                core.PutBack(lifted);
                break;
        }
        return true;
    }

    private bool Activate(Key key, SceneObject? lifted)
    {
        if (lifted is not null)
        {
            core.Release(lifted);
            return true;
        }
        var target = _focus.Focused;
        if (target is null || !FocusNavigator.CanFocus(target))
        {
            return true;
        }
        if (target.Draggable)
        {
            core.PickUp(target);
            return true;
        }
        if (target.Button is not { } button || core.State.Pressed is not null)
        {
            return true;
        }
        if (button.HoldSeconds > 0)
        {
            core.BeginPress(button);
            _holdKey = key;
            return true;
        }
        core.Click(button);
        return false;
    }

    private void StepFigure(SceneObject figure, Key arrow, bool shift)
    {
        float step = shift ? FineStep : Step;
        var delta = arrow switch
        {
            Key.Left => new Vector2(-step, 0),
            Key.Right => new Vector2(step, 0),
            Key.Up => new Vector2(0, -step),
            _ => new Vector2(0, step),
        };
        var from = figure.Position.ToXY();
        var to = Vector2.Clamp(from + delta, Vector2.Zero, Canvas.Size);
        if (to != from)
        {
            core.DragTo(figure, to);
        }
    }

    /// <summary>A hold-to-press button held by a key: it fills while the key stays down and the ring stays on it.</summary>
    private void TrackHold(InputSnapshot input, double dt)
    {
        if (_holdKey is not { } key)
        {
            return;
        }
        if (core.State.Pressed is { } button)
        {
            if (input.IsDown(key) && ReferenceEquals(_focus.Focused, button.Owner))
            {
                core.TrackHold(button, null, dt);
                return;
            }
            core.EndPress(button);
        }
        _holdKey = null;
    }
}
