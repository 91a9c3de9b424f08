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
}
