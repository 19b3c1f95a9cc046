using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Puts the game's display requests on the window: windowed, exclusive fullscreen or borderless;
/// the windowed size (within the monitor) and place; vertical sync; the frame cap. It reports
/// back where the player moved or resized the framed window once it has held still for half a
/// second (and at the end), so the game can remember it without writing its saved game on every
/// frame of a drag. An exact script with screen lines owns the window's size and mode; under any
/// exact script the frames' lengths are the script's, so they are drawn as fast as the machine
/// can, whatever the cap and vertical sync say.
/// </summary>
internal sealed class WindowControl
{
    public const int MinWidth = 800;
    public const int MinHeight = 600;
    private const double SettleSeconds = 0.5;

    private readonly World world;
    private readonly bool scriptOwnsWindow;
    private readonly bool exactFrames;
    private readonly int refreshRate;
    private (int X, int Y, int W, int H) placed;
    private (int X, int Y, int W, int H) reported;
    private double changedAt = -1;
    private (int W, int H)? runSize;
    private (int W, int H) requestedAtStart;

    /// <param name="world">The world whose window this controls.</param>
    /// <param name="scriptOwnsWindow">An exact script sizes the game (it has screen lines).</param>
    /// <param name="exactFrames">An exact script sets the frames' lengths.</param>
    public WindowControl(World world, bool scriptOwnsWindow, bool exactFrames)
    {
        this.world = world;
        this.scriptOwnsWindow = scriptOwnsWindow;
        this.exactFrames = exactFrames;
        var monitor = Raylib.GetCurrentMonitor();
        refreshRate = Raylib.GetMonitorRefreshRate(monitor);
        world.App.MonitorSize = (Math.Max(1, Raylib.GetMonitorWidth(monitor)), Math.Max(1, Raylib.GetMonitorHeight(monitor)));
        if (!scriptOwnsWindow) Raylib.SetWindowMinSize(MinWidth, MinHeight);
        placed = reported = Current();
        world.App.DisplayChanged += Apply;
    }

    /// <summary>The refresh rate when the monitor tells a sensible one, else 60.</summary>
    public int RefreshRate => refreshRate is >= 30 and <= 240 ? refreshRate : 60;

    /// <summary>The frame rate the pacing aims at: the cap, else the monitor's rate for the host's own step sizes.</summary>
    public int PacedRate { get; private set; }

    /// <summary>The size to open the window at when the command line did not give one: the stored size, if any.</summary>
    public static (int W, int H)? OpeningSize(World world) => world.App.Display is { } d ? (d.Width, d.Height) : null;

    /// <summary>
    /// A size from the command line: the window keeps it for this run while the game still asks
    /// for the size it asked for at the start, and follows the game once the player picks another.
    /// </summary>
    public void KeepSizeForRun(int width, int height, DisplayRequest? stored)
    {
        runSize = (width, height);
        requestedAtStart = stored is { } s ? (s.Width, s.Height) : (width, height);
    }

    /// <summary>Applies what the game asks now (called once after opening, then on every change).</summary>
    public void Apply(DisplayRequest request)
    {
        ApplyPacing(request);
        if (scriptOwnsWindow) return;
        if (runSize is { } kept)
        {
            if ((request.Width, request.Height) == requestedAtStart) request = request with { Width = kept.W, Height = kept.H, X = null, Y = null };
            else runSize = null;
        }
        ApplyMode(request.Mode);
        if (request.Mode == WindowMode.Windowed) ApplySize(request);
        placed = reported = Current();
    }

    /// <summary>Once a frame: notes a move or a resize of the framed window and reports it when it has settled.</summary>
    public void Track()
    {
        if (scriptOwnsWindow || !IsWindowed) return;
        var now = Current();
        if (now != placed)
        {
            placed = now;
            changedAt = world.Time.RealTime;
            return;
        }
        if (changedAt >= 0 && world.Time.RealTime - changedAt >= SettleSeconds) Report();
    }

    /// <summary>At the end of the run: whatever has not been reported yet.</summary>
    public void Finish()
    {
        world.App.DisplayChanged -= Apply;
        if (!scriptOwnsWindow && IsWindowed && Current() != reported)
        {
            placed = Current();
            Report();
        }
    }

    private void Report()
    {
        changedAt = -1;
        if (placed == reported) return;
        reported = placed;
        world.App.NotifyWindowPlaced(placed.X, placed.Y, placed.W, placed.H);
    }

    private static bool IsWindowed => !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static (int, int, int, int) Current()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void ApplyPacing(DisplayRequest request)
    {
        if (exactFrames)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            PacedRate = RefreshRate;
            return;
        }
        if (request.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var cap = request.FrameCap is > 0 and <= 1000 ? request.FrameCap : 0;
        Raylib.SetTargetFPS(cap);
        PacedRate = cap > 0 ? cap : RefreshRate;
        world.Log.Info($"Display: {request.Mode}, vertical sync {(request.VSync ? "on" : "off")}, frame cap {(cap > 0 ? cap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unlimited")}.");
    }

    /// <summary>Back to a framed window first, then into the mode asked for, so each change starts from the same place.</summary>
    private void ApplyMode(WindowMode mode)
    {
        var fullscreen = Raylib.IsWindowFullscreen();
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (mode == WindowMode.Fullscreen && fullscreen || mode == WindowMode.Borderless && borderless || mode == WindowMode.Windowed && !fullscreen && !borderless) return;
        if (fullscreen) Raylib.ToggleFullscreen();
        if (borderless) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen)
        {
            // Exclusive fullscreen takes the monitor's own size.
            var m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else if (mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        world.Log.Info(mode == WindowMode.Windowed ? "Fullscreen off." : $"Fullscreen on. ({mode})");
    }

    /// <summary>The size within the monitor (and at least the minimum); the place only when it keeps the window's title bar on the monitor.</summary>
    private void ApplySize(DisplayRequest request)
    {
        var (mw, mh) = world.App.MonitorSize;
        var w = Math.Clamp(request.Width, MinWidth, Math.Max(MinWidth, mw));
        var h = Math.Clamp(request.Height, MinHeight, Math.Max(MinHeight, mh));
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
        if (request.X is { } x && request.Y is { } y && x > -w / 2 && x < mw - 64 && y >= 0 && y < mh - 64)
        {
            var at = Raylib.GetWindowPosition();
            if ((int)at.X != x || (int)at.Y != y) Raylib.SetWindowPosition(x, y);
        }
    }
}
