using System.Globalization;
using System.Xml;

namespace ShadowMatch.Platform.Graphics;

/// <summary>
/// The strict check an SVG picture from outside the game (an ad) passes before the SVG library sees it. It reads the
/// XML itself, one node at a time with no recursion, and refuses what could crash, stall or reach outside the game:
/// a DTD or entities, processing instructions, too many or too deeply nested elements, scripts and embedded
/// documents, references to anything but an element of the same picture, references that lead back into themselves,
/// a picture that <c>&lt;use&gt;</c> multiplies past the element limit, heavy filters and an absurd size.
/// Every limit is here.
/// </summary>
public static class SvgPictureCheck
{
    /// <summary>Elements in the file, and elements drawn once every reference is followed.</summary>
    public const int MaxElements = 2_000;

    /// <summary>Nesting of elements, also counting what references draw inside the element that makes them.</summary>
    public const int MaxDepth = 32;

    /// <summary>Drawn elements that carry a filter (each one is drawn through its own offscreen layer).</summary>
    public const int MaxFilterUses = 8;

    /// <summary>Steps (primitives such as feGaussianBlur) of one filter.</summary>
    public const int MaxFilterSteps = 8;

    /// <summary>Largest blur (stdDeviation) as a share of the picture's larger side.</summary>
    public const double MaxBlurShare = 0.02;

    /// <summary>Smallest and largest side of the picture's size (its viewBox, else its width and height), in its own units.</summary>
    public const double MinSide = 1;

    /// <inheritdoc cref="MinSide"/>
    public const double MaxSide = 20_000;

    /// <summary>A picture that passed takes at most this long to draw once at the size it is shown, or its load fails.</summary>
    public const int DrawBudgetMilliseconds = 1_000;

    /// <summary>Elements that run code, show other documents or fetch pictures.</summary>
    private static readonly string[] ForbiddenElements = ["script", "foreignObject", "image", "iframe"];

    private static readonly string[] BlurElements = ["feGaussianBlur", "feDropShadow"];

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreProcessingInstructions = false,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        CloseInput = true,
    };

    /// <summary>What is wrong with the picture, in a few words ("has a &lt;script&gt; element"); null when it may be drawn.</summary>
    public static string? Problem(byte[] svg)
    {
        ArgumentNullException.ThrowIfNull(svg);
        var doc = new Outline();
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svg, writable: false), ReaderSettings);
            if (Read(reader, doc) is { } problem)
            {
                return problem;
            }
        }
        catch (XmlException e)
        {
            return HasDoctype(svg)
                ? "has a document type declaration (<!DOCTYPE …>): DTDs and entities are not allowed"
                : $"not a readable SVG ({e.Message})";
        }
        return doc.Count == 0 ? "not a readable SVG (no root element)" : Examine(doc);
    }

    /// <summary>The elements of the picture: parents, ids, references and what matters for drawing cost.</summary>
    private sealed class Outline
    {
        public readonly List<string> Names = [];
        public readonly List<int> Parents = [];
        public readonly List<bool> Filtered = [];
        public readonly List<(int From, string Id)> References = [];
        public readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
        public readonly Dictionary<int, int> FilterSteps = [];
        public double LargestBlur;
        public double LargerSide;

        public int Count => Names.Count;
    }

    /// <summary>Reads every node once; returns the first problem found while reading.</summary>
    private static string? Read(XmlReader reader, Outline doc)
    {
        var open = new List<int>();
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (doc.Count >= MaxElements)
                    {
                        return $"has more than {MaxElements} elements";
                    }
                    if (reader.Depth + 1 > MaxDepth)
                    {
                        return $"nests elements more than {MaxDepth} deep";
                    }
                    int index = doc.Count;
                    int parent = open.Count > 0 ? open[^1] : -1;
                    if (Element(reader, doc, index, parent) is { } problem)
                    {
                        return problem;
                    }
                    if (!reader.IsEmptyElement)
                    {
                        open.Add(index);
                    }
                    break;
                case XmlNodeType.EndElement:
                    open.RemoveAt(open.Count - 1);
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA when open.Count > 0 && doc.Names[open[^1]] == "style":
                    if (StyleSheet(reader.Value, doc, open[^1]) is { } sheet)
                    {
                        return sheet;
                    }
                    break;
                case XmlNodeType.ProcessingInstruction:
                    return $"has a processing instruction (<?{Shorten(reader.Name)} …?>)";
            }
        }
        return null;
    }

    private static string? Element(XmlReader reader, Outline doc, int index, int parent)
    {
        string name = reader.LocalName;
        if (parent < 0 && name != "svg")
        {
            return $"is not an SVG picture (its root element is <{Shorten(name)}>)";
        }
        if (ForbiddenElements.Any(f => string.Equals(f, name, StringComparison.OrdinalIgnoreCase)))
        {
            return $"has a <{Shorten(name)}> element";
        }
        doc.Names.Add(name);
        doc.Parents.Add(parent);
        doc.Filtered.Add(false);
        if (parent >= 0 && doc.Names[parent] == "filter")
        {
            int steps = doc.FilterSteps[parent] = doc.FilterSteps.GetValueOrDefault(parent) + 1;
            if (steps > MaxFilterSteps)
            {
                return $"has a filter of more than {MaxFilterSteps} steps";
            }
        }
        else if (name == "filter")
        {
            doc.FilterSteps[index] = 0;
        }

        string? viewBox = null, width = null, height = null;
        for (bool more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute())
        {
            string attribute = reader.LocalName, value = reader.Value;
            bool plain = reader.NamespaceURI.Length == 0;
            if (attribute.Length > 2 && attribute.StartsWith("on", StringComparison.OrdinalIgnoreCase))
            {
                return $"has a script attribute ({Shorten(reader.Name)})";
            }
            if (attribute == "href")
            {
                if (!IsLocal(value))
                {
                    return $"refers to something outside itself ({Shorten(reader.Name)}=\"{Shorten(value)}\")";
                }
                doc.References.Add((index, value[1..]));
                continue;
            }
            if (plain && attribute == "id" && !doc.Ids.TryAdd(value, index))
            {
                return $"gives the id \"{Shorten(value)}\" to more than one element";
            }
            if (UrlReferences(value, doc, index) is { } outside)
            {
                return outside;
            }
            if (plain && (attribute == "filter" || (attribute == "style" && SetsFilter(value))) && value.Contains("url(", StringComparison.OrdinalIgnoreCase))
            {
                doc.Filtered[index] = true;
            }
            if (plain && attribute == "stdDeviation" && BlurElements.Contains(name))
            {
                foreach (var number in Numbers(value))
                {
                    doc.LargestBlur = Math.Max(doc.LargestBlur, Math.Abs(number));
                }
            }
            if (parent < 0 && plain)
            {
                (viewBox, width, height) = attribute switch
                {
                    "viewBox" => (value, width, height),
                    "width" => (viewBox, value, height),
                    "height" => (viewBox, width, value),
                    _ => (viewBox, width, height),
                };
            }
        }
        reader.MoveToElement();
        return parent < 0 ? Size(doc, viewBox, width, height) : null;
    }

    /// <summary>The picture's own size must be sane; it also sets the scale the blur limit is measured against.</summary>
    private static string? Size(Outline doc, string? viewBox, string? width, string? height)
    {
        if (viewBox is not null)
        {
            var box = Numbers(viewBox).ToList();
            if (box.Count != 4)
            {
                return $"has a viewBox that is not four numbers (\"{Shorten(viewBox)}\")";
            }
            if (!(Math.Abs(box[0]) <= MaxSide && Math.Abs(box[1]) <= MaxSide && InRange(box[2]) && InRange(box[3])))
            {
                return $"has a viewBox of \"{Shorten(viewBox)}\" (sides must be {MinSide:0} to {MaxSide:0} units, its corner within {MaxSide:0} of 0)";
            }
            doc.LargerSide = Math.Max(box[2], box[3]);
            return null;
        }
        double w = Length(width), h = Length(height);
        if (double.IsNaN(w) || double.IsNaN(h))
        {
            return "has no size (give the <svg> a viewBox)";
        }
        if (!(InRange(w) && InRange(h)))
        {
            return $"has a size of {w:0.##} × {h:0.##} (sides must be {MinSide:0} to {MaxSide:0} units)";
        }
        doc.LargerSide = Math.Max(w, h);
        return null;
    }

    private static bool InRange(double side) => side >= MinSide && side <= MaxSide;

    /// <summary>Everything that needs the whole picture: references, what they multiply, filters and blur.</summary>
    private static string? Examine(Outline doc)
    {
        int n = doc.Count;
        var edges = new List<int>[n];
        for (int i = 0; i < n; i++)
        {
            edges[i] = [];
        }
        for (int i = 1; i < n; i++)
        {
            edges[doc.Parents[i]].Add(i);
        }
        foreach (var (from, id) in doc.References)
        {
            if (!doc.Ids.TryGetValue(id, out int target))
            {
                continue; // refers to nothing: the library draws nothing for it
            }
            if (target == from)
            {
                return $"has a <{Shorten(doc.Names[from])}> that refers to itself (#{Shorten(id)})";
            }
            for (int up = doc.Parents[from]; up >= 0; up = doc.Parents[up])
            {
                if (up == target)
                {
                    return $"has a <{Shorten(doc.Names[from])}> that refers to an element it sits in (#{Shorten(id)})";
                }
            }
            edges[from].Add(target);
        }

        var walk = new Walk(doc, edges);
        if (walk.Visit(0, 1) is { } problem)
        {
            return problem;
        }
        if (walk.Height[0] > MaxDepth)
        {
            // an element reached again by a deeper reference is not walked twice, but it nests as deep from there
            return $"nests elements more than {MaxDepth} deep once every <use> is followed";
        }
        if (walk.Drawn[0] > MaxElements)
        {
            return $"draws more than {MaxElements} elements once every <use> is followed";
        }
        if (walk.Filters[0] > MaxFilterUses)
        {
            return $"applies filters more than {MaxFilterUses} times";
        }
        if (doc.LargestBlur > MaxBlurShare * doc.LargerSide)
        {
            return $"blurs by more than {MaxBlurShare:0%} of its size (stdDeviation {doc.LargestBlur:0.##} in a picture {doc.LargerSide:0.##} units across)";
        }
        return null;
    }

    /// <summary>
    /// Follows children and references from the root, each element once (the counts are kept), so a fan-out of
    /// references costs no more than the elements written. The path never grows past <see cref="MaxDepth"/>.
    /// </summary>
    private sealed class Walk(Outline doc, List<int>[] edges)
    {
        private const long Beyond = MaxElements + 1L;
        private readonly byte[] _state = new byte[doc.Count]; // 0 new, 1 on the path, 2 done

        public long[] Drawn { get; } = new long[doc.Count];
        public long[] Filters { get; } = new long[doc.Count];

        /// <summary>How deep the drawing nests from each element down, references followed.</summary>
        public int[] Height { get; } = new int[doc.Count];

        public string? Visit(int node, int depth)
        {
            if (depth > MaxDepth)
            {
                return $"nests elements more than {MaxDepth} deep once every <use> is followed";
            }
            _state[node] = 1;
            long drawn = 1, filters = doc.Filtered[node] ? 1 : 0;
            int height = 1;
            foreach (int next in edges[node])
            {
                if (_state[next] == 1)
                {
                    return $"has references that lead round in a circle (through <{Shorten(doc.Names[next])}>)";
                }
                if (_state[next] == 0 && Visit(next, depth + 1) is { } problem)
                {
                    return problem;
                }
                drawn = Math.Min(Beyond, drawn + Drawn[next]);
                filters = Math.Min(Beyond, filters + Filters[next]);
                height = Math.Min(MaxDepth + 1, Math.Max(height, Height[next] + 1));
            }
            (Drawn[node], Filters[node], Height[node], _state[node]) = (drawn, filters, height, 2);
            return null;
        }
    }

    /// <summary>A style sheet may refer only inside the picture, import nothing, and set no filter (filters go on elements).</summary>
    private static string? StyleSheet(string css, Outline doc, int style)
    {
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            return "has a style sheet that imports another";
        }
        if (SetsFilter(css))
        {
            return "sets a filter from a style sheet (put filter=\"url(#…)\" on the element instead)";
        }
        return UrlReferences(css, doc, style);
    }

    /// <summary>Records every url(#id) in <paramref name="text"/>; a url(…) to anything else is the problem.</summary>
    private static string? UrlReferences(string text, Outline doc, int from)
    {
        for (int at = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            int end = text.IndexOf(')', at);
            string target = (end < 0 ? text[(at + 4)..] : text[(at + 4)..end]).Trim().Trim('"', '\'').Trim();
            if (!IsLocal(target))
            {
                return $"refers to something outside itself (url({Shorten(target)}))";
            }
            doc.References.Add((from, target[1..]));
        }
        return null;
    }

    private static bool SetsFilter(string css)
    {
        for (int at = css.IndexOf("filter", StringComparison.OrdinalIgnoreCase); at >= 0; at = css.IndexOf("filter", at + 6, StringComparison.OrdinalIgnoreCase))
        {
            int after = at + 6;
            while (after < css.Length && char.IsWhiteSpace(css[after]))
            {
                after++;
            }
            bool whole = at == 0 || !(char.IsLetterOrDigit(css[at - 1]) || css[at - 1] == '-');
            if (whole && after < css.Length && css[after] == ':')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A reference to an element of the same picture: "#" and an id, nothing else.</summary>
    private static bool IsLocal(string reference) => reference.Length > 1 && reference[0] == '#';

    private static IEnumerable<double> Numbers(string text)
    {
        foreach (var part in text.Split([' ', ',', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            yield return double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : double.NaN;
        }
    }

    /// <summary>A root width or height in user units (px); NaN when missing or relative (a percentage).</summary>
    private static double Length(string? text)
    {
        if (text is null)
        {
            return double.NaN;
        }
        text = text.Trim();
        (string unit, double factor) = new (string, double)[] { ("px", 1), ("pt", 4.0 / 3), ("pc", 16), ("mm", 96 / 25.4), ("cm", 96 / 2.54), ("in", 96), ("em", 16), ("ex", 8) }
            .FirstOrDefault(u => text.EndsWith(u.Item1, StringComparison.OrdinalIgnoreCase), ("", 1));
        return double.TryParse(text[..^unit.Length], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v * factor : double.NaN;
    }

    private static bool HasDoctype(byte[] svg)
    {
        var text = System.Text.Encoding.UTF8.GetString(svg, 0, Math.Min(svg.Length, 64 * 1024));
        return text.Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase) || text.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Keeps what a hostile picture wrote short in the error text.</summary>
    private static string Shorten(string text) => text.Length > 60 ? text[..60] + "…" : text;
}
