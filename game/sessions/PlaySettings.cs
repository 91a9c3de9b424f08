namespace ShadowMatch.Game.Sessions;

/// <summary>The help and senses in force while a level was played, as the session record keeps them.</summary>
/// <param name="SnapHelp">Snap help in canvas units (0: off).</param>
/// <param name="HintSeconds">Seconds without a touch before a hint (0: never; null: as the game is tuned).</param>
/// <param name="SoundPercent">The sound volume in percent.</param>
public sealed record PlaySettings(int SnapHelp, int? HintSeconds, bool Decoys, bool Calm, bool HighContrast, bool Scanning, bool Dwell, int SoundPercent);
