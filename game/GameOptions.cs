namespace ShadowMatch.Game;

/// <summary>The command line, checked.</summary>
/// <param name="Profile">--profile: the child to play as, by name or number (checked once the list of children is read).</param>
/// <param name="Level">--level: the level to start in, 1 to 18.</param>
/// <param name="Kiosk">--kiosk: full screen, and no way out without the grown-up gate.</param>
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
    string? Profile = null,
    int? Level = null,
    bool Kiosk = false,
    string? Backend = null);
