/*
 * Checks the rate-us button from the click to the address handed to the platform, and the rules
 * for which store addresses are accepted. Each test puts its own delegate in App.UrlOpener, so no
 * real browser starts and the addresses can be compared. The last test skips the button and feeds
 * StoreSettings.StorePage directly, passing on only what it accepts.
 */
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Frontend;

namespace Forecourt.Game.Tests.Menu;

[Collection(FrontendCollection.Name)]
public class RateUsTests
{
    [Fact]
    public void RateUsOpensTheAppsStorePageFromTheBuildSettings()
    {
        using var m = new MenuRig();
        var opened = new List<string>();
        // The list's Add is the opener, so the comparison below also proves that the page was
        // opened exactly once.
        m.World.App.UrlOpener = opened.Add;
        m.Click(PanelName.DailyReward, "Close");
        m.Click(PanelName.MainMenu, "RateUs");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.torvexgame.forecourt"], opened);
        Assert.Equal(PanelName.MainMenu, m.Open);
        Assert.NotEqual(MainMenuManagerScript.NoBrowserNote, m.Note);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutABrowserToOpenItRateUsSaysSoOnScreen(bool openerFails)
    {
        using var m = new MenuRig();
        // Two ways to have no browser: no opener at all, or one that throws. Both must end in the
        // same note, and the exception must not escape the click.
        m.World.App.UrlOpener = openerFails ? _ => throw new InvalidOperationException("xdg-open: not found") : null;
        m.Click(PanelName.DailyReward, "Close");
        m.Click(PanelName.MainMenu, "RateUs");
        Assert.Equal(MainMenuManagerScript.NoBrowserNote, m.Note);
    }

    /// <summary>
    /// A package identifier needs at least two parts separated by dots, each starting with a
    /// letter: com.1maker.game fails on its second part, game has just one, and the underscore in
    /// maker_2 is allowed.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/details?id=", "com.maker.game", "https://store.example/details?id=com.maker.game")]
    [InlineData("http://store.example/app/", "org.maker_2.game", "http://store.example/app/org.maker_2.game")]
    [InlineData("market://details?id=", "com.maker.game", null)]               // the opener takes http and https only
    [InlineData("javascript:alert(1)//", "com.maker.game", null)]
    [InlineData("https://store.example/details?id=", "com.maker.game&ref=x", null)] // not a package identifier
    [InlineData("https://store.example/details?id=", "game", null)]
    [InlineData("https://store.example/details?id=", "com.1maker.game", null)]
    [InlineData("https://store.example/details?id=", "", null)]
    [InlineData("", "com.maker.game", null)]
    public void OnlyAnHttpStorePageWithAPackageIdentifierIsOpened(string address, string packageId, string? opened)
    {
        using var m = new MenuRig();
        var urls = new List<string>();
        m.World.App.UrlOpener = urls.Add;
        // A null page means refused, and then the reason must be filled in. Nothing reaches the
        // opener in that case, so the list stays empty.
        if (StoreSettings.StorePage(address, packageId, out var problem) is { } page) m.World.App.OpenUrl(page);
        else Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal(opened is null ? [] : [opened], urls);
    }
}
