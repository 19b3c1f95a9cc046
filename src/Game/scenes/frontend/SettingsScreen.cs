using System.Numerics;
using Forecourt.Engine;

/// <summary>The settings screen of the main menu: sound toggle, the two volume sliders and the quality choice.</summary>
public static class SettingsScreen
{
    private static readonly string[] Qualities = ["Low", "Med", "High"];

    /// <summary>Builds the screen on its own canvas, the main menu's Setting panel; Close runs <paramref name="close"/>.</summary>
    public static Canvas Build(int sortOrder, Action close)
    {
        var canvas = FrontendUi.NewCanvas("SettingsCanvas", sortOrder);
        var root = canvas.Transform;
        FrontendUi.Fill(FrontendUi.Stretched(root, "Dim"), new Color(0f, 0f, 0f, 0.65f), catchesPointer: true);
        var panel = FrontendUi.Panel(root, "SettingsPanel", Vector2.Zero, new Vector2(1080f, 800f)).Transform;

        var handler = canvas.SceneObject.AddComponent<GameSettingsHandler>();

        FrontendUi.Label(panel, "Title", "SETTINGS", 72, new Vector2(0f, 320f), new Vector2(900f, 90f), FrontendUi.Accent, bold: true);

        FrontendUi.Label(panel, "SoundLabel", "SOUND", 40, new Vector2(-300f, 200f), new Vector2(360f, 70f), alignment: TextAnchor.MiddleLeft, bold: true);
        var on = FrontendUi.NewButton(panel, "SoundOn", "ON", new Vector2(260f, 200f), new Vector2(240f, 80f), FrontendUi.Go, handler.GameSoundToggle);
        var off = FrontendUi.NewButton(panel, "SoundOff", "OFF", new Vector2(260f, 200f), new Vector2(240f, 80f), FrontendUi.Danger, handler.GameSoundToggle);
        handler.soundOnBtn = on.SceneObject;
        handler.soundOffBtn = off.SceneObject;

        handler.soundVolumeSlider = VolumeRow(panel, "Sound", "SOUND VOLUME", 80f, handler.SetGameSoundVolume);
        handler.musicVolumeSlider = VolumeRow(panel, "Music", "MUSIC VOLUME", -40f, handler.SetGameMusicVolume);

        FrontendUi.Label(panel, "GraphicsLabel", "GRAPHICS", 40, new Vector2(-300f, -160f), new Vector2(360f, 70f), alignment: TextAnchor.MiddleLeft, bold: true);
        for (var i = 0; i < Qualities.Length; i++)
        {
            var quality = Qualities[i];
            var button = FrontendUi.NewButton(panel, quality + "Quality", quality.ToUpperInvariant(), new Vector2(-60f + i * 190f, -160f), new Vector2(170f, 80f),
                FrontendUi.Muted, () => handler.SetGameQuality(quality), fontSize: 34);
            var mark = FrontendUi.Node(button.Transform, "Selected", new Vector2(0f, -48f), new Vector2(170f, 10f));
            FrontendUi.Fill(mark, FrontendUi.Accent);
            handler.graphicsSelectedObj[i] = mark;
        }

        FrontendUi.NewButton(panel, "Close", "CLOSE", new Vector2(0f, -310f), new Vector2(360f, 90f), FrontendUi.Accent, close, clickSound: false);
        handler.Validate();
        return canvas;
    }

    private static Slider VolumeRow(Transform panel, string name, string caption, float y, Action<Slider?> onChange)
    {
        FrontendUi.Label(panel, name + "Label", caption, 34, new Vector2(-300f, y), new Vector2(360f, 60f), alignment: TextAnchor.MiddleLeft);
        var slider = FrontendUi.NewSlider(panel, name + "VolumeSlider", new Vector2(200f, y), new Vector2(520f, 40f), FrontendUi.Accent, handle: true);
        slider.OnValueChanged.AddListener(_ => onChange(slider));
        return slider;
    }
}
