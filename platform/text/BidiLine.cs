using System.Text;

namespace ShadowMatch.Platform.Text;

/// <summary>
/// A line of text put in display order: the embedding level of each UTF-16 unit and the runs of one level from left
/// to right as they are drawn. A right-to-left run is shaped from its logical text and laid out right to left.
/// </summary>
public sealed class BidiLine
{
    internal BidiLine(string text, TextDirection direction, byte[] levels, BidiRun[] runs)
    {
        Text = text;
        Direction = direction;
        Levels = levels;
        Runs = runs;
    }

    /// <summary>The text in logical (reading) order.</summary>
    public string Text { get; }

    /// <summary>The paragraph's direction: where the line starts.</summary>
    public TextDirection Direction { get; }

    /// <summary>The resolved embedding level of each UTF-16 unit of <see cref="Text"/>; odd is right to left.</summary>
    public IReadOnlyList<byte> Levels { get; }

    /// <summary>The runs of one level in display order, leftmost first.</summary>
    public IReadOnlyList<BidiRun> Runs { get; }

    /// <summary>
    /// The characters as they appear from left to right, mirrored characters (brackets) swapped in right-to-left
    /// runs; a character and its combining marks stay in reading order within a run.
    /// </summary>
    public string ToDisplayString()
    {
        var display = new StringBuilder(Text.Length);
        var cluster = new List<int>();
        foreach (var run in Runs)
        {
            if (!run.IsRightToLeft)
            {
                display.Append(Text, run.Start, run.Length);
                continue;
            }
            // clusters (a base and its marks) in reverse order, each kept as written
            var clusters = new List<string>();
            int i = run.Start;
            while (i < run.End)
            {
                cluster.Clear();
                cluster.Add(BidiCharacters.Mirror(BidiCharacters.CodePointAt(Text, i, out int units)));
                i += units;
                while (i < run.End && BidiCharacters.ClassOf(BidiCharacters.CodePointAt(Text, i, out units)) == BidiClass.NSM)
                {
                    cluster.Add(BidiCharacters.CodePointAt(Text, i, out _));
                    i += units;
                }
                var piece = new StringBuilder();
                foreach (int c in cluster)
                {
                    piece.Append(char.ConvertFromUtf32(c));
                }
                clusters.Add(piece.ToString());
            }
            for (int k = clusters.Count - 1; k >= 0; k--)
            {
                display.Append(clusters[k]);
            }
        }
        return display.ToString();
    }
}
