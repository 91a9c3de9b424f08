namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The game's scenes the package's own scenes lead to, as the game names and places them: the ad scenes' next scene
/// and the settings' way back (the banner demonstration), the way to the settings, and the banner demonstration's way
/// home (a position in the scene list).
/// </summary>
public sealed record AdScenes(int HomePosition, string BannerScene, string SettingsScene);
