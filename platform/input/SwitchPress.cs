namespace ShadowMatch.Platform.Input;

/// <summary>What a frame's switch presses ask of the scan.</summary>
internal enum SwitchPress
{
    None,

    /// <summary>Move the ring on (the stepping switch of two).</summary>
    Step,

    /// <summary>Take what the ring is on.</summary>
    Choose,
}
