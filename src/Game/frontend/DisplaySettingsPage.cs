using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using Forecourt.Engine.UI;

namespace TorvexGame.Frontend;

/// <summary>
/// The display page: windowed, fullscreen or borderless; the window's size from the common sizes
/// that fit the monitor; vertical sync; the frame cap; the UI scale. Each choice is stored and
/// applied at once (the window follows through the display request).
/// </summary>
public sealed class DisplaySettingsPage : PlayerSettingsPage
{
    public static readonly WindowMode[] Modes = [WindowMode.Windowed, WindowMode.Fullscreen, WindowMode.Borderless];

    public SceneObject?[] modeMarks = new SceneObject?[3];
    public SceneObject?[] capMarks = new SceneObject?[PlayerSettings.FrameCaps.Length];
    public SceneObject?[] scaleMarks = new SceneObject?[PlayerSettings.UiScales.Length];
    public Text? sizeText;
    public SceneObject? vsyncOn;
    public SceneObject? vsyncOff;

    public void SetMode(WindowMode mode) => Settings.WindowMode = mode;

    public void ToggleVSync() => Settings.VSync = !Settings.VSync;

    public void SetFrameCap(int cap) => Settings.FrameCap = cap;

    public void SetUiScale(int percent) => Settings.UiScale = percent;

    /// <summary>The next larger or smaller size of those that fit the monitor, from the one nearest the current size.</summary>
    public void StepSize(int by)
    {
        var sizes = PlayerSettings.SizesFitting(World.App.MonitorSize);
        var at = NearestSize(sizes, Settings.WindowSize);
        Settings.WindowSize = sizes[Math.Clamp(at + by, 0, sizes.Count - 1)];
    }

    private static int NearestSize(List<(int Width, int Height)> sizes, (int Width, int Height) size)
    {
        var best = 0;
        for (var i = 1; i < sizes.Count; i++)
            if (Math.Abs(sizes[i].Width * sizes[i].Height - size.Width * size.Height) < Math.Abs(sizes[best].Width * sizes[best].Height - size.Width * size.Height))
                best = i;
        return best;
    }

    protected override void Refresh()
    {
        var s = Settings;
        Mark(modeMarks, Array.IndexOf(Modes, s.WindowMode));
        Mark(capMarks, Array.IndexOf(PlayerSettings.FrameCaps, s.FrameCap));
        Mark(scaleMarks, Array.IndexOf(PlayerSettings.UiScales, s.UiScale));
        var (w, h) = s.WindowSize;
        if (sizeText is not null) sizeText.Content = w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);
        vsyncOn?.SetActive(s.VSync);
        vsyncOff?.SetActive(!s.VSync);
    }

    private static void Mark(SceneObject?[] marks, int index)
    {
        for (var i = 0; i < marks.Length; i++) marks[i]?.SetActive(i == index);
    }
}
