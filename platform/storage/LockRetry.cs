namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Tries a write again, off the caller's thread, while another copy of the game holds the store's lock: soon at
/// first, then no more than once a second, until a write gets through.
/// </summary>
internal sealed class LockRetry : IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(1);

    // two copies writing at once meet at the lock now and then; only a lock that stays held is worth a line
    private static readonly TimeSpan ReportLockAfter = TimeSpan.FromSeconds(1);

    private readonly Action _retry;
    private Timer? _timer;
    private TimeSpan _delay = FirstRetry;

    // when a write first found the lock held by another copy, -1 while it is not
    private long _waitStart = -1;

    /// <param name="retry">Called on a pool thread when the next try is due.</param>
    public LockRetry(Action retry) => _retry = retry;

    /// <summary>Notes that a write found the lock held; true once it has stayed held for over a second.</summary>
    public bool NoteHeld()
    {
        long now = Environment.TickCount64;
        if (_waitStart < 0)
        {
            _waitStart = now;
        }

        return now - _waitStart >= (long)ReportLockAfter.TotalMilliseconds;
    }

    /// <summary>Sets the next try, each one twice as far off as the last, up to a second.</summary>
    public void Schedule()
    {
        _timer ??= new Timer(_ => _retry());
        _timer.Change(_delay, Timeout.InfiniteTimeSpan);
        _delay = TimeSpan.FromTicks(Math.Min(_delay.Ticks * 2, LastRetry.Ticks));
    }

    /// <summary>A write got through: the next wait starts over.</summary>
    public void Reset()
    {
        _delay = FirstRetry;
        _waitStart = -1;
    }

    /// <summary>No try is left behind.</summary>
    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
