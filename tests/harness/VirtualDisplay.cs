using System.Diagnostics;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// An Xvfb server of this test's own: it picks a free display number itself (-displayfd) and is ended by its
/// process id on dispose.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; }

    /// <summary>Why window tests cannot run here, naming what to install; null when they can.</summary>
    public static string? MissingTools()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => Which(t) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"window tests need {string.Join(" and ", missing)}: install xvfb and xdotool (apt-get install xvfb xdotool x11-utils)";
    }

    /// <summary>Why a window test that reads the screen cannot run here, naming what to install; null when it can.</summary>
    public static string? MissingScreenshotTools()
    {
        var missing = new[] { "import", "convert" }.Where(t => Which(t) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"reading the screen needs ImageMagick's {string.Join(" and ", missing)}: install imagemagick (apt-get install imagemagick)";
    }

    /// <summary>Full path of a program on PATH, or null.</summary>
    public static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>Starts an Xvfb of its own; <paramref name="serverOptions"/> are added to its command line (<c>-extension GLX</c>, say).</summary>
    public static VirtualDisplay Start(int width = 1920, int height = 1080, params string[] serverOptions) =>
        Launch([$"{width}x{height}x24", "-nolisten", "tcp", "-noreset", .. serverOptions]);

    /// <summary>
    /// An Xvfb that starts over whenever its last client leaves, as X servers do by default: everything a client set on
    /// it (root window properties too) is then gone.
    /// </summary>
    public static VirtualDisplay StartResettingWhenEmpty(int width = 640, int height = 360) =>
        Launch([$"{width}x{height}x24", "-nolisten", "tcp"]);

    private static VirtualDisplay Launch(string[] screenAndOptions)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0" }.Concat(screenAndOptions))
        {
            info.ArgumentList.Add(a);
        }
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { }; // Xvfb talks about fonts and keymaps: not ours to read
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            try
            {
                server.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        return new VirtualDisplay(server, ":" + number.Trim());
    }

    /// <summary>Runs a program against this display (xdotool, import); returns its standard output.</summary>
    public string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = Name;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException($"{program} {string.Join(" ", args)} did not finish");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(" ", args)} failed ({p.ExitCode}): {errors.Result.Trim()}");
        }
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
