/*
 * Checks the text of the export twice: one cell at a time through SessionCsv.Cell, and as a whole
 * table through SessionCsv.Write.
 */
using ShadowMatch.Game.Sessions;
using Xunit;

namespace ShadowMatch.Tests.Game.Sessions;

/// <summary>The exported record as a spreadsheet reads it: quoted cells, and no cell taken for a formula.</summary>
public sealed class SessionCsvTests
{
    /// <summary>
    /// The apostrophe goes in first and the quoting follows, so it ends up inside the quotes. +1
    /// and a leading tab need only the apostrophe; a comma, a quote or a line break also needs
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData("12", "12")]
    [InlineData("=HYPERLINK(\"http://x\")", "\"'=HYPERLINK(\"\"http://x\"\")\"")]
    [InlineData("+1", "'+1")]
    [InlineData("-2+3", "'-2+3")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    [InlineData("\tTAB", "'\tTAB")]
    [InlineData("\r=1", "\"'\r=1\"")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("line\nbreak", "\"line\nbreak\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("", "")]
    public void ACellIsQuotedAsTheStandardSaysAndNeverStartsAsAFormula(string value, string written) =>
        Assert.Equal(written, SessionCsv.Cell(value));

    [Fact]
    public void EachLevelIsOneRowInLocalTimeAfterTheHeader()
    {
        // A fixed two hours ahead: 23:30 UTC on the 25th becomes 01:30 on the 26th, so the date
        // has to move with the time.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");
        var settings = new PlaySettings(100, null, Decoys: true, Calm: false, HighContrast: true, Scanning: false, Dwell: true, SoundPercent: 60);
        PlayedLevel[] played =
        [
            new(new DateTime(2026, 12, 25, 23, 30, 0, DateTimeKind.Utc), 3, true, 41.24, 2, settings),
            new(new DateTime(2026, 12, 26, 8, 5, 0, DateTimeKind.Utc), 4, false, 9, 0, settings with { HintSeconds = 6 }),
        ];

        string[] rows = SessionCsv.Write(played, zone).Split("\r\n");

        // Seconds keep one decimal (41.24 gives 41.2, 9 gives 9.0) and a null HintSeconds reads
        // "as tuned". The empty last item is there because the final row ends with a line break
        // too.
        Assert.Equal(
        [
            "date,time,level,solved,seconds,misses,snap help,hint seconds,decoys,calm,high contrast,switch scanning,dwell,sound percent",
            "2026-12-26,01:30,3,yes,41.2,2,100,as tuned,on,off,on,off,on,60",
            "2026-12-26,10:05,4,no,9.0,0,100,6,on,off,on,off,on,60",
            "",
        ], rows);
    }
}
