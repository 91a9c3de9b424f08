// The real game in a real window, for window tests.
//
//   using var game = WindowSession.Start("--scene", "3");      // skips the test when Xvfb or xdotool is missing
//   game.WaitForDrawn("Level1");                                // stderr "scene-drawn 3 Level1": the window shows it
//   game.DragCanvas(new(480, 600), new(1400, 540));             // canvas units (1920 × 1080), letterbox handled
//   game.ClickCanvas(new(110, 110));  game.InstantClickCanvas(new(110, 110));  game.Key("Tab");
//   game.WaitForStdout("YOU WIN");  game.WaitForStderr("scene-loaded 2 Paus");
//   Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
//
// Every session has its own Xvfb (a free display picked by Xvfb itself), a fresh --data-dir, --trace and
// --size 1280x720 (pass --size to change it). Dispose ends the game and the Xvfb by their process ids only.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Harness;

public sealed class WindowSession : IDisposable
{
    /// <summary>How long a wait lasts by default: generous, the machine may be busy with other tests.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(40);

    /// <summary>Pause after each pointer step, so that press, moves and release fall in different frames.</summary>
    public const int StepMilliseconds = 30;

    private readonly object _gate = new();
    private readonly List<string> _stdout = [];
    private readonly List<string> _stderr = [];
    private readonly List<(TimeSpan At, string Line)> _arrivals = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Process _game;
    private readonly Thread _stdoutReader;
    private readonly Thread _stderrReader;
    private readonly bool _ownsData;
    private int _gatesAnswered;
    private string? _window;

    private WindowSession(VirtualDisplay display, TempFolder data, bool ownsData, Process game)
    {
        Display = display;
        Data = data;
        _ownsData = ownsData;
        _game = game;
        // each stream on a thread of its own, not the thread pool: a line is stamped when the game writes it, also
        // while parallel tests keep the pool's threads busy and its callbacks would run late
        _stdoutReader = Read(game.StandardOutput, _stdout, "game stdout");
        _stderrReader = Read(game.StandardError, _stderr, "game stderr");
    }

    public VirtualDisplay Display { get; }

    /// <summary>The game's --data-dir (prefs.json lives here).</summary>
    public TempFolder Data { get; }

    public int ProcessId => _game.Id;

    public IReadOnlyList<string> Stdout
    {
        get
        {
            lock (_gate)
            {
                return [.. _stdout];
            }
        }
    }

    public IReadOnlyList<string> Stderr
    {
        get
        {
            lock (_gate)
            {
                return [.. _stderr];
            }
        }
    }

    public bool HasExited => _game.HasExited;

    /// <summary>
    /// Starts the game under a new Xvfb with a fresh data folder, or with <paramref name="data"/> (a restart on the
    /// same folder; the caller disposes it). <paramref name="prefs"/> are written to prefs.json first;
    /// <paramref name="environment"/> is added to the game's environment (a sound server to play through). Skips the calling test when Xvfb or xdotool
    /// is not installed.
    /// </summary>
    /// <remarks><paramref name="texts"/> are text entries written to prefs.json beside <paramref name="prefs"/>.</remarks>
    public static WindowSession Start(string[] args, IReadOnlyDictionary<string, int>? prefs = null, TempFolder? data = null,
        IReadOnlyDictionary<string, string>? environment = null, IReadOnlyDictionary<string, string>? texts = null) =>
        Start(null, args, prefs, data, environment, texts);

    /// <summary>Starts <paramref name="program"/>, another build of the game (a release's executable), as <see cref="Start(string[], IReadOnlyDictionary{string, int}?, TempFolder?, IReadOnlyDictionary{string, string}?, IReadOnlyDictionary{string, string}?)"/> does.</summary>
    public static WindowSession StartProgram(string program, params string[] args) => Start(program, args, null, null, null, null);

    /// <summary>Starts the game of <paramref name="game"/> (the build with a test's own scenes), as <see cref="Start(string[])"/> does.</summary>
    public static WindowSession StartIn(GameFolder game, params string[] args) => Start("dotnet", args, null, null, null, null, dll: game.Dll);

    /// <summary>Starts <paramref name="program"/>, a build for another machine, through <paramref name="emulator"/> (qemu's user mode), as <see cref="StartProgram"/> does.</summary>
    public static WindowSession StartEmulated(string emulator, string program, params string[] args) => Start(program, args, null, null, null, null, emulator: emulator);

    private static WindowSession Start(string? program, string[] args, IReadOnlyDictionary<string, int>? prefs, TempFolder? data,
        IReadOnlyDictionary<string, string>? environment, IReadOnlyDictionary<string, string>? texts, string? dll = null, string? emulator = null)
    {
        if (VirtualDisplay.MissingTools() is { } reason)
        {
            Assert.Skip(reason);
        }
        bool ownsData = data is null;
        data ??= new TempFolder();
        if (prefs is not null || texts is not null)
        {
            var entries = new Dictionary<string, object>();
            foreach (var (k, v) in prefs ?? new Dictionary<string, int>())
            {
                entries[k] = v;
            }
            foreach (var (k, v) in texts ?? new Dictionary<string, string>())
            {
                entries[k] = v;
            }
            File.WriteAllText(data.File("prefs.json"), JsonSerializer.Serialize(entries));
        }
        var display = VirtualDisplay.Start();
        try
        {
            var all = new List<string> { "--data-dir", data.Path, "--trace" };
            if (!args.Contains("--size"))
            {
                all.AddRange(["--size", "1280x720"]);
            }
            all.AddRange(args);
            var info = program is null ? GameProcess.StartInfo(all)
                : dll is not null ? GameProcess.StartInfo(program, [dll, .. all])
                : emulator is null ? GameProcess.StartInfo(program, all)
                : GameProcess.StartInfo(emulator, [program, .. all]);
            if (program is not null && dll is null)
            {
                info.WorkingDirectory = Path.GetDirectoryName(program)!;
            }
            info.Environment["DISPLAY"] = display.Name;
            info.Environment.Remove("WAYLAND_DISPLAY");
            // no sound server unless the test brings its own: a named one that is not there also keeps the sound
            // library from starting one of its own, which would outlive the test
            info.Environment["PULSE_SERVER"] = "unix:" + data.File("no-sound-server");
            foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            {
                info.Environment[name] = value;
            }
            var game = Process.Start(info)!;
            game.StandardInput.Close();
            return new WindowSession(display, data, ownsData, game);
        }
        catch
        {
            display.Dispose();
            if (ownsData)
            {
                data.Dispose();
            }
            throw;
        }
    }

    /// <inheritdoc cref="Start(string[], IReadOnlyDictionary{string, int}?, TempFolder?, IReadOnlyDictionary{string, string}?, IReadOnlyDictionary{string, string}?)"/>
    public static WindowSession Start(params string[] args) => Start(args, null);

    /// <summary>
    /// The command line that runs the game through window backend <paramref name="backend"/> ("raylib", the default
    /// backend, adds nothing; "sdl" adds --backend sdl), then <paramref name="args"/>.
    /// </summary>
    public static string[] On(string backend, params string[] args) => backend == "raylib" ? args : ["--backend", backend, .. args];

    private Thread Read(StreamReader from, List<string> into, string name)
    {
        var thread = new Thread(() =>
        {
            try
            {
                while (from.ReadLine() is { } line)
                {
                    Add(into, line);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // the session is being disposed
            }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    /// <summary>Waits (a while) for both streams to reach their end, once the game has ended.</summary>
    private void JoinReaders()
    {
        _stdoutReader.Join(TimeSpan.FromSeconds(5));
        _stderrReader.Join(TimeSpan.FromSeconds(5));
    }

    private void Add(List<string> into, string line)
    {
        lock (_gate)
        {
            into.Add(line);
            _arrivals.Add((_clock.Elapsed, (into == _stdout ? "out: " : "err: ") + line));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// When the first line of standard output ("out: YOU WIN") or error ("err: scene-drawn 2 Paus") equal to
    /// <paramref name="line"/> reached the test, since the session started; null if none has. Lines of the two
    /// streams travel apart, so compare their times only where they lie well apart.
    /// </summary>
    public TimeSpan? ArrivalOf(string line)
    {
        lock (_gate)
        {
            foreach (var (at, l) in _arrivals)
            {
                if (l == line)
                {
                    return at;
                }
            }
            return null;
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds; gives up with the game's transcript after the usual time or once it ended.</summary>
    public void WaitUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + DefaultTimeout;
        while (!done())
        {
            if (DateTime.UtcNow > deadline || HasExited)
            {
                throw new TimeoutException($"waited for {what}\n{Transcript()}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until standard output has a line equal to <paramref name="line"/>.</summary>
    public void WaitForStdout(string line, TimeSpan? timeout = null) =>
        WaitFor(_stdout, l => l == line, $"the line \"{line}\" on standard output", timeout);

    /// <summary>Waits until standard output has a line starting with <paramref name="start"/>; returns that line.</summary>
    public string WaitForStdoutStartingWith(string start, TimeSpan? timeout = null) =>
        WaitFor(_stdout, l => l.StartsWith(start, StringComparison.Ordinal), $"a line starting \"{start}\" on standard output", timeout);

    /// <summary>Waits until standard error has a line containing <paramref name="text"/>; returns that line.</summary>
    public string WaitForStderr(string text, TimeSpan? timeout = null) =>
        WaitFor(_stderr, l => l.Contains(text, StringComparison.Ordinal), $"\"{text}\" on standard error", timeout);

    /// <summary>Waits until the window has shown the scene fully drawn (the trace line "scene-drawn N name").</summary>
    public void WaitForDrawn(string sceneName, TimeSpan? timeout = null) =>
        WaitFor(_stderr, l => l.StartsWith("scene-drawn ", StringComparison.Ordinal) && l.EndsWith(" " + sceneName, StringComparison.Ordinal),
            $"scene \"{sceneName}\" drawn (scene-drawn on standard error)", timeout);

    /// <summary>How many times the scene's motion has come to rest so far (the trace lines "motion-still N name").</summary>
    public int StillCount(string sceneName)
    {
        lock (_gate)
        {
            return _stderr.Count(l => IsStill(l, sceneName));
        }
    }

    /// <summary>
    /// Waits until the scene's motion has come to rest more than <paramref name="after"/> times (a count taken with
    /// <see cref="StillCount"/> before what set it moving).
    /// </summary>
    public void WaitForStill(string sceneName, int after = 0, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (StillCount(sceneName) <= after)
        {
            if (DateTime.UtcNow > deadline || HasExited)
            {
                throw new TimeoutException($"waited for scene \"{sceneName}\" to come to rest (motion-still on standard error)\n{Transcript()}");
            }
            Thread.Sleep(20);
        }
    }

    private static bool IsStill(string line, string sceneName) =>
        line.StartsWith("motion-still ", StringComparison.Ordinal) && line.EndsWith(" " + sceneName, StringComparison.Ordinal);

    private string WaitFor(List<string> lines, Func<string, bool> match, string what, TimeSpan? timeout)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        lock (_gate)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < lines.Count; seen++)
                {
                    if (match(lines[seen]))
                    {
                        return lines[seen];
                    }
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    break;
                }
                if (_game.HasExited)
                {
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200)); // let the last lines arrive
                    if (seen == lines.Count)
                    {
                        break;
                    }
                    continue;
                }
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(250) ? left : TimeSpan.FromMilliseconds(250));
            }
        }
        throw new TimeoutException($"waited for {what}{(_game.HasExited ? $" but the game ended with status {_game.ExitCode}" : "")}\n{Transcript()}");
    }

    /// <summary>
    /// Waits for the grown-up gate to open (its next "gate-open asks 3715 keys 896275413" trace line), then clicks the
    /// numerals it asks for, in order, where the trace says they are, as a grown-up reads them off the screen.
    /// </summary>
    public void AnswerGate()
    {
        int nth = ++_gatesAnswered, seen = 0;
        string line = WaitFor(_stderr, l => l.StartsWith("gate-open ", StringComparison.Ordinal) && ++seen == nth, $"the grown-up gate opened ({nth})", null);
        var parts = line.Split(' ');
        string asks = parts[2], keys = parts[4];
        foreach (char numeral in asks)
        {
            ClickCanvas(ShadowMatch.Platform.Input.GrownUpGate.KeyArea(keys.IndexOf(numeral, StringComparison.Ordinal)).Centre);
        }
    }

    /// <summary>The next gate to open is shut without an answer: <see cref="AnswerGate"/> then answers the one after it.</summary>
    public void LeaveGateUnanswered() => ++_gatesAnswered;

    /// <summary>Waits for the game to end; returns its exit status.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_game.WaitForExit(timeout ?? DefaultTimeout))
        {
            throw new TimeoutException($"the game did not end\n{Transcript()}");
        }
        JoinReaders(); // the last lines are in
        return _game.ExitCode;
    }

    /// <summary>Standard output and error so far, for failure messages.</summary>
    public string Transcript() => $"--- stdout:\n{string.Join("\n", Stdout)}\n--- stderr:\n{string.Join("\n", Stderr)}";

    /// <summary>The X window id of the game window (waits for it to appear).</summary>
    public string Window => _window ??= Display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Shadow Match$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>The window's place and size on the screen now, in pixels.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = Display.Run("xdotool", "getwindowgeometry", "--shell", Window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2))
            .Where(kv => kv.Length == 2)
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>A canvas point (1920 × 1080 units) in screen pixels, through the window's letterbox.</summary>
    public (int X, int Y) ToScreen(Vector2 canvas)
    {
        var (x, y, w, h) = Geometry();
        var p = new CanvasView(w, h).ToWindow(canvas);
        return (x + (int)MathF.Round(p.X), y + (int)MathF.Round(p.Y));
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> steps, lets go; canvas units.</summary>
    public void DragCanvas(Vector2 from, Vector2 to, int steps = 8)
    {
        var (x, y, w, h) = Geometry();
        var view = new CanvasView(w, h);
        (int, int) Screen(Vector2 c)
        {
            var p = view.ToWindow(c);
            return (x + (int)MathF.Round(p.X), y + (int)MathF.Round(p.Y));
        }
        MoveTo(Screen(from));
        Xdotool("mousedown", "1");
        Pause();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Screen(Vector2.Lerp(from, to, i / (float)steps)));
        }
        Pause();
        Xdotool("mouseup", "1");
        Pause();
    }

    /// <summary>
    /// A flick: the press on <paramref name="from"/> and the move to <paramref name="to"/> reach the window at once,
    /// within one frame, as a quick finger or a fast hand does; then the release.
    /// </summary>
    public void FlickCanvas(Vector2 from, Vector2 to)
    {
        var (fx, fy) = ToScreen(from);
        var (tx, ty) = ToScreen(to);
        string S(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Xdotool("mousemove", S(fx), S(fy), "mousedown", "1", "mousemove", S(tx), S(ty));
        Pause();
        Xdotool("mouseup", "1");
        Pause();
    }

    /// <summary>Moves the pointer to the canvas point and clicks the primary button there.</summary>
    public void ClickCanvas(Vector2 at)
    {
        MoveTo(ToScreen(at));
        Xdotool("mousedown", "1");
        Pause();
        Xdotool("mouseup", "1");
        Pause();
    }

    /// <summary>
    /// Moves the pointer to the canvas point, then presses and releases the primary button at once (one xdotool click,
    /// as a touchpad's tap): both reach the window between two of its frames.
    /// </summary>
    public void InstantClickCanvas(Vector2 at)
    {
        MoveTo(ToScreen(at));
        Xdotool("click", "1");
        Pause();
    }

    /// <summary>Moves the pointer to the canvas point (the window sees the motion).</summary>
    public void MoveCanvas(Vector2 to) => MoveTo(ToScreen(to));

    /// <summary>Presses a key (an xdotool key name: "Tab", "Return", "space", "Escape", "Left", "F11", "shift+Tab").</summary>
    public void Key(string name)
    {
        Xdotool("windowfocus", Window);
        Xdotool("key", "--window", Window, name);
        Pause();
    }

    /// <summary>Presses a key down and leaves it held (<see cref="KeyUp"/> lets it go).</summary>
    public void KeyDown(string name)
    {
        Xdotool("windowfocus", Window);
        Xdotool("keydown", name);
        Pause();
    }

    public void KeyUp(string name)
    {
        Xdotool("keyup", name);
        Pause();
    }

    /// <summary>Closes the window as its close button would (WM_DELETE_WINDOW).</summary>
    public void CloseWindow() => X11Close.Send(Display.Name, ulong.Parse(Window, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Waits until the window has the given size in pixels (after F11, a resize).</summary>
    public void WaitForWindowSize(int width, int height, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (Geometry() is var g && (g.Width != width || g.Height != height))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"the window stayed {g.Width}x{g.Height}, not {width}x{height}\n{Transcript()}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Saves what is on the screen now as a PNG (needs ImageMagick's import; skips the test without it); returns the path.</summary>
    public string Screenshot(string? path = null)
    {
        if (VirtualDisplay.MissingScreenshotTools() is { } reason)
        {
            Assert.Skip(reason);
        }
        path ??= Data.File($"screen-{DateTime.UtcNow:HHmmssfff}.png");
        Display.Run("import", "-window", "root", path);
        return path;
    }

    /// <summary>Whether the screen shows a colour close to <paramref name="colour"/> within a few pixels of a canvas point.</summary>
    public bool NearColourAt(Vector2 canvas, Rgba colour, int reach = 6) => NearColourAt(Screenshot(), canvas, colour, reach);

    /// <summary>As <see cref="NearColourAt(Vector2, Rgba, int)"/>, on a screenshot taken before (several places of one moment).</summary>
    public bool NearColourAt(string shot, Vector2 canvas, Rgba colour, int reach = 6)
    {
        var (x, y) = ToScreen(canvas);
        // ImageMagick's text form: one pixel a line, "x,y: (r,g,b)  #RRGGBB  srgb(...)"
        var pixels = Display.Run("convert", shot, "-crop", $"{(2 * reach) + 1}x{(2 * reach) + 1}+{x - reach}+{y - reach}", "-depth", "8", "txt:-");
        foreach (Match m in Regex.Matches(pixels, "#([0-9A-Fa-f]{6})"))
        {
            int rgb = int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (Math.Abs((rgb >> 16) - colour.R) + Math.Abs(((rgb >> 8) & 0xff) - colour.G) + Math.Abs((rgb & 0xff) - colour.B) < 60)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>prefs.json as it is on disk now (empty when there is none yet).</summary>
    public Dictionary<string, JsonElement> ReadPrefs() => ReadDataFile("prefs.json");

    /// <summary>settings.json as it is on disk now (empty when there is none yet).</summary>
    public Dictionary<string, JsonElement> ReadSettings() => ReadDataFile("settings.json");

    private Dictionary<string, JsonElement> ReadDataFile(string name)
    {
        string file = Data.File(name);
        if (!File.Exists(file))
        {
            return [];
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    private void MoveTo((int X, int Y) p)
    {
        Xdotool("mousemove", p.X.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Pause();
    }

    private void Xdotool(params string[] args) => Display.Run("xdotool", args);

    private static void Pause() => Thread.Sleep(StepMilliseconds);

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited)
            {
                _game.Kill();
                _game.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        JoinReaders();
        _game.Dispose();
        Display.Dispose();
        if (_ownsData)
        {
            Data.Dispose();
        }
    }
}
