/*
 * Builds the cash shop panel and fills the ShopHandler that runs it. The Packs table drives both
 * sides: each entry becomes a card on screen and a ShopPack in the handler's list, at the same
 * position. A card's button passes that position to ClaimOfferpack, so the order of the table, the
 * cards and the list must agree.
 */
using System.Globalization;
using System.Numerics;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The cash shop panel: the player's cash and four packs, each earned by watching its number of videos.</summary>
public static class CashShopScreen
{
    private const float CardWidth = 350f, CardHeight = 500f;

    public sealed record Pack(string Id, int Amount, int Videos);

    /// <summary>
    /// Larger packs pay more per video: 100, 150, 187.5 and 250 cash from the first to the last.
    /// </summary>
    public static readonly Pack[] Packs =
    [
        new("small", 100, 1),
        new("medium", 300, 2),
        new("large", 750, 4),
        new("huge", 1500, 6),
    ];

    public static UiPanelAdapter Build(ShopHandler shop, MainMenuManagerScript manager, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.New("CashShopPanel", PanelName.CashShop, opaque: true);
        MenuPanels.Title(root, "CASH SHOP");
        FrontendUi.Label(root, "YourCashLabel", "YOUR CASH", 34, new Vector2(-160f, 315f), new Vector2(300f, 50f), FrontendUi.SubtleText, TextAnchor.MiddleRight, bold: true);
        var cash = FrontendUi.Label(root, "YourCash", "", 48, new Vector2(170f, 315f), new Vector2(300f, 60f), FrontendUi.Go, TextAnchor.MiddleLeft, bold: true);
        var display = cash.SceneObject.AddComponent<DigitalCurrencyDisplayer>();
        display.displayTxt = cash;
        display.currencyType = DigitalCurrencyType.Cash;

        shop.shopPanel = adapter.uiCanvas;
        // Clearing first means the list holds just the packs added below, in agreement with
        // shopPackCount.
        shop.shopPacks.Clear();
        shop.shopPackCount = Packs.Length;
        for (var i = 0; i < Packs.Length; i++)
        {
            // The click handler needs its own copy: a for loop shares one i between its closures,
            // so after the loop each button would pass 4, one past the last pack.
            var index = i;
            var pack = Packs[i];
            // Centres the row on x 0 with a 36-unit gap, so cards are 386 apart: -579, -193, 193
            // and 579 for four packs.
            var x = (i - (Packs.Length - 1) * 0.5f) * (CardWidth + 36f);
            var card = FrontendUi.Panel(root, "Pack_" + pack.Id, new Vector2(x, -40f), new Vector2(CardWidth, CardHeight)).Transform;
            // Each card starts its entrance one Stagger later than the card to its left.
            MenuMotion.PopIn(MenuMotion.Whole(card), 0.08f + i * MenuMotion.Stagger);
            var tag = MenuPanels.Tag(card, "VideoTag", "VIDEO", new Vector2(100f, 210f), new Vector2(120f, 44f), FrontendUi.Danger, 26);
            tag.AddComponent<TavCode.AdsManager.EnableDisableAdLabel>();
            FrontendUi.Label(card, "Amount", pack.Amount.ToString(CultureInfo.InvariantCulture), 96, new Vector2(0f, 110f), new Vector2(320f, 110f), FrontendUi.Go, bold: true);
            var caption = FrontendUi.Label(card, "Reward", "", 34, new Vector2(0f, 25f), new Vector2(320f, 50f), bold: true);
            FrontendUi.Label(card, "Needed", pack.Videos == 1 ? "WATCH 1 VIDEO" : "WATCH " + pack.Videos.ToString(CultureInfo.InvariantCulture) + " VIDEOS",
                28, new Vector2(0f, -35f), new Vector2(320f, 44f), FrontendUi.SubtleText);
            var counter = FrontendUi.Label(card, "Counter", "", 40, new Vector2(0f, -95f), new Vector2(320f, 56f), FrontendUi.Accent, bold: true);
            FrontendUi.NewButton(card, "Watch", "WATCH", new Vector2(0f, -185f), new Vector2(290f, 90f), FrontendUi.Go,
                () => shop.ClaimOfferpack(index), clickSound: false).SceneObject.AddComponent<TavCode.AdsManager.EnableDisableRewardedBtn>();
            // The caption and counter labels were created empty; the pack carries them to the
            // handler together with the amount and the video count.
            shop.shopPacks.Add(new ShopPack
            {
                offerPackId = pack.Id,
                digitalCurrencyType = DigitalCurrencyType.Cash,
                rewardAmount = pack.Amount,
                rewardAmountDisplayTxt = caption,
                isOnRewardVideo = true,
                noOfAds = pack.Videos,
                adCounterDisplayTxt = counter,
                adTagText = tag,
            });
        }

        keys.SetEscapeButton(PanelName.CashShop, MenuPanels.Back(root, "BACK", manager.CloseShopInterface));
        return adapter;
    }
}
