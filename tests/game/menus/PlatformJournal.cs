using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// Every request a controller makes of the platform, in the order made: scene loads, log lines, quitting, opened
/// addresses and every use of the preference store (reads included). The real engine cannot show the order of a
/// log line and a quit inside one handler, nor a read of the store; this can.
/// </summary>
internal sealed class PlatformJournal : ISceneLoader, IGameServices, IDebugLog, IPreferenceStore, IPointer, IRandomSource
{
    public List<string> Entries { get; } = [];

    /// <summary>What the store answers to integer reads (absent keys read 0).</summary>
    public Dictionary<string, int> Stored { get; } = [];

    /// <summary>Attaches <paramref name="controller"/> to an object of a scene of its own, with this journal as its platform.</summary>
    public T Attach<T>(T controller) where T : Controller
    {
        var owner = new Scene(0, "Journal").AddObject("Owner");
        controller.Attach(owner, new ControllerContext(this, this, this, this, this, this));
        return controller;
    }

    public void LoadScene(int position) => Entries.Add($"load {position}");
    public void LoadScene(string name) => Entries.Add($"load {name}");
    public void Quit() => Entries.Add("quit");
    public void OpenUrl(string address) => Entries.Add($"open {address}");

    public bool Fullscreen
    {
        get => false;
        set => Entries.Add($"fullscreen {value}");
    }

    public float Volume
    {
        get => 1f;
        set => Entries.Add($"volume {value}");
    }
    public void Write(string line) => Entries.Add($"log {line}");

    public int GetInt(string key)
    {
        Entries.Add($"read {key}");
        return Stored.GetValueOrDefault(key);
    }

    public void SetInt(string key, int value) => Entries.Add($"write {key}");

    public string GetString(string key, string defaultValue)
    {
        Entries.Add($"read {key}");
        return defaultValue;
    }

    public void SetString(string key, string value) => Entries.Add($"write {key}");
    public void DeleteKey(string key) => Entries.Add($"delete {key}");

    public bool DeleteKeysKeepingCopy(IReadOnlyCollection<string> keys, string copyLabel, out string? copyName)
    {
        Entries.Add($"delete {string.Join(' ', keys)} keeping {copyLabel}");
        copyName = null;
        return true;
    }

    public bool HasKey(string key)
    {
        Entries.Add($"read {key}");
        return false;
    }

    public Position Position => default;

    public int Range(int min, int max) => min;
}
