using System.CommandLine;
using System.CommandLine.Parsing;

namespace ShadowMatch.Game;

/// <summary>Options of the game executable.</summary>
public static class CommandLine
{
    private static readonly Option<string?> s_dataDir = new("--data-dir") { Description = "Folder for prefs.json (default: $SHADOW_MATCH_DATA, else ~/.local/share/shadow-match)", HelpName = "DIR" };
    private static readonly Option<string?> s_scene = new("--scene") { Description = "Start at this scene position or name instead of the home screen", HelpName = "N|NAME" };
    private static readonly Option<string?> s_size = new("--size") { Description = "Window size, for example 1280x720", HelpName = "WxH" };
    private static readonly Option<bool> s_fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles)" };
    private static readonly Option<bool> s_trace = new("--trace") { Description = "Engine events (scene loads, handler calls) on standard error" };
    private static readonly Option<long?> s_quitAfter = new("--quit-after-frames") { Description = "Quit after this many frames (for measuring)", HelpName = "N" };

    private static readonly Option<double?> s_slowMotion = new("--slow-motion") { Description = "Run every motion this many times slower (to look at it closely); the game itself keeps its pace", HelpName = "FACTOR" };

    public static RootCommand Build(Func<GameOptions, int> run)
    {
        var root = new RootCommand("Shadow Match: drag each coloured figure onto its shadow.")
        {
            s_dataDir, s_scene, s_size, s_fullscreen, s_trace, s_quitAfter, s_slowMotion,
        };
        s_size.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && ParseSize(s) is null)
            {
                r.AddError($"--size must look like 1280x720 (each side 320 to 7680), not \"{s}\"");
            }
        });
        s_quitAfter.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<long?>() is < 1)
            {
                r.AddError("--quit-after-frames must be at least 1");
            }
        });
        s_slowMotion.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is { } f && (!double.IsFinite(f) || f < 1 || f > 100))
            {
                r.AddError("--slow-motion must be a number from 1 to 100");
            }
        });
        root.SetAction(parse =>
        {
            var (w, h) = ParseSize(parse.GetValue(s_size) ?? "1280x720")!.Value;
            return run(new GameOptions(
                parse.GetValue(s_dataDir),
                parse.GetValue(s_scene),
                w, h,
                parse.GetValue(s_fullscreen),
                parse.GetValue(s_trace),
                parse.GetValue(s_quitAfter),
                parse.GetValue(s_slowMotion) ?? 1));
        });
        return root;
    }

    /// <summary>Parses and runs; a bad command line is one line on standard error and exit status 2.</summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run)
    {
        var parse = Build(run).Parse(args);
        if (parse.Errors.Count > 0)
        {
            Console.Error.WriteLine($"shadow-match: {parse.Errors[0].Message} (see --help)");
            return 2;
        }
        return parse.Invoke();
    }

    internal static (int W, int H)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
        {
            return (w, h);
        }
        return null;
    }
}
