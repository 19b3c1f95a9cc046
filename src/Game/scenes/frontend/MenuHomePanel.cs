using System.Numerics;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;
using TorvexGame.Scenes.Ads;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The main menu panel: Play and the ways to the daily reward, the shop, settings, the store page and the exit prompt.</summary>
public static class MenuHomePanel
{
    public static UiPanelAdapter Build(MainMenuManagerScript manager, GameVehicleSelection garage, TavDailyRewardSystem daily, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.SeeThrough("MainMenuPanel", PanelName.MainMenu);
        AdLayerPrefabs.SmallBannerWidget(root, show: true, hide: false); // the banner is up on the menu
        var menu = FrontendUi.Panel(root, "Buttons", new Vector2(480f, -110f), new Vector2(600f, 690f)).Transform;
        var play = FrontendUi.NewButton(menu, "Play", "PLAY", new Vector2(0f, 245f), new Vector2(500f, 124f), FrontendUi.Go,
            () => manager.WithPanelInter(garage.OpenGarage), fontSize: 64, clickSound: false);
        FrontendUi.NewButton(menu, "DailyReward", "DAILY REWARD", new Vector2(0f, 122f), new Vector2(500f, 80f), FrontendUi.Accent,
            () => manager.WithPanelInter(daily.OpenDailyReward), fontSize: 36, clickSound: false);
        FrontendUi.NewButton(menu, "CashShop", "CASH SHOP", new Vector2(0f, 30f), new Vector2(500f, 80f), FrontendUi.Accent,
            () => manager.OpenShopInterface(isShowAd: MenuAds.ScreenInterSwitch((int)PanelName.CashShop)), fontSize: 36, clickSound: false);
        FrontendUi.NewButton(menu, "Settings", "SETTINGS", new Vector2(0f, -62f), new Vector2(500f, 80f), FrontendUi.Muted,
            manager.SettingSOpen, fontSize: 36, clickSound: false);
        FrontendUi.NewButton(menu, "RateUs", "RATE US", new Vector2(0f, -154f), new Vector2(500f, 80f), FrontendUi.Muted,
            manager.RateUs, fontSize: 36);
        var quit = FrontendUi.NewButton(menu, "Quit", "QUIT", new Vector2(0f, -262f), new Vector2(500f, 92f), FrontendUi.Danger,
            manager.ExitGameInterface, fontSize: 40, clickSound: false);
        keys.SetEscapeButton(PanelName.MainMenu, quit);

        // The panel comes in from the right, the buttons under Play follow it one by one, and
        // Play swells now and then.
        MenuMotion.SlideIn(MenuMotion.Whole(menu), new Vector2(260f, 0f));
        MenuMotion.PopInTurn(menu.Children.Select(c => c.SceneObject).Where(b => b != play.SceneObject && b.GetComponent<Button>() is not null).ToList(), 0.12f);
        MenuMotion.Pulse(play.SceneObject);
        return adapter;
    }
}
