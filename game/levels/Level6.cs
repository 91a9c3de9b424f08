namespace ShadowMatch.Game.Levels;

/// <summary>Level 6.</summary>
public sealed class Level6() : ThreeFigureLevel(6)
{
    /// <summary>Kept for ad callbacks that nothing raises; does nothing.</summary>
    public void Interstitial_OnAdLoaded(object sender, EventArgs e)
    {
    }
}
