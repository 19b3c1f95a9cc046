/*
 * Runs the showcase scene in a headless host and checks it at chosen moments of its timeline, at
 * 60 frames a second. One test builds the scene directly and follows its title, typed line, fill
 * bar and button; the other loads it by name through the game's scene registration.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Showcase;

namespace Forecourt.Game.Tests.UiAnim;

public class ShowcaseTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheShowcaseFadesTypesFillsAndPunchesItsButtonOnAClick()
    {
        var host = new HeadlessHost();
        // The click position further down is given in pixels of this screen size, so the two must
        // change together.
        host.World.ScreenWidth = 1920;
        host.World.ScreenHeight = 1080;
        SceneObject root = null!;
        host.LoadScene(_ => root = UiAnimatorShowcase.Build(null));
        SceneObject Find(string path) => root.Transform.Find(path)!.SceneObject;
        var title = Find("Title").GetComponent<Text>()!;
        var line = Find("TypedLine").GetComponent<Text>()!;
        var fill = Find("FillBar/Fill").GetComponent<Image>()!;
        var button = Find("PunchButtonHolder/PunchButton");

        Assert.Equal(0f, title.Color.A); // held at the fade's start during the start delay
        host.Step(30, Frame);
        // Half a second in, the fade, the typing and the fill must all be strictly between start
        // and end. The typed text has to be a prefix of the full line.
        Assert.InRange(title.Color.A, 0.01f, 0.99f);
        Assert.StartsWith(line.Content, UiAnimatorShowcase.WelcomeLine);
        Assert.InRange(line.Content.Length, 1, UiAnimatorShowcase.WelcomeLine.Length - 1);
        Assert.InRange(fill.FillAmount, 0.01f, 0.99f);

        host.Step(90, Frame);
        Assert.Equal(1f, title.Color.A);
        Assert.Equal(Vector3.One, Find("Title").Transform.LocalScale);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        host.MousePosition = new Vector2(960f, 600f);
        host.Hold(MouseButton.Left);
        host.Step(1, Frame);
        host.Release(MouseButton.Left);
        host.Step(8, Frame);
        // The punch swells the button and lets it return, so it is sampled near the swell, then
        // again 20 frames later at exactly its normal scale.
        Assert.True(button.Transform.LocalScale.X > 1.05f, $"scale {button.Transform.LocalScale}");
        host.Step(20, Frame);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // An animator without its required target logs a warning, so zero warnings also checks the
        // scene's wiring.
        Assert.Equal(0, host.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void TheShowcaseIsASceneOfTheGameWithACameraInFront()
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        // Registration has to come before LoadNow, which finds the scene by its name.
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(UiAnimatorShowcase.SceneName);
        host.Step(2, Frame);
        Assert.NotNull(host.World.Scenes.FindByName("UiAnimatorShowcase")?.GetComponent<Canvas>());
        Assert.NotNull(host.World.Scenes.FindFirst<Camera>());
        Assert.Contains(UiAnimatorShowcase.SceneName, host.World.Scenes.NamesInBuildOrder);
    }
}
