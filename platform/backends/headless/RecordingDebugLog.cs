using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Headless;

/// <summary>Keeps the game's log lines in order.</summary>
public sealed class RecordingDebugLog : IDebugLog
{
    public List<string> Lines { get; } = [];

    public void Write(string line) => Lines.Add(line);
}
