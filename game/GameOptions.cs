namespace ShadowMatch.Game;

/// <summary>The command line, checked.</summary>
public sealed record GameOptions(
    string? DataDir,
    string? Scene,
    int Width,
    int Height,
    bool Fullscreen,
    bool Trace,
    long? QuitAfterFrames,
    bool Mute = false,
    double SlowMotion = 1,
    double? Scan = null);
