/*
 * Builds the settings canvas and wires its widgets to the components that act on them. Build adds
 * GameSettingsHandler and SettingsPages to the canvas, makes the tabs, then calls one method per
 * page; the keys, controls and display pages each carry a component of their own. The page methods
 * store texts, marks and toggle buttons in those components' fields, and clicks call back into
 * them. Values are left blank and marks unset here, so the components have to fill them in. The
 * fields must be filled before Validate and Show run at the end of Build.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Controls;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The settings screen of the main menu, in four pages under tabs so each stays readable in a
/// small window: sound and graphics (the sound toggle, the two volume sliders, the quality choice
/// and the frame-rate readout), controls (mouse sensitivity, inverted look, field of view), keys
/// (every action's key) and display (window mode, window size, vertical sync, frame cap, UI
/// scale). Reset to defaults and Close sit under the pages.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// These strings are passed to SetGameQuality as they stand, while the buttons show them in
    /// capitals, so changing one changes the value sent and not just the caption.
    /// </summary>
    private static readonly string[] Qualities = ["Low", "Med", "High"];
    /// <summary>
    /// The order must match the pages array in Build, because a tab passes its position here to
    /// SettingsPages.Show.
    /// </summary>
    private static readonly string[] Tabs = ["AUDIO", "CONTROLS", "KEYS", "DISPLAY"];
    /// <summary>
    /// The centre of the volume labels, not their edge: 360 wide at -300, they begin at -480.
    /// Caption adds 50 for its 460 width and so begins at -480 as well.
    /// </summary>
    private const float Left = -300f;

    /// <summary>Builds the screen on its own canvas, the main menu's Setting panel; Close runs <paramref name="close"/>.</summary>
    public static Canvas Build(int sortOrder, Action close, MenuKeyboardFocus? focus = null)
    {
        var canvas = FrontendUi.NewCanvas("SettingsCanvas", sortOrder);
        var root = canvas.Transform;
        // The dim catches the pointer, so a click beside the panel does not reach the menu behind.
        FrontendUi.Fill(FrontendUi.Stretched(root, "Dim"), new Color(0f, 0f, 0f, 0.65f), catchesPointer: true);
        var panel = FrontendUi.Panel(root, "SettingsPanel", Vector2.Zero, new Vector2(1080f, 900f)).Transform;

        // Both components are made before the widgets because the tab, slider and button actions
        // refer to them.
        var handler = canvas.SceneObject.AddComponent<GameSettingsHandler>();
        var pages = canvas.SceneObject.AddComponent<SettingsPages>();

        FrontendUi.Label(panel, "Title", "SETTINGS", 64, new Vector2(0f, 385f), new Vector2(900f, 80f), FrontendUi.Accent, bold: true);
        pages.tabMarks = new SceneObject?[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            // A for loop has one i for all its passes, so the click needs its own copy; with i
            // itself, every tab would ask for page 4, one past the last.
            var index = i;
            // Four tabs of 232 at steps of 248 sit at -372, -124, 124 and 372, centred with gaps
            // of 16. A fifth would run past the panel's edge at 540.
            var tab = FrontendUi.NewButton(panel, Tabs[i] + "Tab", Tabs[i], new Vector2(-372f + i * 248f, 290f), new Vector2(232f, 70f),
                FrontendUi.Muted, () => pages.Show(index), fontSize: 30);
            var mark = FrontendUi.Node(tab.Transform, "Selected", new Vector2(0f, -52f), new Vector2(232f, 8f));
            FrontendUi.Fill(mark, FrontendUi.Accent);
            pages.tabMarks[i] = mark;
        }

        pages.pages =
        [
            AudioPage(panel, handler),
            ControlsPage(panel),
            KeysPage(panel, focus),
            DisplayPage(panel),
        ];

        FrontendUi.NewButton(panel, "Reset", "RESET TO DEFAULTS", new Vector2(-230f, -375f), new Vector2(480f, 90f), FrontendUi.Danger, pages.ResetToDefaults, fontSize: 34);
        FrontendUi.NewButton(panel, "Close", "CLOSE", new Vector2(270f, -375f), new Vector2(400f, 90f), FrontendUi.Accent, close, clickSound: false);
        // Comes after the pages are built, since AudioPage is what fills the handler's sliders,
        // toggles and quality marks.
        handler.Validate();
        pages.Show(0);
        // Whole picks the panel's outer object, so its frame pops in with the contents while the
        // dim, a child of the canvas, stays still.
        MenuMotion.PopIn(MenuMotion.Whole(panel));
        return canvas;
    }

    /// <summary>
    /// All pages share one centred area and lie on top of each other, so only one should be active.
    /// The lower edge at -320 stays clear of Reset and Close, whose tops are at -330.
    /// </summary>
    private static SceneObject Page(Transform panel, string name) => FrontendUi.Node(panel, name, Vector2.Zero, new Vector2(1040f, 640f));

    private static SceneObject AudioPage(Transform panel, GameSettingsHandler handler)
    {
        var page = Page(panel, "AudioPage");
        var t = page.Transform;
        (handler.soundOnBtn, handler.soundOffBtn) = ToggleRow(t, "Sound", "SOUND", 200f, handler.GameSoundToggle);
        handler.soundVolumeSlider = VolumeRow(t, "Sound", "SOUND VOLUME", 100f, handler.SetGameSoundVolume);
        handler.musicVolumeSlider = VolumeRow(t, "Music", "MUSIC VOLUME", 0f, handler.SetGameMusicVolume);
        Caption(t, "Graphics", "GRAPHICS", -100f);
        for (var i = 0; i < Qualities.Length; i++)
        {
            var quality = Qualities[i];
            var button = FrontendUi.NewButton(t, quality + "Quality", quality.ToUpperInvariant(), new Vector2(-60f + i * 190f, -100f), new Vector2(170f, 76f),
                FrontendUi.Muted, () => handler.SetGameQuality(quality), fontSize: 34);
            // The mark's index is the quality's index in Qualities; the handler's array must
            // already have room for all three.
            handler.graphicsSelectedObj[i] = Mark(button, 170f);
        }
        (handler.fpsOnBtn, handler.fpsOffBtn) = ToggleRow(t, "Fps", "FPS COUNTER", -200f, handler.FpsReadoutToggle);
        return page;
    }

    private static SceneObject ControlsPage(Transform panel)
    {
        var page = Page(panel, "ControlsPage");
        var t = page.Transform;
        var look = page.AddComponent<LookSettingsPage>();
        // The buttons pass only a direction, -1 or 1; the size of a step and its limits are up to
        // LookSettingsPage. The returned text is empty until that component writes to it.
        look.sensitivityText = Stepper(t, "Sensitivity", "MOUSE SENSITIVITY", 150f, () => look.StepSensitivity(-1), () => look.StepSensitivity(1));
        (look.invertOn, look.invertOff) = ToggleRow(t, "Invert", "INVERT LOOK", 30f, look.ToggleInvert);
        look.fieldOfViewText = Stepper(t, "FieldOfView", "FIELD OF VIEW", -90f, () => look.StepFieldOfView(-1), () => look.StepFieldOfView(1));
        FrontendUi.Label(t, "PadHelp", "Gamepad: left stick walks, right stick looks (at the sensitivity above), A jumps, X interacts, RT uses, B drops, LB sprints, RB changes the grade, Y orders fuel, Start pauses.",
            28, new Vector2(0f, -220f), new Vector2(960f, 90f), FrontendUi.SubtleText);
        return page;
    }

    /// <summary>Two columns of actions, each with the button that shows and rebinds its key.</summary>
    private static SceneObject KeysPage(Transform panel, MenuKeyboardFocus? focus)
    {
        var page = Page(panel, "KeysPage");
        var t = page.Transform;
        var keys = page.AddComponent<KeyBindingsPage>();
        // May be null, as Build's focus argument is optional.
        keys.focus = focus;
        keys.statusText = FrontendUi.Label(t, "Status", KeyBindingsPage.IdleStatus, 26, new Vector2(0f, 216f), new Vector2(1000f, 34f), FrontendUi.SubtleText);
        var actions = ControlBindings.AllActions;
        // Rounds up, so an odd count puts the extra action on the left: 13 actions give 7 and 6.
        var perColumn = (actions.Count + 1) / 2;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var x = i < perColumn ? -260f : 260f;
            // The remainder restarts the rows for the right column: with 7 per column, action 7 is
            // back at 180. Seven rows end at -228; an eighth, at -296, would cross the page's
            // lower edge, so 14 actions fit.
            var y = 180f - (i % perColumn) * 68f;
            FrontendUi.Label(t, action + "Label", ControlBindings.Label(action).ToUpperInvariant(), 28, new Vector2(x - 95f, y), new Vector2(290f, 60f),
                alignment: TextAnchor.MiddleLeft, bold: true);
            var button = FrontendUi.NewButton(t, action + "Key", "", new Vector2(x + 150f, y), new Vector2(190f, 58f), FrontendUi.Muted, () => keys.Begin(action), fontSize: 28);
            // Indexed by the action's enum value, not by i, so the array must reach the highest
            // value. The lookup relies on NewButton naming its text child "Caption" and throws if
            // there is none.
            keys.keyTexts[(int)action] = button.Transform.Find("Caption")!.SceneObject.GetComponent<Text>();
        }
        // Over the page while a key is awaited: a click then binds a mouse button and presses nothing.
        var cover = FrontendUi.Stretched(t, "WaitingCover");
        FrontendUi.Fill(cover, new Color(0f, 0f, 0f, 0.25f), catchesPointer: true);
        // Hidden until a key is awaited; left active, it would take the clicks meant for the key
        // buttons.
        cover.SetActive(false);
        keys.waitingCover = cover;
        return page;
    }

    private static SceneObject DisplayPage(Transform panel)
    {
        var page = Page(panel, "DisplayPage");
        var t = page.Transform;
        var display = page.AddComponent<DisplaySettingsPage>();

        Caption(t, "Mode", "WINDOW", 200f);
        var modes = DisplaySettingsPage.Modes;
        for (var i = 0; i < modes.Length; i++)
        {
            var mode = modes[i];
            var b = FrontendUi.NewButton(t, mode + "Mode", mode.ToString().ToUpperInvariant(), new Vector2(-70f + i * 210f, 200f), new Vector2(200f, 70f),
                FrontendUi.Muted, () => display.SetMode(mode), fontSize: 26);
            // Marks go by position in Modes, so the component has to look up the mode in force in
            // that same order.
            display.modeMarks[i] = Mark(b, 200f);
        }
        display.sizeText = Stepper(t, "Size", "WINDOW SIZE", 95f, () => display.StepSize(-1), () => display.StepSize(1));
        (display.vsyncOn, display.vsyncOff) = ToggleRow(t, "VSync", "VERTICAL SYNC", -10f, display.ToggleVSync);

        Caption(t, "FrameCap", "FRAME CAP", -115f);
        var caps = PlayerSettings.FrameCaps;
        for (var i = 0; i < caps.Length; i++)
        {
            var cap = caps[i];
            // A cap of 0 shows as NONE, 60 as "60". At steps of 128 the fifth button ends at 481,
            // and a sixth would pass the page's edge at 520.
            var b = FrontendUi.NewButton(t, "Cap" + cap, cap == 0 ? "NONE" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(-90f + i * 128f, -115f), new Vector2(118f, 70f), FrontendUi.Muted, () => display.SetFrameCap(cap), fontSize: 28);
            display.capMarks[i] = Mark(b, 118f);
        }

        Caption(t, "UiScale", "UI SCALE", -220f);
        var scales = PlayerSettings.UiScales;
        for (var i = 0; i < scales.Length; i++)
        {
            var scale = scales[i];
            // A scale of 0 shows as AUTO, any other as a percentage, such as "125%" for 125. The
            // raw number, not the caption, goes to SetUiScale.
            var b = FrontendUi.NewButton(t, "Scale" + scale, scale == 0 ? "AUTO" : scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
                new Vector2(-90f + i * 128f, -220f), new Vector2(118f, 70f), FrontendUi.Muted, () => display.SetUiScale(scale), fontSize: 28);
            display.scaleMarks[i] = Mark(b, 118f);
        }
        return page;
    }

    private static void Caption(Transform page, string name, string caption, float y) =>
        FrontendUi.Label(page, name + "Label", caption, 36, new Vector2(Left + 50f, y), new Vector2(460f, 66f), alignment: TextAnchor.MiddleLeft, bold: true);

    /// <summary>The bar under a choice that is in force.</summary>
    private static SceneObject Mark(Button button, float width)
    {
        // Spans -38 to -46 from the button's centre: it touches the lower edge of a 76 high button
        // and leaves 3 below a 70 high one. It is returned active, so the owner must hide those
        // not in force.
        var mark = FrontendUi.Node(button.Transform, "Selected", new Vector2(0f, -42f), new Vector2(width, 8f));
        FrontendUi.Fill(mark, FrontendUi.Accent);
        return mark;
    }

    /// <summary>A caption, a minus and a plus button and the value between them; returns the value's text.</summary>
    private static Text Stepper(Transform page, string name, string caption, float y, Action down, Action up)
    {
        Caption(page, name, caption, y);
        FrontendUi.NewButton(page, name + "Down", "-", new Vector2(50f, y), new Vector2(90f, 76f), FrontendUi.Muted, down, fontSize: 44);
        var value = FrontendUi.Label(page, name + "Value", "", 36, new Vector2(260f, y), new Vector2(300f, 70f), bold: true);
        FrontendUi.NewButton(page, name + "Up", "+", new Vector2(470f, y), new Vector2(90f, 76f), FrontendUi.Muted, up, fontSize: 44);
        return value;
    }

    /// <summary>A caption and an ON and an OFF button in one place; the page shows one of them.</summary>
    private static (SceneObject On, SceneObject Off) ToggleRow(Transform page, string name, string caption, float y, Action toggle)
    {
        // Both buttons run the same action, so the toggle method itself must work out the new
        // state. Both are also returned active in the same spot, and the owner has to hide one.
        Caption(page, name, caption, y);
        var on = FrontendUi.NewButton(page, name + "On", "ON", new Vector2(260f, y), new Vector2(240f, 76f), FrontendUi.Go, toggle);
        var off = FrontendUi.NewButton(page, name + "Off", "OFF", new Vector2(260f, y), new Vector2(240f, 76f), FrontendUi.Danger, toggle);
        return (on.SceneObject, off.SceneObject);
    }

    private static Slider VolumeRow(Transform page, string name, string caption, float y, Action<Slider?> onChange)
    {
        FrontendUi.Label(page, name + "Label", caption, 32, new Vector2(Left, y), new Vector2(360f, 60f), alignment: TextAnchor.MiddleLeft);
        var slider = FrontendUi.NewSlider(page, name + "VolumeSlider", new Vector2(200f, y), new Vector2(520f, 40f), FrontendUi.Accent, handle: true);
        // The listener drops the new value and passes the slider, so the handler reads the value
        // from there. It is added after NewSlider returns and so misses changes made during
        // creation.
        slider.OnValueChanged.AddListener(_ => onChange(slider));
        return slider;
    }
}
