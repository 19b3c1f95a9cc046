/*
 * Checks the services an application asks of its host: opening web addresses, finding the data
 * directory, quality level, focus, pause and quit notices, network reachability, memory size and
 * platform. Most tests build a fresh headless host and work on its App object, reading the log
 * sink where a refusal or failure has to be reported. Directory resolution and memory parsing are
 * also called as static functions with plain inputs, so their rules can be tested without
 * depending on the machine.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Services;
using Forecourt.Engine.Tests.Storage;

namespace Forecourt.Engine.Tests.Services;

public class AppServicesTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/to/root")]
    [InlineData("relative/page.html")]
    [InlineData("www.example.com")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void OpenUrlRefusesAnythingButAbsoluteWebAddresses(string? url)
    {
        var host = new HeadlessHost();
        var opened = new List<string>();
        // Collects addresses instead of starting a browser; the empty list then proves that a
        // refused address never reached the opener.
        host.World.App.UrlOpener = opened.Add;

        Assert.False(host.World.App.OpenUrl(url));
        Assert.Empty(opened);
        Assert.True(host.LogSink.Contains("Refused", LogLevel.Warning));
    }

    /// <summary>
    /// The opener gets the normalised form, not the text passed in: surrounding spaces go, scheme
    /// and host become lower case, and a bare host gains a slash. The case of the path is kept, so
    /// "/Terms" stays as written.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy?lang=en", "https://example.com/privacy?lang=en")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  HTTPS://Example.com/Terms  ", "https://example.com/Terms")]
    public void OpenUrlHandsWebAddressesToTheHostsOpener(string url, string expected)
    {
        var host = new HeadlessHost();
        var opened = new List<string>();
        host.World.App.UrlOpener = opened.Add;

        Assert.True(host.World.App.OpenUrl(url));
        Assert.Equal([expected], opened);
    }

    [Fact]
    public void OpenUrlWithoutOpenerOnlyLogsAndAFailingOpenerIsReported()
    {
        var host = new HeadlessHost();
        // With no opener set the call still counts as a success and leaves the normalised address
        // in the log; only an opener that throws turns the result into false.
        Assert.True(host.World.App.OpenUrl("https://example.com"));
        Assert.True(host.LogSink.Contains("https://example.com/", LogLevel.Info));

        host.World.App.UrlOpener = _ => throw new InvalidOperationException("no browser");
        Assert.False(host.World.App.OpenUrl("https://example.com"));
        Assert.True(host.LogSink.Contains("no browser", LogLevel.Error));
    }

    /// <summary>
    /// A configured directory is used exactly as given, while the other two sources get a
    /// "forecourt" folder appended. An empty configured value counts as not set, and an XDG value
    /// that is empty or relative is passed over in favour of the home directory.
    /// </summary>
    [Theory]
    [InlineData("/games/data", "/xdg", "/games/data")]
    [InlineData(null, "/xdg/share", "/xdg/share/forecourt")]
    [InlineData("", "/xdg/share", "/xdg/share/forecourt")]
    [InlineData(null, "relative/xdg", "/home/ann/.local/share/forecourt")]
    [InlineData(null, "", "/home/ann/.local/share/forecourt")]
    [InlineData(null, null, "/home/ann/.local/share/forecourt")]
    public void DataDirectoryFollowsOptionsThenXdgThenHome(string? configured, string? xdg, string expected)
    {
        // The expected paths are Unix paths, so the cases mean nothing on Windows.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, AppServices.ResolveDataDirectory(configured, xdg, "/home/ann"));
    }

    [Fact]
    public void DataDirectoryIsCreatedWhenFirstAskedFor()
    {
        using var temp = new TempDirectory();
        var wanted = Path.Combine(temp.Path, "not", "yet", "there");
        var host = new HeadlessHost(new WorldOptions { DataDirectory = wanted });
        // Creating the host must not touch the disk; reading the property is what makes the
        // folder, including its missing parents.
        Assert.False(Directory.Exists(wanted));
        Assert.Equal(wanted, host.World.App.DataDirectory);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void QualityLevelIsClampedAndChangesAreAnnouncedOnce()
    {
        var host = new HeadlessHost();
        var app = host.World.App;
        var seen = new List<int>();
        // Subscribed ahead of the recording listener on purpose: in a plain multicast call its
        // exception would keep the second listener from running.
        app.QualityLevelChanged += _ => throw new InvalidOperationException("bad listener");
        app.QualityLevelChanged += seen.Add;

        // Levels run from 0 to 3 here. The first 3 is a change and the second is not; 0 is a
        // change; 9 is clamped to 3 and -4 to 0, both changes again. That gives four
        // announcements, and a warning for each of the two clamped values.
        app.QualityLevel = 3;
        app.QualityLevel = 3;
        app.QualityLevel = 0;
        app.QualityLevel = 9;
        app.QualityLevel = -4;

        Assert.Equal([3, 0, 3, 0], seen);
        Assert.Equal("Very Low", app.QualityName);
        Assert.Equal(2, host.LogSink.Count(LogLevel.Warning)); // the two levels that do not exist
        Assert.Equal(4, host.LogSink.Count(LogLevel.Error)); // the bad listener, each time, without stopping the other
    }

    [Fact]
    public void FocusPauseAndQuitNotifyOnChangeOnly()
    {
        var app = new HeadlessHost().World.App;
        var events = new List<string>();
        app.FocusChanged += f => events.Add($"focus {f}");
        app.PauseChanged += p => events.Add($"pause {p}");
        app.Quitting += () => events.Add("quit");

        app.NotifyFocus(true); // already focused
        app.NotifyFocus(false);
        app.NotifyPause(true);
        app.NotifyPause(true);
        app.NotifyPause(false);
        app.NotifyFocus(true);
        Assert.False(app.QuitRequested);
        app.Quit();
        // The second call must stay silent, so a listener that saves or cleans up on quitting runs
        // once.
        app.Quit();

        Assert.Equal(["focus False", "pause True", "pause False", "focus True", "quit"], events);
        Assert.True(app.QuitRequested);
        Assert.True(app.HasFocus);
        Assert.False(app.IsPaused);
    }

    [Fact]
    public void ReachabilityCanBePinnedAndReleased()
    {
        var app = new HeadlessHost().World.App;
        app.InternetReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, app.InternetReachability);
        app.InternetReachability = NetworkReachability.ReachableViaCarrier;
        Assert.Equal(NetworkReachability.ReachableViaCarrier, app.InternetReachability);
        app.ClearReachabilityOverride();
        // After release the answer depends on the machine running the test, so only its being a
        // defined value can be asserted.
        Assert.True(Enum.IsDefined(app.InternetReachability));
    }

    [Fact]
    public void DetectedReachabilityIsReCheckedOffTheFrameSoReadingItAllocatesNothing()
    {
        var host = new HeadlessHost();
        var app = host.World.App;
        var first = app.InternetReachability;
        Assert.True(Enum.IsDefined(first));
        long allocated = 0;
        // Long enough for a few re-checks (after the first, which starts the worker); each read
        // in between gives the answer last found.
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            // Measured after the step, so allocations made by the frame itself are not counted.
            // The counter covers the current thread only, which leaves out work done by a worker
            // thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var now = app.InternetReachability;
            // The first 200 reads are left out as warm-up; the other 400 must add up to exactly
            // zero bytes.
            if (i >= 200) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(Enum.IsDefined(now));
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Kilobytes are divided by 1024, so 16314368 kB gives 15932, while a value already in MB is
    /// taken as it is. The line may stand anywhere and may lack a final newline; a missing line or
    /// one without a number gives null.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16314368 kB\nMemFree:  1 kB\n", 15932)]
    [InlineData("MemFree:  1 kB\nMemTotal:  4193280 kB", 4095)]
    [InlineData("MemTotal:  2048 MB", 2048)]
    [InlineData("MemFree: 12 kB", null)]
    [InlineData("MemTotal: lots", null)]
    public void MemInfoTotalIsReadInMegabytes(string text, int? expected) =>
        Assert.Equal(expected, AppServices.ParseMemTotalMB(text));

    [Fact]
    public void SystemMemoryComesFromTheMachineUnlessSet()
    {
        var app = new HeadlessHost().World.App;
        // Compares with the machine's own figure only where that file exists; elsewhere a positive
        // value is all that is asked.
        if (File.Exists("/proc/meminfo"))
            Assert.Equal(AppServices.ParseMemTotalMB(File.ReadAllText("/proc/meminfo")), app.SystemMemoryMB);
        Assert.True(app.SystemMemoryMB > 0);
        app.SystemMemoryMB = 4095;
        Assert.Equal(4095, app.SystemMemoryMB);
    }

    [Fact]
    public void PlatformDecidesMobile()
    {
        var app = new HeadlessHost().World.App;
        Assert.Equal(AppPlatform.Desktop, app.Platform);
        Assert.False(app.IsMobilePlatform);
        app.Platform = AppPlatform.Android;
        Assert.True(app.IsMobilePlatform);
        app.Platform = AppPlatform.IOS;
        Assert.True(app.IsMobilePlatform);
        app.Platform = AppPlatform.Editor;
        Assert.False(app.IsMobilePlatform);
    }
}
