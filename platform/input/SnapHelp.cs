using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// An input assist for hands that land a little off: a figure let go within <see cref="Radius"/> canvas units of a
/// place (an object marked as a target, shown) is first moved to the nearest one's centre with one more drag call,
/// and then let go there, so the scene's own rules judge it at that place. Off (0), a release is left as it is. The
/// game sets it from its stored choice; a change takes effect with the next release.
/// </summary>
public sealed class SnapHelp
{
    /// <summary>The widest help on offer, in canvas units.</summary>
    public const float MaxRadius = 400f;

    private float _radius;

    /// <summary>Canvas units from a place within which a release is taken there; 0: no help.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxRadius) : 0f;
    }

    /// <summary>
    /// The place a release of <paramref name="figure"/> where it stands now is taken to: the nearest shown target
    /// closer than <see cref="Radius"/> (the first in scene order of two as near); null with no help or none so near.
    /// </summary>
    public SceneObject? PlaceFor(SceneObject figure)
    {
        if (_radius <= 0)
        {
            return null;
        }
        var at = figure.Position.ToXY();
        SceneObject? best = null;
        float bestDistance = _radius;
        foreach (var o in figure.Scene.Objects)
        {
            if (ReferenceEquals(o, figure) || !SwitchScanner.IsPlace(o))
            {
                continue;
            }
            float d = Vector2.Distance(at, o.Position.ToXY());
            if (d < bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }
        return best;
    }
}
