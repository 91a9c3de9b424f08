using System.Diagnostics;
using ShadowMatch.Tests.Platform.Graphics;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// The built game executable (game/bin/&lt;configuration&gt;/&lt;framework&gt;/ShadowMatch.dll, the configuration these
/// tests were built in), built once per test run when it is missing, and a finished run's output.
/// </summary>
public static class GameProcess
{
    private static readonly Lazy<string> s_gameDll = new(FindOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Full path of ShadowMatch.dll in the game's output folder.</summary>
    public static string GameDll => s_gameDll.Value;

    /// <summary>The game's process start information: <c>dotnet ShadowMatch.dll args</c>, output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args) => StartInfo("dotnet", [GameDll, .. args]);

    /// <summary>Another build of the game (a release's own executable), started the same way, in its own folder.</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program == "dotnet" ? GameDll : program)!,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment.Remove("SHADOW_MATCH_DATA");
        // the game speaks its own English unless a test asks for a language (whatever the machine running the tests speaks)
        foreach (string variable in ShadowMatch.Platform.Words.SystemLanguage.Variables)
        {
            info.Environment.Remove(variable);
        }
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return info;
    }

    /// <summary>
    /// Runs the game to its end (killed after <paramref name="timeout"/>); returns status and output lines.
    /// <paramref name="adjust"/> may change the start information last (run it as another user, say).
    /// </summary>
    public static (int ExitCode, string[] Stdout, string[] Stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null, Action<ProcessStartInfo>? adjust = null)
    {
        var info = StartInfo(args);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                info.Environment.Remove(k);
            }
            else
            {
                info.Environment[k] = v;
            }
        }
        adjust?.Invoke(info);
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(" ", info.ArgumentList)}");
        }
        p.WaitForExit();
        return (p.ExitCode, Lines(stdout.Result), Lines(stderr.Result));
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    private static string FindOrBuild()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent?.Name ?? "Debug";
        string dll = RepoRoot.Combine("game", "bin", configuration, framework, "ShadowMatch.dll");
        if (!File.Exists(dll))
        {
            var build = new ProcessStartInfo("dotnet", ["build", RepoRoot.Combine("game", "ShadowMatch.Game.csproj"), "-c", configuration, "-v", "q", "-nologo"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(build)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(dll))
            {
                throw new InvalidOperationException($"could not build the game ({dll}):\n{output}");
            }
        }
        return dll;
    }
}
