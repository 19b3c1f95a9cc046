/*
 * Lays out the player's service HUD and supplies the building pieces that other HUD code reuses.
 * Build makes the canvas, adds a root that keeps clear of banners, and hangs the order, fuel and
 * held-item parts and the two touch buttons from it. Each part creates its rectangles through Ui
 * and its texts through Label, then adds the component that drives them and connects it to the
 * station, the holder or the player. Positions are in reference units, measured from the anchor,
 * with negative Y pointing down.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The station's HUD, on one canvas above the player's laid out on a 1920 x 1080 reference: the
/// order and cash panels, the fuel progress, the held item's name and hint, and the touch Use
/// and Drop buttons. The other HUDs of the forecourt (the shift's goal, the pump's stock) build
/// their panels with the same pieces.
/// </summary>
public static class StationHud
{
    public const string UseButtonName = "Use Button";
    public const string DropButtonName = "Drop Button";

    /// <summary>
    /// Shared with ShiftFittings, so the goal panel has the same see-through backdrop as the panels
    /// here.
    /// </summary>
    internal static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.62f);
    private static readonly Color CashColor = Color.FromBytes(120, 230, 120);
    private static readonly Color BarBack = new(0.1f, 0.1f, 0.12f, 0.8f);
    private static readonly Color BarFill = Color.FromBytes(70, 200, 90);

    /// <summary>
    /// The station is required, while holder and player may be null: the held-item panel and both
    /// buttons are built either way.
    /// </summary>
    public static void Build(CustomerServiceStation station, PlayerItemHolder? holder, GasPlayerController? player)
    {
        var canvasObject = Canvas("ServiceHudCanvas");
        var c = TorvexGame.Ads.BannerSafeArea.AddRoot(canvasObject.Transform).Transform; // the HUDs keep clear of a banner at the top or bottom

        BuildOrderHud(c, station);
        BuildFuelHud(c, station);
        BuildHeldItemHud(c, holder, player);
        // The offsets are button centres measured from the bottom right corner. With a size of
        // 170, Use covers 375 to 545 units in from the right and 155 to 325 up, Drop 155 to 325 in
        // and 365 to 535 up, so they do not overlap.
        HeldItemButton(c, UseButtonName, "USE", MobileHeldItemButton.HeldItemAction.Use, new Vector2(-460f, 240f), holder, player);
        HeldItemButton(c, DropButtonName, "DROP", MobileHeldItemButton.HeldItemAction.Drop, new Vector2(-240f, 450f), holder, player);
    }

    private static void BuildOrderHud(Transform canvas, CustomerServiceStation station)
    {
        // Anchors from corner to corner with zero size make this object fill the root, so the two
        // panels below can be pinned to its top corners.
        var hud = Ui("CustomerOrderHud", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.AddComponent<CanvasGroup>();
        // On a root 1920 wide this panel ends at 30 + 840 = 870. ShiftFittings puts the goal panel
        // at 885 to 1545, and the cash panel starts at 1920 - 30 - 330 = 1560, so a change of
        // width here has to keep those gaps of 15.
        var panel = Ui("OrderPanel", hud.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(840f, 190f), pivot: new Vector2(0f, 1f));
        Panel(panel, PanelColor);
        Label(panel.Transform, CustomerOrderHud.TitleTextName, new Vector2(22f, -14f), new Vector2(800f, 52f), 38, bold: true, Color.White);
        Label(panel.Transform, CustomerOrderHud.OrderTextName, new Vector2(22f, -74f), new Vector2(800f, 46f), 31, bold: false, Color.White);
        // What the customer pays, at the right end of the order line.
        var pay = Label(panel.Transform, CustomerOrderHud.PayTextName, new Vector2(598f, -74f), new Vector2(220f, 46f), 31, bold: true, CashColor);
        // The pay box (598 to 818) lies inside the order text's box (22 to 822). The order runs
        // from the left and the pay is set against the right, which lets them share one line.
        pay.Alignment = TextAnchor.MiddleRight;
        Label(panel.Transform, CustomerOrderHud.TimerTextName, new Vector2(22f, -126f), new Vector2(800f, 46f), 31, bold: false, Color.FromBytes(255, 220, 120));
        var cash = Ui("CashPanel", hud.Transform, Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(330f, 96f), pivot: Vector2.One);
        Panel(cash, PanelColor);
        var cashText = Label(cash.Transform, CustomerOrderHud.CashTextName, new Vector2(0f, -14f), new Vector2(330f, 70f), 54, bold: true, CashColor);
        cashText.Alignment = TextAnchor.MiddleCenter;
        // Only the station is handed over. The texts are tied to the HUD just by the names
        // CustomerOrderHud declares, so those names must be kept, and the component comes last,
        // when the texts exist.
        hud.AddComponent<CustomerOrderHud>().AssignStation(station);
    }

    private static void BuildFuelHud(Transform canvas, CustomerServiceStation station)
    {
        var hud = Ui("FuelProgressHud", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(700f, 110f), pivot: new Vector2(0.5f, 0f));
        var group = hud.AddComponent<CanvasGroup>();
        Panel(hud, PanelColor);
        // The bar stretches with its parent and the -40 is taken off that width: 700 - 40 = 660, a
        // margin of 20 on either side.
        var bar = Ui("Fuel Progress Bar", hud.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 18f), new Vector2(-40f, 34f), pivot: new Vector2(0.5f, 0f));
        Panel(bar, BarBack);
        var fill = Ui("Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Panel(fill, BarFill);
        var slider = bar.AddComponent<Slider>();
        // The slider only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        slider.FillRect = fill.RectTransform;
        var text = Label(hud.Transform, "Fuel Progress Text", new Vector2(0f, -8f), new Vector2(700f, 52f), 40, bold: true, Color.White);
        // Label pins a text to the top left with a fixed size. Here it is stretched across the
        // panel's top edge instead, so position and size are set again: a width of 0 now means the
        // full 700, not nothing.
        text.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        text.RectTransform.AnchorMax = new Vector2(1f, 1f);
        text.RectTransform.Pivot = new Vector2(0.5f, 1f);
        text.RectTransform.AnchoredPosition = new Vector2(0f, -8f);
        text.RectTransform.SizeDelta = new Vector2(0f, 52f);
        text.Alignment = TextAnchor.MiddleCenter;

        var progress = hud.AddComponent<FuelProgressHud>();
        progress.station = station;
        progress.canvasGroup = group;
        progress.progressSlider = slider;
        progress.progressText = text;
    }

    private static void BuildHeldItemHud(Transform canvas, PlayerItemHolder? holder, GasPlayerController? player)
    {
        // This panel covers 40 to 160 units above the bottom and the fuel panel starts at 190, so
        // both can show at once.
        var hud = Ui("HeldItemHud", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 120f), pivot: new Vector2(0.5f, 0f));
        hud.AddComponent<CanvasGroup>();
        Panel(hud, PanelColor);
        var name = Label(hud.Transform, HeldItemHud.HeldItemTextName, new Vector2(0f, -12f), new Vector2(700f, 52f), 40, bold: true, Color.White);
        var hint = Label(hud.Transform, HeldItemHud.HintTextName, new Vector2(0f, -66f), new Vector2(700f, 40f), 28, bold: false, Color.FromBytes(210, 214, 222));
        // Both lines are stretched to the panel's width. The anchors and pivot stay at the top
        // edge, so the Y offsets given to Label still hold, and the height is carried over while
        // the width becomes 0, meaning no change from the parent's.
        foreach (var t in new[] { name, hint })
        {
            t.RectTransform!.AnchorMin = new Vector2(0f, 1f);
            t.RectTransform.AnchorMax = new Vector2(1f, 1f);
            t.RectTransform.Pivot = new Vector2(0.5f, 1f);
            t.RectTransform.SizeDelta = new Vector2(0f, t.RectTransform.SizeDelta.Y);
            t.Alignment = TextAnchor.MiddleCenter;
        }
        var held = hud.AddComponent<HeldItemHud>();
        held.AssignHolder(holder);
        // A missing player is skipped, whereas the holder is assigned even when null.
        if (player is not null) held.AssignPlayer(player);
    }

    private static void HeldItemButton(Transform canvas, string name, string label, MobileHeldItemButton.HeldItemAction action, Vector2 at,
        PlayerItemHolder? holder, GasPlayerController? player)
    {
        var o = Ui(name, canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), at, new Vector2(170f, 170f));
        // Not made with Panel, which turns RaycastTarget off: this image has to catch the press
        // for the button.
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.1f, 0.12f, 0.5f);
        image.Sprite = TorvexGame.Content.UiSprites.Disc;
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Button>();
        // The zero size is a placeholder; the lines below stretch the text over the whole button.
        // Being a Label it ignores the pointer, so a press on the caption reaches the disc.
        var text = Label(o.Transform, "Label", Vector2.Zero, Vector2.Zero, 38, bold: true, Color.White);
        text.RectTransform!.AnchorMin = Vector2.Zero;
        text.RectTransform.AnchorMax = Vector2.One;
        text.RectTransform.Pivot = new Vector2(0.5f);
        text.RectTransform.SizeDelta = Vector2.Zero;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = label;
        var button = o.AddComponent<MobileHeldItemButton>();
        button.action = action;
        button.AssignHolder(holder);
        button.AssignPlayer(player);
    }

    /// <summary>A HUD canvas: the 1920 x 1080 reference and the sort order above the player's.</summary>
    internal static SceneObject Canvas(string name)
    {
        var canvasObject = SceneObject.CreateUi(name);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 1;
        return canvasObject;
    }

    /// <summary>
    /// The meaning of size depends on the anchors. Where they coincide it is the size itself; where
    /// they differ it is added to the span between them, so zero fills the span. Position places
    /// the pivot, which is the centre unless given.
    /// </summary>
    internal static SceneObject Ui(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        var r = o.RectTransform!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A backdrop that lets the pointer through: the HUDs never take input.</summary>
    internal static void Panel(SceneObject o, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// The offset runs from the parent's top left corner to the text's own, so (22, -74) is 22
    /// right and 74 down. No content is set here; that is left to the caller or the HUD component.
    /// </summary>
    internal static Text Label(Transform parent, string name, Vector2 topLeft, Vector2 size, int fontSize, bool bold, Color color)
    {
        var o = Ui(name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size, pivot: new Vector2(0f, 1f));
        return LineText(o, fontSize, bold, color);
    }

    /// <summary>A plain, left-aligned line of HUD text on <paramref name="o"/> that lets clicks through.</summary>
    internal static Text LineText(SceneObject o, int fontSize, bool bold, Color color)
    {
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color;
        // Markup in a string is drawn as plain characters, not interpreted.
        text.RichText = false;
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }
}
