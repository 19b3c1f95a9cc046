using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// Building blocks of the front-end screens: canvases, panels, labels, buttons and sliders laid
/// out on the 1920x1080 reference canvas (anchored positions in canvas units, y up).
/// </summary>
public static class FrontendUi
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.13f);
    public static readonly Color PanelColor = new(0.11f, 0.15f, 0.25f, 0.97f);
    public static readonly Color PanelEdge = new(0.98f, 0.55f, 0.12f);
    public static readonly Color Accent = new(0.98f, 0.55f, 0.12f);
    public static readonly Color Go = new(0.16f, 0.68f, 0.33f);
    public static readonly Color Muted = new(0.28f, 0.33f, 0.45f);
    public static readonly Color Danger = new(0.78f, 0.2f, 0.2f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    public static readonly Color SubtleText = new(0.7f, 0.76f, 0.88f);
    public static readonly Color SliderBack = new(0.2f, 0.24f, 0.34f);

    public static Canvas NewCanvas(string name, int sortOrder)
    {
        var o = SceneObject.CreateUi(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A UI object centred on a point of its parent (anchored position from the parent's centre).</summary>
    public static SceneObject Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A UI object covering its whole parent.</summary>
    public static SceneObject Stretched(Transform parent, string name)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.RectTransform!.Stretch();
        return o;
    }

    public static Image Fill(SceneObject o, Color color, bool catchesPointer = false)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A coloured block with a thin accent frame; the returned object is the inner area.</summary>
    public static SceneObject Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var frame = Node(parent, name, position, size);
        Fill(frame, PanelEdge, catchesPointer: true); // a panel swallows clicks meant for what lies below
        var inner = Node(frame.Transform, "Inner", Vector2.Zero, size - new Vector2(8f, 8f));
        Fill(inner, color ?? PanelColor);
        return inner;
    }

    public static Text Label(Transform parent, string name, string content, int fontSize, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Node(parent, name, position, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A button with a caption. The click runs <paramref name="onClick"/>, reports the press to
    /// analytics and then plays the click, unless <paramref name="clickSound"/> is off because
    /// the action plays it itself. Pointing at it lights it up.
    /// </summary>
    public static Button NewButton(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, Action onClick,
        int fontSize = 40, bool clickSound = true)
    {
        var button = NewButton(parent, name, caption, position, size, color, fontSize);
        button.OnClick.AddListener(() =>
        {
            onClick();
            MenuButtonFeedback.Pressed(name, clickSound);
        });
        return button;
    }

    /// <summary>A button without listeners, for screens that set its action themselves.</summary>
    public static Button NewButton(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, int fontSize = 40)
    {
        var o = Node(parent, name, position, size);
        var image = Fill(o, color, catchesPointer: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = ButtonNormalTint;
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.62f, 0.62f, 0.62f);
        button.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.75f);
        Label(o.Transform, "Caption", caption, fontSize, Vector2.Zero, size - new Vector2(16f, 0f), TextColor, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>Buttons rest a little darker than their colour, so that pointing at one shows plainly.</summary>
    public static readonly Color ButtonNormalTint = new(0.84f, 0.84f, 0.84f);

    /// <summary>A horizontal slider: a dark track, a coloured fill and, when asked, a handle the pointer drags.</summary>
    public static Slider NewSlider(Transform parent, string name, Vector2 position, Vector2 size, Color fillColor, bool handle)
    {
        var o = Node(parent, name, position, size);
        Fill(o, SliderBack, catchesPointer: handle);
        var slider = o.AddComponent<Slider>();
        slider.Interactable = handle;

        var fillArea = Stretched(o.Transform, "Fill Area");
        var fill = Stretched(fillArea.Transform, "Fill");
        Fill(fill, fillColor);
        slider.FillRect = fill.RectTransform;

        if (handle)
        {
            var handleArea = Stretched(o.Transform, "Handle Slide Area");
            var knob = SceneObject.CreateUi("Handle", handleArea.Transform);
            var rt = knob.RectTransform!;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(size.Y * 1.1f, size.Y * 0.6f);
            Fill(knob, TextColor);
            slider.HandleRect = rt;
            slider.TargetGraphic = knob.GetComponent<Image>();
        }
        return slider;
    }
}
