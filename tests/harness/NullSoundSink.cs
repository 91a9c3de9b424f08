// A sound server of the test's own, whose only speaker is a null sink, and recordings of what comes out of it.
//
//   using var sink = NullSoundSink.Start();                    // skips the test when pulseaudio, parec or sox is missing
//   using var game = WindowSession.Start(["--scene", "Paus"], environment: sink.Environment);
//   using var recording = sink.Record();
//   ...
//   Assert.True(recording.Stop().SoundCameOut);
//
// The server and its tools run with their own XDG_RUNTIME_DIR (and HOME, where the server keeps its cookie), so they
// never meet the machine's own sound server or another test's; the game is pointed at it by PULSE_SERVER. Dispose ends the recorder and the server by their process ids only.
using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace ShadowMatch.Tests.Harness;

public sealed class NullSoundSink : IDisposable
{
    private const string Speaker = "speaker";

    private readonly TempFolder _folder;
    private readonly Process _server;
    private readonly List<SoundRecording> _recordings = [];

    private NullSoundSink(TempFolder folder, Process server)
    {
        _folder = folder;
        _server = server;
    }

    /// <summary>What the game's process needs in its environment to play through this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = _folder.Path,
        ["PULSE_SERVER"] = "unix:" + SocketPath,
    };

    private string SocketPath => Path.Combine(_folder.Path, "pulse", "native");

    /// <summary>Why sound tests cannot run here, naming what to install; null when they can.</summary>
    public static string? MissingTools()
    {
        var missing = new[] { "pulseaudio", "parec", "pactl", "sox" }.Where(t => VirtualDisplay.Which(t) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"sound tests need {string.Join(", ", missing)}: install pulseaudio pulseaudio-utils sox (apt-get install pulseaudio pulseaudio-utils sox)";
    }

    /// <summary>Starts the server with its null sink as the default speaker; skips the calling test when a tool is missing.</summary>
    public static NullSoundSink Start()
    {
        if (MissingTools() is { } reason)
        {
            Assert.Skip(reason);
        }
        var folder = new TempFolder();
        Process? server = null;
        try
        {
            var info = Tool("pulseaudio", folder.Path,
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                "-L", "module-native-protocol-unix auth-anonymous=1",
                "-L", $"module-null-sink sink_name={Speaker}",
                "-L", "module-always-sink");
            server = Process.Start(info)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { }; // it warns about running as root and about D-Bus: not ours to read
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var sink = new NullSoundSink(folder, server);
            sink.WaitUntilReady();
            return sink;
        }
        catch
        {
            Stop(server);
            folder.Dispose();
            throw;
        }
    }

    private void WaitUntilReady()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            if (_server.HasExited)
            {
                throw new InvalidOperationException($"pulseaudio ended at once with status {_server.ExitCode}");
            }
            if (File.Exists(SocketPath) && Run("pactl", "set-default-sink", Speaker).ExitCode == 0)
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("pulseaudio did not open its socket within 20 s");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Starts recording what comes out of the speaker (its monitor), as raw 16-bit stereo at 44.1 kHz, and returns
    /// once the recording is live (the first samples, silence, have arrived: that takes the recorder most of a second).
    /// </summary>
    public SoundRecording Record()
    {
        string file = _folder.File($"recording-{_recordings.Count}.raw");
        var info = Tool("parec", _folder.Path, "--device", Speaker + ".monitor", "--raw", "--format=s16le", "--rate=44100",
            "--channels=2", "--latency-msec=50", file);
        var recorder = Process.Start(info)!;
        var recording = new SoundRecording(recorder, file, _folder.Path);
        _recordings.Add(recording);
        recording.WaitUntilLive();
        return recording;
    }

    private (int ExitCode, string Output) Run(string program, params string[] args) => RunTool(_folder.Path, program, args);

    internal static (int ExitCode, string Output) RunTool(string runtimeDir, string program, params string[] args)
    {
        using var p = Process.Start(Tool(program, runtimeDir, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            Stop(p);
            throw new TimeoutException($"{program} did not end");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static ProcessStartInfo Tool(string program, string runtimeDir, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(runtimeDir, "pulse", "native");
        info.Environment["HOME"] = runtimeDir;
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>Ends a process of ours by its id: asked politely first (a recorder then writes out what it holds), then killed.</summary>
    internal static void Stop(Process? process)
    {
        if (process is null)
        {
            return;
        }
        try
        {
            if (!process.HasExited)
            {
                using (var kill = Process.Start(new ProcessStartInfo("kill", ["-INT", process.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                {
                    kill?.WaitForExit(5000);
                }
                if (!process.WaitForExit(3000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        foreach (var recording in _recordings)
        {
            recording.Dispose();
        }
        Stop(_server);
        _folder.Dispose();
    }
}

/// <summary>One recording of the null sink's speaker, from <see cref="NullSoundSink.Record"/> to <see cref="Stop"/>.</summary>
public sealed class SoundRecording : IDisposable
{
    private readonly Process _recorder;
    private readonly string _file;
    private readonly string _runtimeDir;
    private SoundStats? _stats;

    private readonly StringWriter _said = new();

    internal SoundRecording(Process recorder, string file, string runtimeDir)
    {
        _recorder = recorder;
        _file = file;
        _runtimeDir = runtimeDir;
        _recorder.OutputDataReceived += (_, e) => Said(e.Data);
        _recorder.ErrorDataReceived += (_, e) => Said(e.Data);
        _recorder.BeginOutputReadLine();
        _recorder.BeginErrorReadLine();
    }

    private void Said(string? line)
    {
        if (line is not null)
        {
            lock (_said)
            {
                _said.WriteLine(line);
            }
        }
    }

    internal void WaitUntilLive()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!File.Exists(_file) || new FileInfo(_file).Length == 0)
        {
            if (_recorder.HasExited || DateTime.UtcNow > deadline)
            {
                lock (_said)
                {
                    throw new InvalidOperationException($"parec recorded nothing within 20 s; it said:\n{_said}");
                }
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Ends the recording and judges it with <c>sox FILE -n stat</c>.</summary>
    public SoundStats Stop()
    {
        if (_stats is { } done)
        {
            return done;
        }
        NullSoundSink.Stop(_recorder);
        if (!File.Exists(_file) || new FileInfo(_file).Length == 0)
        {
            lock (_said)
            {
                return (_stats = new SoundStats(0, 0, $"nothing was recorded; parec said:\n{_said}")).Value;
            }
        }
        var (exitCode, output) = NullSoundSink.RunTool(_runtimeDir, "sox",
            "-t", "raw", "-r", "44100", "-e", "signed", "-b", "16", "-c", "2", _file, "-n", "stat");
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"sox could not read the recording:\n{output}");
        }
        return (_stats = new SoundStats(Value(output, "Maximum amplitude"), Value(output, "RMS     amplitude"), output)).Value;
    }

    private static double Value(string stat, string name)
    {
        var line = stat.Split('\n').FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"sox stat has no \"{name}\":\n{stat}");
        return double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the recorder (by its process id) without judging what it recorded.</summary>
    public void Dispose()
    {
        if (_stats is null)
        {
            NullSoundSink.Stop(_recorder);
            _stats = new SoundStats(0, 0, "the recording was not judged");
        }
    }
}

/// <param name="Peak">The loudest sample, 0 to 1 of full scale.</param>
/// <param name="Rms">The RMS amplitude over the whole recording, 0 to 1.</param>
/// <param name="Report">What sox said, for failure messages.</param>
public readonly record struct SoundStats(double Peak, double Rms, string Report)
{
    /// <summary>Anything clearly above the silence of a null sink came out.</summary>
    public bool SoundCameOut => Peak > 0.02;
}
