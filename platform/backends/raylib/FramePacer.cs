using System.Diagnostics;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>Holds the loop to 60 frames a second by sleeping (never spinning), and measures each frame.</summary>
internal sealed class FramePacer
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>The longest frame time handed to the game (after a stall, a window drag, a debugger stop).</summary>
    private const double MaxStep = 0.1;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline = FrameSeconds;
    private double _last;

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Sleeps to the end of the frame; returns the seconds since the previous call.</summary>
    public double Wait()
    {
        double now = Now;
        double ahead = _deadline - now;
        if (ahead > 0.0005)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
            now = Now;
        }
        // keep a steady rhythm, but never try to catch up on frames already lost
        _deadline = now - _deadline > FrameSeconds ? now + FrameSeconds : _deadline + FrameSeconds;
        double dt = Math.Clamp(now - _last, 0, MaxStep);
        _last = now;
        return dt;
    }
}
