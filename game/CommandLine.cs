using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using ShadowMatch.Platform.Input;

namespace ShadowMatch.Game;

/// <summary>Options of the game executable.</summary>
public static class CommandLine
{
    public static RootCommand Build(Func<GameOptions, int> run)
    {
        var dataDir = OneValue<string?>(
            "--data-dir", "DIR", "Folder for prefs.json (default: $SHADOW_MATCH_DATA, else ~/.local/share/shadow-match)",
            "needs a folder name", text => string.IsNullOrWhiteSpace(text) ? null : text);
        var scene = OneValue<string?>(
            "--scene", "N|NAME", "Start at this scene position or name instead of the home screen",
            "needs a scene position or name", text => text);
        var size = OneValue<string?>(
            "--size", "WxH", "Window size, for example 1280x720",
            "must look like 1280x720 (width 320 to 7680, height 240 to 4320)", text => ParseSize(text) is null ? null : text);
        var quitAfter = OneValue<long?>(
            "--quit-after-frames", "N", "Quit after this many frames (for measuring)",
            $"must be a whole number of frames from 1 to {long.MaxValue}", ParseFrameCount);
        var slowMotion = OneValue<double?>(
            "--slow-motion", "FACTOR", "Run every motion this many times slower (to look at it closely); the game itself keeps its pace",
            "must be a number from 1 to 100", ParseSlowMotion);
        var scan = OneValue<double?>(
            "--scan", "SECONDS", FormattableString.Invariant($"Play with one switch: the ring steps by itself every SECONDS ({ScanSettings.MinStepSeconds} to {ScanSettings.MaxStepSeconds}); nothing is stored"),
            FormattableString.Invariant($"must be a number of seconds from {ScanSettings.MinStepSeconds} to {ScanSettings.MaxStepSeconds}"), Menus.SwitchScanning.ParseStep);
        var dwell = OneValue<double?>(
            "--dwell", "SECONDS", FormattableString.Invariant($"Play by resting the pointer: resting SECONDS ({DwellSettings.MinSeconds} to {DwellSettings.MaxSeconds}) acts as a press; nothing is stored"),
            FormattableString.Invariant($"must be a number of seconds from {DwellSettings.MinSeconds} to {DwellSettings.MaxSeconds}"), Menus.Dwelling.ParseSeconds);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 toggles)" };
        var trace = new Option<bool>("--trace") { Description = "Engine events (scene loads, handler calls) on standard error" };
        var mute = new Option<bool>("--mute") { Description = "Start without sound (the grown-ups' corner can turn it back on)" };

        var root = new RootCommand("Shadow Match: drag each coloured figure onto its shadow.")
        {
            dataDir, scene, size, fullscreen, trace, quitAfter, mute, slowMotion, scan, dwell,
        };
        root.SetAction(parse =>
        {
            var (w, h) = ParseSize(parse.GetValue(size) ?? "1280x720")!.Value;
            return run(new GameOptions(
                parse.GetValue(dataDir),
                parse.GetValue(scene),
                w, h,
                parse.GetValue(fullscreen),
                parse.GetValue(trace),
                parse.GetValue(quitAfter),
                parse.GetValue(mute),
                parse.GetValue(slowMotion) ?? 1,
                parse.GetValue(scan),
                parse.GetValue(dwell)));
        });
        return root;
    }

    /// <summary>Parses and runs; a bad command line is one line on standard error and exit status 2.</summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run)
    {
        var root = Build(run);
        var parse = root.Parse(args);
        string? problem = parse.Errors.Count > 0 ? parse.Errors[0].Message : null;
        // the parser drops stray words after --version; --help still prints help whatever else is given
        if (problem is null && parse.UnmatchedTokens.Count > 0 && root.Options.OfType<VersionOption>().Any(v => parse.GetResult(v) is not null))
        {
            problem = $"--version cannot be combined with \"{parse.UnmatchedTokens[0]}\"";
        }
        if (problem is not null)
        {
            Console.Error.WriteLine($"shadow-match: {problem} (see --help)");
            return 2;
        }
        return parse.Invoke();
    }

    /// <summary>
    /// An option that takes exactly one value, given once. <paramref name="convert"/> turns the text into the value,
    /// or gives null when the text is not one; the message then says what the option <paramref name="expects"/>.
    /// Conversion never throws, so no value can end the parse with an exception.
    /// </summary>
    private static Option<T> OneValue<T>(string name, string helpName, string description, string expects, Func<string, T?> convert)
    {
        var option = new Option<T>(name) { Description = description, HelpName = helpName };
        option.CustomParser = r =>
        {
            if (r.Parent is OptionResult { IdentifierTokenCount: > 1 })
            {
                r.AddError($"{name} is given more than once");
                return default;
            }
            if (r.Tokens.Count != 1)
            {
                r.AddError($"{name} needs one value");
                return default;
            }
            string text = r.Tokens[0].Value;
            if (IsOptionName(r, text))
            {
                // "--data-dir --trace": the value was left out and the next option taken for it
                r.AddError($"{name} is missing its value (\"{text}\" is an option)");
                return default;
            }
            var value = convert(text);
            if (value is null)
            {
                r.AddError($"{name} {expects}, not \"{text}\"");
            }
            return value;
        };
        return option;
    }

    /// <summary>True when <paramref name="text"/> names an option of the command (or looks like a long option).</summary>
    private static bool IsOptionName(SymbolResult result, string text)
    {
        if (text.StartsWith("--", StringComparison.Ordinal))
        {
            return true;
        }
        for (var r = result.Parent; r is not null; r = r.Parent)
        {
            if (r is CommandResult command)
            {
                return command.Command.Options.Any(o => o.Name == text || o.Aliases.Contains(text));
            }
        }
        return false;
    }

    private static long? ParseFrameCount(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames) && frames >= 1 ? frames : null;

    private static double? ParseSlowMotion(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double f) && double.IsFinite(f) && f is >= 1 and <= 100 ? f : null;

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
