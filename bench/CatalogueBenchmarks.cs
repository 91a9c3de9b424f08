using BenchmarkDotNet.Attributes;
using ShadowMatch.Game;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Bench;

/// <summary>
/// The grown-ups' words on the start path and in a frame: reading the catalogue the game starts with (the system's
/// language, before the command line is parsed), and a phrase's text as a status line asks for it.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private static readonly Phrase Cleared = new("corner/cleared", "Progress cleared.");
    private string _german = "";
    private Catalogue _catalogue = Catalogue.English;

    [GlobalSetup]
    public void SetUp()
    {
        _german = Path.Combine(GameLauncher.GameRoot, GameLanguage.FolderName, "de.po");
        _catalogue = Catalogue.Load(_german);
    }

    /// <summary>The start: the folder listed and one language's catalogue read and checked.</summary>
    [Benchmark]
    public Catalogue ChooseAtStart() => GameLanguage.FolderIn(GameLauncher.GameRoot).Choose(["de-DE"]);

    [Benchmark]
    public Catalogue LoadOneCatalogue() => Catalogue.Load(_german);

    [Benchmark]
    public string PhraseText() => _catalogue.Get(Cleared);
}
