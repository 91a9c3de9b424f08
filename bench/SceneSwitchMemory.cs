using System.Diagnostics;
using ShadowMatch.Game;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Bench;

/// <summary>
/// Memory of the real window while it switches scenes many times: every scene in turn, a few frames each, drawn
/// as the game draws them. Resident memory is printed after the first visit of every scene and then every 1000
/// switches; it should settle, not grow. With it, how long a switch takes from the load to the new scene's first
/// drawn frame (frames run back to back here, not paced). Needs a display (run it under xvfb-run -a).
/// </summary>
internal static class SceneSwitchMemory
{
    private const int FramesPerScene = 4;
    private static readonly TimeSpan MaxTimePerScene = TimeSpan.FromSeconds(2);

    public static int Run(int switches)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shadow-match-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var catalog = SceneCatalog.Load(GameLauncher.GameRoot, GameLauncher.CreateRegistry());
            var diagnostics = new EngineDiagnostics(TextWriter.Null, false);
            var entries = catalog.Entries;
            using var backend = RaylibBackend.Open(new WindowSettings(GameLauncher.Title, 1280, 720, false), diagnostics);
            using var prefs = new FilePreferenceStore(folder);
            using var settings = GameComposition.OpenSettings(prefs);
            var engine = GameComposition.Start(entries[0], catalog, backend, prefs, settings, new SilentLog(), diagnostics);
            var clock = Stopwatch.StartNew();
            var switchTimes = new List<double>();
            var switchStarted = clock.Elapsed;
            for (int n = 1; n <= switches; n++)
            {
                // each scene stays until it has been drawn (or a while has passed), then a few frames more
                long drawnBefore = backend.FramesDrawn;
                var until = clock.Elapsed + MaxTimePerScene;
                bool timed = n == 1;
                for (int f = 0; f < FramesPerScene || (backend.FramesDrawn == drawnBefore && clock.Elapsed < until); f++)
                {
                    if (!engine.Frame(1.0 / 60))
                    {
                        return 1;
                    }
                    if (!timed && backend.FramesDrawn != drawnBefore)
                    {
                        switchTimes.Add((clock.Elapsed - switchStarted).TotalMilliseconds);
                        timed = true;
                    }
                }
                switchStarted = clock.Elapsed;
                engine.LoadScene(entries[n % entries.Count].Position);
                if (n == entries.Count || n % 1000 == 0 || n == switches)
                {
                    switchTimes.Sort();
                    string times = switchTimes.Count == 0 ? "" : $"  switch to drawn: median {switchTimes[switchTimes.Count / 2],4:F1} ms, 99th {switchTimes[(int)(switchTimes.Count * 0.99)],5:F1} ms";
                    Console.WriteLine($"{n,6} switches  {clock.Elapsed.TotalSeconds,6:F0} s  resident {ResidentMegabytes(),4:F0} MB  managed after a full collection {GC.GetTotalMemory(true) / 1048576.0,4:F0} MB{times}");
                    switchTimes.Clear();
                }
            }
            return 0;
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine($"scene-switches: {e.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static double ResidentMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    private sealed class SilentLog : ShadowMatch.Platform.Services.IDebugLog
    {
        public void Write(string line)
        {
        }
    }
}
