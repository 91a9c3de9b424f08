using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Headless;

/// <summary>Remembers the addresses the game asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string address) => Opened.Add(address);
}
