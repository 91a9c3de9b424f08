using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game;

/// <summary>Options of the game executable: the players' first, the developers' apart.</summary>
public static class CommandLine
{
    /// <summary>The most frames <c>--quit-after-frames</c> takes: more than 190 days at 60 frames a second.</summary>
    public const long MaxFrames = 1_000_000_000;

    /// <summary>What <c>--version</c> prints: the game's name and its version, without the build's commit.</summary>
    public static string VersionLine
    {
        get
        {
            string version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
            int metadata = version.IndexOf('+', StringComparison.Ordinal);
            return $"{GameLauncher.Title} {(metadata < 0 ? version : version[..metadata])}";
        }
    }

    /// <param name="helpColumns">Width the help page is wrapped to, in characters; 0 leaves its lines whole.</param>
    public static RootCommand Build(Func<GameOptions, int> run, int helpColumns = 0)
    {
        var fullscreen = new Option<bool>("--fullscreen") { Description = CommandLineTexts.Fullscreen };
        var size = OneValue<string?>(
            "--size", "WxH", CommandLineTexts.Size, CommandLineTexts.SizeExpected, text => ParseSize(text) is null ? null : text);
        var mute = new Option<bool>("--mute") { Description = CommandLineTexts.Mute };
        var scan = OneValue<double?>(
            "--scan", "SECONDS", CommandLineTexts.Scan.Format(ScanSettings.MinStepSeconds, ScanSettings.MaxStepSeconds),
            CommandLineTexts.SecondsExpected.Format(ScanSettings.MinStepSeconds, ScanSettings.MaxStepSeconds), Menus.SwitchScanning.ParseStep);
        var dwell = OneValue<double?>(
            "--dwell", "SECONDS", CommandLineTexts.Dwell.Format(DwellSettings.MinSeconds, DwellSettings.MaxSeconds),
            CommandLineTexts.SecondsExpected.Format(DwellSettings.MinSeconds, DwellSettings.MaxSeconds), Menus.Dwelling.ParseSeconds);
        var dataDir = OneValue<string?>(
            "--data-dir", "DIR", CommandLineTexts.DataDir.Format(DefaultDataFolder),
            CommandLineTexts.FolderExpected, text => string.IsNullOrWhiteSpace(text) ? null : text);
        var profile = OneValue<string?>(
            "--profile", "NAME", CommandLineTexts.Profile, CommandLineTexts.ChildExpected, text => string.IsNullOrWhiteSpace(text) ? null : text);
        var level = OneValue<int?>(
            "--level", "N", CommandLineTexts.Level.Format(Levels.LevelCatalogue.Count),
            CommandLineTexts.LevelExpected.Format(Levels.LevelCatalogue.Count), ParseLevel);
        var kiosk = new Option<bool>("--kiosk") { Description = CommandLineTexts.Kiosk };

        var scene = OneValue<string?>(
            "--scene", "N|NAME", CommandLineTexts.Scene, CommandLineTexts.SceneExpected, text => text);
        var trace = new Option<bool>("--trace") { Description = CommandLineTexts.Trace };
        var quitAfter = OneValue<long?>(
            "--quit-after-frames", "N", CommandLineTexts.QuitAfter,
            CommandLineTexts.FramesExpected.Format(MaxFrames), ParseFrameCount);
        var backend = OneValue<string?>(
            "--backend", "sdl|raylib", CommandLineTexts.Backend, CommandLineTexts.BackendExpected, text => text is GameLauncher.SdlName or GameLauncher.RaylibName ? text : null);
        var slowMotion = OneValue<double?>(
            "--slow-motion", "FACTOR", CommandLineTexts.SlowMotion, CommandLineTexts.FactorExpected, ParseSlowMotion);

        var root = new RootCommand(CommandLineTexts.About)
        {
            fullscreen, size, mute, scan, dwell, dataDir, profile, level, kiosk, scene, trace, quitAfter, slowMotion, backend,
        };
        var help = root.Options.OfType<HelpOption>().Single();
        var version = root.Options.OfType<VersionOption>().Single();
        help.Description = CommandLineTexts.Help;
        version.Description = CommandLineTexts.Version;
        version.Action = new PrintVersion();
        help.Action = new PrintHelp(root, [fullscreen, size, mute, scan, dwell, dataDir, profile, level, kiosk, help, version], [scene, trace, quitAfter, slowMotion, backend], helpColumns);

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
                parse.GetValue(dwell),
                parse.GetValue(profile),
                parse.GetValue(level),
                parse.GetValue(kiosk),
                parse.GetValue(backend)));
        });
        return root;
    }

    /// <summary>
    /// Parses and runs; a bad command line is one line on <paramref name="error"/> (standard error) and exit status 2.
    /// Help and the version go to <paramref name="output"/> (standard output); the help page is wrapped to
    /// <paramref name="helpColumns"/>, by default to the terminal's width when standard output is one.
    /// </summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null, int? helpColumns = null)
    {
        var root = Build(run, helpColumns ?? (output is null ? TerminalColumns : 0));
        var parse = root.Parse(args);
        string? problem = Problem(root, parse);
        if (problem is not null)
        {
            (error ?? Console.Error).WriteLine($"shadow-match: {CommandLineTexts.SeeHelp.Format(problem)}");
            return 2;
        }
        var invocation = new InvocationConfiguration();
        if (output is not null)
        {
            invocation.Output = output;
        }
        if (error is not null)
        {
            invocation.Error = error;
        }
        return parse.Invoke(invocation);
    }

    /// <summary>What is wrong with the command line, in one sentence; null when nothing is.</summary>
    private static string? Problem(RootCommand root, ParseResult parse)
    {
        // --help prints help whatever else is given; --version stands alone
        if (root.Options.OfType<VersionOption>().Any(v => parse.GetResult(v) is not null)
            && parse.Tokens.FirstOrDefault(t => t.Value != "--version") is { } other)
        {
            return CommandLineTexts.VersionAlone.Format(other.Value);
        }
        if (parse.Errors.Count == 0)
        {
            return null;
        }
        // the options' own checks say what they expect; what the parser finds itself is said here, in our words
        return parse.Errors[0].SymbolResult switch
        {
            OptionResult { IdentifierTokenCount: > 1 } repeated => CommandLineTexts.GivenTwice.Format(repeated.Option.Name),
            OptionResult { Tokens.Count: 0 } missing => CommandLineTexts.MissingValue.Format(missing.Option.Name),
            OptionResult or ArgumentResult => parse.Errors[0].Message,
            _ when parse.UnmatchedTokens.Count > 0 => Unknown(root, parse.UnmatchedTokens[0]),
            _ => parse.Errors[0].Message,
        };
    }

    /// <summary>A word that is no option: the option it was most likely meant to be, when one is close.</summary>
    private static string Unknown(RootCommand root, string word)
    {
        string? meant = Nearest(word, root.Options.SelectMany(o => o.Aliases.Prepend(o.Name)));
        string what = word.StartsWith('-') ? CommandLineTexts.NoSuchOption.Format(word) : CommandLineTexts.NotAnOption.Format(word);
        return meant is null ? what : CommandLineTexts.DidYouMean.Format(what, meant);
    }

    /// <summary>The one of <paramref name="names"/> that <paramref name="word"/> is a slip of the keyboard from, if any.</summary>
    private static string? Nearest(string word, IEnumerable<string> names)
    {
        string bare = word.TrimStart('-', '/').ToLowerInvariant();
        if (bare.Length < 3)
        {
            return null;
        }
        // a letter left out, doubled, swapped or mistyped, or a dash too many or too few: one or two edits
        int allowed = bare.Length < 6 ? 1 : 2;
        return names
            .Where(n => n.StartsWith("--", StringComparison.Ordinal))
            .Select(n => (Name: n, Distance: EditDistance(bare, n[2..])))
            .Where(c => c.Distance <= allowed)
            .OrderBy(c => c.Distance)
            .Select(c => c.Name)
            .FirstOrDefault();
    }

    /// <summary>Letters to insert, delete, change or swap with their neighbour to turn one word into the other.</summary>
    private static int EditDistance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }

    /// <summary>
    /// The help page: what the game is, how to start it, the players' options, then the developers' under their own
    /// heading.
    /// </summary>
    /// <summary>
    /// <paramref name="label"/> followed by <paramref name="text"/>, broken at spaces into lines of at most
    /// <paramref name="columns"/> characters (0: one line), each later line indented as far as the label is long. A word
    /// longer than the room keeps a line of its own.
    /// </summary>
    internal static IEnumerable<string> Wrap(string label, string text, int columns)
    {
        int room = columns - label.Length;
        if (columns <= 0 || room < 20 || label.Length + text.Length <= columns)
        {
            yield return label + text;
            yield break;
        }
        var line = new System.Text.StringBuilder(label);
        int used = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (used > 0 && used + 1 + word.Length > room)
            {
                yield return line.ToString();
                line.Clear().Append(' ', label.Length);
                used = 0;
            }
            if (used > 0)
            {
                line.Append(' ');
                used++;
            }
            line.Append(word);
            used += word.Length;
        }
        yield return line.ToString();
    }

    /// <summary>
    /// The terminal's width less one (a line that fills the last column makes some terminals wrap it again) when standard
    /// output is a terminal; 0 when it goes to a file or a pipe.
    /// </summary>
    private static int TerminalColumns => Console.IsOutputRedirected ? 0 : Math.Max(0, Console.WindowWidth - 1);

    private sealed class PrintHelp(RootCommand root, Option[] players, Option[] developers, int columns) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var output = parseResult.InvocationConfiguration.Output;
            var rows = players.Concat(developers).ToDictionary(o => o, Label);
            int width = rows.Values.Max(l => l.Length) + 2;
            output.WriteLine(root.Description);
            output.WriteLine();
            output.WriteLine(CommandLineTexts.Usage.Text);
            output.WriteLine($"  {CommandLineTexts.UsageLine.Format(root.Name)}");
            output.WriteLine();
            output.WriteLine(CommandLineTexts.Options.Text);
            foreach (var o in players)
            {
                WriteRow(output, $"  {rows[o].PadRight(width)}", o.Description ?? "");
            }
            output.WriteLine();
            output.WriteLine(CommandLineTexts.ForDevelopers.Text);
            foreach (var o in developers)
            {
                WriteRow(output, $"  {rows[o].PadRight(width)}", o.Description ?? "");
            }
            WriteRow(output, "  ", CommandLineTexts.DataFolderVariable.Format(DataFolder.EnvironmentVariable));
            return 0;
        }

        /// <summary>One row: its label, then its text, wrapped at spaces so that no line passes the columns; later lines start under the text.</summary>
        private void WriteRow(TextWriter output, string label, string text)
        {
            foreach (var line in Wrap(label, text, columns))
            {
                output.WriteLine(line);
            }
        }

        private static string Label(Option o) => o switch
        {
            HelpOption => "-h, --help",
            { HelpName: { } value } => $"{o.Name} <{value}>",
            _ => o.Name,
        };
    }

    /// <summary>Where progress is kept when neither --data-dir nor the environment says (as <see cref="DataFolder.Resolve(string?)"/> picks it).</summary>
    private static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), DataFolder.FolderName);

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(VersionLine);
            return 0;
        }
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
                r.AddError(CommandLineTexts.GivenTwice.Format(name));
                return default;
            }
            if (r.Tokens.Count != 1)
            {
                r.AddError(CommandLineTexts.NeedsOne.Format(name));
                return default;
            }
            string text = r.Tokens[0].Value;
            if (IsOptionName(r, text))
            {
                // "--data-dir --trace": the value was left out and the next option taken for it
                r.AddError(CommandLineTexts.MissingValueOption.Format(name, text));
                return default;
            }
            var value = convert(text);
            if (value is null)
            {
                r.AddError(CommandLineTexts.NotA.Format(name, expects, text));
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
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames) && frames is >= 1 and <= MaxFrames ? frames : null;

    private static int? ParseLevel(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= Levels.LevelCatalogue.Count ? n : null;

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
