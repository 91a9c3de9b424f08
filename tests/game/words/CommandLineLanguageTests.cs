/*
 * Runs the real program as a separate process with chosen locale variables and checks its exit
 * status, standard output and standard error. Variables turns the one-string environment of a test
 * case into the dictionary that GameProcess.Run takes. Help must go to standard output with status
 * 0, a bad argument to standard error with status 2, and the other stream must stay empty.
 */
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Words;

/// <summary>The real game's command line speaks the language of the system it runs on, as LANG and its kin say.</summary>
public sealed class CommandLineLanguageTests
{
    /// <summary>
    /// The cases also fix which variable wins: LC_MESSAGES over LANG, and LC_ALL over LANG, where
    /// "C" means English.
    /// </summary>
    [Theory]
    [InlineData("LANG=de_DE.UTF-8", "Aufruf:", "Optionen:", "Im Vollbild starten (F11 schaltet hin und her)")]
    [InlineData("LANG=tr_TR.UTF-8", "Kullanım:", "Seçenekler:", "Tam ekran başlat (F11 ile geçiş yapılır)")]
    [InlineData("LANG=de_DE.UTF-8 LC_MESSAGES=ru_RU.UTF-8", "Запуск:", "Параметры:", "Запустить на весь экран (F11 переключает)")]
    [InlineData("LANG=de_DE.UTF-8 LC_ALL=C", "Usage:", "Options:", "Start full screen (F11 switches back and forth)")]
    [InlineData("LANG=ja_JP.UTF-8", "Usage:", "Options:", "Start full screen (F11 switches back and forth)")] // no Japanese yet: English
    public void HelpIsInTheSystemsLanguage(string environment, string usage, string options, string fullscreen)
    {
        var (status, stdout, stderr) = GameProcess.Run(["--help"], Variables(environment));

        Assert.Equal(0, status);
        Assert.Contains(usage, stdout);
        Assert.Contains(options, stdout);
        // The option and its description must share a line, with the description at its end; the
        // two headings above must each be a whole line.
        Assert.Contains(stdout, l => l.Contains("--fullscreen", StringComparison.Ordinal) && l.TrimEnd().EndsWith(fullscreen, StringComparison.Ordinal));
        Assert.Empty(stderr);
    }

    [Theory]
    [InlineData("LANG=fr_FR.UTF-8", "shadow-match: --level doit être un numéro de niveau de 1 à 18, et non « 99 » (voir --help)")]
    [InlineData("LANG=pl_PL.UTF-8", "shadow-match: --level musi być numerem poziomu od 1 do 18, a nie „99” (zobacz --help)")]
    [InlineData("LANG=C.UTF-8", "shadow-match: --level must be a level number from 1 to 18, not \"99\" (see --help)")]
    public void ABadCommandLineIsOneLineInTheSystemsLanguage(string environment, string line)
    {
        var (status, stdout, stderr) = GameProcess.Run(["--level", "99"], Variables(environment));

        Assert.Equal(2, status);
        Assert.Empty(stdout);
        Assert.Equal(line, Assert.Single(stderr));
    }

    /// <summary>
    /// "LANG=de_DE.UTF-8 LC_ALL=C" becomes two entries. Spaces separate the variables, so a value
    /// cannot contain one, and naming a variable twice throws.
    /// </summary>
    private static Dictionary<string, string?> Variables(string environment) =>
        environment.Split(' ').Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]);
}
