/*
 * Drives the cash shop inside the real main menu scene and checks what watched videos do to the
 * counters, the balance and the note. A test builds a MenuRig, asks for a video and then plays the
 * ad layer's part itself: ActionVideo(true) reports a video watched to the end, and making no call
 * stands for one closed early. AfterAdLock has to run before a further request, because the ad
 * layer holds a re-entry lock. Results are read from PlayerPrefsHolder and from the texts on
 * screen, and a fresh store holds 50 cash.
 */
using Forecourt.Game.Tests.Frontend;
using TavCode.AdsManager;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Menu;

/// <summary>
/// The menu and the ad layer are reached through statics, so the shared collection keeps these
/// tests from running in parallel with others that use them.
/// </summary>
[Collection(FrontendCollection.Name)]
public class CashShopTests
{
    // The packs: 0 pays 100 for 1 video, 1 pays 300 for 2, 2 pays 750 for 4.
    // Videos: W watched to the end, C closed early.
    [Theory]
    [InlineData(0, "W", 150, "0/1", ShopHandler.GrantedNote)]
    [InlineData(0, "WW", 250, "0/1", ShopHandler.GrantedNote)]
    [InlineData(0, "C", 50, "0/1", null)]
    [InlineData(1, "W", 50, "1/2", " WATCH MORE 1 VIDEOS\nTO GET CASH REWARD. ")]
    [InlineData(1, "WCW", 350, "0/2", ShopHandler.GrantedNote)]
    [InlineData(2, "WW", 50, "2/4", " WATCH MORE 2 VIDEOS\nTO GET CASH REWARD. ")]
    [InlineData(2, "WWWW", 800, "0/4", ShopHandler.GrantedNote)]
    public void APackPaysOutAfterItsNumberOfWatchedVideos(int pack, string videos, int cash, string counter, string? lastNote)
    {
        using var m = new MenuRig();
        m.Click(PanelName.DailyReward, "Close");
        m.Click(PanelName.MainMenu, "CashShop");
        var shop = ShopHandler.Instance!.shopPacks;
        Assert.Equal("GET 300 CASH", shop[1]!.rewardAmountDisplayTxt!.Content);
        Assert.Equal("0/2", shop[1]!.adCounterDisplayTxt!.Content);

        string? note = null;
        foreach (var v in videos)
        {
            m.Click(PanelName.CashShop, "Pack_" + CashShopScreen.Packs[pack].Id + "/Watch");
            // For "WCW" on pack 1 the counter goes 1/2, stays there through the closed video, then
            // reaches 2, which pays 300 onto the starting 50 and resets it to 0/2. The note is
            // sampled only after a watched video, so a lone "C" leaves it null.
            if (v == 'W')
            {
                AdCallController.ActionVideo(true);
                note = m.Note;
            }
            m.AfterAdLock();
        }
        Assert.Equal(cash, PlayerPrefsHolder.Cash);
        Assert.Equal(cash.ToString(), m.TextIn(PanelName.CashShop, "YourCash"));
        Assert.Equal(counter, shop[pack]!.adCounterDisplayTxt!.Content);
        Assert.Equal(lastNote, note);
    }

    [Fact]
    public void AWatchedVideoCountsOnceHoweverOftenItsCompletionIsReported()
    {
        using var m = new MenuRig();
        m.Manager.OpenShopInterface(false);
        // One request followed by two completion reports: the second has no open request behind it
        // and must not raise the counter to 2.
        ShopHandler.Instance!.ClaimOfferpack(2);
        AdCallController.ActionVideo(true);
        AdCallController.ActionVideo(true);
        Assert.Equal(1, PlayerPrefsHolder.GetAdCounter("shoplarge"));
    }

    [Fact]
    public void TheCountTowardAPackIsKeptAcrossARestart()
    {
        // Declared before the rigs so that the folder outlives both; the first rig is disposed
        // before the second one reads the same preferences.
        using var dir = new TempDir();
        using (var m = new MenuRig(dir))
        {
            m.Manager.OpenShopInterface(false);
            for (var i = 0; i < 2; i++)
            {
                ShopHandler.Instance!.ClaimOfferpack(2);
                AdCallController.ActionVideo(true);
                m.AfterAdLock();
            }
        }
        using var again = new MenuRig(dir);
        again.Manager.OpenShopInterface(false);
        Assert.Equal("2/4", ShopHandler.Instance!.shopPacks[2]!.adCounterDisplayTxt!.Content);
    }

    [Fact]
    public void EachBalanceDisplayFollowsItsOwnCurrencyOnly()
    {
        using var m = new MenuRig();
        m.Manager.OpenShopInterface(false);
        m.Step();
        PlayerPrefsHolder.Gold = 75;
        // Only gold was written, so cash must still show the starting 50 and diamonds 0.
        Assert.Equal(("50", "75", "0"), (m.Manager.cashDisplaytxt!.Content, m.Manager.goldDisplaytxt!.Content, m.Manager.diamondDisplaytxt!.Content));
        Assert.Equal("50", m.TextIn(PanelName.CashShop, "YourCash"));
        PlayerPrefsHolder.Cash = 320;
        PlayerPrefsHolder.Diamond = 4;
        Assert.Equal(("320", "75", "4"), (m.Manager.cashDisplaytxt!.Content, m.Manager.goldDisplaytxt!.Content, m.Manager.diamondDisplaytxt!.Content));
        Assert.Equal("320", m.TextIn(PanelName.CashShop, "YourCash"));
    }

    [Fact]
    public void AsAnOverlayTheShopPausesTheGameUntilItIsClosed()
    {
        using var m = new MenuRig();
        var shop = ShopHandler.Instance!;
        shop.OpenShopPanel();
        Assert.Equal(0f, m.World.Time.TimeScale);
        Assert.True(shop.shopPanel!.SceneObject.ActiveSelf && shop.shopPanel.Enabled);
        Assert.Equal("0/4", shop.shopPacks[2]!.adCounterDisplayTxt!.Content);
        shop.CloseShopPanel();
        Assert.Equal(1f, m.World.Time.TimeScale);
        Assert.False(shop.shopPanel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 150)]
    [InlineData(false, 50)]
    public void FreeCashIsAddedOnlyForAVideoWatchedToTheEnd(bool watched, int cash)
    {
        using var m = new MenuRig();
        m.Manager.GetFreeCashOnVideo(100);
        // Without this report the request counts as closed early and the balance stays at 50
        // instead of 50 + 100.
        if (watched) AdCallController.ActionVideo(true);
        m.AfterAdLock();
        Assert.Equal(cash, PlayerPrefsHolder.Cash);
    }
}
