using ShadowMatch.Platform.Pictures;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// Which of a grown-up's pictures play together. The rules, in order:
/// <list type="number">
/// <item>Round 1 has one figure, round 2 two, every later round three; never more than there are pictures.</item>
/// <item>A round starts with the picture shown in the fewest rounds so far (the first in file name order of those),
/// then takes the next least shown ones whose silhouettes no child could confuse with those already in it
/// (<see cref="SilhouetteLikeness"/>); when none is left the round has fewer figures.</item>
/// <item>Rounds are made until every picture has been in one and there are at least as many rounds as figures a
/// round can have (three, or fewer with fewer pictures); never more than <see cref="MostRounds"/>.</item>
/// </list>
/// </summary>
public static class RoundPicker
{
    /// <summary>Most figures in one round (as in the levels).</summary>
    public const int MostFigures = 3;

    /// <summary>Most rounds made from one folder.</summary>
    public const int MostRounds = 30;

    public static IReadOnlyList<IReadOnlyList<PreparedPicture>> Pick(IReadOnlyList<PreparedPicture> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        // each silhouette is scaled once, not once for every pair it is in
        var fitted = new Dictionary<PreparedPicture, FittedSilhouette>(ReferenceEqualityComparer.Instance);
        foreach (var p in pictures)
        {
            fitted.TryAdd(p, FittedSilhouette.Of(p));
        }
        return Pick(pictures, (a, b) => fitted[a].Overlap(fitted[b]) > SilhouetteLikeness.MostOverlap);
    }

    /// <summary>The rounds, with <paramref name="confusable"/> saying which two pictures may not share one.</summary>
    public static IReadOnlyList<IReadOnlyList<PreparedPicture>> Pick(IReadOnlyList<PreparedPicture> pictures,
        Func<PreparedPicture, PreparedPicture, bool> confusable)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(confusable);
        int n = pictures.Count;
        var rounds = new List<IReadOnlyList<PreparedPicture>>();
        if (n == 0)
        {
            return rounds;
        }
        // the likeness of each pair is worked out once
        var alike = new bool[n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                alike[i, j] = alike[j, i] = confusable(pictures[i], pictures[j]);
            }
        }
        var shown = new int[n];
        int unseen = n;
        int leastRounds = Math.Min(n, MostFigures);
        while (rounds.Count < MostRounds && (unseen > 0 || rounds.Count < leastRounds))
        {
            int want = Math.Min(Math.Min(rounds.Count + 1, MostFigures), n);
            var chosen = new List<int>(want);
            foreach (int candidate in Enumerable.Range(0, n).OrderBy(i => shown[i]).ThenBy(i => i))
            {
                if (chosen.Count == want)
                {
                    break;
                }
                if (chosen.TrueForAll(c => !alike[c, candidate]))
                {
                    chosen.Add(candidate);
                }
            }
            foreach (int c in chosen)
            {
                unseen -= shown[c] == 0 ? 1 : 0;
                shown[c]++;
            }
            rounds.Add([.. chosen.Select(c => pictures[c])]);
        }
        return rounds;
    }
}
