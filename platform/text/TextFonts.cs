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

    private static readonly Lazy<TextFonts> DefaultChain = new(() =>
        FromFolder(Path.Combine(SceneDataFolder.Find(AppContext.BaseDirectory), SceneCatalog.AssetsFolderName, FolderName)));

    private readonly ConcurrentDictionary<(string Text, TextDirection? Direction), ShapedText> _shaped = new();

    private TextFonts(IReadOnlyList<TextFace> faces, bool fromDesktop)
    {
        Faces = faces;
        FromDesktop = fromDesktop;
    }

    /// <summary>The game's fonts, from the assets beside the program (opened the first time text is measured or drawn).</summary>
    public static TextFonts Default => DefaultChain.Value;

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
