using System.Numerics;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Ui;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Turns the pointer into scene events: a press picks the topmost active draggable or button under it; each move
/// while a figure is held calls its drag handlers; letting go calls its release handlers once; a press and release
/// over the same active, interactable button clicks it (a hold-to-press button clicks once its time is reached).
/// </summary>
public sealed class PointerRouter(HandlerInvoker invoker, PointerState pointer, InteractionState state)
{
    private bool _wasDown;
    private Vector2 _last;
    private double _holdElapsed;
    private bool _holdFired;

    public InteractionState State => state;

    /// <summary>The scene changed: nothing stays held or pressed.</summary>
    public void Reset()
    {
        _wasDown = false;
        _holdElapsed = 0;
        _holdFired = false;
        state.Reset();
    }

    public void Process(Scene scene, InputSnapshot input, double dt)
    {
        var p = input.Pointer;
        bool down = input.PrimaryDown;
        bool moved = p != _last;
        if (moved || !down)
        {
            pointer.Position = new Position(p.X, p.Y, 0f);
        }

        if (down && !_wasDown)
        {
            Press(scene, p);
        }
        else if (down && _wasDown)
        {
            if (state.Held is { } held && moved)
            {
                DragTo(held, p);
            }
            if (state.Pressed is { } button)
            {
                TrackHold(button, p, dt);
            }
        }
        else if (!down && _wasDown)
        {
            if (state.Held is { } held)
            {
                Release(held);
            }
            if (state.Pressed is { } button)
            {
                bool over = button.Owner.HitTest(p.X, p.Y);
                EndPress(button);
                if (over && button.HoldSeconds <= 0)
                {
                    Click(button);
                }
            }
        }

        state.OverInteractive = state.Held is not null || TopmostAt(scene, p) is not null;
        _wasDown = down;
        _last = p;
    }

    /// <summary>The topmost active object under the point that takes the pointer: a draggable figure or a button.</summary>
    public static SceneObject? TopmostAt(Scene scene, Vector2 p)
    {
        var objects = scene.Objects;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if ((o.Draggable || o.Button is not null) && o.HitTest(p.X, p.Y))
            {
                return o;
            }
        }
        return null;
    }

    private void Press(Scene scene, Vector2 p)
    {
        var target = TopmostAt(scene, p);
        if (target is null)
        {
            return;
        }
        if (target.Draggable)
        {
            PickUp(target);
        }
        else if (target.Button is { } button)
        {
            BeginPress(button);
        }
    }

    /// <summary>Lifts a figure; it draws above everything until released.</summary>
    public void PickUp(SceneObject figure)
    {
        state.Held = figure;
        figure.MarkDirty();
    }

    /// <summary>Moves the pointer to <paramref name="p"/> and calls the held figure's drag handlers once.</summary>
    public void DragTo(SceneObject figure, Vector2 p)
    {
        pointer.Position = new Position(p.X, p.Y, 0f);
        invoker.Invoke(figure, figure.OnDrag);
    }

    /// <summary>Lets go of a figure: its release handlers are called once.</summary>
    public void Release(SceneObject figure)
    {
        state.Held = null;
        figure.MarkDirty();
        invoker.Invoke(figure, figure.OnRelease);
    }

    public void BeginPress(Button button)
    {
        state.Pressed = button;
        button.Pressed = button.CanClick;
        _holdElapsed = 0;
        _holdFired = false;
        state.HoldProgress = 0;
    }

    public void EndPress(Button button)
    {
        button.Pressed = false;
        state.Pressed = null;
        if (state.HoldProgress != 0)
        {
            state.HoldProgress = 0;
            button.Owner.MarkDirty();
        }
    }

    /// <summary>Advances a hold-to-press gate; the click comes once the time is reached while still over the button.</summary>
    public void TrackHold(Button button, Vector2? p, double dt)
    {
        bool over = p is not { } q || button.Owner.HitTest(q.X, q.Y);
        button.Pressed = over && button.CanClick;
        if (button.HoldSeconds <= 0 || _holdFired || !button.CanClick)
        {
            return;
        }
        _holdElapsed = over ? _holdElapsed + dt : 0;
        float progress = (float)Math.Min(1.0, _holdElapsed / button.HoldSeconds);
        if (progress != state.HoldProgress)
        {
            state.HoldProgress = progress;
            button.Owner.MarkDirty();
        }
        if (_holdElapsed >= button.HoldSeconds)
        {
            _holdFired = true;
            Click(button);
        }
    }

    /// <summary>Calls the button's click handlers if it is active and interactable.</summary>
    public void Click(Button button)
    {
        if (button.CanClick)
        {
            invoker.Invoke(button.Owner, button.Owner.OnClick);
        }
    }
}
