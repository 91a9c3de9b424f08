using ShadowMatch.Game;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Words;
using Xunit;

namespace ShadowMatch.Tests.Game.Words;

/// <summary>The catalogues the game ships, read from its words/ folder beside the test's copy of the game.</summary>
internal static class ShippedLanguages
{
    private static readonly Lazy<CatalogueFolder> s_folder = new(() => GameLanguage.FolderIn(GameLauncher.GameRoot));

    public static CatalogueFolder Folder => s_folder.Value;

    /// <summary>Every language the game speaks, English among them.</summary>
    public static IReadOnlyList<Catalogue> All => Folder.All();

    /// <summary>The tags of every language, English among them, for a [Theory].</summary>
    public static TheoryData<string> Tags() => [.. All.Select(c => c.Language)];

    /// <summary>The tags of the languages that have a catalogue file (English, the program's own, has none).</summary>
    public static TheoryData<string> Translated() => [.. Folder.Languages];

    public static Catalogue Get(string tag) => tag == "en" ? Catalogue.English : Folder.Get(tag);

    /// <summary>The translators' template, the English of every text.</summary>
    public static string TemplatePath => Path.Combine(Folder.Folder, "shadow-match.pot");
}
