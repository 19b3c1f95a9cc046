using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;
using TorvexGame.Scenes.Ads;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes;

/// <summary>
/// The main menu: the forecourt in 3D behind the panels, the panel manager and its panels (main
/// menu, settings, exit prompt, garage, modes, levels, cash shop, daily reward, loading), the
/// garage's 3D stand, the balances, the loading screen and the note popup. Play leads through the garage, the mode screen and, for
/// the level-based mode, the level screen to the Loading panel and on to the forecourt.
/// </summary>
public static class MainMenuScene
{
    public const string Name = GameConstants.MenuScene;
    public const int BuildIndex = 1;

    public const string ManagerObjectName = "MainMenuManager";

    public static void Build(Scene scene)
    {
        PersistentManagers.Ensure();
        SoundManagerPrefab.Create();
        // The menu is worked with a free pointer, whatever the scene before it did with the cursor.
        var input = World.Current.Input;
        input.CursorLocked = false;
        input.CursorVisible = true;

        var backdrop = MenuBackdrop.Build();
        var (garageObject, vehicles) = GarageStage.Build(backdrop);
        var views = new SceneObject("MenuViews").AddComponent<MenuViews>();
        views.garageStage = garageObject;
        views.forecourt = MenuForecourt.Build();
        views.garage = new MenuViews.View
        {
            camera = World.Current.Scenes.FindByName(GarageStage.CameraName)?.GetComponent<Camera>(),
            sun = World.Current.Scenes.FindByName(GarageStage.LightName)?.GetComponent<Light>(),
            ambient = World.Current.Rendering.AmbientColor,
        };

        // The screens' controllers live on objects that stay active, so that each one starts
        // with the scene whichever panel is showing.
        var managerObject = new SceneObject(ManagerObjectName);
        var manager = managerObject.AddComponent<MainMenuManagerScript>();
        var keys = managerObject.AddComponent<MenuKeyboardFocus>();
        keys.manager = manager;
        keys.focusFrame = MenuPanels.FocusFrame(managerObject.Transform);

        var garage = new SceneObject("GameVehicleSelection").AddComponent<GameVehicleSelection>();
        garage.garage = garageObject;
        garage.vehicles = vehicles;
        garage.vehiclePrices = GarageStage.Vehicles.Select(v => v.Price).ToArray();
        garage.vehicleNames = GarageStage.Vehicles.Select(v => v.Name).ToArray();
        var modes = new SceneObject("ModeSelection").AddComponent<ModeSelection>();
        var shop = new SceneObject("ShopHandler").AddComponent<ShopHandler>();
        var daily = new SceneObject("TavDailyRewardSystem").AddComponent<TavDailyRewardSystem>();

        var settings = SettingsScreen.Build(MenuPanels.PanelSortOrder, manager.SettingSCloas, keys);
        AdLayerPrefabs.SmallBannerWidget(settings.SceneObject.Transform, show: false, hide: true); // no banner over the settings
        keys.SetEscapeButton(PanelName.Setting, settings.SceneObject.Transform.FindDeep("Close")!.SceneObject.GetComponent<Button>()!);

        // In PanelName order, so that a panel's position is its screen number (2 to 9 have interstitial switches).
        manager.uiPanels =
        [
            MenuHomePanel.Build(manager, garage, daily, keys),
            ModeScreen.Build(modes, manager, keys),
            new UiPanelAdapter { name = "SettingsPanel", uiCanvas = settings, panelName = PanelName.Setting },
            ExitPrompt.Build(manager, keys),
            GetReadyPanel.Build(),
            GarageScreen.Build(garage, manager, keys),
            DailyRewardScreen.Build(daily, keys),
            LevelScreen.Build(manager, keys),
            CashShopScreen.Build(shop, manager, keys),
        ];

        CurrencyBar.Build(manager);
        LoadingScreen.Build(MenuPanels.LoadingScreenSortOrder);
        NotePopupPrefab.Build(MenuPanels.PopupSortOrder);
        NoInternetPanelPrefab.Build(MenuPanels.PopupSortOrder + 1);
    }
}
