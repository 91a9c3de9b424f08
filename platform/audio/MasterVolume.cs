namespace ShadowMatch.Platform.Audio;

/// <summary>The one rule for a master volume value, shared by every sound device.</summary>
public static class MasterVolume
{
    /// <summary><paramref name="volume"/> within 0 to 1; not a number is silent.</summary>
    public static float Clamp(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
