using System.Text;

namespace ShadowMatch.Game;

/// <summary>
/// Standard error that keeps what is written to it until the start has been checked: the window (and the sound
/// device, with its warnings) opens while the scene files are still being read, and when the start then fails,
/// its one line of error is all that is shown. Safe to write from any thread.
/// </summary>
internal sealed class HeldLines(TextWriter target) : TextWriter
{
    private readonly Lock _gate = new();
    private StringBuilder? _held = new();

    public override Encoding Encoding => target.Encoding;

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (_held is null)
            {
                target.Write(value);
            }
            else
            {
                _held.Append(value);
            }
        }
    }

    public override void Write(string? value)
    {
        lock (_gate)
        {
            if (_held is null)
            {
                target.Write(value);
            }
            else
            {
                _held.Append(value);
            }
        }
    }

    public override void WriteLine(string? value) => Write(value + Environment.NewLine);

    public override void Flush()
    {
        lock (_gate)
        {
            if (_held is null)
            {
                target.Flush();
            }
        }
    }

    /// <summary>Writes what was held and lets everything after it through.</summary>
    public void Release()
    {
        lock (_gate)
        {
            if (_held is not null)
            {
                target.Write(_held.ToString());
                target.Flush();
                _held = null;
            }
        }
    }
}
