using System.Diagnostics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Services;
using Forecourt.Engine.Storage;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Owns the window and runs the engine's frames in it: opens a resizable window, wires input,
/// drawing and audio to the world, loads the first scene, steps one frame per displayed frame
/// and shuts everything down in order (world, audio, GPU resources, window). Frames last what
/// the wall clock says, except under an exact script (its steps) and while recording (whole
/// display frames, so the recording holds few step lines), when the wall clock is pinned to the
/// start and moves with the frames.
/// </summary>
internal sealed class DesktopHost
{
    public const string Title = "Forecourt";
    public const int NoDisplay = 3;

    private readonly HostOptions options;
    private readonly GameSetup setup;
    private readonly InputScript? script;
    private readonly LogFile? logFile;
    private readonly bool exact;
    private InputRecorder? recorder;
    private WindowControl? window;
    private double pacingDropped;
    private double averageFrame = 1.0 / 60.0;
    private float recordStep = 1f / 60f;
    private bool catchingUp;
    private bool catchUpAhead;
    private (int, int) requestedWindow;
    private long frame;
    private bool screenshotWritten;
    private bool screenshotFailed;

    public DesktopHost(HostOptions options, GameSetup setup, InputScript? script, LogFile? logFile)
    {
        this.options = options;
        this.setup = setup;
        this.script = script;
        this.logFile = logFile;
        exact = script?.IsExact == true;
    }

    public int Run()
    {
        var dataDir = AppServices.ResolveDataDirectory(options.DataDirectory);
        Directory.CreateDirectory(dataDir);
        var screenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);

        // A recording needs a seed to be played back with: one is drawn when none was given.
        var seed = options.Seed ??= options.RecordPath is not null ? Random.Shared.Next(1, int.MaxValue) : null;
        options.FramesAreExact = exact || options.RecordPath is not null;
        var prefsPath = Path.Combine(dataDir, "prefs.json");
        var world = new World(new WorldOptions
        {
            DataDirectory = dataDir,
            PreferencesPath = prefsPath,
            Seed = seed,
        });
        world.Log.AddSink(new ConsoleLogSink());
        if (logFile is not null) world.Log.AddSink(logFile);
        world.ScreenWidth = options.Width;
        world.ScreenHeight = options.Height;
        world.Input.TouchSupported = options.Touch;
        world.App.UrlOpener = OpenUrl;
        setup.RegisterScenes(world);
        PinClock(world);
        setup.Configure?.Invoke(world, options);
        var sceneName = options.Scene ?? setup.DefaultScene; // known: checked with the command line

        // Without a display the window library crashes the process: say why and stop first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("forecourt: no display (DISPLAY is not set). Run it in a desktop session, or without one under Xvfb:");
            // A player's build is started as itself; a developer's through dotnet.
            Console.Error.WriteLine(System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported
                ? "  xvfb-run -a dotnet run -c Release --project src/Desktop"
                : $"  xvfb-run -a {Environment.ProcessPath ?? "./Forecourt"}");
            return NoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var display = world.App.Display;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (display?.VSync == false ? 0 : ConfigFlags.VSyncHint));
        // The stored window size, unless the command line or an exact script says otherwise.
        if (!options.SizeGiven && !(exact && script!.Screen is not null) && WindowControl.OpeningSize(world) is { } stored)
            (options.Width, options.Height) = (Math.Max(WindowControl.MinWidth, stored.W), Math.Max(WindowControl.MinHeight, stored.H));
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
            // An exact script may size the game below the window's usual minimum.
            var scriptSizes = exact && script!.Screen is not null;
            if (scriptSizes) Raylib.SetWindowMinSize(16, 16);
            window = new WindowControl(world, scriptSizes, exact);
            var request = display ?? new DisplayRequest(WindowMode.Windowed, options.Width, options.Height, VSync: true, FrameCap: window.RefreshRate);
            // A size or fullscreen from the command line is for this run only.
            if (options.SizeGiven) window.KeepSizeForRun(options.Width, options.Height, display);
            if (options.Fullscreen) request = request with { Mode = WindowMode.Borderless };
            window.Apply(request);
            var targetFps = window.PacedRate;

            OpenAudio(world);
            StartRecording(world, seed, prefsPath);
            var input = new RaylibInput(options.Touch, script, recorder);
            input.FocusChanged += focused => OnFocusChanged(world, focused);
            backend = new RaylibBackend(world, input);
            backend.Scene.KeepsStillScenery = !options.RedrawScenery;
            if (screenshotPath is not null) backend.AfterDraw = w => TakeScreenshot(backend, w, screenshotPath);
            world.Backend = backend;

            if (exact && script!.Screen is not null) MatchWindowToScript(world);
            else UpdateScreenSize(world);
            var builds = new SceneBuildWatch(world);
            world.Scenes.LoadNow(sceneName);
            world.Log.Info($"Running scene '{sceneName}'; data in {dataDir}.");

            averageFrame = 1.0 / targetFps;
            recordStep = 1f / targetFps;
            var wall = Stopwatch.StartNew();
            while (builds.Failure is null && !Raylib.WindowShouldClose())
            {
                var start = world.Time.RealTime;
                var delta = NextDelta(world, wall);
                if (world.Clock.IsPinned && (exact || recorder is not null)) world.Clock.Advance(TimeSpan.FromSeconds(delta));
                recorder?.BeginFrame(start, delta);
                if (exact) MatchWindowToScript(world);
                else UpdateScreenSize(world);
                frame++;
                world.Step(delta);
                backend.Present();
                if (frame == 1) world.Log.Info($"First frame shown {SinceStart().TotalMilliseconds:F0} ms after the process started.");
                // Host keys read the input the frame was given, so a scripted key works like a real one.
                if (setup.FullscreenPressed?.Invoke(world) ?? world.Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen(world);
                window.Track();
                if (options.Frames > 0 && frame >= options.Frames) break;
                if (world.App.QuitRequested) break;
            }
            if (builds.Failure is { } failure)
            {
                logFile?.Detail(failure.Error.ToString());
                Console.Error.WriteLine(builds.Message(logFile?.Path));
                exit = 1;
            }
            else if (screenshotFailed) exit = 1;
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
            using (var self = System.Diagnostics.Process.GetCurrentProcess())
                world.Log.Info($"Peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB ({self.PeakWorkingSet64 / 1e6:F0} MB).");
            window?.Finish();
            world.Shutdown(); // end-of-life hooks, then the preferences are written
            FinishRecording(world);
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
    /// The length of the next frame: the exact script's step; otherwise the wall clock's frame
    /// time, except while recording: then a steady step near the average frame time, retuned only
    /// when the game's clock drifts a tenth of a second from the wall clock (and caught up over
    /// half a second), so a recording holds a step line per hitch rather than one per frame. A
    /// stall of over a second is not made up.
    /// </summary>
    private float NextDelta(World world, Stopwatch wall)
    {
        if (exact && script!.StepFor(world.Time.RealTime) is { } scripted) return scripted;
        var real = Raylib.GetFrameTime();
        if (recorder is null) return real;
        if (real > 0f) averageFrame = averageFrame * 0.9 + Math.Min(real, 0.25) * 0.1;
        var drift = wall.Elapsed.TotalSeconds - pacingDropped - world.Time.RealTime;
        if (drift > 1.0)
        {
            pacingDropped += drift;
            drift = 0;
        }
        if (!catchingUp && Math.Abs(drift) > 0.1)
        {
            catchingUp = true;
            catchUpAhead = drift > 0;
            recordStep = StepOf(averageFrame + drift / 30.0);
        }
        else if (catchingUp && (Math.Abs(drift) < 0.01 || drift > 0 != catchUpAhead))
        {
            catchingUp = false;
            recordStep = StepOf(averageFrame);
        }
        return recordStep;
    }

    /// <summary>Whole tenths of a millisecond, from a millisecond to a quarter of a second.</summary>
    private static float StepOf(double seconds) => (float)Math.Clamp(Math.Round(seconds * 10000.0) / 10000.0, 0.001, 0.25);

    /// <summary>Pins the wall clock for an exact script (to its clock line) or a recording (to now, written down).</summary>
    private void PinClock(World world)
    {
        if (exact && script!.StartClock is { } scripted) world.Clock.Set(scripted);
        else if (options.RecordPath is not null) world.Clock.Set(world.Clock.Now);
    }

    /// <summary>Opens the recording with its header, the clock and a copy of the saved game it starts from.</summary>
    private void StartRecording(World world, int? seed, string prefsPath)
    {
        if (options.RecordPath is null) return;
        recorder = InputRecorder.Create(options.RecordPath);
        var saved = InputRecorder.SavedGameOf(recorder.Path!);
        var read = FileRead.From(prefsPath, PreferencesStore.MaxFileBytes);
        var hasSave = read.Ok;
        if (hasSave && !GuardedFile.WriteAll(saved, read.Bytes, confineTo: null, out var problem))
            throw new IOException($"the saved game could not be copied beside the recording: '{saved}' {problem}");
        recorder.WriteHeader(
        [
            "Forecourt input recording: an exact input script (docs/script-format.md).",
            "Play it back: --script " + recorder.Path + " --seed " + seed + ReplayArguments(),
            hasSave
                ? "It started from the saved game copied to " + saved + "; for the same start, play it back with that file as prefs.json in --data-dir."
                : "It started from a fresh saved game; play it back with an empty --data-dir.",
        ]);
        recorder.WriteClock(world.Clock.Now);
    }

    /// <summary>The options that shape the game (scene, touch, size, game rows), without those of the recording itself.</summary>
    private string ReplayArguments()
    {
        var skip = new HashSet<string>(StringComparer.Ordinal) { "--record", "--script", "--seed", "--data-dir", "--frames", "--screenshot" };
        var kept = new List<string>();
        var args = options.Arguments;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i].Split('=', 2)[0];
            var takesValue = !args[i].Contains('=') && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            if (skip.Contains(name))
            {
                if (takesValue) i++;
                continue;
            }
            kept.Add(args[i]);
        }
        return kept.Count == 0 ? "" : " " + string.Join(' ', kept);
    }

    private void FinishRecording(World world)
    {
        if (recorder is null) return;
        try
        {
            recorder.WriteHeader([$"The game ended after {frame} frames: play it back with --frames {frame}."]);
            recorder.Dispose();
            world.Log.Info($"Input recorded to {recorder.Path} ({frame} frames).");
        }
        catch (IOException ex)
        {
            world.Log.Error($"The recording could not be finished: {ex.Message}");
        }
        recorder = null;
    }

    /// <summary>An exact script sizes the game; the window is asked to follow so the picture fits.</summary>
    private void MatchWindowToScript(World world)
    {
        if (script!.Screen is not { } size) return;
        world.ScreenWidth = (int)size.X;
        world.ScreenHeight = (int)size.Y;
        var wanted = (world.ScreenWidth, world.ScreenHeight);
        if (wanted == requestedWindow) return;
        requestedWindow = wanted;
        if (Raylib.GetScreenWidth() != wanted.ScreenWidth || Raylib.GetScreenHeight() != wanted.ScreenHeight)
            Raylib.SetWindowSize(wanted.ScreenWidth, wanted.ScreenHeight);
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

    /// <summary>The game's own toggle when it has one (it keeps the choice as a setting), else a borderless window for this run.</summary>
    private void ToggleFullscreen(World world)
    {
        if (setup.ToggleFullscreen is { } toggle)
        {
            toggle(world);
            return;
        }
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

    private static TimeSpan SinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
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
            // Checked at the start too; what stands there may have changed since, and a rename replaces it.
            if (GuardedFile.IsSpecialFile(path)) throw new IOException("it is not a regular file (a pipe, a device or a socket)");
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
