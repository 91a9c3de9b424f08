namespace ShadowMatch.Platform.Words;

/// <summary>
/// The folder of a program's catalogues, one file a language named by its tag (<c>de.po</c>, <c>pt_BR.po</c>), beside
/// the translators' template (<c>.pot</c>, which is English and not a language of its own). English needs no file: it
/// is the program's own. Each catalogue is read when first wanted and kept.
/// </summary>
public sealed class CatalogueFolder
{
    /// <summary>How a catalogue file ends.</summary>
    public const string Extension = ".po";

    private readonly string _folder;
    private readonly Action<string>? _warn;
    private readonly Dictionary<string, Catalogue> _read = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="warn">Where a catalogue that cannot be read, or a translation left out, is told (one line each).</param>
    public CatalogueFolder(string folder, Action<string>? warn = null)
    {
        _folder = folder;
        _warn = warn;
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"language: the catalogues in {folder} cannot be read: {e.Message}");
            files = [];
        }
        Languages = [.. files.Select(f => Path.GetFileNameWithoutExtension(f).Replace('_', '-')).Order(StringComparer.Ordinal)];
    }

    /// <summary>The folder.</summary>
    public string Folder => _folder;

    /// <summary>The tags of the languages that have a catalogue here, in ordinal order (English, the program's own, is not among them).</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>English and every language of the folder, English first, then by their own names.</summary>
    public IReadOnlyList<Catalogue> All() =>
        [Catalogue.English, .. Languages.Select(Get).Where(c => c != Catalogue.English).OrderBy(c => c.Name, StringComparer.Ordinal)];

    /// <summary>The catalogue of <paramref name="tag"/>; English when the folder has none or it cannot be read.</summary>
    public Catalogue Get(string tag)
    {
        if (Match(tag) is not { } language)
        {
            return Catalogue.English;
        }
        if (!_read.TryGetValue(language, out var catalogue))
        {
            catalogue = Catalogue.Load(Path.Combine(_folder, language.Replace('-', '_') + Extension), _warn);
            _read[language] = catalogue;
        }
        return catalogue;
    }

    /// <summary>
    /// The first of <paramref name="wanted"/> (tags, most wanted first) that the folder has, by its whole tag or by its
    /// language alone ("pt-BR" takes "pt" where there is no "pt_BR"); English when none is, or when English comes first.
    /// </summary>
    public Catalogue Choose(IEnumerable<string> wanted)
    {
        foreach (string tag in wanted)
        {
            if (Base(tag).Equals("en", StringComparison.OrdinalIgnoreCase))
            {
                return Catalogue.English;
            }
            if (Match(tag) is not null)
            {
                return Get(tag);
            }
        }
        return Catalogue.English;
    }

    /// <summary>The tag of the folder that serves <paramref name="tag"/>: itself, else its language alone; null for none.</summary>
    private string? Match(string tag)
    {
        string dashed = tag.Replace('_', '-');
        return Languages.FirstOrDefault(l => l.Equals(dashed, StringComparison.OrdinalIgnoreCase))
            ?? Languages.FirstOrDefault(l => l.Equals(Base(dashed), StringComparison.OrdinalIgnoreCase));
    }

    private static string Base(string tag)
    {
        int dash = tag.IndexOfAny(['-', '_']);
        return dash < 0 ? tag : tag[..dash];
    }
}
