using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace ShadowMatch.Platform.Text;

/// <summary>
/// Lays a line out: the bidirectional order gives its runs left to right; each run is cut where the font that has
/// its characters changes, and each piece is shaped by HarfBuzz in its direction (that joins Arabic letters, places
/// marks, mirrors brackets in right-to-left runs and applies the font's kerning), with the whole line as context.
/// </summary>
internal static class TextShaper
{
    /// <summary>
    /// <paramref name="text"/> shaped; lines broken by line feeds are stacked, each centred on the widest, each in
    /// its own direction unless <paramref name="direction"/> gives one for all.
    /// </summary>
    public static ShapedText Shape(string text, TextDirection? direction, IReadOnlyList<TextFace> faces)
    {
        if (!text.Contains('\n'))
        {
            return ShapeLine(text, direction, faces);
        }
        var lines = text.Split('\n').Select(l => ShapeLine(l.TrimEnd('\r'), direction, faces)).ToList();
        float width = lines.Max(l => l.Width), ascent = lines.Max(l => l.Ascent), descent = lines.Max(l => l.Descent);
        var runs = new List<ShapedRun>();
        for (int i = 0; i < lines.Count; i++)
        {
            float dx = (width - lines[i].Width) / 2, dy = i * (ascent + descent);
            foreach (var run in lines[i].Runs)
            {
                runs.Add(new ShapedRun(run.Face, run.Glyphs, [.. run.X.Select(x => x + dx)], [.. run.Y.Select(y => y + dy)]));
            }
        }
        return new ShapedText(runs, width, ascent, descent + ((lines.Count - 1) * (ascent + descent)), lines[0].Direction, lines.Sum(l => l.MissingGlyphs));
    }

    private static ShapedText ShapeLine(string text, TextDirection? direction, IReadOnlyList<TextFace> faces)
    {
        var line = BidiOrder.Resolve(text, direction);
        float ascent = faces.Count > 0 ? faces[0].Ascent : 0.9f, descent = faces.Count > 0 ? faces[0].Descent : 0.25f;
        if (faces.Count == 0 || text.Length == 0)
        {
            return new ShapedText([], 0, ascent, descent, line.Direction, 0);
        }
        var runs = new List<ShapedRun>();
        float pen = 0;
        int missing = 0;
        using var buffer = new Buffer();
        foreach (var run in line.Runs)
        {
            var pieces = ByFace(text, run.Start, run.End, faces);
            if (run.IsRightToLeft)
            {
                pieces.Reverse(); // the last piece in reading order is the leftmost
            }
            foreach (var (start, end, face) in pieces)
            {
                buffer.ClearContents();
                buffer.AddUtf16(text, start, end - start);
                buffer.Direction = run.IsRightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
                buffer.GuessSegmentProperties();
                face.Shaper.Shape(buffer);
                var infos = buffer.GetGlyphInfoSpan();
                var positions = buffer.GetGlyphPositionSpan();
                float em = face.UnitsPerEm;
                var glyphs = new ushort[infos.Length];
                var xs = new float[infos.Length];
                var ys = new float[infos.Length];
                for (int i = 0; i < infos.Length; i++)
                {
                    glyphs[i] = (ushort)infos[i].Codepoint;
                    missing += infos[i].Codepoint == 0 ? 1 : 0;
                    xs[i] = pen + (positions[i].XOffset / em);
                    ys[i] = -positions[i].YOffset / em;
                    pen += positions[i].XAdvance / em;
                }
                runs.Add(new ShapedRun(face, glyphs, xs, ys));
                ascent = MathF.Max(ascent, face.Ascent);
                descent = MathF.Max(descent, face.Descent);
            }
        }
        return new ShapedText(runs, pen, ascent, descent, line.Direction, missing);
    }

    /// <summary>
    /// The stretch [<paramref name="start"/>, <paramref name="end"/>) cut where the font changes, in reading order.
    /// A letter or digit comes from the first font that has it; marks and joiners stay with what they follow, and
    /// spaces and punctuation with the font before them when it has them, so a run is cut no more than it must be.
    /// </summary>
    private static List<(int Start, int End, TextFace Face)> ByFace(string text, int start, int end, IReadOnlyList<TextFace> faces)
    {
        var pieces = new List<(int Start, int End, TextFace Face)>();
        TextFace? current = null;
        int pieceStart = start;
        for (int i = start; i < end;)
        {
            int cp = BidiCharacters.CodePointAt(text, i, out int units);
            var face = current is not null && (Follows(cp) || (!IsLetterOrDigit(cp) && current.Has(cp))) ? current : FirstWith(cp, faces);
            if (current is not null && face != current)
            {
                pieces.Add((pieceStart, i, current));
                pieceStart = i;
            }
            current = face;
            i += units;
        }
        if (current is not null)
        {
            pieces.Add((pieceStart, end, current));
        }
        return pieces;
    }

    private static TextFace FirstWith(int codePoint, IReadOnlyList<TextFace> faces)
    {
        foreach (var face in faces)
        {
            if (face.Has(codePoint))
            {
                return face;
            }
        }
        return faces[0];
    }

    /// <summary>Marks, joiners and variation selectors: drawn with the character they belong to.</summary>
    private static bool Follows(int codePoint) => CharUnicodeInfo.GetUnicodeCategory(codePoint)
        is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Format;

    private static bool IsLetterOrDigit(int codePoint) => CharUnicodeInfo.GetUnicodeCategory(codePoint)
        is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber;
}
