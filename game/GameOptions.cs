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
    bool Mute,
    double SlowMotion,
    double? Scan,
    double? Dwell = null,
    string? Backend = null);
