/*
 * Builds the settings widgets on a canvas of their own and ties them both ways to a
 * GameSettingsHandler on that canvas: the widgets call the handler's methods, and the handler's
 * fields point back at the widgets. The handler is therefore added before the rows that pass its
 * methods, and Validate runs only after its fields are filled. No setting is stored here.
 */
using System.Numerics;
using Forecourt.Engine;

/// <summary>The settings screen of the main menu: sound toggle, the two volume sliders, the quality choice and the frame-rate readout.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Each string is the very argument given to SetGameQuality as well as the source of the
    /// caption and object name, so rewording one changes what the handler receives. The order sets
    /// the index in graphicsSelectedObj.
    /// </summary>
    private static readonly string[] Qualities = ["Low", "Med", "High"];

    /// <summary>Builds the screen on its own canvas, the main menu's Setting panel; Close runs <paramref name="close"/>.</summary>
    public static Canvas Build(int sortOrder, Action close)
    {
        var canvas = FrontendUi.NewCanvas("SettingsCanvas", sortOrder);
        var root = canvas.Transform;
        // Covers the whole canvas and catches the pointer, so clicks beside the panel do not reach
        // what lies behind.
        FrontendUi.Fill(FrontendUi.Stretched(root, "Dim"), new Color(0f, 0f, 0f, 0.65f), catchesPointer: true);
        var panel = FrontendUi.Panel(root, "SettingsPanel", Vector2.Zero, new Vector2(1080f, 900f)).Transform;

        var handler = canvas.SceneObject.AddComponent<GameSettingsHandler>();

        FrontendUi.Label(panel, "Title", "SETTINGS", 72, new Vector2(0f, 370f), new Vector2(900f, 90f), FrontendUi.Accent, bold: true);

        (handler.soundOnBtn, handler.soundOffBtn) = ToggleRow(panel, "Sound", "SOUND", 250f, handler.GameSoundToggle);

        handler.soundVolumeSlider = VolumeRow(panel, "Sound", "SOUND VOLUME", 130f, handler.SetGameSoundVolume);
        handler.musicVolumeSlider = VolumeRow(panel, "Music", "MUSIC VOLUME", 10f, handler.SetGameMusicVolume);

        FrontendUi.Label(panel, "GraphicsLabel", "GRAPHICS", 40, new Vector2(-300f, -110f), new Vector2(360f, 70f), alignment: TextAnchor.MiddleLeft, bold: true);
        for (var i = 0; i < Qualities.Length; i++)
        {
            // A copy for each pass, so every button's lambda keeps its own quality. The buttons
            // stand at x = -60, 130 and 320.
            var quality = Qualities[i];
            var button = FrontendUi.NewButton(panel, quality + "Quality", quality.ToUpperInvariant(), new Vector2(-60f + i * 190f, -110f), new Vector2(170f, 80f),
                FrontendUi.Muted, () => handler.SetGameQuality(quality), fontSize: 34);
            // The button reaches 40 below its centre; a bar 10 high centred at -48 starts at -43,
            // leaving a gap of 3 under it.
            var mark = FrontendUi.Node(button.Transform, "Selected", new Vector2(0f, -48f), new Vector2(170f, 10f));
            FrontendUi.Fill(mark, FrontendUi.Accent);
            // Written by index, so the handler's collection must already have a slot for each
            // quality.
            handler.graphicsSelectedObj[i] = mark;
        }

        (handler.fpsOnBtn, handler.fpsOffBtn) = ToggleRow(panel, "Fps", "FPS COUNTER", -230f, handler.FpsReadoutToggle);

        FrontendUi.NewButton(panel, "Close", "CLOSE", new Vector2(0f, -360f), new Vector2(360f, 90f), FrontendUi.Accent, close, clickSound: false);
        handler.Validate();
        MenuMotion.PopIn(MenuMotion.Whole(panel));
        return canvas;
    }

    /// <summary>A caption and an ON and an OFF button in one place; the handler shows one of them.</summary>
    private static (SceneObject On, SceneObject Off) ToggleRow(Transform panel, string name, string caption, float y, Action toggle)
    {
        FrontendUi.Label(panel, name + "Label", caption, 40, new Vector2(-300f, y), new Vector2(360f, 70f), alignment: TextAnchor.MiddleLeft, bold: true);
        // ON and OFF share one position and one action. The toggle is not told which was pressed,
        // so the handler has to know the current state itself.
        var on = FrontendUi.NewButton(panel, name + "On", "ON", new Vector2(260f, y), new Vector2(240f, 80f), FrontendUi.Go, toggle);
        var off = FrontendUi.NewButton(panel, name + "Off", "OFF", new Vector2(260f, y), new Vector2(240f, 80f), FrontendUi.Danger, toggle);
        return (on.SceneObject, off.SceneObject);
    }

    private static Slider VolumeRow(Transform panel, string name, string caption, float y, Action<Slider?> onChange)
    {
        FrontendUi.Label(panel, name + "Label", caption, 34, new Vector2(-300f, y), new Vector2(360f, 60f), alignment: TextAnchor.MiddleLeft);
        var slider = FrontendUi.NewSlider(panel, name + "VolumeSlider", new Vector2(200f, y), new Vector2(520f, 40f), FrontendUi.Accent, handle: true);
        // The event's value is dropped and the slider itself is passed on, so the handler reads
        // the level from it.
        slider.OnValueChanged.AddListener(_ => onChange(slider));
        return slider;
    }
}
