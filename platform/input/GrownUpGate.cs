using System.Globalization;
using System.Text;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Text;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// The one gate before every way out of the child's world (quit, rate, the grown-ups' corner, an ad's link): a
/// button marked as gated is first held for its time, then this layer opens over everything and asks for
/// <see cref="AskedCount"/> given numerals, pressed in the order shown, out of the nine numerals 1 to 9 laid out in
/// a shuffled grid, new each time. A pre-reader cannot do it and it needs no words beyond the numerals.
/// <list type="bullet">
/// <item>The right numerals in order: the gate closes and the button's own handlers run, once. The next press of a
/// gated button asks again.</item>
/// <item>A wrong numeral closes the gate quietly. <see cref="WrongBeforeLock"/> wrong answers in a row lock it for
/// <see cref="LockSeconds"/>: a gated button then opens only a countdown a grown-up can read.</item>
/// <item>Nothing in it rewards going on: no ring fills, it makes no sound, and it shows nothing for a right numeral.</item>
/// <item>The pointer presses its keys; the focus ring and Enter or Space do, and switch scanning steps over them.
/// Escape or the close button shuts it without an answer.</item>
/// </list>
/// Random pressing passes one time in 9 × 9 × 9 × 9 = 6561; pressing distinct keys at random, one in 3024.
/// </summary>
public sealed class GrownUpGate : IOverlay
{
    /// <summary>How long a gated button is held before the gate opens (unless its scene data gives its own hold).</summary>
    public const double HoldSeconds = 2;

    /// <summary>How many numerals are asked for.</summary>
    public const int AskedCount = 4;

    /// <summary>Wrong answers in a row that lock the gate.</summary>
    public const int WrongBeforeLock = 3;

    /// <summary>How long the gate stays locked.</summary>
    public const double LockSeconds = 60;

    /// <summary>Side of a numeral key, in canvas units.</summary>
    public const float KeySize = 200;

    /// <summary>Between two keys of the grid.</summary>
    public const float KeyGap = 44;

    /// <summary>The close button's area: the top-left corner, as on the ad window.</summary>
    public static readonly CanvasRect CloseArea = CanvasRect.Centered(120, 120, 160, 160);

    /// <summary>The line that asks for the numerals, given as {0}.</summary>
    public static readonly Phrase AskWords = new("gate/press", "For grown-ups: press {0}");

    /// <summary>Between the numerals asked.</summary>
    public static readonly Phrase Between = new("gate/between numerals", ", ");

    /// <summary>What a locked gate says, with the minutes and seconds left.</summary>
    public static readonly Phrase LockedWords = new("gate/locked", "For grown-ups: try again in {0}:{1:00}");

    private static readonly ObjectProperties s_dim = new() { Tint = "#0b0e1af0" };
    private static readonly ObjectProperties s_words = new() { FontSize = 60, TextColor = "#ffffff" };
    private static readonly ObjectProperties s_numeral = new() { FontSize = 120, TextColor = "#2b2d42" };

    private static readonly byte[] s_key = Encoding.UTF8.GetBytes(
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 200"><rect x="6" y="6" width="188" height="188" rx="28" fill="#f4f1de" stroke="#8d99ae" stroke-width="6"/></svg>""");

    private static readonly byte[] s_close = Encoding.UTF8.GetBytes(
        """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 160 160">
          <circle cx="80" cy="80" r="74" fill="#2b2d42"/>
          <circle cx="80" cy="80" r="62" fill="#ffffff"/>
          <path d="M52 52 108 108M108 52 52 108" stroke="#2b2d42" stroke-width="18" stroke-linecap="round"/>
        </svg>
        """);

    private readonly Interaction _interaction;
    private readonly IRandomSource _random;
    private readonly EngineDiagnostics? _diagnostics;
    private readonly Scene _layer = new(-1, "GrownUpGate") { PointerFirst = true };
    private readonly SceneObject _line;
    private readonly SceneObject _close;
    private readonly SceneObject[] _keys = new SceneObject[9];
    private readonly int[] _numerals = [1, 2, 3, 4, 5, 6, 7, 8, 9];
    private readonly int[] _asked = new int[AskedCount];
    private readonly int[] _lastAsked = new int[AskedCount];
    private Button? _pending;
    private Action? _leave;
    private SceneObject? _focusBack;
    private int _entered;
    private int _wrong;
    private int _shownSecondsLeft = -1;

    internal GrownUpGate(Interaction interaction, IRandomSource random, EngineDiagnostics? diagnostics = null)
    {
        _interaction = interaction;
        _random = random;
        _diagnostics = diagnostics;
        var dim = _layer.AddObject("GateBackdrop");
        Place(dim, Canvas.Area);
        dim.Properties = s_dim;
        _line = _layer.AddObject("GateLine");
        Place(_line, CanvasRect.Centered(Canvas.Centre.X, 150, 1500, 100));
        _line.Properties = s_words;
        for (int slot = 0; slot < _keys.Length; slot++)
        {
            int at = slot;
            var key = _layer.AddObject($"GateKey{slot + 1}");
            Place(key, KeyArea(slot));
            key.PictureData = s_key;
            key.Properties = s_numeral;
            key.MakeButton($"GrownUpGate.Key{slot + 1}", () => Pressed(at));
            _keys[slot] = key;
        }
        _close = _layer.AddObject("GateClose");
        Place(_close, CloseArea);
        _close.PictureData = s_close;
        _close.MakeButton("GrownUpGate.Close", Close);
    }

    public bool IsOpen { get; private set; }

    public Scene Layer => _layer;

    /// <summary>The keys and the focus ring work here, and switch scanning steps over the keys as over a scene.</summary>
    public bool TakesKeys => true;

    /// <summary>The numerals asked for, in order (while open and not locked).</summary>
    public ReadOnlySpan<int> Asked => _asked;

    /// <summary>Seconds until a locked gate opens again; 0 when it is not locked.</summary>
    public double LockedFor { get; private set; }

    public bool Locked => LockedFor > 0;

    /// <summary>The close button, for tests and tools that press it.</summary>
    public SceneObject CloseObject => _close;

    /// <summary>Where the key in <paramref name="slot"/> (0 to 8, in reading order) sits: a 3 × 3 grid below the words.</summary>
    public static CanvasRect KeyArea(int slot)
    {
        float step = KeySize + KeyGap;
        float x = Canvas.Centre.X + ((slot % 3) - 1) * step;
        float y = 620 + ((slot / 3) - 1) * step;
        return CanvasRect.Centered(x, y, KeySize, KeySize);
    }

    /// <summary>The key showing <paramref name="numeral"/> (1 to 9) now.</summary>
    public SceneObject KeyFor(int numeral) => _keys[Array.IndexOf(_numerals, numeral)];

    /// <summary>The numeral shown in <paramref name="slot"/>.</summary>
    public int NumeralAt(int slot) => _numerals[slot];

    /// <summary>
    /// A gated button's hold is done (or a switch took it): the gate opens over everything and asks, or shows the
    /// countdown while locked. The button's handlers wait for the answer.
    /// </summary>
    internal void Ask(Button button)
    {
        if (IsOpen)
        {
            return;
        }
        _pending = button;
        _focusBack = ReferenceEquals(_interaction.State.Focused, button.Owner) ? button.Owner : null;
        _entered = 0;
        IsOpen = true;
        if (Locked)
        {
            ShowKeys(false);
            _shownSecondsLeft = -1;
            ShowCountdown();
            _diagnostics?.Trace("gate-locked");
        }
        else
        {
            Shuffle();
            ShowKeys(true);
            if (_focusBack is not null)
            {
                _interaction.Focus.Set(_keys[0]);
            }
            if (_diagnostics is { Tracing: true } d)
            {
                d.Trace($"gate-open asks {string.Concat(_asked.Select(n => n.ToString(CultureInfo.InvariantCulture)))} keys {string.Concat(_numerals.Select(n => n.ToString(CultureInfo.InvariantCulture)))}");
            }
        }
        _layer.Dirty.Invalidate();
    }

    /// <summary>
    /// Asks before the game ends by a way that is no button (the window's close request in classroom mode):
    /// <paramref name="leave"/> runs once the right numerals are pressed. While the gate is open already, nothing changes.
    /// </summary>
    internal void AskToLeave(Action leave)
    {
        if (IsOpen)
        {
            return;
        }
        _leave = leave;
        _focusBack = null;
        _entered = 0;
        IsOpen = true;
        if (Locked)
        {
            ShowKeys(false);
            _shownSecondsLeft = -1;
            ShowCountdown();
            _diagnostics?.Trace("gate-locked");
        }
        else
        {
            Shuffle();
            ShowKeys(true);
            if (_diagnostics is { Tracing: true } d)
            {
                d.Trace($"gate-open asks {string.Concat(_asked.Select(n => n.ToString(CultureInfo.InvariantCulture)))} keys {string.Concat(_numerals.Select(n => n.ToString(CultureInfo.InvariantCulture)))}");
            }
        }
        _layer.Dirty.Invalidate();
    }

    /// <summary>True while the handlers of a control the gate has just let through are running.</summary>
    internal bool Passing { get; private set; }

    public bool BeforeInput(InputSnapshot input)
    {
        if (!IsOpen)
        {
            return false;
        }
        if ((_leave is null && _pending is not { CanClick: true }) || input.KeysPressed.Contains(Key.Escape))
        {
            // the control has gone (its scene ended) or the grown-up changed their mind
            Close();
            return false;
        }
        return true;
    }

    /// <summary>Once a frame, open or not: the lock runs out, and an open countdown shows the seconds left.</summary>
    internal void Tick(double dt)
    {
        if (LockedFor <= 0)
        {
            return;
        }
        LockedFor = Math.Max(0, LockedFor - dt);
        if (IsOpen)
        {
            if (LockedFor > 0)
            {
                ShowCountdown();
            }
            else
            {
                Close(); // a grown-up who waited presses the control again, to a new question
            }
        }
    }

    private void Pressed(int slot)
    {
        if (!IsOpen || Locked || (_pending is null && _leave is null))
        {
            return;
        }
        if (_numerals[slot] != _asked[_entered])
        {
            _wrong++;
            _diagnostics?.Trace("gate-wrong");
            if (_wrong >= WrongBeforeLock)
            {
                _wrong = 0;
                LockedFor = LockSeconds;
            }
            Close();
            return;
        }
        _entered++;
        if (_entered < AskedCount)
        {
            return;
        }
        _wrong = 0;
        var button = _pending;
        var leave = _leave;
        Close();
        _diagnostics?.Trace("gate-passed");
        Passing = true;
        try
        {
            if (leave is not null)
            {
                leave();
            }
            else if (button is not null)
            {
                _interaction.Passed(button);
            }
        }
        finally
        {
            Passing = false;
        }
    }

    private void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        _pending = null;
        _leave = null;
        _entered = 0;
        _diagnostics?.Trace("gate-closed");
        if (_interaction.State.Focused is { } f && ReferenceEquals(f.Scene, _layer))
        {
            _interaction.Focus.Set(_focusBack);
        }
        _focusBack = null;
        _layer.Dirty.Invalidate();
    }

    /// <summary>Nine numerals in a new order and new numerals asked, never the same question twice running.</summary>
    private void Shuffle()
    {
        for (int i = _numerals.Length - 1; i > 0; i--)
        {
            int j = _random.Range(0, i + 1);
            (_numerals[i], _numerals[j]) = (_numerals[j], _numerals[i]);
        }
        _asked.AsSpan().CopyTo(_lastAsked);
        Span<int> pool = stackalloc int[9];
        do
        {
            for (int i = 0; i < pool.Length; i++)
            {
                pool[i] = i + 1;
            }
            for (int i = 0; i < AskedCount; i++)
            {
                int j = _random.Range(i, pool.Length);
                (pool[i], pool[j]) = (pool[j], pool[i]);
                _asked[i] = pool[i];
            }
        }
        while (_asked.AsSpan().SequenceEqual(_lastAsked));

        for (int slot = 0; slot < _keys.Length; slot++)
        {
            _keys[slot].Text = _numerals[slot].ToString(CultureInfo.InvariantCulture);
        }
        var numerals = new StringBuilder();
        string between = Between.Text;
        for (int i = 0; i < AskedCount; i++)
        {
            if (i > 0)
            {
                numerals.Append(between);
            }
            numerals.Append(_asked[i].ToString(CultureInfo.InvariantCulture));
        }
        Say(AskWords.Format(numerals.ToString()));
    }

    private void ShowKeys(bool shown)
    {
        foreach (var key in _keys)
        {
            key.Active = shown;
        }
    }

    private void ShowCountdown()
    {
        int left = (int)Math.Ceiling(LockedFor);
        if (left == _shownSecondsLeft)
        {
            return;
        }
        _shownSecondsLeft = left;
        Say(LockedWords.Format(left / 60, left % 60));
    }

    /// <summary>The gate's line, laid out the way its language runs.</summary>
    private void Say(string line)
    {
        _line.TextDirection = Translation.Current.RightToLeft ? TextDirection.RightToLeft : null;
        _line.Text = line;
    }

    private static void Place(SceneObject obj, CanvasRect area)
    {
        obj.Position = new Position(area.X + (area.Width / 2), area.Y + (area.Height / 2), 0);
        obj.Width = area.Width;
        obj.Height = area.Height;
    }
}
