namespace ShadowMatch.Tests.Game.Levels;

/// <summary>Progress entries for a test's preference file, as if the levels had been solved.</summary>
internal static class SolvedLevels
{
    /// <summary>"1-3 7" gives Level1 … Level3 and Level7, each holding its own number.</summary>
    public static Dictionary<string, int> Of(string levels)
    {
        var prefs = new Dictionary<string, int>();
        foreach (var part in levels.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-').Select(int.Parse).ToArray();
            for (int n = ends[0]; n <= ends[^1]; n++)
            {
                prefs[$"Level{n}"] = n;
            }
        }
        return prefs;
    }
}
