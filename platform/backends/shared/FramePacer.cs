using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends;

/// <summary>Holds the loop to 60 frames a second by sleeping (never spinning), and measures each frame.</summary>
internal sealed partial class FramePacer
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
            Sleep(ahead);
            now = Now;
        }
        // keep a steady rhythm, but never try to catch up on frames already lost
        _deadline = now - _deadline > FrameSeconds ? now + FrameSeconds : _deadline + FrameSeconds;
        double dt = Math.Clamp(now - _last, 0, MaxStep);
        _last = now;
        return dt;
    }

    /// <summary>
    /// One plain sleep call on Linux (a thread sleep of the runtime costs several); the runtime's elsewhere. The call
    /// returns its error itself, so nothing is read of errno after it.
    /// </summary>
    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux())
        {
            var span = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
            if (clock_nanosleep(ClockMonotonic, 0, in span, 0) is 0 or Interrupted)
            {
                return; // done, or woken by a signal: the frame just runs a little early
            }
        }
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    private const int ClockMonotonic = 1;
    private const int Interrupted = 4; // EINTR

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_nanosleep(int clock, int flags, in TimeSpec duration, nint remaining);
}
