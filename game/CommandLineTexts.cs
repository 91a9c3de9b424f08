/*
 * Holds the command line's wording as phrases, each a key and an English text whose numbered holes
 * the caller fills with Format. CommandLine.Build hands the descriptions to the options, where the
 * help page reads them back, and gives OneValue the "expected" clauses for its refusals. When
 * parsing fails, CommandLine.Problem settles on one sentence and Invoke wraps it in SeeHelp before
 * writing it to standard error. Holes are filled by position, so a changed text must keep the
 * meaning of each number.
 */
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game;

/// <summary>
/// What the command line says, in the language of the system it runs on: the help page and the one-line errors.
/// Option names (--scan) and the names of their values (SECONDS) are the same in every language.
/// </summary>
internal static class CommandLineTexts
{
    /// <summary>
    /// Becomes the root command's description, which PrintHelp writes as its first line without
    /// Wrap, so it is not broken to the terminal's width.
    /// </summary>
    public static readonly Phrase About = new("command line/about", "Shadow Match: drag each coloured figure onto its shadow.");
    public static readonly Phrase Usage = new("command line/usage", "Usage:");
    public static readonly Phrase UsageLine = new("command line/usage line", "{0} [options]");
    public static readonly Phrase Options = new("command line/options", "Options:");
    public static readonly Phrase ForDevelopers = new("command line/for developers", "For developers:");
    /// <summary>
    /// The dollar sign is plain text before the hole, so the variable's name prints as $NAME.
    /// PrintHelp writes this as the last row, under the developers' options.
    /// </summary>
    public static readonly Phrase DataFolderVariable = new("command line/data folder variable", "The data folder can also be set in ${0}; --data-dir wins over it.");

    public static readonly Phrase Help = new("command line/help", "Show help and usage information");
    public static readonly Phrase Version = new("command line/version", "Show version information");
    public static readonly Phrase Fullscreen = new("command line/fullscreen", "Start full screen (F11 switches back and forth)");
    public static readonly Phrase Size = new("command line/size", "Window size, for example 1280x720 (the window can be resized at any time)");
    public static readonly Phrase Mute = new("command line/mute", "Start without sound (the grown-ups' corner can turn it back on)");
    /// <summary>
    /// The holes take the same two ScanSettings limits as SecondsExpected, so the help page and the
    /// refusal name one range.
    /// </summary>
    public static readonly Phrase Scan = new("command line/scan", "Play with one switch: the ring steps by itself every SECONDS ({0} to {1}); nothing is stored");
    public static readonly Phrase Dwell = new("command line/dwell", "Play by resting the pointer: resting SECONDS ({0} to {1}) acts as a press; nothing is stored");
    public static readonly Phrase DataDir = new("command line/data dir", "Keep the progress in this folder (default: {0})");
    public static readonly Phrase Profile = new("command line/profile", "Play as this child (its name, or its number in the grown-ups' corner), without asking who is playing");
    public static readonly Phrase Level = new("command line/level", "Start straight into level N (1 to {0})");
    public static readonly Phrase Kiosk = new("command line/kiosk", "Classroom mode: full screen, and no way out of the game without the grown-up gate");
    public static readonly Phrase Scene = new("command line/scene", "Start at this scene, by position or name, instead of the home screen (no lock or hold is asked)");
    public static readonly Phrase Trace = new("command line/trace", "Engine events (scene loads, handler calls) on standard error");
    public static readonly Phrase QuitAfter = new("command line/quit after frames", "Quit after this many frames (for measuring; 60 frames are about a second)");
    public static readonly Phrase Backend = new("command line/backend", "Draw the window through SDL or Raylib (default: Raylib, and SDL where its window cannot open)");
    public static readonly Phrase SlowMotion = new("command line/slow motion", "Run every motion this many times slower (to look at it closely); the game itself keeps its pace");

    /// <summary>
    /// These limits are typed out here and again in ParseSize, so both must change together. The
    /// clause starts with a verb because NotA puts the option's name before it.
    /// </summary>
    public static readonly Phrase SizeExpected = new("command line/size expected", "must look like 1280x720 (width 320 to 7680, height 240 to 4320)");
    public static readonly Phrase SecondsExpected = new("command line/seconds expected", "must be a number of seconds from {0} to {1}");
    public static readonly Phrase FolderExpected = new("command line/folder expected", "needs a folder name");
    public static readonly Phrase ChildExpected = new("command line/child expected", "needs a child's name or number");
    public static readonly Phrase LevelExpected = new("command line/level expected", "must be a level number from 1 to {0}");
    public static readonly Phrase SceneExpected = new("command line/scene expected", "needs a scene position or name");
    public static readonly Phrase FramesExpected = new("command line/frames expected", "must be a whole number of frames from 1 to {0} (60 frames are about a second)");
    public static readonly Phrase BackendExpected = new("command line/backend expected", "must be sdl or raylib");
    /// <summary>
    /// The range repeats the limits written in ParseSlowMotion; changing one means changing the
    /// other.
    /// </summary>
    public static readonly Phrase FactorExpected = new("command line/factor expected", "must be a number from 1 to 100");

    /// <summary>
    /// Added by Invoke around whichever sentence Problem returns, so the sentences that pass
    /// through there leave the hint out.
    /// </summary>
    public static readonly Phrase SeeHelp = new("command line/see help", "{0} (see --help)");
    /// <summary>
    /// Option, expected clause, refused text: "--size 100x100" gives --size must look like 1280x720
    /// (width 320 to 7680, height 240 to 4320), not "100x100".
    /// </summary>
    public static readonly Phrase NotA = new("command line/not a value", "{0} {1}, not \"{2}\"");
    public static readonly Phrase GivenTwice = new("command line/given twice", "{0} is given more than once");
    public static readonly Phrase NeedsOne = new("command line/needs one value", "{0} needs one value");
    public static readonly Phrase MissingValue = new("command line/missing value", "{0} is missing its value");
    /// <summary>
    /// Chosen when the value starts with two dashes or equals an option's name or alias, so a
    /// folder whose name starts that way is refused as well.
    /// </summary>
    public static readonly Phrase MissingValueOption = new("command line/missing value, option taken", "{0} is missing its value (\"{1}\" is an option)");
    /// <summary>
    /// The hole takes the first word other than --version, so "--version --mute" names --mute.
    /// Problem tests this before it looks at the parse errors.
    /// </summary>
    public static readonly Phrase VersionAlone = new("command line/version alone", "--version cannot be combined with \"{0}\"");
    public static readonly Phrase NoSuchOption = new("command line/no such option", "there is no option \"{0}\"");
    public static readonly Phrase NotAnOption = new("command line/not an option", "\"{0}\" is not an option (options start with --)");
    /// <summary>
    /// The first hole takes a whole NoSuchOption or NotAnOption sentence, which is why those end
    /// without a full stop. "--fulscreen" is one edit from --fullscreen, within the two allowed for
    /// six letters or more, so that name fills the second hole.
    /// </summary>
    public static readonly Phrase DidYouMean = new("command line/did you mean", "{0}; did you mean {1}?");

    /// <summary>
    /// Carries its own pointer to --help; putting it through SeeHelp would print that twice.
    /// </summary>
    public static readonly Phrase LevelAndScene = new("command line/level and scene", "--level and --scene cannot be combined: give one (see --help)");
    public static readonly Phrase NoSuchChild = new("command line/no such child",
        "--profile names none of the {0} children of this game; give a child's name or number as the grown-ups' corner shows them");
    /// <summary>
    /// The parser takes any text for --scene that does not look like an option, so a name that
    /// matches no scene needs this separate message.
    /// </summary>
    public static readonly Phrase NoSuchScene = new("command line/no such scene", "--scene \"{0}\" is neither a scene position nor a scene name; the scenes are {1}");
    public static readonly Phrase DataFolderUnusable = new("command line/data folder unusable", "cannot use the data folder: {0}. Start the game with another data folder.");
    public static readonly Phrase DamagedFiles = new("command line/damaged files", "The game's files are damaged or incomplete: unpack it again from its download.");
}
