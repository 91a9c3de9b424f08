namespace ShadowMatch.Game.Pictures;

/// <summary>What the "My pictures" card shows.</summary>
public enum MyPicturesState
{
    /// <summary>No picture to play, and none being prepared: the card shows the grown-up where pictures go.</summary>
    Empty,

    /// <summary>Pictures are being prepared and no round is ready yet: the card shows it is getting ready.</summary>
    GettingReady,

    /// <summary>At least one round can be played.</summary>
    Ready,
}
