/*
 * Runs a desktop player in a headless world to see whether each player setting has its effect as
 * well as its stored value. The nested Run builds that world on a prefs.json in a TempDir;
 * disposing of it shuts the world down, and a second Run on the same folder plays the next launch.
 * Effects are read from the camera, the UI scale, the display request and Look, which measures
 * what one frame of mouse movement does to the view.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Services;
using TorvexGame.Frontend;
using TorvexGame.Player;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// The look, screen and window settings: each one set in one run is in force in the next (the
/// player, the canvases and the window request show it), and a damaged stored value gives way to
/// its default with a warning.
/// </summary>
[Collection(FrontendCollection.Name)]
public class PlayerSettingsTests
{
    /// <summary>A world on the prefs file with the game's settings attached and a desktop player on a floor, settled.</summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public GasPlayerController Player = null!;

        public Run(TempDir dir)
        {
            Host = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json"), Seed = 1 });
            Host.World.MakeCurrent();
            GameScenes.Register(Host.World);
            Host.LoadScene(_ =>
            {
                var floor = new SceneObject("Floor");
                // The box is 1 unit high and centred at -0.5, so its top lies at height 0, where
                // the player stands.
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
                var p = new SceneObject("Player");
                p.AddComponent<CharacterController>();
                Player = p.AddComponent<GasPlayerController>();
            });
            Host.Step(5);
        }

        public World World => Host.World;
        public PlayerSettings Settings => PlayerSettings.For(World);
        public string Log => string.Join("\n", Host.LogSink.Entries.Select(e => e.Level + " " + e.Message));

        /// <summary>The turn and tilt (degrees) of one frame of mouse movement.</summary>
        public Vector2 Look(Vector2 mousePixels)
        {
            var yaw = Player.Transform.EulerAngles.Y;
            var pitch = Player.pitch;
            Host.MoveMouse(mousePixels);
            Host.Step();
            return new Vector2(Mathx.DeltaAngle(yaw, Player.Transform.EulerAngles.Y), Player.pitch - pitch);
        }

        public void Dispose() => World.Shutdown();
    }

    /// <summary>
    /// These names are the case labels of both switches in the test below, so a new setting needs a
    /// row here, a case that sets it and a case that checks its effect.
    /// </summary>
    public static TheoryData<string> Settings => new()
    {
        "mouse sensitivity", "invert look", "field of view", "ui scale", "window mode", "window size", "vertical sync", "frame cap",
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void EachSettingIsSavedRestoredInTheNextRunAndAppliedThere(string setting)
    {
        using var dir = new TempDir();
        // The block ends the first run, and with it shuts its world down, before the next one
        // opens the file.
        using (var first = new Run(dir))
        {
            Action<PlayerSettings> set = setting switch
            {
                "mouse sensitivity" => s => s.MouseSensitivity = 2f,
                "invert look" => s => s.InvertLook = true,
                "field of view" => s => s.FieldOfView = 90f,
                "ui scale" => s => s.UiScale = 125,
                "window mode" => s => s.WindowMode = WindowMode.Borderless,
                "window size" => s => s.WindowSize = (1600, 900),
                "vertical sync" => s => s.VSync = false,
                "frame cap" => s => s.FrameCap = 144,
                _ => throw new ArgumentException(setting),
            };
            set(first.Settings);
            first.Host.Step();
        }

        using var next = new Run(dir);
        var display = next.World.App.Display!.Value;
        var camera = next.Player.PlayerCamera!;
        switch (setting)
        {
            case "mouse sensitivity":
                Assert.Equal(2f, next.Settings.MouseSensitivity);
                // 100 pixels at 0.1 units each, 2.2 degrees a unit at 1x.
                Assert.Equal(44f, next.Look(new Vector2(100f, 0f)).X, 2);
                break;
            case "invert look":
                Assert.True(next.Settings.InvertLook);
                // A positive change of pitch tilts the view down. With the default setting the
                // same movement gives a negative one.
                Assert.True(next.Look(new Vector2(0f, 20f)).Y > 0f, "pushing the mouse up must tilt the view down");
                break;
            case "field of view":
                Assert.Equal(90f, camera.FieldOfView);
                break;
            case "ui scale":
                // The setting is a percentage and the canvas scale a factor, so 125 becomes 1.25.
                Assert.Equal(1.25f, next.World.Ui.Scale);
                break;
            case "window mode":
                Assert.Equal(WindowMode.Borderless, display.Mode);
                break;
            case "window size":
                Assert.Equal((1600, 900), (display.Width, display.Height));
                break;
            case "vertical sync":
                Assert.False(display.VSync);
                break;
            case "frame cap":
                Assert.Equal(144, display.FrameCap);
                break;
        }
        // A warning would mean that a value saved by the setter was refused when read back.
        Assert.DoesNotContain("Warning", next.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void UntouchedSettingsAreTheDefaultsAndTheyApplyAtOnceWhenChanged()
    {
        using var dir = new TempDir();
        using var run = new Run(dir);
        // At the default sensitivity of 1 the turn is 100 x 0.1 x 2.2 = 22 degrees; at 0.5, set
        // further down, it is 11.
        Assert.Equal(22f, run.Look(new Vector2(100f, 0f)).X, 2);
        Assert.True(run.Look(new Vector2(0f, 20f)).Y < 0f);
        Assert.Equal(PlayerSettings.DefaultFieldOfView, run.Player.PlayerCamera!.FieldOfView);
        Assert.Equal(new DisplayRequest(WindowMode.Windowed, 1280, 720, true, 60), run.World.App.Display);
        // The UiScale setting itself defaults to 0, not 100, yet the scale in force is 1.
        Assert.Equal(1f, run.World.Ui.Scale);

        // Applied in the same run, without a restart.
        run.Settings.MouseSensitivity = 0.5f;
        run.Settings.FieldOfView = 75f;
        run.Settings.UiScale = 75;
        // Zero is an accepted frame cap and reaches the display request as it is.
        run.Settings.FrameCap = 0;
        Assert.Equal(11f, run.Look(new Vector2(100f, 0f)).X, 2);
        Assert.Equal(75f, run.Player.PlayerCamera!.FieldOfView);
        Assert.Equal(0.75f, run.World.Ui.Scale);
        Assert.Equal(0, run.World.App.Display!.Value.FrameCap);
    }

    /// <summary>
    /// The rows cover non-finite numbers, values out of range, wrong types and values outside a
    /// fixed set, such as a scale of 33 or a cap of 59. The window mode "2" is refused although
    /// .NET enum parsing accepts numeric text. A bad width alone brings back the whole default
    /// size, 1280 by 720.
    /// </summary>
    [Theory]
    [InlineData("mouseSensitivity", """{"t":"float","v":"NaN"}""")]
    [InlineData("mouseSensitivity", """{"t":"float","v":1e9}""")]
    [InlineData("mouseSensitivity", """{"t":"float","v":0.01}""")]
    [InlineData("mouseSensitivity", """{"t":"string","v":"fast"}""")]
    [InlineData("fieldOfView", """{"t":"float","v":"-Infinity"}""")]
    [InlineData("fieldOfView", """{"t":"float","v":179}""")]
    [InlineData("invertLook", """{"t":"int","v":7}""")]
    [InlineData("uiScale", """{"t":"int","v":33}""")]
    [InlineData("windowMode", """{"t":"string","v":"Huge"}""")]
    [InlineData("windowMode", """{"t":"string","v":"2"}""")]
    [InlineData("windowWidth", """{"t":"int","v":100}""")]
    [InlineData("vsync", """{"t":"string","v":"yes"}""")]
    [InlineData("frameCap", """{"t":"int","v":59}""")]
    public void ADamagedStoredValueFallsBackToTheDefaultWithAWarning(string key, string entry)
    {
        using var dir = new TempDir();
        // The file has to exist before Run is built, because the world loads its preferences when
        // it is created.
        File.WriteAllText(dir.File("prefs.json"), "{\"version\":1,\"entries\":{\"" + key + "\":" + entry + "}}");
        using var run = new Run(dir);
        var s = run.Settings;
        // Every setting reads its default, the damaged one included.
        Assert.Equal(
            (1f, false, 68f, 0, WindowMode.Windowed, (1280, 720), true, 60),
            (s.MouseSensitivity, s.InvertLook, s.FieldOfView, s.UiScale, s.WindowMode, s.WindowSize, s.VSync, s.FrameCap));
        Assert.Equal(22f, run.Look(new Vector2(100f, 0f)).X, 2);
        // By now the value has been read more than once, so a single matching entry shows that
        // repeats are held back.
        var warnings = run.Host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal)).ToList();
        Assert.Single(warnings); // once, however often it is read
        Assert.Contains("not valid; using", warnings[0].Message, StringComparison.Ordinal);
        // The damaged value is left for the player's next choice to replace, not lost on a read.
        Assert.True(run.World.Prefs.HasKey(key));
    }

    [Fact]
    public void TheWindowSizesOfferedAreThoseThatFitTheMonitorAndThePlaceIsRemembered()
    {
        // The limits are inclusive: 1366 by 768 is offered on a monitor of exactly that size.
        Assert.Equal([(800, 600), (1024, 768), (1280, 720), (1366, 768)], PlayerSettings.SizesFitting((1366, 768)));
        Assert.Equal([(800, 600)], PlayerSettings.SizesFitting((640, 480))); // the smallest is always there

        using var dir = new TempDir();
        using (var first = new Run(dir))
        {
            // The arguments are x, y, width and height. 1100 by 650 is not among the sizes offered
            // above, yet a window dragged to it is restored as it was.
            first.World.App.NotifyWindowPlaced(40, 60, 1100, 650);
            first.Host.Step();
        }
        using var next = new Run(dir);
        // The last two arguments are the remembered position; the default request in the test of
        // untouched settings leaves them out.
        Assert.Equal(new DisplayRequest(WindowMode.Windowed, 1100, 650, true, 60, 40, 60), next.World.App.Display);
    }
}
