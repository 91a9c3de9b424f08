using System.Text;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// Runs a headless game frame by frame and notes the frame on which each thing first happened: a trace line
/// ("trace: scene-drawn 2 Paus"), a log line ("log: YOU WIN"), a clip played ("sound: win"), or a condition of the
/// test's own coming true ("ad window"). Tests of timing compare these frames, not only their order.
/// </summary>
public sealed class FrameTimeline
{
    private readonly GameHarness _game;
    private readonly List<(string Name, Func<bool> Holds)> _watched = [];
    private readonly List<(long Frame, string What)> _events = [];
    private readonly HashSet<string> _seen = [];
    private int _errorsRead;
    private int _logRead;
    private int _playedRead;

    public FrameTimeline(GameHarness game)
    {
        _game = game;
        Note();
    }

    /// <summary>Notes the first frame at whose end <paramref name="holds"/> is true, under <paramref name="name"/>.</summary>
    public FrameTimeline Watch(string name, Func<bool> holds)
    {
        _watched.Add((name, holds));
        Note();
        return this;
    }

    /// <summary>Runs frames (each queued input step, then idle ones) and notes what each brought.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _game.Engine.Frame(_game.Backend.FrameSeconds);
            Note();
        }
    }

    /// <summary>Runs frames until <paramref name="what"/> has happened, at most <paramref name="maxFrames"/>.</summary>
    public long RunUntil(string what, int maxFrames)
    {
        for (int i = 0; i < maxFrames && FrameOf(what) is null; i++)
        {
            Run(1);
        }
        return FrameOf(what) ?? throw new Xunit.Sdk.XunitException($"\"{what}\" did not happen within {maxFrames} frames:\n{this}");
    }

    /// <summary>The frame on which <paramref name="what"/> first happened, or null.</summary>
    public long? FrameOf(string what)
    {
        foreach (var (frame, w) in _events)
        {
            if (w == what)
            {
                return frame;
            }
        }
        return null;
    }

    /// <summary>The frame of <paramref name="what"/>, which must have happened.</summary>
    public long At(string what) => FrameOf(what) ?? throw new Xunit.Sdk.XunitException($"\"{what}\" never happened:\n{this}");

    private void Note()
    {
        long frame = _game.Engine.FrameCount;
        var errors = _game.Errors.ToString();
        foreach (var line in errors[_errorsRead..].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Add(frame, "trace: " + line.TrimEnd('\r'), once: false);
        }
        _errorsRead = errors.Length;
        var log = _game.Log.Lines;
        for (; _logRead < log.Count; _logRead++)
        {
            Add(frame, "log: " + log[_logRead], once: false);
        }
        var played = _game.Backend.RecordedAudio.Played;
        for (; _playedRead < played.Count; _playedRead++)
        {
            Add(frame, "sound: " + played[_playedRead].Clip.Name, once: false);
        }
        foreach (var (name, holds) in _watched)
        {
            if (holds())
            {
                Add(frame, name, once: true);
            }
        }
    }

    private void Add(long frame, string what, bool once)
    {
        if (once && !_seen.Add(what))
        {
            return;
        }
        _events.Add((frame, what));
    }

    /// <summary>Every event with its frame, one a line (for failure messages and reports).</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (frame, what) in _events)
        {
            text.Append("  frame ").Append(frame).Append(": ").Append(what).Append('\n');
        }
        return text.ToString();
    }
}
