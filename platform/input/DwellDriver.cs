using System.Numerics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Plays a scene with a pointer that cannot click (an eye-gaze camera, a head pointer), through the
/// <see cref="Interaction"/>'s operations, so a controller gets the same drag, release and click calls as from a tap.
/// <list type="bullet">
/// <item>The pointer rests when it stays within <see cref="DwellSettings.Radius"/> of where it came to rest; resting
/// for <see cref="DwellSettings.Seconds"/> acts there as a tap would, and a ring fills around the pointer meanwhile.
/// Moving farther away starts a new rest where the pointer is.</item>
/// <item>On a figure the rest lifts it; with a figure lifted, a rest on any place moves it there with one drag call and
/// then the release call (onto its shadow it snaps, elsewhere the level sends it home); on the lifted figure itself it
/// is put down where it stands.</item>
/// <item>On a button that can be clicked the rest clicks it (with a figure lifted, that figure is put down where it
/// stands first, as a tap does). Grown-up controls (<see cref="SwitchScanner.IsGrownUpControl"/>) never take a rest,
/// and neither does a place with nothing to act on.</item>
/// <item>After an act, after a real press, when the scene or an overlay changes, and where the pointer stands when
/// dwell begins, the pointer must leave the spot before it can act: no repeats, and nothing a pointer left lying
/// somewhere sets off by itself.</item>
/// </list>
/// It runs beside the <see cref="PointerRouter"/>: a pointer that can click still clicks, and a press going on holds
/// the dwell back. With --trace each act is a line "dwell NAME" (the object acted on; "dwell place" for a place).
/// </summary>
internal sealed class DwellDriver(Interaction core, DwellSettings settings, EngineDiagnostics diagnostics)
{
    /// <summary>The outer edge of the ring around the resting pointer, in canvas units.</summary>
    public const float RingRadius = 72f;

    /// <summary>The width of the ring, in canvas units.</summary>
    public const float RingWidth = 20f;

    /// <summary>Sums of frame times fall short of the dwell time by rounding: this much is forgiven.</summary>
    private const double TimeSlack = 1e-6;

    private bool _resting;
    private Vector2 _anchor;
    private double _rested;
    private bool _spent;
    private SceneObject? _on;
    private bool _onPlace;

    public DwellSettings Settings => settings;

    /// <summary>
    /// The scene or overlay changed, or a press went on: what the pointer rested on is forgotten, and the spot it
    /// rests on now acts only once the pointer has left it.
    /// </summary>
    public void Reset()
    {
        _spent = true;
        _rested = 0;
        _on = null;
        _onPlace = false;
        core.State.HideDwell();
    }

    /// <summary>Dwell is switched off: nothing of it is kept, and its ring goes.</summary>
    public void Stop()
    {
        _resting = false;
        Reset();
    }

    /// <summary>
    /// One frame of the pointer for <paramref name="target"/> (the scene, or an open overlay's layer), after the
    /// pointer router has had it.
    /// </summary>
    public void Process(Scene target, InputSnapshot input, double dt)
    {
        var p = input.Pointer;
        if (input.PrimaryDown || core.State.PressGoingOn)
        {
            RestAt(p);
            Reset();
            return;
        }
        if (!_resting)
        {
            // where the pointer stands when dwell begins (a new game, dwell just turned on) it has not come to rest:
            // it must move first
            RestAt(p);
            _spent = true;
            Restart();
            return;
        }
        if (Vector2.Distance(p, _anchor) > settings.Radius)
        {
            // moved away: a new rest begins here, and the spot acted on before is left
            RestAt(p);
            _spent = false;
            Restart();
        }

        if (_spent)
        {
            return;
        }

        bool place = false;
        var on = WhatIsAt(target, _anchor, ref place);
        if (on is null && !place)
        {
            // nothing here: the rest follows the pointer until it is over something to act on
            RestAt(p);
            on = WhatIsAt(target, _anchor, ref place);
        }
        if (!ReferenceEquals(on, _on) || place != _onPlace)
        {
            _on = on;
            _onPlace = place;
            Restart();
        }
        if (on is null && !place)
        {
            return;
        }

        _rested += dt;
        if (_rested >= settings.Seconds - TimeSlack)
        {
            _spent = true;
            Restart();
            if (diagnostics.Tracing)
            {
                diagnostics.Trace($"dwell {on?.Name ?? "place"}");
            }
            Act(target, on);
            return;
        }
        core.State.ShowDwell(target, p, (float)(_rested / settings.Seconds));
    }

    private void RestAt(Vector2 p)
    {
        _resting = true;
        _anchor = p;
    }

    private void Restart()
    {
        _rested = 0;
        core.State.HideDwell();
    }

    /// <summary>
    /// What a rest at <paramref name="p"/> would act on: a figure to lift or a button to click; with a figure lifted,
    /// any other point is a place to put it (<paramref name="place"/>). Null and no place: nothing.
    /// </summary>
    private SceneObject? WhatIsAt(Scene target, Vector2 p, ref bool place)
    {
        place = false;
        var lifted = core.Lifted;
        if (lifted is not null && !ReferenceEquals(lifted.Scene, target))
        {
            lifted = null;
        }
        if (lifted is not null && lifted.HitTest(p.X, p.Y))
        {
            return lifted; // drawn above everything, so it is hit first
        }
        var under = PointerRouter.TopmostAt(target, p);
        if (SwitchScanner.IsGrownUpControl(under))
        {
            return null;
        }
        if (under is { Draggable: true } || under?.Button is { CanClick: true })
        {
            return under;
        }
        place = lifted is not null;
        return null;
    }

    private void Act(Scene target, SceneObject? on)
    {
        var lifted = core.Lifted;
        if (lifted is not null && !ReferenceEquals(lifted.Scene, target))
        {
            lifted = null;
        }
        if (lifted is not null)
        {
            if (on is null)
            {
                core.DragTo(lifted, _anchor); // onto a place, as a tap there would move it
                core.Release(lifted);
                return;
            }
            // the lifted figure itself is put down where it stands; before another figure or a button acts it is put
            // down too, so nothing acts, or leaves the scene, with a figure still hanging in the air
            core.Release(lifted);
            if (ReferenceEquals(on, lifted))
            {
                return;
            }
        }
        if (on is null || !on.ActiveInScene)
        {
            return;
        }
        if (on.Draggable)
        {
            core.PickUp(on);
        }
        else if (on.Button is { } button)
        {
            core.Click(button);
        }
    }
}
