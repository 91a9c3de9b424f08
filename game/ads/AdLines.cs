/*
 * Supplies the fixed texts that the callbacks of InterstitialAdController write to the debug log.
 */
namespace ShadowMatch.Game.Ads;

/// <summary>The debug-log lines of the ad scenes, exactly as written.</summary>
public static class AdLines
{
    public const string Loaded = "Interstitial ad loaded.";
    /// <summary>
    /// The error text is appended directly, so the trailing colon and space must stay.
    /// </summary>
    public const string FailedToLoad = "Interstitial ad failed to load with error: ";
    public const string Impression = "Interstitial ad logged impression.";
    public const string Clicked = "Interstitial ad clicked.";
    public const string DidClose = "Interstitial ad did close.";
    /// <summary>
    /// Written only when didClose is false as the window is destroyed; GameShouldResume follows at
    /// once.
    /// </summary>
    public const string DestroyedWithoutClose = "Interstitial activity destroyed without being closed first.";
    public const string GameShouldResume = "Game should resume.";
}
