namespace ShadowMatch.Platform.Motion;

/// <summary>The faint hand of the idle hint as drawn now: where its fingertip points and how opaque it is.</summary>
public readonly record struct HandHint(float X, float Y, float Alpha);
