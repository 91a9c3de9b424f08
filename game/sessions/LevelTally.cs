using System.Diagnostics;

namespace ShadowMatch.Game.Sessions;

/// <summary>
/// What a level counts for the session record while it is played: when it began, the misses (releases that send a
/// figure home), and whether it was recorded already. Recorded once: when it is solved, or when it is left after the
/// child touched a figure.
/// </summary>
public sealed class LevelTally
{
    private long _started;
    private bool _recorded;
    private bool _touched;

    public int Misses { get; private set; }

    public void Begin()
    {
        _started = Stopwatch.GetTimestamp();
        _recorded = false;
        _touched = false;
        Misses = 0;
    }

    /// <summary>A figure was let go: a miss when it went back home.</summary>
    public void Released(bool missed)
    {
        _touched = true;
        if (missed)
        {
            Misses++;
        }
    }

    /// <summary>The level is solved: recorded, unless it was already.</summary>
    public void Solved(SessionRecord? record, int level) => Record(record, level, solved: true);

    /// <summary>The level ends unsolved: recorded when the child played it at all.</summary>
    public void Left(SessionRecord? record, int level)
    {
        if (_touched)
        {
            Record(record, level, solved: false);
        }
    }

    private void Record(SessionRecord? record, int level, bool solved)
    {
        if (_recorded || record is null)
        {
            return;
        }
        _recorded = true;
        record.Played(level, solved, Stopwatch.GetElapsedTime(_started).TotalSeconds, Misses);
    }
}
