/*
 * Turns the optional JSON entry into a Celebration in stages: first its shape gives a kind and
 * perhaps a length, then the figure count, the motion table and the allowed length are checked in
 * turn. The first check that fails throws, so later ones can rely on earlier results. A null
 * result means either that the scene has no entry or that there was no table to look the kind up
 * in.
 */
using System.Text.Json;
using ShadowMatch.Platform.Motion;

namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// Reads a scene file's "celebration" entry (what its figures play once it is solved) against the motion table;
/// a mistake is a <see cref="SceneDataException"/> naming the file and the entry.
/// </summary>
internal static class CelebrationEntry
{
    /// <summary>
    /// The scene's "celebration": a kind of the motion table, as a name or as { "kind", "seconds" }, for the scene's
    /// <paramref name="figures"/> figures. Without a motion table the kind is checked for its form only.
    /// </summary>
    public static Celebration? Read(string file, JsonElement? entry, int figures, MotionTable? table)
    {
        // A missing entry and an explicit JSON null both end here; past this line e is a real
        // value.
        if (entry is not { ValueKind: not JsonValueKind.Null } e)
        {
            return null;
        }
        string where = $"{file}: \"celebration\"";
        string? kind = null;
        float? seconds = null;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                kind = e.GetString();
                break;
            case JsonValueKind.Object:
                // Repeated names are all visited, so the last "kind" or "seconds" wins, though
                // each one must have the right type.
                foreach (var p in e.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        // The guarded case has to stand before the bare one, which catches the
                        // same name with a value of the wrong type.
                        case "kind" when p.Value.ValueKind == JsonValueKind.String:
                            kind = p.Value.GetString();
                            break;
                        case "kind":
                            throw new SceneDataException($"{where}: \"kind\" must be the name of a kind of celebration, like \"hop\"");
                        // A number too large for a float, such as 1e50, can come through as
                        // infinity; the finite test further down rejects it.
                        case "seconds" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float given):
                            seconds = given;
                            break;
                        case "seconds":
                            throw new SceneDataException($"{where}: \"seconds\" must be a number of seconds");
                        default:
                            throw new SceneDataException($"{where}: \"{p.Name}\" is not an entry of a celebration (it has \"kind\" and \"seconds\")");
                    }
                }
                break;
            default:
                throw new SceneDataException($"{where}: must be the name of a kind of celebration (\"hop\"), or {{ \"kind\": \"hop\", \"seconds\": 1.5 }}");
        }
        // Catches a blank string as well as an object that gives only "seconds" or nothing, where
        // kind is still null.
        if (string.IsNullOrWhiteSpace(kind))
        {
            throw new SceneDataException($"{where}: needs a \"kind\", the name of a kind of celebration of the motion table");
        }
        // Tested before the table, so a scene without figures is reported even when no table is
        // given.
        if (figures == 0)
        {
            throw new SceneDataException($"{where}: the scene has no figures to celebrate (objects with \"onDrag\" or \"onRelease\")");
        }
        // Without a table neither the kind's name nor the range of "seconds" can be checked, so
        // both go unexamined.
        if (table is null)
        {
            return null;
        }
        if (!table.Celebrations.TryGetValue(kind, out var k))
        {
            var known = table.Celebrations.Count == 0 ? "it has none" : $"it has {string.Join(", ", table.Celebrations.Keys.Order(StringComparer.Ordinal))}";
            throw new SceneDataException($"{where}: \"{kind}\" is not a kind of celebration of the motion table ({known})");
        }
        float longest = table.LongestCelebration;
        if (seconds is { } whole)
        {
            // The shortest length depends on the number of figures, so the same "seconds" may suit
            // one scene and be refused in another.
            float least = k.LeastSecondsWith(figures);
            // Both ends are allowed: with a least of 1 and a longest of 2, both 1 and 2 pass while
            // 2.5 throws.
            if (!float.IsFinite(whole) || whole < least || whole > longest)
            {
                throw new SceneDataException(FormattableString.Invariant(
                    $"{where}: \"seconds\" must be from {least:0.##} to {longest:0.##} for \"{kind}\" with {figures} figure(s), not {whole:0.##} (the solved scene is held at most {SceneTransition.LongestHoldSeconds:0.##} s, its rest included)"));
            }
        }
        else if (k.SecondsWith(figures) > longest)
        {
            // Reached only when "seconds" is left out, so a kind whose own length is over the
            // limit can still be used by giving a shorter one. Invariant formatting keeps the
            // decimal point the same in every culture, as JSON writes it.
            throw new SceneDataException(FormattableString.Invariant(
                $"{where}: \"{kind}\" lasts {k.SecondsWith(figures):0.##} s with {figures} figures, longer than the {longest:0.##} s a celebration may last; give it \"seconds\""));
        }
        return Celebration.Of(k, figures, seconds);
    }
}
