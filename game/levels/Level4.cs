namespace ShadowMatch.Game.Levels;

/// <summary>Level 4.</summary>
public sealed class Level4() : ThreeFigureLevel(4)
{
    /// <summary>Kept for ad callbacks that nothing raises; does nothing.</summary>
    public void Interstitial_OnAdLoaded(object sender, EventArgs e)
    {
    }
}
