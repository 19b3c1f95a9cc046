/*
 * Builds a small widget tree under one canvas in a single call, after which only event listeners
 * change it. Rect makes the anchored boxes, and Label and MakeButton add text and buttons on top
 * of it. Positions are offsets from the parent's anchor point with Y pointing up, so the negative
 * Y values inside the panel run down from its top edge. Moving the slider updates the fuel bar,
 * the gauge and the litre text through one listener, while the click count lives in a captured
 * local rather than in a component.
 */
using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace Forecourt.Desktop;

/// <summary>
/// The demo scene's UI: a panel (in a half-transparent canvas group) with a rich-text title, a
/// slider driving a fuel bar, a radial gauge, a button that clicks and counts, a disabled button
/// and a toggle. Laid out on a 1280 x 720 reference canvas anchored to the lower-right corner.
/// </summary>
internal static class DemoCanvas
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.82f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);

    public static void Build(SoundBank sounds)
    {
        var canvasObj = SceneObject.CreateUi("Demo canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);

        // Anchor and pivot are both the lower-right corner, so (-20, 20) leaves a 20 unit margin
        // on each side: at the 1280 x 720 reference size the panel spans X 860 to 1260.
        var panel = Rect(canvasObj, "Panel", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(400f, 300f), new Vector2(1f, 0f));
        panel.SceneObject.AddComponent<Image>().Color = Panel;
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.96f;

        Label(panel, "Title", new Vector2(20f, -16f), new Vector2(360f, 40f), "<b>Forecourt</b> <color=#FFC833>UI</color> <size=18>canvas</size>", 28, TextAnchor.UpperLeft);

        // Slider with its fill and handle, and a bar image that follows it through a fill amount.
        var sliderRt = Rect(panel.SceneObject, "Slider", new Vector2(0f, 1f), new Vector2(20f, -80f), new Vector2(240f, 22f), new Vector2(0f, 1f));
        sliderRt.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.27f, 0.32f);
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        var fill = SceneObject.CreateUi("Fill", sliderRt).RectTransform!;
        fill.AnchorMin = Vector2.Zero;
        // With a zero SizeDelta the fill takes its size from its anchors alone: 0.6 of the 240
        // unit track is 144 units. The handle's X anchor below uses the same 0.6, and both agree
        // with the starting value.
        fill.AnchorMax = new Vector2(0.6f, 1f);
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Accent;
        // Pointer hits pass through the fill to the track image, which sits on the slider's own
        // object.
        fillImage.RaycastTarget = false;
        var handle = SceneObject.CreateUi("Handle", sliderRt).RectTransform!;
        handle.AnchorMin = handle.AnchorMax = new Vector2(0.6f, 0.5f);
        handle.SizeDelta = new Vector2(14f, 34f);
        handle.SceneObject.AddComponent<Image>().Color = Color.White;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Set once both rects are assigned but before the listener below exists, so the bar, the
        // gauge and the "60 L" text each get their starting state separately. A different start
        // value needs that text and the anchors above changed too.
        slider.Value = 0.6f;

        var valueText = Label(panel, "Slider value", new Vector2(275f, -74f), new Vector2(110f, 30f), "60 L", 22, TextAnchor.MiddleLeft);

        var barBack = Rect(panel.SceneObject, "Fuel bar", new Vector2(0f, 1f), new Vector2(20f, -122f), new Vector2(240f, 16f), new Vector2(0f, 1f));
        barBack.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.24f);
        // Same size as its backing and pinned to the lower-left corner, so it covers it exactly.
        // The level shows through FillAmount, not through a change of width.
        var bar = Rect(barBack.SceneObject, "Fuel", Vector2.Zero, Vector2.Zero, new Vector2(240f, 16f), Vector2.Zero).SceneObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = new Color(0.3f, 0.85f, 0.4f);
        bar.FillAmount = slider.NormalizedValue;

        var gaugeRt = Rect(panel.SceneObject, "Gauge", new Vector2(1f, 1f), new Vector2(-20f, -70f), new Vector2(80f, 80f), new Vector2(1f, 1f));
        var gauge = gaugeRt.SceneObject.AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = 2;
        gauge.Color = new Color(0.35f, 0.7f, 1f);
        gauge.FillAmount = slider.NormalizedValue;

        slider.OnValueChanged.AddListener(v =>
        {
            // The images take the normalised value as their fill fraction, while the text uses the
            // raw value times 100: 0.6 reads "60 L". MathF.Round sends exact halves to the even
            // number, so 0.125 reads "12 L".
            var n = slider.NormalizedValue;
            bar.FillAmount = n;
            gauge.FillAmount = n;
            valueText.Content = $"{MathF.Round(v * 100f)} L";
        });

        // Captured by the click listener, so it outlives this method, and a second Build starts
        // its own count at zero.
        var clicks = 0;
        var pressMe = MakeButton(panel, "Button", new Vector2(20f, -170f), "Press me", interactable: true);
        var countText = Label(panel, "Clicks", new Vector2(200f, -170f), new Vector2(180f, 44f), "Clicks: <color=#7CFC8A>0</color>", 22, TextAnchor.MiddleLeft);
        pressMe.OnClick.AddListener(() =>
        {
            clicks++;
            countText.Content = $"Clicks: <color=#7CFC8A>{clicks}</color>";
            // The world is looked up at the time of the click, whereas the sound bank is the one
            // captured when the canvas was built.
            World.Current.Audio.PlayOneShot(sounds.Get("click"));
        });
        MakeButton(panel, "Disabled button", new Vector2(20f, -228f), "Disabled", interactable: false);

        // Top at -236 and 28 high puts the centre at -250, the same as the 44 high disabled button
        // at -228 and the 36 high label at -232. Keep the three centres equal when moving this
        // row.
        var toggleRt = Rect(panel.SceneObject, "Toggle", new Vector2(0f, 1f), new Vector2(200f, -236f), new Vector2(28f, 28f), new Vector2(0f, 1f));
        toggleRt.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.85f, 0.88f);
        var toggle = toggleRt.SceneObject.AddComponent<Toggle>();
        var check = Rect(toggleRt.SceneObject, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f), new Vector2(0.5f, 0.5f)).SceneObject.AddComponent<Image>();
        check.Color = new Color(0.15f, 0.6f, 0.25f);
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        toggle.IsOn = true;
        Label(panel, "Toggle label", new Vector2(236f, -232f), new Vector2(150f, 36f), "Music", 22, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Gives a 160 x 44 button placed from the panel's top-left corner. The click action is left to
    /// the caller, through the returned button.
    /// </summary>
    private static Button MakeButton(RectTransform panel, string name, Vector2 topLeft, string caption, bool interactable)
    {
        var rt = Rect(panel.SceneObject, name, new Vector2(0f, 1f), topLeft, new Vector2(160f, 44f), new Vector2(0f, 1f));
        rt.SceneObject.AddComponent<Image>().Color = new Color(0.22f, 0.45f, 0.85f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.Interactable = interactable;
        var label = Label(rt, "Caption", Vector2.Zero, Vector2.Zero, caption, 22, TextAnchor.MiddleCenter, stretch: true);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// With stretch set, topLeft and size are ignored and the text is laid out over its parent, as
    /// for a button's caption. Otherwise it is placed from the parent's top-left corner. Text here
    /// does not take pointer hits, so a caption leaves the click to the button under it.
    /// </summary>
    private static Text Label(RectTransform parent, string name, Vector2 topLeft, Vector2 size, string content, int fontSize, TextAnchor anchor, bool stretch = false)
    {
        var rt = stretch
            ? Rect(parent.SceneObject, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f))
            : Rect(parent.SceneObject, name, new Vector2(0f, 1f), topLeft, size, new Vector2(0f, 1f));
        if (stretch) rt.Stretch();
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = anchor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rect anchored (and pivoted) at one point of its parent.</summary>
    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var rt = SceneObject.CreateUi(name, parent.Transform).RectTransform!;
        // Both anchors share one point, so SizeDelta is the box's actual size instead of a
        // difference from the parent's size.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
