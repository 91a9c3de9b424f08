namespace ShadowMatch.Platform.Text;

/// <summary>
/// The Unicode bidirectional algorithm as far as one line of interface text needs it: the paragraph direction (given,
/// or from the first strong character), the weak types (numbers and their separators, marks), paired brackets, the
/// neutrals between strong types, the implicit levels, trailing white space at the paragraph's level, and the runs
/// reordered for display. Explicit embeddings, overrides and isolates are left out (they are dropped like other
/// invisible controls): a translator's line has no use for them.
/// </summary>
public static class BidiOrder
{
    /// <summary>Deepest nesting of brackets paired; past it, no more pairs are looked for.</summary>
    private const int MostNestedBrackets = 63;

    /// <summary>The direction of the first strong character of <paramref name="text"/>; null when it has none.</summary>
    public static TextDirection? FirstStrongDirection(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            switch (BidiCharacters.ClassOf(BidiCharacters.CodePointAt(text, i, out int units)))
            {
                case BidiClass.L:
                    return TextDirection.LeftToRight;
                case BidiClass.R or BidiClass.AL:
                    return TextDirection.RightToLeft;
            }
            i += units;
        }
        return null;
    }

    /// <summary>
    /// <paramref name="text"/> in display order, with the paragraph running <paramref name="direction"/>, or, when
    /// that is null, the way its first strong character runs (left to right when it has none).
    /// </summary>
    public static BidiLine Resolve(string text, TextDirection? direction = null)
    {
        var paragraph = direction ?? FirstStrongDirection(text) ?? TextDirection.LeftToRight;
        int paragraphLevel = paragraph == TextDirection.RightToLeft ? 1 : 0;

        // one entry per code point
        var points = new List<(int CodePoint, int Index, int Units)>(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int cp = BidiCharacters.CodePointAt(text, i, out int units);
            points.Add((cp, i, units));
            i += units;
        }
        int count = points.Count;
        var original = new BidiClass[count];
        for (int k = 0; k < count; k++)
        {
            original[k] = BidiCharacters.ClassOf(points[k].CodePoint);
        }

        // the sequence the rules work on: every character but the invisible ones
        var seq = new List<int>(count);
        for (int k = 0; k < count; k++)
        {
            if (original[k] != BidiClass.BN)
            {
                seq.Add(k);
            }
        }
        var types = new BidiClass[seq.Count];
        for (int i = 0; i < seq.Count; i++)
        {
            types[i] = original[seq[i]];
        }
        var edge = paragraphLevel == 1 ? BidiClass.R : BidiClass.L; // start and end of the sequence
        ResolveWeak(types, edge);
        ResolveBrackets(types, seq, points, original, edge, paragraphLevel);
        ResolveNeutrals(types, edge, paragraphLevel);

        var levels = new int[count];
        Array.Fill(levels, -1);
        for (int i = 0; i < seq.Count; i++)
        {
            levels[seq[i]] = ImplicitLevel(types[i], paragraphLevel);
        }
        ResetSeparatorsAndTrailingSpace(original, levels, paragraphLevel);
        // invisible characters take the level before them (at the start: after them)
        for (int k = 0; k < count; k++)
        {
            if (levels[k] < 0)
            {
                levels[k] = k > 0 ? levels[k - 1] : FirstLevel(levels, paragraphLevel);
            }
        }

        var unitLevels = new byte[text.Length];
        for (int k = 0; k < count; k++)
        {
            for (int u = 0; u < points[k].Units; u++)
            {
                unitLevels[points[k].Index + u] = (byte)levels[k];
            }
        }
        return new BidiLine(text, paragraph, unitLevels, DisplayRuns(unitLevels));
    }

    private static int FirstLevel(int[] levels, int paragraphLevel)
    {
        foreach (int level in levels)
        {
            if (level >= 0)
            {
                return level;
            }
        }
        return paragraphLevel;
    }

    /// <summary>Marks, numbers and the separators and terminators around numbers.</summary>
    private static void ResolveWeak(BidiClass[] t, BidiClass edge)
    {
        int n = t.Length;
        // a mark takes the type of what it follows
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.NSM)
            {
                t[i] = i > 0 ? t[i - 1] : edge;
            }
        }
        // European digits after an Arabic letter are Arabic numbers; Arabic letters are then right-to-left letters
        var strong = edge;
        for (int i = 0; i < n; i++)
        {
            switch (t[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    strong = t[i];
                    break;
                case BidiClass.EN when strong == BidiClass.AL:
                    t[i] = BidiClass.AN;
                    break;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.AL)
            {
                t[i] = BidiClass.R;
            }
        }
        // one separator between two numbers of a kind joins them
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN && t[i] is BidiClass.ES or BidiClass.CS)
            {
                t[i] = BidiClass.EN;
            }
            else if (t[i - 1] == BidiClass.AN && t[i + 1] == BidiClass.AN && t[i] == BidiClass.CS)
            {
                t[i] = BidiClass.AN;
            }
        }
        // terminators next to a European number belong to it
        for (int i = 0; i < n;)
        {
            if (t[i] != BidiClass.ET)
            {
                i++;
                continue;
            }
            int end = i;
            while (end < n && t[end] == BidiClass.ET)
            {
                end++;
            }
            if ((i > 0 && t[i - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN))
            {
                Array.Fill(t, BidiClass.EN, i, end - i);
            }
            i = end;
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
            {
                t[i] = BidiClass.ON;
            }
        }
        // European digits in left-to-right surroundings run left to right like the letters
        strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R)
            {
                strong = t[i];
            }
            else if (t[i] == BidiClass.EN && strong == BidiClass.L)
            {
                t[i] = BidiClass.L;
            }
        }
    }

    /// <summary>The strong direction a resolved type counts as among neutrals (numbers count as right to left), or ON.</summary>
    private static BidiClass StrongOf(BidiClass t) => t switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    /// <summary>A pair of brackets takes the direction of what they enclose, so "(" and ")" face each other.</summary>
    private static void ResolveBrackets(BidiClass[] t, List<int> seq, List<(int CodePoint, int Index, int Units)> points,
        BidiClass[] original, BidiClass edge, int paragraphLevel)
    {
        var pairs = new List<(int Open, int Close)>();
        var open = new List<(int Closing, int Position)>();
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] != BidiClass.ON)
            {
                continue;
            }
            int cp = points[seq[i]].CodePoint;
            int closing = BidiCharacters.ClosingBracketOf(cp);
            if (closing >= 0)
            {
                if (open.Count == MostNestedBrackets)
                {
                    break;
                }
                open.Add((closing, i));
            }
            else if (BidiCharacters.IsClosingBracket(cp))
            {
                for (int s = open.Count - 1; s >= 0; s--)
                {
                    if (open[s].Closing == cp)
                    {
                        pairs.Add((open[s].Position, i));
                        open.RemoveRange(s, open.Count - s);
                        break;
                    }
                }
            }
        }
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        var embedding = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (first, last) in pairs)
        {
            bool sameInside = false, oppositeInside = false;
            for (int i = first + 1; i < last; i++)
            {
                var s = StrongOf(t[i]);
                sameInside |= s == embedding;
                oppositeInside |= s == opposite;
            }
            BidiClass resolved;
            if (sameInside)
            {
                resolved = embedding;
            }
            else if (oppositeInside)
            {
                var before = edge;
                for (int i = first - 1; i >= 0; i--)
                {
                    if (StrongOf(t[i]) is var s && s != BidiClass.ON)
                    {
                        before = s;
                        break;
                    }
                }
                resolved = before == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }
            foreach (int at in (int[])[first, last])
            {
                t[at] = resolved;
                // marks on a bracket follow it
                for (int i = at + 1; i < t.Length && original[seq[i]] == BidiClass.NSM; i++)
                {
                    t[i] = resolved;
                }
            }
        }
    }

    /// <summary>Neutrals between two strong types of one direction take it; the rest take the paragraph's.</summary>
    private static void ResolveNeutrals(BidiClass[] t, BidiClass edge, int paragraphLevel)
    {
        var embedding = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        int n = t.Length;
        for (int i = 0; i < n;)
        {
            if (t[i] is not (BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON))
            {
                i++;
                continue;
            }
            int end = i;
            while (end < n && t[end] is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON)
            {
                end++;
            }
            var before = i > 0 ? StrongOf(t[i - 1]) : edge;
            var after = end < n ? StrongOf(t[end]) : edge;
            Array.Fill(t, before == after ? before : embedding, i, end - i);
            i = end;
        }
    }

    private static int ImplicitLevel(BidiClass t, int paragraphLevel) => (paragraphLevel & 1) == 0
        ? t switch { BidiClass.R => paragraphLevel + 1, BidiClass.AN or BidiClass.EN => paragraphLevel + 2, _ => paragraphLevel }
        : t switch { BidiClass.L or BidiClass.EN or BidiClass.AN => paragraphLevel + 1, _ => paragraphLevel };

    /// <summary>Separators, and the white space before them and at the end of the line, go back to the paragraph's level.</summary>
    private static void ResetSeparatorsAndTrailingSpace(BidiClass[] original, int[] levels, int paragraphLevel)
    {
        bool trailing = true; // walking back from the end of the line
        for (int k = original.Length - 1; k >= 0; k--)
        {
            switch (original[k])
            {
                case BidiClass.S or BidiClass.B:
                    levels[k] = paragraphLevel;
                    trailing = true;
                    break;
                case BidiClass.WS or BidiClass.BN:
                    if (trailing)
                    {
                        levels[k] = paragraphLevel;
                    }
                    break;
                default:
                    trailing = false;
                    break;
            }
        }
    }

    /// <summary>Runs of one level, reordered: from the highest level down to the lowest odd one, each stretch at or above it reversed.</summary>
    private static BidiRun[] DisplayRuns(byte[] levels)
    {
        var runs = new List<BidiRun>();
        for (int i = 0; i < levels.Length;)
        {
            int end = i + 1;
            while (end < levels.Length && levels[end] == levels[i])
            {
                end++;
            }
            runs.Add(new BidiRun(i, end - i, levels[i]));
            i = end;
        }
        if (runs.Count == 0)
        {
            return [];
        }
        int highest = runs.Max(r => r.Level);
        int lowestOdd = runs.Where(r => r.IsRightToLeft).Select(r => r.Level).DefaultIfEmpty(highest + 1).Min();
        var order = runs.ToArray();
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < order.Length;)
            {
                if (order[i].Level < level)
                {
                    i++;
                    continue;
                }
                int end = i;
                while (end < order.Length && order[end].Level >= level)
                {
                    end++;
                }
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return order;
    }
}
