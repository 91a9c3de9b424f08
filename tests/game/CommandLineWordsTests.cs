/*
 * Parses command lines in-process through CommandLine.Invoke and checks the words and exit status
 * that come back, with no game started. Most tests go through Run, which swaps the game for a
 * callback that only keeps the parsed options. The narrow-help test calls Invoke itself to choose
 * the width, and the wrapping and unknown-scene tests call the text-building methods directly.
 * Status 0 goes with help, version or an accepted command line, and status 2 with one that is
 * refused.
 */
using System.Reflection;
using ShadowMatch.Game;
using ShadowMatch.Platform.Scenes;
using Xunit;

namespace ShadowMatch.Tests.Game;

/// <summary>What the command line says, parsed in-process: help, version, a slip of the keyboard, a value out of range.</summary>
public sealed class CommandLineWordsTests
{
    /// <summary>
    /// Matched as plain, case-sensitive substrings of the help text, so the placeholder after an
    /// option is checked along with its name.
    /// </summary>
    private static readonly string[] PlayersOptions = ["--fullscreen", "--size <WxH>", "--mute", "--scan <SECONDS>", "--data-dir <DIR>", "--help", "--version"];
    /// <summary>
    /// These may appear only from the developers' heading on. The last is an environment variable,
    /// not an option, but the help has to list it there too.
    /// </summary>
    private static readonly string[] DevelopersOptions = ["--scene <N|NAME>", "--trace", "--quit-after-frames <N>", "--slow-motion <FACTOR>", "$SHADOW_MATCH_DATA"];

    /// <summary>
    /// Ran stays null unless Invoke reaches the callback, so a null tells a test that the command
    /// line was answered or refused before any game would have begun.
    /// </summary>
    private static (int Status, string Output, string Error, GameOptions? Ran) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        GameOptions? ran = null;
        int status = CommandLine.Invoke(args, o =>
        {
            ran = o;
            // Stands for a game that ended well, so any other status in a test comes from the
            // parsing.
            return 0;
        }, output, error);
        return (status, output.ToString(), error.ToString(), ran);
    }

    [Theory]
    [InlineData(80)]
    [InlineData(60)]
    public void HelpInANarrowTerminalBreaksItsLinesAtSpacesAndKeepsEveryWord(int columns)
    {
        var whole = new StringWriter();
        // Zero columns turns wrapping off, which gives the full text to compare the narrow one
        // with.
        CommandLine.Invoke(["--help"], _ => 0, whole, new StringWriter(), helpColumns: 0);
        var narrow = new StringWriter();
        int status = CommandLine.Invoke(["--help"], _ => 0, narrow, new StringWriter(), helpColumns: columns);

        Assert.Equal(0, status);
        var lines = narrow.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.All(lines, l => Assert.True(l.Length <= columns, $"{l.Length} characters: {l}"));
        // Guards the test itself: if no unwrapped line were wider than the terminal, the width
        // check above would pass without any wrapping.
        Assert.Contains(whole.ToString().Split('\n'), l => l.TrimEnd('\r').Length > columns);
        Assert.Equal(Words(whole.ToString()), Words(narrow.ToString()));
        // a wrapped description goes on under its own column, not under the option names
        int textColumn = lines.Single(l => l.StartsWith("  --size", StringComparison.Ordinal)).IndexOf("Window", StringComparison.Ordinal);
        var next = lines[lines.FindIndex(l => l.StartsWith("  --size", StringComparison.Ordinal)) + 1];
        // The leading spaces of the following line must equal the column where the description
        // starts. This needs the --size description to be long enough to wrap at both widths
        // tested.
        Assert.Equal(textColumn, next.Length - next.TrimStart().Length);

        // Dropping empty pieces makes indentation and line breaks irrelevant, while a lost,
        // repeated or reordered word still shows.
        static string[] Words(string text) => text.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// At 24 columns the two-space label, ten letters, a space and ten more make 23, so the second
    /// word fits and the third moves down under the text. A word wider than the line is left whole
    /// and overruns it.
    /// </summary>
    [Theory]
    [InlineData("  --a  ", "one two three", 0, new[] { "  --a  one two three" })]
    [InlineData("  --a  ", "one two three", 40, new[] { "  --a  one two three" })]
    [InlineData("  ", "aaaaaaaaaa bbbbbbbbbb cccccccccc", 24, new[] { "  aaaaaaaaaa bbbbbbbbbb", "  cccccccccc" })]
    [InlineData("  ", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaa b", 24, new[] { "  aaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "  b" })]
    public void WrapBreaksAtSpacesAndIndentsUnderTheText(string label, string text, int columns, string[] expected)
    {
        Assert.Equal(expected, CommandLine.Wrap(label, text, columns));
    }

    [Fact]
    public void HelpShowsThePlayersOptionsFirstAndTheDevelopersUnderTheirOwnHeading()
    {
        var (status, output, error, ran) = Run("--help");

        Assert.Equal(0, status);
        Assert.Empty(error);
        Assert.Null(ran);
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int heading = lines.IndexOf("For developers:");
        // IndexOf gives -1 when no line is exactly the heading, so this catches a missing heading
        // as well as one with nothing above it.
        Assert.True(heading > 0, output);
        foreach (string option in PlayersOptions)
        {
            int at = lines.FindIndex(l => l.Contains(option, StringComparison.Ordinal));
            // A missing option gives -1 and fails too. The range begins at 1 because the first
            // line of the help may not be an option's.
            Assert.InRange(at, 1, heading - 1);
        }
        foreach (string option in DevelopersOptions)
        {
            Assert.All(lines.Take(heading), l => Assert.DoesNotContain(option, l, StringComparison.Ordinal));
            Assert.Contains(lines.Skip(heading), l => l.Contains(option, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void VersionIsTheGamesNameAndItsVersionAlone()
    {
        var version = typeof(CommandLine).Assembly.GetName().Version!;

        var (status, output, _, _) = Run("--version");

        Assert.Equal(0, status);
        // Compares the whole output, so nothing may follow the three numbers; the assembly's
        // fourth number, the revision, is left out.
        Assert.Equal($"Shadow Match {version.Major}.{version.Minor}.{version.Build}", output.TrimEnd());
        // The build does carry a longer version with a suffix after the plus sign, which makes its
        // absence from the printed line mean something.
        Assert.Contains('+', typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion);
    }

    /// <summary>
    /// The slips cover a lost letter, two swapped, a wrong one, wrong case, too few dashes, and a
    /// hyphen dropped or typed as an underscore.
    /// </summary>
    [Theory]
    [InlineData("--fulscreen", "--fullscreen")]
    [InlineData("--fullsceen", "--fullscreen")]
    [InlineData("--Fullscreen", "--fullscreen")]
    [InlineData("-fullscreen", "--fullscreen")]
    [InlineData("fullscreen", "--fullscreen")]
    [InlineData("--sise", "--size")]
    [InlineData("--mtue", "--mute")]
    [InlineData("--datadir", "--data-dir")]
    [InlineData("--data_dir", "--data-dir")]
    [InlineData("--slowmotion", "--slow-motion")]
    [InlineData("--quit-after-frame", "--quit-after-frames")]
    [InlineData("--vresion", "--version")]
    [InlineData("--hlep", "--help")]
    public void AMisspeltOptionSuggestsTheRightOne(string typed, string meant)
    {
        var (status, _, error, ran) = Run(typed);

        Assert.Equal(2, status);
        Assert.Null(ran);
        // The refusal has to fit on one line, with the typed word quoted as it was typed and the
        // suggestion beside it.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"\"{typed}\"", line);
        Assert.Contains($"did you mean {meant}?", line);
    }

    /// <summary>
    /// Covers bare words and a number as well as dashed options: each is still refused and quoted,
    /// only without a suggestion.
    /// </summary>
    [Theory]
    [InlineData("stray")]
    [InlineData("--colour")]
    [InlineData("-x")]
    [InlineData("3")]
    public void AWordFarFromEveryOptionGetsNoGuess(string typed)
    {
        var (status, _, error, _) = Run(typed);

        Assert.Equal(2, status);
        Assert.Contains($"\"{typed}\"", error);
        Assert.DoesNotContain("did you mean", error);
    }

    /// <summary>
    /// One value is no number, one lies just below the range and one just above; all three must get
    /// the same range in the message.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("1000000001")]
    public void QuitAfterFramesOutOfRangeSaysARangeAPersonCanRead(string value)
    {
        var (status, _, error, _) = Run("--quit-after-frames", value);

        Assert.Equal(2, status);
        Assert.Contains("from 1 to 1000000000", error);
        // The largest 64-bit number must not turn up as the upper bound.
        Assert.DoesNotContain(long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), error);
    }

    [Fact]
    public void TheLargestFrameCountIsTaken()
    {
        var (status, _, error, ran) = Run("--quit-after-frames", "1000000000");

        Assert.Equal(0, status);
        Assert.Empty(error);
        // The input is written out and the expected value is the constant, so changing MaxFrames
        // alone breaks this test. It also shows that the upper bound is inclusive.
        Assert.Equal(CommandLine.MaxFrames, ran!.QuitAfterFrames);
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--size")]
    [InlineData("--data-dir")]
    public void AnOptionWithoutItsValueSaysSoInOurWords(string option)
    {
        var (status, _, error, _) = Run(option);

        Assert.Equal(2, status);
        // The whole of the error output is compared, so a second line, or a library's own wording
        // beside ours, would fail.
        Assert.Equal($"shadow-match: {option} is missing its value (see --help)", error.TrimEnd());
    }

    [Fact]
    public void ASceneThatDoesNotExistListsEverySceneByPositionAndName()
    {
        var catalog = SceneCatalog.Load(GameLauncher.GameRoot, GameLauncher.CreateRegistry());

        string line = GameLauncher.UnknownScene(catalog, "99");

        Assert.StartsWith("--scene \"99\" is neither a scene position nor a scene name; the scenes are 0 Home, 1 LevelSelect, 2 Paus, 3 Level1, ", line);
        // The opening checked above pins just the first four scenes; this covers the rest without
        // spelling out names that change as scenes are added.
        Assert.All(catalog.Entries, e => Assert.Contains($" {e.Position} {e.Name}", line));
    }
}
