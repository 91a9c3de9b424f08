using System.Globalization;
using System.Text;

namespace ShadowMatch.Game.Sessions;

/// <summary>
/// The session record as a CSV file a spreadsheet opens: a header row, then one row per level played, oldest first,
/// quoted as RFC 4180 says. A cell that a spreadsheet would take for a formula (one beginning with <c>=</c>,
/// <c>+</c>, <c>-</c>, <c>@</c>, a tab or a carriage return) gets a leading apostrophe, so it is shown as text and
/// never run.
/// </summary>
public static class SessionCsv
{
    public static readonly string[] Header =
        ["date", "time", "level", "solved", "seconds", "misses", "snap help", "hint seconds", "decoys", "calm", "high contrast", "switch scanning", "dwell", "sound percent"];

    /// <summary>The whole file, lines ending in CR LF, with local dates and times as <paramref name="zone"/> tells them.</summary>
    public static string Write(IEnumerable<PlayedLevel> played, TimeZoneInfo zone)
    {
        var text = new StringBuilder();
        Row(text, Header);
        foreach (var p in played)
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(p.StartedUtc, DateTimeKind.Utc), zone);
            var s = p.Settings;
            Row(text,
            [
                local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                local.ToString("HH:mm", CultureInfo.InvariantCulture),
                Number(p.Level),
                YesNo(p.Solved),
                p.Seconds.ToString("0.0", CultureInfo.InvariantCulture),
                Number(p.Misses),
                Number(s.SnapHelp),
                s.HintSeconds is { } h ? Number(h) : "as tuned",
                OnOff(s.Decoys),
                OnOff(s.Calm),
                OnOff(s.HighContrast),
                OnOff(s.Scanning),
                OnOff(s.Dwell),
                Number(s.SoundPercent),
            ]);
        }
        return text.ToString();
    }

    /// <summary>One cell as the file holds it: a formula-looking start made text, then quoted when it must be.</summary>
    public static string Cell(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            value = "'" + value;
        }
        return value.AsSpan().IndexOfAny(",\"\r\n") >= 0 || value.StartsWith(' ') || value.EndsWith(' ')
            ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""
            : value;
    }

    private static void Row(StringBuilder text, IReadOnlyList<string> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append(Cell(cells[i]));
        }
        text.Append("\r\n");
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string YesNo(bool b) => b ? "yes" : "no";

    private static string OnOff(bool b) => b ? "on" : "off";
}
