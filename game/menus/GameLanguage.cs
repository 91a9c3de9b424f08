using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The language of the grown-ups' texts: the one a grown-up picked in the corner, kept in the settings file under
/// <see cref="Key"/>, or else the system's (<see cref="SystemLanguage"/>). The catalogues ship in the game's
/// <c>words/</c> folder, one <c>.po</c> file a language. The choice belongs to the computer, not to a child: it is kept
/// in the settings of the data folder itself, whoever is playing.
/// </summary>
public sealed class GameLanguage(CatalogueFolder folder, ISettingsStore settings)
{
    /// <summary>The setting: a language's tag ("de"); absent or empty: the system's language.</summary>
    public const string Key = "Language";

    /// <summary>The folder of the catalogues, beside scenes.json.</summary>
    public const string FolderName = "words";

    /// <summary>Every catalogue there is.</summary>
    public CatalogueFolder Folder { get; } = folder;

    /// <summary>The tag a grown-up picked; null while the system's language is used.</summary>
    public string? Picked => settings.GetString(Key, "") is { Length: > 0 } tag ? tag : null;

    /// <summary>The catalogue of the system's language (English where the game has none of the languages asked for).</summary>
    public Catalogue OfSystem => Folder.Choose(SystemLanguage.Wanted());

    /// <summary>The catalogue to show: the picked one, else the system's.</summary>
    public Catalogue Chosen => Picked is { } tag ? Folder.Get(tag) : OfSystem;

    /// <summary>Keeps <paramref name="tag"/> as the grown-ups' choice (null: follow the system) and shows its texts from now on.</summary>
    public void Pick(string? tag)
    {
        settings.SetString(Key, tag ?? "");
        Translation.Use(Chosen);
    }

    /// <summary>The catalogues of a game whose scene list lies in <paramref name="gameRoot"/>.</summary>
    public static CatalogueFolder FolderIn(string gameRoot, Action<string>? warn = null) => new(Path.Combine(gameRoot, FolderName), warn);
}
