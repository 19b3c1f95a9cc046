using Forecourt.Engine;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Owns the window and runs the engine's frames in it: opens a resizable window, wires input,
/// drawing and audio to the world, loads the first scene, steps one frame per displayed frame
/// and shuts everything down in order (world, audio, GPU resources, window).
/// </summary>
internal sealed class DesktopHost
{
    public const string Title = "Forecourt";
    public const int NoDisplay = 3;

    private readonly HostOptions options;
    private readonly GameSetup setup;
    private readonly InputScript? script;
    private readonly LogFile? logFile;
    private long frame;
    private bool screenshotWritten;
    private bool screenshotFailed;

    public DesktopHost(HostOptions options, GameSetup setup, InputScript? script, LogFile? logFile)
    {
        this.options = options;
        this.setup = setup;
        this.script = script;
        this.logFile = logFile;
    }

    public int Run()
    {
        var dataDir = AppServices.ResolveDataDirectory(options.DataDirectory);
        Directory.CreateDirectory(dataDir);
        var screenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);

        var world = new World(new WorldOptions
        {
            DataDirectory = dataDir,
            PreferencesPath = Path.Combine(dataDir, "prefs.json"),
            Seed = options.Seed,
        });
        world.Log.AddSink(new ConsoleLogSink());
        if (logFile is not null) world.Log.AddSink(logFile);
        world.ScreenWidth = options.Width;
        world.ScreenHeight = options.Height;
        world.Input.TouchSupported = options.Touch;
        world.App.UrlOpener = OpenUrl;
        setup.RegisterScenes(world);
        setup.Configure?.Invoke(world, options);
        var sceneName = options.Scene ?? setup.DefaultScene; // known: checked with the command line

        // Without a display the window library crashes the process: say why and stop first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("forecourt: no display (DISPLAY is not set). Run it in a desktop session, or without one under Xvfb:");
            Console.Error.WriteLine("  xvfb-run -a dotnet run -c Release --project src/Desktop");
            return NoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        OpenWindow(Path.Combine(dataDir, "screenshots"));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("forecourt: the window could not be opened.");
            return 1;
        }
        RaylibBackend? backend = null;
        var exit = 0;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Raylib.SetWindowMinSize(320, 200);
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh is >= 30 and <= 240 ? refresh : 60);
            if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

            OpenAudio(world);
            var input = new RaylibInput(options.Touch, script);
            input.FocusChanged += focused => OnFocusChanged(world, focused);
            backend = new RaylibBackend(world, input);
            if (screenshotPath is not null) backend.AfterDraw = w => TakeScreenshot(backend, w, screenshotPath);
            world.Backend = backend;

            UpdateScreenSize(world);
            world.Scenes.LoadNow(sceneName);
            world.Log.Info($"Running scene '{sceneName}'; data in {dataDir}.");

            while (!Raylib.WindowShouldClose())
            {
                UpdateScreenSize(world);
                frame++;
                world.Step(Raylib.GetFrameTime());
                backend.Present();
                // Host keys read the input the frame was given, so a scripted key works like a real one.
                if (world.Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen(world);
                if (options.Frames > 0 && frame >= options.Frames) break;
                if (world.App.QuitRequested) break;
            }
            if (screenshotFailed) exit = 1;
            else if (screenshotPath is not null && !screenshotWritten)
            {
                world.Log.Error($"No screenshot: the window closed before frame {options.ScreenshotFrameOrDefault}.");
                exit = 1;
            }
        }
        catch (Exception ex)
        {
            // One line on the terminal; the stack goes to the log file.
            world.Log.Error($"The host failed: {ex.GetType().Name}: {Printable.Message(ex)}");
            logFile?.Detail(ex.ToString());
            exit = 1;
        }
        finally
        {
            world.Shutdown(); // end-of-life hooks, then the preferences are written
            world.Audio.Backend.Shutdown();
            world.Audio.Backend = new NullAudioBackend();
            world.Backend = null;
            backend?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>
    /// Raylib's built-in F12 screenshot writes into the folder that was current when the window
    /// opened, so the window opens from our screenshots folder; the game's own working folder
    /// is put back at once (relative paths such as config/ keep working).
    /// </summary>
    private void OpenWindow(string screenshots)
    {
        var previous = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(screenshots);
            Environment.CurrentDirectory = screenshots;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        try { Raylib.InitWindow(options.Width, options.Height, Title); }
        finally { Environment.CurrentDirectory = previous; }
    }

    private static void ToggleFullscreen(World world)
    {
        Raylib.ToggleBorderlessWindowed();
        world.Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen on." : "Fullscreen off.");
    }

    private static void OpenAudio(World world)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) world.Audio.Backend = new RaylibAudioBackend();
        else world.Log.Warning("No audio device could be opened: the game runs silently.");
    }

    private void OnFocusChanged(World world, bool focused)
    {
        world.Log.Info(focused ? "Window focused." : "Window lost focus: cursor freed, keys released.");
        // A desktop window that loses focus is the nearest thing to an app sent to the background.
        world.App.NotifyFocus(focused);
        world.App.NotifyPause(!focused);
        setup.FocusChanged?.Invoke(world, focused);
    }

    private static void OpenUrl(string url)
    {
        var psi = OperatingSystem.IsWindows()
            ? new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true }
            : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", url) { UseShellExecute = false };
        using var _ = System.Diagnostics.Process.Start(psi);
    }

    private static void UpdateScreenSize(World world)
    {
        world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void TakeScreenshot(RaylibBackend backend, World world, string path)
    {
        if (screenshotWritten || frame != options.ScreenshotFrameOrDefault) return;
        var shot = backend.ReadScreen();
        if (shot is null)
        {
            world.Log.Error("Screenshot failed: the frame could not be read.");
            return;
        }
        // Through a temp file and a rename: the path never holds half a picture.
        var temp = PathChecks.TempNameOf(path);
        try
        {
            PathChecks.ClearTempName(temp);
            File.WriteAllBytes(temp, PngFile.Encode(shot));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Screenshot of frame {frame} could not be written to {path}: {Printable.Message(ex)}");
            screenshotFailed = true;
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return;
        }
        screenshotWritten = true;
        world.Log.Info($"Screenshot of frame {frame} written to {path}.");
    }
}
