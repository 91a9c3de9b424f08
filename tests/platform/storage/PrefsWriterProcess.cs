using System.Diagnostics;
using System.Reflection;
using System.Text;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// A running tests/prefs-writer: a second process that opens the store in a folder, sets
/// <c>&lt;prefix&gt;&lt;i&gt; = i + 1</c> and prints <c>ack &lt;key&gt;</c> after each write returns; or one that
/// holds <c>prefs.lock</c> as a writing copy of the game does, until <see cref="Release"/>.
/// </summary>
internal sealed class PrefsWriterProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private PrefsWriterProcess(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterAssembly());
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_errors)
                {
                    _errors.AppendLine(e.Data);
                }
            }
        };
        _process.Start();
        _process.BeginErrorReadLine();
    }

    /// <summary>What the writer printed on standard error so far.</summary>
    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    public static PrefsWriterProcess Start(string folder, string prefix, int count) =>
        new(folder, prefix, count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A process that holds <c>prefs.lock</c> in <paramref name="folder"/> once this returns.</summary>
    public static PrefsWriterProcess HoldLock(string folder)
    {
        var holder = new PrefsWriterProcess("hold", folder);
        string? line = holder._process.StandardOutput.ReadLine();
        Assert.True(line == "held", $"prefs-writer did not take the lock: {line} {holder.Errors}");
        return holder;
    }

    /// <summary>Lets go of the lock taken by <see cref="HoldLock"/> and waits for the holder to end.</summary>
    public void Release()
    {
        _process.StandardInput.Close();
        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0, $"prefs-writer exited with {_process.ExitCode}: {Errors}");
    }

    /// <summary>The key of the next acknowledgement, or null once the writer's output has ended.</summary>
    public string? NextAck()
    {
        string? line = _process.StandardOutput.ReadLine();
        if (line is null)
        {
            return null;
        }

        Assert.StartsWith("ack ", line);
        return line["ack ".Length..];
    }

    /// <summary>SIGKILL on Unix: no chance to clean up or finish a write.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Reads the remaining acknowledgements and waits for a normal exit.</summary>
    public List<string> FinishAndReadAcks()
    {
        var acks = new List<string>();
        while (NextAck() is { } key)
        {
            acks.Add(key);
        }

        // a guard against a hung child, not a speed check
        if (!_process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            Kill();
            Assert.Fail("prefs-writer did not finish");
        }

        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0, $"prefs-writer exited with {_process.ExitCode}: {Errors}");
        return acks;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    private static string WriterAssembly()
    {
        // tests/ShadowMatch.Tests.csproj records where the build put the writer
        string? path = typeof(PrefsWriterProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "PrefsWriterPath")?.Value;
        Assert.True(File.Exists(path), $"prefs-writer is not built (looked for '{path}'); build tests/ShadowMatch.Tests.csproj");
        return path!;
    }

    private static string DotnetHost()
    {
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        // the runtime running these tests lives in <dotnet root>/shared/Microsoft.NETCore.App/<version>/
        string root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."));
        string host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
