/*
 * Reads the icon property of the running game's window through xprop and checks which square sizes
 * it offers.
 */
using System.Text.RegularExpressions;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

public sealed partial class WindowIconTests
{
    [Fact]
    public void TheWindowCarriesTheGameIconAtTheSmallSizesWindowSystemsPickFrom()
    {
        using var game = WindowSession.Start();
        game.WaitForDrawn("Home");

        // _NET_WM_ICON as xprop prints it: "Icon (16 x 16):" and the picture drawn in characters
        var icon = game.Display.Run("xprop", "-id", game.Window, "_NET_WM_ICON");

        var sizes = IconSize().Matches(icon).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The expected set comes first: further sizes are allowed, a missing one fails.
        Assert.Superset(new HashSet<int> { 16, 24, 32, 48, 64 }, sizes.ToHashSet());
        Assert.DoesNotContain(game.Stderr, l => l.Contains("window icon", StringComparison.Ordinal));
    }

    /// <summary>
    /// The \1 repeats the captured width, so "Icon (16 x 16)" yields 16 and "Icon (16 x 24)" is no
    /// match.
    /// </summary>
    [GeneratedRegex(@"Icon \((\d+) x \1\)")]
    private static partial Regex IconSize();
}
