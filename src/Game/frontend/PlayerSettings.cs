using System.Globalization;
using System.Runtime.CompilerServices;
using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using Forecourt.Engine.Storage;

namespace TorvexGame.Frontend;

/// <summary>
/// The look, screen and window settings, each in the saved game under its own key with its
/// default: mouse sensitivity (0.1x to 3x), inverted vertical look, the vertical field of view
/// (60 to 100 degrees), the UI scale (auto or 75 % to 150 %), the window mode, the window's size
/// and place, vertical sync and the frame cap. A stored value that is out of range, not a
/// number or of the wrong type reads as the default, with one warning per key. Setting a value
/// stores it and raises <see cref="Changed"/>, so whatever shows it applies it at once. One set
/// per world.
/// </summary>
public sealed class PlayerSettings
{
    public const string MouseSensitivityKey = "mouseSensitivity";
    public const string InvertLookKey = "invertLook";
    public const string FieldOfViewKey = "fieldOfView";
    public const string UiScaleKey = "uiScale";
    public const string WindowModeKey = "windowMode";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";
    public const string WindowXKey = "windowX";
    public const string WindowYKey = "windowY";
    public const string VSyncKey = "vsync";
    public const string FrameCapKey = "frameCap";

    public const float DefaultMouseSensitivity = 1f;
    public const float MinMouseSensitivity = 0.1f;
    public const float MaxMouseSensitivity = 3f;
    public const float DefaultFieldOfView = 68f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    public const int MinWindowWidth = 800;
    public const int MinWindowHeight = 600;

    /// <summary>0 is auto (the layout fitted to the window), the rest are percents.</summary>
    public static readonly int[] UiScales = [0, 75, 100, 125, 150];
    /// <summary>Frames a second; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public const int DefaultFrameCap = 60;
    private static readonly int[] OffOn = [0, 1];

    /// <summary>Window sizes offered, of which those that fit the monitor are listed.</summary>
    private static readonly (int W, int H)[] CommonSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    private static readonly ConditionalWeakTable<World, PlayerSettings> PerWorld = new();

    private readonly World world;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private PlayerSettings(World world) => this.world = world;

    public static PlayerSettings For(World world) => PerWorld.GetValue(world, static w => new PlayerSettings(w));

    /// <summary>Raised with the key of the setting after it changed (null: all of them, after a reset).</summary>
    public event Action<string?>? Changed;

    private PreferencesStore Prefs => world.Prefs;

    public float MouseSensitivity
    {
        get => ReadFloat(MouseSensitivityKey, DefaultMouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity);
        set => StoreFloat(MouseSensitivityKey, value, MinMouseSensitivity, MaxMouseSensitivity);
    }

    public bool InvertLook
    {
        get => ReadChoice(InvertLookKey, 0, OffOn) == 1;
        set => StoreInt(InvertLookKey, value ? 1 : 0);
    }

    public float FieldOfView
    {
        get => ReadFloat(FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        set => StoreFloat(FieldOfViewKey, value, MinFieldOfView, MaxFieldOfView);
    }

    /// <summary>0 for auto, else a percent of <see cref="UiScales"/>.</summary>
    public int UiScale
    {
        get => ReadChoice(UiScaleKey, 0, UiScales);
        set => StoreInt(UiScaleKey, Array.IndexOf(UiScales, value) >= 0 ? value : 0);
    }

    /// <summary>The multiplier the UI is drawn with: 1 for auto.</summary>
    public float UiScaleFactor => UiScale == 0 ? 1f : UiScale / 100f;

    public WindowMode WindowMode
    {
        get
        {
            if (!Prefs.HasKey(WindowModeKey)) return WindowMode.Windowed;
            var text = Prefs.TypeOf(WindowModeKey) == PreferenceType.String ? Prefs.GetString(WindowModeKey) : null;
            if (Enum.TryParse<WindowMode>(text, ignoreCase: false, out var mode) && Enum.IsDefined(mode) && char.IsLetter(text![0])) return mode;
            Warn(WindowModeKey, text, nameof(WindowMode.Windowed));
            return WindowMode.Windowed;
        }
        set { Prefs.SetString(WindowModeKey, value.ToString()); Changed?.Invoke(WindowModeKey); }
    }

    /// <summary>The windowed size: at least 800x600, at most 16384 each way; else 1280x720.</summary>
    public (int Width, int Height) WindowSize
    {
        get
        {
            var w = ReadInt(WindowWidthKey, DefaultWindowWidth, MinWindowWidth, 16384);
            var h = ReadInt(WindowHeightKey, DefaultWindowHeight, MinWindowHeight, 16384);
            return (w, h);
        }
        set
        {
            Prefs.SetInt(WindowWidthKey, Math.Clamp(value.Width, MinWindowWidth, 16384));
            Prefs.SetInt(WindowHeightKey, Math.Clamp(value.Height, MinWindowHeight, 16384));
            Changed?.Invoke(WindowWidthKey);
        }
    }

    /// <summary>Where the framed window stood last, if it was remembered.</summary>
    public (int X, int Y)? WindowPosition
    {
        get
        {
            if (!Prefs.HasKey(WindowXKey) || !Prefs.HasKey(WindowYKey)) return null;
            if (Prefs.TypeOf(WindowXKey) != PreferenceType.Int || Prefs.TypeOf(WindowYKey) != PreferenceType.Int) return null;
            var x = Prefs.GetInt(WindowXKey);
            var y = Prefs.GetInt(WindowYKey);
            // Far outside any desktop: a damaged value, not a place.
            if (Math.Abs(x) > 65536 || Math.Abs(y) > 65536) return null;
            return (x, y);
        }
    }

    /// <summary>Remembers the framed window's place and size without asking the window to move (it is already there).</summary>
    public void RememberWindow(int x, int y, int width, int height)
    {
        Prefs.SetInt(WindowXKey, x);
        Prefs.SetInt(WindowYKey, y);
        if (width >= MinWindowWidth && height >= MinWindowHeight)
        {
            Prefs.SetInt(WindowWidthKey, width);
            Prefs.SetInt(WindowHeightKey, height);
        }
    }

    public bool VSync
    {
        get => ReadChoice(VSyncKey, 1, OffOn) == 1;
        set => StoreInt(VSyncKey, value ? 1 : 0);
    }

    public int FrameCap
    {
        get => ReadChoice(FrameCapKey, DefaultFrameCap, FrameCaps);
        set => StoreInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : DefaultFrameCap);
    }

    /// <summary>The common sizes that fit the monitor, smallest first; 800x600 is always there.</summary>
    public static List<(int Width, int Height)> SizesFitting((int Width, int Height) monitor)
    {
        var list = new List<(int, int)>();
        foreach (var s in CommonSizes)
            if (s.W <= monitor.Width && s.H <= monitor.Height || s.W == MinWindowWidth) list.Add(s);
        return list;
    }

    /// <summary>What the window should be, for the host.</summary>
    public DisplayRequest DisplayRequest
    {
        get
        {
            var (w, h) = WindowSize;
            var at = WindowPosition;
            return new DisplayRequest(WindowMode, w, h, VSync, FrameCap, at?.X, at?.Y);
        }
    }

    /// <summary>Every setting of this set back to its default (the window's place is kept).</summary>
    public void ResetToDefaults()
    {
        foreach (var key in new[] { MouseSensitivityKey, InvertLookKey, FieldOfViewKey, UiScaleKey, WindowModeKey, WindowWidthKey, WindowHeightKey, VSyncKey, FrameCapKey })
            Prefs.DeleteKey(key);
        warned.Clear();
        Changed?.Invoke(null);
    }

    private float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!Prefs.HasKey(key)) return fallback;
        if (Prefs.TypeOf(key) == PreferenceType.Float)
        {
            var v = Prefs.GetFloat(key, fallback);
            if (float.IsFinite(v) && v >= min && v <= max) return v;
            Warn(key, v.ToString("R", CultureInfo.InvariantCulture), fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
        if (Prefs.TypeOf(key) == PreferenceType.Int && Prefs.GetInt(key) is var whole && whole >= min && whole <= max) return whole;
        Warn(key, Prefs.GetString(key, "?"), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private int ReadInt(string key, int fallback, int min, int max)
    {
        if (!Prefs.HasKey(key)) return fallback;
        var v = Prefs.TypeOf(key) == PreferenceType.Int ? Prefs.GetInt(key, fallback) : (int?)null;
        if (v is { } n && n >= min && n <= max) return n;
        Warn(key, v?.ToString(CultureInfo.InvariantCulture) ?? Prefs.GetString(key, "?"), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private int ReadChoice(string key, int fallback, int[] allowed)
    {
        if (!Prefs.HasKey(key)) return fallback;
        var v = Prefs.TypeOf(key) == PreferenceType.Int ? Prefs.GetInt(key, fallback) : (int?)null;
        if (v is { } n && Array.IndexOf(allowed, n) >= 0) return n;
        Warn(key, v?.ToString(CultureInfo.InvariantCulture) ?? Prefs.GetString(key, "?"), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private void StoreFloat(string key, float value, float min, float max)
    {
        if (!float.IsFinite(value)) return;
        Prefs.SetFloat(key, Math.Clamp(value, min, max));
        warned.Remove(key);
        Changed?.Invoke(key);
    }

    private void StoreInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        warned.Remove(key);
        Changed?.Invoke(key);
    }

    private void Warn(string key, string? stored, string used)
    {
        if (!warned.Add(key)) return;
        var shown = stored is null ? "not a text" : stored.Length > 24 ? stored[..24] + "…" : stored;
        world.Log.Warning($"The saved setting {key} ('{shown}') is not valid; using {used}.");
    }
}
