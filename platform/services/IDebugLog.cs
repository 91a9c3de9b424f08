namespace ShadowMatch.Platform.Services;

/// <summary>The game's own log: one plain line each, on standard output.</summary>
public interface IDebugLog
{
    void Write(string line);
}
