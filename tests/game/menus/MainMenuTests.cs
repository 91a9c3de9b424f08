/*
 * Runs the home screen's controller against a PlatformJournal, which records requests without
 * carrying them out, so even quitting can be tested. The whole journal is compared with the
 * expected list, so an extra request or a store read fails as surely as a missing one. The store
 * page's address is checked on its own, without the journal.
 */
using ShadowMatch.Game.Menus;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>The home screen's controller: one platform request per press, no state, no use of the store.</summary>
public sealed class MainMenuTests
{
    [Theory]
    [InlineData(nameof(MainMenu.LevelSelect), 1, "load 1")]
    [InlineData(nameof(MainMenu.PlayGame), 1, "load 1")]
    [InlineData(nameof(MainMenu.Back), 1, "load 3")]
    [InlineData(nameof(MainMenu.QuitGame), 1, "log QUIT!", "quit")]
    [InlineData(nameof(MainMenu.QuitGame), 2, "log QUIT!", "quit", "log QUIT!", "quit")]
    [InlineData(nameof(MainMenu.Rate), 1, "open " + MainMenu.StorePageAddress)]
    public void EachPressMakesItsOneRequestAndNeverTouchesTheStore(string handler, int presses, params string[] expected)
    {
        var journal = new PlatformJournal();
        var menu = journal.Attach(new MainMenu());

        menu.OnSetUp();
        menu.OnFrame();
        for (int i = 0; i < presses; i++)
        {
            typeof(MainMenu).GetMethod(handler)!.Invoke(menu, null);
        }

        Assert.Equal(expected, journal.Entries);
    }

    [Fact]
    public void TheStorePageIsTheGamesHttpsDetailsPageNamedByItsPackage()
    {
        var page = new Uri(MainMenu.StorePageAddress);

        Assert.Equal(Uri.UriSchemeHttps, page.Scheme);
        // The leading "?" is trimmed so that ^ can match the first parameter. The id needs at
        // least two parts joined by a dot: "id=a.b" passes, "id=a" does not.
        Assert.Matches(@"(^|&)id=[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+($|&)", page.Query.TrimStart('?'));
        Assert.True(ShadowMatch.Platform.Services.DesktopUrlOpener.IsWebAddress(MainMenu.StorePageAddress));
    }
}
