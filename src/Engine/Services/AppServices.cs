using System.Net.NetworkInformation;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Services;

/// <summary>
/// What the game asks of the platform: which platform it is, the quality level, the machine's
/// memory and network, opening web addresses, quitting, focus and pause notifications and the
/// data directory. The host fills in what only it knows (platform, URL opener) and reports focus
/// and pause; tests set the rest.
/// </summary>
public sealed class AppServices
{
    /// <summary>Names of the quality levels, by level: 0 is the fallback for small machines, 1..3 the three choices of the settings screen.</summary>
    public static readonly IReadOnlyList<string> QualityNames = ["Very Low", "Low", "Medium", "High"];

    private const double ReachabilityRecheckSeconds = 2.0;

    private readonly World world;
    private int qualityLevel = 2;
    private int? systemMemoryMB;
    private NetworkReachability? reachabilityOverride;
    // The last answer read from the interfaces, -1 before the first; written by the re-check's worker.
    private volatile int detectedReachability = -1;
    private int reachabilityChecking;
    private ReachabilityCheck? reachabilityCheck;
    private double reachabilityCheckedAt = double.NegativeInfinity;
    private bool reachabilityProbeFailed;
    private string? dataDirectory;

    internal AppServices(World world) => this.world = world;

    public World World => world;

    public AppPlatform Platform { get; set; } = AppPlatform.Desktop;
    public bool IsMobilePlatform => Platform is AppPlatform.Android or AppPlatform.IOS;

    /// <summary>Raised with the new level when <see cref="QualityLevel"/> changes.</summary>
    public event Action<int>? QualityLevelChanged;

    /// <summary>Current quality level, an index into <see cref="QualityNames"/>; out-of-range values are clamped with a warning.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            var level = Math.Clamp(value, 0, QualityNames.Count - 1);
            if (level != value) world.Log.Warning($"Quality level {value} does not exist; using {level} ({QualityNames[level]}).");
            if (level == qualityLevel) return;
            qualityLevel = level;
            Raise(QualityLevelChanged, level, nameof(QualityLevelChanged));
        }
    }

    public string QualityName => QualityNames[qualityLevel];

    /// <summary>Physical memory of the machine in megabytes, read once; hosts and tests may set it.</summary>
    public int SystemMemoryMB
    {
        get => systemMemoryMB ??= DetectSystemMemoryMB();
        set => systemMemoryMB = Math.Max(0, value);
    }

    /// <summary>
    /// The device's network state: what was set, else detected from the network interfaces (an
    /// interface that is up and is not a loopback): read at once the first time, then re-checked
    /// on a worker at most every two seconds, a read giving the last answer.
    /// </summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            if (reachabilityOverride is { } pinned) return pinned;
            var now = world.Time.RealTime;
            if (detectedReachability < 0)
            {
                reachabilityCheckedAt = now;
                detectedReachability = (int)DetectReachability();
            }
            else if (now - reachabilityCheckedAt >= ReachabilityRecheckSeconds || now < reachabilityCheckedAt)
            {
                // Reading the interfaces allocates tens of kilobytes: later checks run on a worker
                // and the answer comes with a later read.
                reachabilityCheckedAt = now;
                if (Interlocked.Exchange(ref reachabilityChecking, 1) == 0)
                    ThreadPool.UnsafeQueueUserWorkItem(reachabilityCheck ??= new ReachabilityCheck(this), preferLocal: false);
            }
            return (NetworkReachability)detectedReachability;
        }
        set => reachabilityOverride = value;
    }

    /// <summary>One re-check of the network interfaces on a worker thread.</summary>
    private sealed class ReachabilityCheck(AppServices app) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            app.detectedReachability = (int)app.DetectReachability();
            Volatile.Write(ref app.reachabilityChecking, 0);
        }
    }

    /// <summary>Goes back to detecting reachability after it was set.</summary>
    public void ClearReachabilityOverride()
    {
        reachabilityOverride = null;
        reachabilityCheckedAt = double.NegativeInfinity;
    }

    /// <summary>Keeps the screen from sleeping, on a host that can; the desktop's window library has no such call, so it sets none.</summary>
    public Action? ScreenAwakeKeeper { get; set; }

    /// <summary>The game has asked for the screen never to sleep while it runs.</summary>
    public bool KeepsScreenAwake { get; private set; }

    /// <summary>
    /// Asks for the screen never to sleep while the game runs: done by <see cref="ScreenAwakeKeeper"/>
    /// where the host has one, else said once in the log, so the step is never silently skipped.
    /// </summary>
    public void KeepScreenAwake()
    {
        if (KeepsScreenAwake) return;
        KeepsScreenAwake = true;
        if (ScreenAwakeKeeper is null)
        {
            world.Log.Info("This host cannot keep the screen awake; the system's own sleep settings apply.");
            return;
        }
        try { ScreenAwakeKeeper(); }
        catch (Exception ex) { world.Log.Warning($"Keeping the screen awake failed: {ex.Message}"); }
    }

    /// <summary>Opens a web address for the player; the desktop host sets it. Without one, requests are only logged.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Hands an absolute http or https address to <see cref="UrlOpener"/>. Anything else (file:,
    /// javascript:, relative or malformed addresses) is logged and refused. False when refused
    /// or when the opener failed.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsOpenableUrl(url, out var uri))
        {
            world.Log.Warning($"Refused to open '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        var text = uri!.AbsoluteUri;
        if (UrlOpener is null)
        {
            world.Log.Info($"Open URL (no opener on this host): {text}");
            return true;
        }
        try
        {
            UrlOpener(text);
            return true;
        }
        catch (Exception ex)
        {
            world.Log.Error($"Opening '{text}' failed: {ex.Message}");
            return false;
        }
    }

    internal static bool IsOpenableUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        // On Unix a bare "/path" parses as an absolute file: URI; the scheme test below refuses it.
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Set once <see cref="Quit"/> was called; the host ends its loop and shuts the world down.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { world.Log.Error($"A {nameof(Quitting)} handler failed: {ex}"); }
        }
    }

    /// <summary>The window the game asked for; the host applies each new request at once.</summary>
    public DisplayRequest? Display
    {
        get => display;
        set
        {
            if (display == value) return;
            display = value;
            if (value is { } request) Raise(DisplayChanged, request, nameof(DisplayChanged));
        }
    }

    private DisplayRequest? display;

    /// <summary>Raised with the new request when <see cref="Display"/> changes.</summary>
    public event Action<DisplayRequest>? DisplayChanged;

    /// <summary>The size of the monitor the window is on, as the host reports it (a common one until then).</summary>
    public (int Width, int Height) MonitorSize { get; set; } = (1920, 1080);

    /// <summary>Raised by the host when the player moved or resized the window: its place and size in windowed mode.</summary>
    public event Action<int, int, int, int>? WindowPlaced;

    /// <summary>The host reports where the framed window now stands and how big it is.</summary>
    public void NotifyWindowPlaced(int x, int y, int width, int height)
    {
        var handlers = WindowPlaced;
        if (handlers is null) return;
        try { handlers(x, y, width, height); }
        catch (Exception ex) { world.Log.Error($"A {nameof(WindowPlaced)} handler failed: {ex}"); }
    }

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Raised with the new state when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application is sent to the background, false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The host reports focus; repeats of the same state are ignored.</summary>
    public void NotifyFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Raise(FocusChanged, focused, nameof(FocusChanged));
    }

    /// <summary>The host reports pause; repeats of the same state are ignored.</summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Raise(PauseChanged, paused, nameof(PauseChanged));
    }

    /// <summary>
    /// Where the game writes its files: the world's configured directory, else
    /// <c>$XDG_DATA_HOME/forecourt</c>, else <c>~/.local/share/forecourt</c> (on Windows the
    /// local application data folder). Created on first use.
    /// </summary>
    public string DataDirectory
    {
        get
        {
            if (dataDirectory is not null) return dataDirectory;
            var dir = OperatingSystem.IsWindows() && string.IsNullOrWhiteSpace(world.Options.DataDirectory)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Forecourt")
                : ResolveDataDirectory(world.Options.DataDirectory);
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                var fallback = Path.Combine(Path.GetTempPath(), "forecourt");
                world.Log.Error($"Data directory '{dir}' cannot be created ({ex.Message}); using '{fallback}'.");
                dir = fallback;
                Directory.CreateDirectory(dir);
            }
            return dataDirectory = dir;
        }
    }

    /// <summary>
    /// Where the game writes, from this machine's environment: the configured folder, else
    /// <c>$XDG_DATA_HOME/forecourt</c>, else <c>~/.local/share/forecourt</c> (the local application
    /// data folder on Windows). Hosts call it before a world exists, so both agree.
    /// </summary>
    public static string ResolveDataDirectory(string? configured)
    {
        if (string.IsNullOrWhiteSpace(configured) && OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Forecourt");
        return ResolveDataDirectory(configured, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeDirectory());
    }

    /// <summary>The Unix rule for the data directory; XDG_DATA_HOME counts only when it is an absolute path.</summary>
    internal static string ResolveDataDirectory(string? configured, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, "forecourt");
        return Path.Combine(home, ".local", "share", "forecourt");
    }

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return home;
        // Without the Create option this returns "" for a profile folder that does not exist.
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private int DetectSystemMemoryMB()
    {
        try
        {
            const string memInfo = "/proc/meminfo";
            if (File.Exists(memInfo) && ParseMemTotalMB(File.ReadAllText(memInfo)) is { } mb) return mb;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Debug($"Reading /proc/meminfo failed: {ex.Message}");
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, Math.Max(0L, bytes / (1024L * 1024L)));
    }

    /// <summary>The MemTotal line of /proc/meminfo ("MemTotal:  16314368 kB") in megabytes, or null.</summary>
    internal static int? ParseMemTotalMB(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], out var value)) return null;
            var unit = parts.Length > 1 ? parts[1].ToLowerInvariant() : "kb";
            var mb = unit switch
            {
                "kb" => value / 1024,
                "mb" => value,
                "gb" => value * 1024,
                _ => value / (1024 * 1024), // bare bytes
            };
            return (int)Math.Clamp(mb, 0, int.MaxValue);
        }
        return null;
    }

    private NetworkReachability DetectReachability()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                    case NetworkInterfaceType.Ppp:
                        if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrier;
                        break;
                    default:
                        return NetworkReachability.ReachableViaLocalArea;
                }
            }
            return best;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            if (!Volatile.Read(ref reachabilityProbeFailed)) world.Log.Warning($"Network interfaces cannot be read ({ex.Message}); reporting no reachability.");
            reachabilityProbeFailed = true;
            return NetworkReachability.NotReachable;
        }
    }

    private void Raise<T>(Action<T>? handlers, T value, string name)
    {
        if (handlers is null) return;
        // Each subscriber on its own, so one failing handler does not silence the rest.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception ex) { world.Log.Error($"A {name} handler failed: {ex}"); }
        }
    }
}
