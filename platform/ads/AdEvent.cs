namespace ShadowMatch.Platform.Ads;

/// <summary>The kinds of callback an ad reports, in the order a controller usually sets them.</summary>
public enum AdEvent
{
    /// <summary>The ad has loaded and can be shown.</summary>
    Loaded,

    /// <summary>The load did not succeed; the callback gets the error text.</summary>
    FailedToLoad,

    /// <summary>The ad's window was drawn for the first time.</summary>
    Impression,

    /// <summary>The user pressed the ad's picture.</summary>
    Clicked,

    /// <summary>The user dismissed the ad (its close button or the back key).</summary>
    Closed,

    /// <summary>The ad's full-screen window has gone.</summary>
    WindowDestroyed,
}
