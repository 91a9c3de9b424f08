using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Motion;

namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// The game's scenes: the scene list file ("scenes.json" in the game folder) and every scene file it names,
/// all read and checked at start so that a bad file stops the game with a message naming it.
/// </summary>
public sealed class SceneCatalog
{
    public const string ListFileName = "scenes.json";
    public const string AssetsFolderName = "assets";

    private readonly List<SceneEntry> _entries;
    private readonly Dictionary<string, SceneEntry> _byName;

    private SceneCatalog(List<SceneEntry> entries, AssetLocator assets, ControllerRegistry registry, MotionTable motion)
    {
        Motion = motion;
        _entries = entries;
        _byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        Assets = assets;
        Registry = registry;
    }

    public IReadOnlyList<SceneEntry> Entries => _entries;
    public AssetLocator Assets { get; }
    public ControllerRegistry Registry { get; }

    /// <summary>The sound clips of the scenes' sound files, each made once and kept.</summary>
    public SoundCache Sounds { get; } = new();

    /// <summary>The game's motion table (<c>motion.json</c> beside the scene list); none: nothing moves on its own.</summary>
    public MotionTable Motion { get; }

    /// <summary>Where the assets of the game in <paramref name="gameRoot"/> are looked up.</summary>
    public static AssetLocator AssetsIn(string gameRoot) => new(Path.Combine(gameRoot, AssetsFolderName));

    public SceneEntry? Get(int position) => position >= 0 && position < _entries.Count ? _entries[position] : null;

    public SceneEntry? Get(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Reads <c>scenes.json</c> in <paramref name="gameRoot"/> and every scene file it lists.</summary>
    public static SceneCatalog Load(string gameRoot, ControllerRegistry registry)
    {
        var listPath = Path.Combine(gameRoot, ListFileName);
        var list = SceneJsonFile.Read(listPath, SceneJsonContext.Default.SceneListData, "scene list");
        if (list?.Scenes is not { Count: > 0 } rows)
        {
            throw new SceneDataException($"{listPath}: \"scenes\" must list at least one scene");
        }

        var assets = AssetsIn(gameRoot);
        var motionPath = Path.Combine(gameRoot, MotionTableFile.FileName);
        var motion = File.Exists(motionPath) ? MotionTableFile.Load(motionPath, assets) : MotionTable.None;
        var gameFiles = new AssetLocator(gameRoot);
        var entries = new SceneEntry?[rows.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            string where = $"{listPath}: scene \"{row?.Name}\"";
            if (row?.Position is not { } position || position < 0 || position >= rows.Count)
            {
                throw new SceneDataException($"{where}: \"position\" must be a number from 0 to {rows.Count - 1} (positions run from 0 without gaps)");
            }
            if (entries[position] is not null)
            {
                throw new SceneDataException($"{where}: position {position} is given twice");
            }
            if (string.IsNullOrWhiteSpace(row.Name) || !names.Add(row.Name))
            {
                throw new SceneDataException($"{where}: every scene needs a \"name\" of its own");
            }
            var file = row.File is null ? null : gameFiles.Resolve(row.File);
            if (file is null || !File.Exists(file))
            {
                throw new SceneDataException($"{where}: \"file\" \"{row.File}\" is not a file in {gameRoot}");
            }
            var plan = SceneFileLoader.Load(file, registry, assets, motion);
            if (plan.Name != row.Name)
            {
                throw new SceneDataException($"{file}: the scene is named \"{plan.Name}\" but the scene list calls it \"{row.Name}\"");
            }
            entries[position] = new SceneEntry(position, row.Name, file, plan);
        }
        return new SceneCatalog([.. entries.Select(e => e!)], assets, registry, motion);
    }
}
