/*
 * Starts a program with both output streams redirected, gives it 60 seconds, and returns its exit
 * code with standard output followed by standard error in one string; a run that takes longer is
 * killed with its children and reported as a TimeoutException.
 */
using System.Diagnostics;

namespace ShadowMatch.Tests.Release;

/// <summary>Runs a program of the machine (sh, desktop-file-validate, appstreamcli) and hands back its status and output.</summary>
internal static class ShellRun
{
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? folder = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder ?? Environment.CurrentDirectory,
        };
        foreach (var a in args)
        {
            // ArgumentList hands over an argument whole, so spaces and quotes need no escaping.
            info.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            // The child inherits this process's environment; a null value takes a variable out of
            // it.
            if (v is null)
            {
                info.Environment.Remove(k);
            }
            else
            {
                info.Environment[k] = v;
            }
        }
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(" ", info.ArgumentList)} did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

}
