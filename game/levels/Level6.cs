namespace ShadowMatch.Game.Levels;

/// <summary>Level 6.</summary>
public sealed class Level6() : ThreeFigureLevel(6)
{
    /// <summary>The ad-loaded callback this level has always offered by name: no ad of this game raises it, so it does nothing; it stays so that nothing that names it breaks.</summary>
    public void Interstitial_OnAdLoaded(object sender, EventArgs e)
    {
    }
}
