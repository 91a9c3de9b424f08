using System.Collections.Concurrent;
using System.Text.Json;
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Text;

/// <summary>
/// The chain of fonts text is drawn from: the fonts the game ships, in the order its font list gives, each character
/// taken from the first that has it. Only when none of the shipped fonts opens does a sans-serif font of the desktop
/// stand in. Shaped lines are kept, so measuring a line again and then drawing it costs nothing more.
/// </summary>
public sealed class TextFonts
{
    /// <summary>The folder in the assets that holds the shipped fonts and their list.</summary>
    public const string FolderName = "fonts";

    /// <summary>The list of font files in that folder, first choice first: <c>{ "fonts": ["A.ttf", "B.ttf"] }</c>.</summary>
    public const string ListFileName = "fonts.json";

    /// <summary>Lines shaped and kept; past this they are all dropped and shaped again as asked for.</summary>
    private const int MostKept = 4096;

    private static readonly Lazy<string> DefaultFolder = new(() =>
        Path.Combine(SceneDataFolder.Find(AppContext.BaseDirectory), SceneCatalog.AssetsFolderName, FolderName));

    private static readonly Lazy<TextFonts> DefaultChain = new(() => FromFolder(DefaultFolder.Value));

    /// <summary>
    /// How lines are laid out and drawn, as part of <see cref="DefaultStamp"/>: raise it whenever shaping, measuring or
    /// <c>TextRaster</c> changes what a line looks like, so the lines and sizes kept on disk are made anew.
    /// </summary>
    private const string LayoutVersion = "lines 1";

    private static readonly Lazy<string> DefaultFilesStamp = new(() => LayoutVersion + "|" + Stamp(ReadList(DefaultFolder.Value)));

    private readonly ConcurrentDictionary<(string Text, TextDirection? Direction), ShapedText> _shaped = new();

    private TextFonts(IReadOnlyList<TextFace> faces, bool fromDesktop)
    {
        Faces = faces;
        FromDesktop = fromDesktop;
    }

    /// <summary>The game's fonts, from the assets beside the program (opened the first time text is measured or drawn).</summary>
    public static TextFonts Default => DefaultChain.Value;

    /// <summary>
    /// What the game's fonts are, found without opening them: each listed file's name, length and time of change, and
    /// the version of the line layout. Lines kept between runs (their pictures, their sizes) are named by it, so other
    /// or edited fonts, or a new way of drawing, make them anew.
    /// </summary>
    public static string DefaultStamp => DefaultFilesStamp.Value;

    /// <summary>The font files in use, first choice first.</summary>
    public IReadOnlyList<string> Files => [.. Faces.Select(f => f.Path)];

    /// <summary>None of the shipped fonts opened: a desktop font stands in (or, with none either, no text is drawn).</summary>
    public bool FromDesktop { get; }

    internal IReadOnlyList<TextFace> Faces { get; }

    /// <summary>The fonts listed in <paramref name="folder"/>'s font list, in its order (a desktop font if none opens).</summary>
    public static TextFonts FromFolder(string folder) => FromFiles(ReadList(folder));

    /// <summary>The fonts in <paramref name="files"/>, in that order; those that are missing or not fonts are passed over.</summary>
    public static TextFonts FromFiles(IEnumerable<string> files)
    {
        var faces = new List<TextFace>();
        foreach (string file in files)
        {
            if (TextFace.Open(file) is { } face)
            {
                faces.Add(face);
            }
        }
        if (faces.Count > 0)
        {
            return new TextFonts(faces, fromDesktop: false);
        }
        foreach (string file in FontFiles.Candidates)
        {
            if (TextFace.Open(file) is { } face)
            {
                return new TextFonts([face], fromDesktop: true);
            }
        }
        return new TextFonts([], fromDesktop: true);
    }

    private static List<string> ReadList(string folder)
    {
        var files = new List<string>();
        try
        {
            using var list = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, ListFileName)));
            if (list.RootElement.ValueKind == JsonValueKind.Object
                && list.RootElement.TryGetProperty("fonts", out var names) && names.ValueKind == JsonValueKind.Array)
            {
                foreach (var name in names.EnumerateArray())
                {
                    if (name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } file
                        && Path.GetFileName(file) == file)
                    {
                        files.Add(Path.Combine(folder, file));
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return files;
    }

    private static string Stamp(List<string> files)
    {
        var parts = new List<string>();
        foreach (string file in files)
        {
            try
            {
                var info = new FileInfo(file);
                parts.Add(info.Exists ? FormattableString.Invariant($"{info.Name}:{info.Length}:{info.LastWriteTimeUtc.Ticks}") : info.Name + ":missing");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                parts.Add(Path.GetFileName(file) + ":unreadable");
            }
        }
        return string.Join("|", parts);
    }

    /// <summary>
    /// The width and height of <paramref name="text"/> at font size 1 in the game's own fonts: from the sizes kept on
    /// disk when the line is there (the fonts are not opened for it), else shaped now and kept.
    /// </summary>
    internal static (float Width, float Height) DefaultUnitSize(string text, TextDirection? direction)
    {
        var book = TextSizeBook.Shared;
        if (book is not null && book.TryGet(text, direction, out float width, out float height))
        {
            return (width, height);
        }
        var shaped = Default.Shape(text, direction);
        book?.Add(text, direction, shaped.Width, shaped.Height);
        return (shaped.Width, shaped.Height);
    }

    /// <summary><paramref name="text"/> shaped at font size 1, kept for the next time.</summary>
    internal ShapedText Shape(string text, TextDirection? direction)
    {
        if (_shaped.TryGetValue((text, direction), out var shaped))
        {
            return shaped;
        }
        if (_shaped.Count >= MostKept)
        {
            _shaped.Clear();
        }
        shaped = TextShaper.Shape(text, direction, Faces);
        _shaped[(text, direction)] = shaped;
        return shaped;
    }
}
