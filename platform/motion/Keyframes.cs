namespace ShadowMatch.Platform.Motion;

/// <summary>One channel of an animation: values at times (seconds), eased between neighbouring keys.</summary>
public sealed class Keyframes
{
    private readonly float[] _times;
    private readonly float[] _values;

    public Keyframes(float[] times, float[] values, Ease ease)
    {
        _times = times;
        _values = values;
        Ease = ease;
    }

    public Ease Ease { get; }

    /// <summary>Time of the last key.</summary>
    public float End => _times[^1];

    /// <summary>The same curve with every time multiplied by <paramref name="time"/> and every value by <paramref name="value"/>.</summary>
    internal Keyframes Scaled(float time, float value) =>
        new([.. _times.Select(t => t * time)], [.. _values.Select(v => v * value)], Ease);

    /// <summary>The value at <paramref name="t"/>: the first key's before it, the last key's after it.</summary>
    public float At(float t)
    {
        if (t <= _times[0])
        {
            return _values[0];
        }
        for (int i = 1; i < _times.Length; i++)
        {
            if (t < _times[i])
            {
                float span = _times[i] - _times[i - 1];
                float u = span <= 0 ? 1f : (t - _times[i - 1]) / span;
                return _values[i - 1] + ((_values[i] - _values[i - 1]) * Easing.Apply(Ease, u));
            }
        }
        return _values[^1];
    }
}
