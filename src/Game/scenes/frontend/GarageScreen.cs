using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The garage panel over the 3D stand: the vehicle's name, arrows to browse, its rating
/// bars, its price and lock, and Select, or the two ways to unlock it (cash or a video).
/// </summary>
public static class GarageScreen
{
    private static readonly Color BarBack = new(0.16f, 0.19f, 0.28f);

    public static UiPanelAdapter Build(GameVehicleSelection garage, MainMenuManagerScript manager, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.SeeThrough("GaragePanel", PanelName.VehicleSelection);
        MenuPanels.Title(root, "GARAGE", 430f);
        // On a plate of its own, so a tall car on the stand (the van's roof) never runs behind the letters.
        var namePlate = FrontendUi.Node(root, "VehicleNamePlate", new Vector2(0f, 340f), new Vector2(640f, 78f));
        FrontendUi.Fill(namePlate, new Color(0.05f, 0.06f, 0.1f, 0.82f));
        garage.vehicleNameTxt = FrontendUi.Label(namePlate.Transform, "VehicleName", "", 54, Vector2.Zero, new Vector2(620f, 70f), bold: true);

        // The box first: its Select (or Buy) is where the keyboard focus starts.
        var box = FrontendUi.Panel(root, "Details", new Vector2(0f, -390f), new Vector2(1560f, 230f)).Transform;
        garage.engine = SpecRow(box, "Engine", "ENGINE", 62f);
        garage.brake = SpecRow(box, "Brake", "BRAKE", 0f);
        garage.handling = SpecRow(box, "Handling", "HANDLING", -62f);
        // The bars open at the values the garage opens with.
        garage.engine.FillAmount = garage.eValue;
        garage.brake.FillAmount = garage.bValue;
        garage.handling.FillAmount = garage.hValue;

        FrontendUi.Label(box, "PriceLabel", "PRICE (CASH)", 30, new Vector2(90f, 62f), new Vector2(260f, 44f), FrontendUi.SubtleText, bold: true);
        garage.priceDisplayTxt = FrontendUi.Label(box, "Price", "0", 60, new Vector2(90f, 0f), new Vector2(300f, 72f), FrontendUi.Go, bold: true);
        garage.lockIndicator = MenuPanels.Tag(box, "Locked", "LOCKED", new Vector2(90f, -66f), new Vector2(220f, 46f), FrontendUi.Danger, 28);

        garage.selectButton = FrontendUi.NewButton(box, "Select", "SELECT", new Vector2(500f, 0f), new Vector2(480f, 150f), FrontendUi.Go,
            () => manager.WithPanelInter(garage.SelectVehicle), fontSize: 56, clickSound: false);
        garage.buyButton = FrontendUi.NewButton(box, "Buy", "BUY WITH CASH", new Vector2(500f, 50f), new Vector2(480f, 86f), FrontendUi.Accent,
            garage.OnBuyButtonClick, fontSize: 36, clickSound: false);
        garage.watchVideoButton = FrontendUi.NewButton(box, "WatchVideo", "WATCH A VIDEO", new Vector2(500f, -52f), new Vector2(480f, 86f), FrontendUi.Muted,
            garage.OnWatchVideoButtonClick, fontSize: 36, clickSound: false);

        var previous = FrontendUi.NewButton(root, "Previous", "\u2190", new Vector2(-690f, 60f), new Vector2(140f, 140f), FrontendUi.Muted, garage.PreviousVehicle, fontSize: 80, clickSound: false);
        var next = FrontendUi.NewButton(root, "Next", "\u2192", new Vector2(690f, 60f), new Vector2(140f, 140f), FrontendUi.Muted, garage.NextVehicle, fontSize: 80, clickSound: false);
        MenuMotion.SlideIn(MenuMotion.Whole(box), new Vector2(0f, -200f));
        MenuMotion.SlideIn(previous.SceneObject, new Vector2(-160f, 0f), 0.1f);
        MenuMotion.SlideIn(next.SceneObject, new Vector2(160f, 0f), 0.1f);

        // Left and Right browse the cars; Tab and Up/Down move the focus.
        keys.SetSideways(PanelName.VehicleSelection, garage.PreviousVehicle, garage.NextVehicle);
        keys.SetEscapeButton(PanelName.VehicleSelection, MenuPanels.Back(root, "BACK", garage.BackToMainMenu));
        return adapter;
    }

    /// <summary>
    /// Returns the fill, not the row: the caption and the dark track stay as they are, while the
    /// caller keeps the fill to set its FillAmount.
    /// </summary>
    private static Image SpecRow(Transform box, string name, string caption, float y)
    {
        FrontendUi.Label(box, name + "Label", caption, 30, new Vector2(-620f, y), new Vector2(240f, 44f), FrontendUi.SubtleText, TextAnchor.MiddleLeft, bold: true);
        var back = FrontendUi.Node(box, name + "Bar", new Vector2(-260f, y), new Vector2(400f, 28f));
        FrontendUi.Fill(back, BarBack);
        var fill = FrontendUi.Fill(FrontendUi.Stretched(back.Transform, "Fill"), FrontendUi.Accent);
        // FillAmount has an effect only on an image of the Filled type. The fill is stretched over
        // the 400 wide track, so 0.5 shows about 200 of it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }
}
