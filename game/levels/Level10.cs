namespace ShadowMatch.Game.Levels;

/// <summary>Level 10.</summary>
public sealed class Level10() : ThreeFigureLevel(10)
{
    /// <summary>Kept for ad callbacks that nothing raises; does nothing.</summary>
    public void Interstitial_OnAdLoaded(object sender, EventArgs e)
    {
    }
}
