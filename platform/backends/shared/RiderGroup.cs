using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// An object others ride on (a level card with its picture, number and marks) and its riders, next to each other in
/// draw order from <see cref="First"/> to <see cref="Last"/>. While the leader is posed away from rest (a pulse) a
/// window may draw the group as one picture, turned and scaled as one; at rest every member is drawn on its own.
/// </summary>
internal readonly record struct RiderGroup(SceneObject Leader, int First, int Last)
{
    /// <summary>The group led by <paramref name="leader"/>, when it has riders, is posed away from rest and is not held or lifted.</summary>
    public static bool Of(SceneObject leader, SceneObject? held, out RiderGroup group)
    {
        group = default;
        if (leader.Motion is not { Riders.Count: > 0 } motion || leader.Pose.IsStill || leader == held || motion.Held || motion.Lift > 0f)
        {
            return false;
        }
        int first = leader.DrawIndex, last = leader.DrawIndex;
        foreach (var rider in motion.Riders)
        {
            if (rider == held)
            {
                return false;
            }
            first = Math.Min(first, rider.DrawIndex);
            last = Math.Max(last, rider.DrawIndex);
        }
        // anything else drawn between them would end up above or below the whole group
        if (last - first != motion.Riders.Count)
        {
            return false;
        }
        group = new RiderGroup(leader, first, last);
        return true;
    }

    /// <summary>The group whose first member in draw order is <paramref name="objects"/>[<paramref name="index"/>], when there is one now.</summary>
    public static bool StartsAt(IReadOnlyList<SceneObject> objects, int index, SceneObject? held, out RiderGroup group)
    {
        var obj = objects[index];
        var leader = obj.Motion is { Riders.Count: > 0 } ? obj : obj.MotionPlan is { With: >= 0 } plan ? objects[plan.With] : null;
        if (leader is not null && Of(leader, held, out group) && group.First == index)
        {
            return true;
        }
        group = default;
        return false;
    }

    /// <summary>
    /// The pixels the group covers at rest, from the canvas corner, at <paramref name="scale"/> pixels a canvas unit:
    /// every active member's picture and box, and two pixels more.
    /// </summary>
    public (int X, int Y, int Width, int Height) RestPixels(IReadOnlyList<SceneObject> objects, float scale, Func<SceneObject, TextureKey?> keyOf)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int j = First; j <= Last; j++)
        {
            var o = objects[j];
            if (!o.Active)
            {
                continue;
            }
            float w = o.Width * scale, h = o.Height * scale;
            if (keyOf(o) is { } key)
            {
                w = MathF.Max(w, key.Width);
                h = MathF.Max(h, key.Height);
            }
            float cx = o.Position.X * scale, cy = o.Position.Y * scale;
            left = MathF.Min(left, cx - (w / 2f));
            top = MathF.Min(top, cy - (h / 2f));
            right = MathF.Max(right, cx + (w / 2f));
            bottom = MathF.Max(bottom, cy + (h / 2f));
        }
        if (left > right)
        {
            return ((int)MathF.Round(Leader.Position.X * scale), (int)MathF.Round(Leader.Position.Y * scale), 1, 1);
        }
        int x = (int)MathF.Floor(left) - 2, y = (int)MathF.Floor(top) - 2;
        return (x, y, (int)MathF.Ceiling(right) + 2 - x, (int)MathF.Ceiling(bottom) + 2 - y);
    }

    /// <summary>What a picture of the group at rest shows: when any of it changes, such a picture must be drawn again.</summary>
    public int Look(IReadOnlyList<SceneObject> objects, float scale, Func<SceneObject, TextureKey?> keyOf, Func<TextureKey, bool> isReady)
    {
        var look = new HashCode();
        look.Add(scale);
        for (int j = First; j <= Last; j++)
        {
            var o = objects[j];
            look.Add(o.Active);
            if (!o.Active)
            {
                continue;
            }
            if (keyOf(o) is { } key)
            {
                look.Add(key);
                look.Add(isReady(key));
            }
            look.Add(o.Button?.Interactable);
            look.Add(o.Button?.Pressed);
            look.Add(o.Text);
            look.Add(o.Properties.TextColorRgba);
            look.Add(o.Properties.TextSize);
        }
        return look.ToHashCode();
    }
}
