/*
 * Checks the list of draw items the UI hands to a renderer, and that producing it costs no memory
 * once warm. The first test loads two canvases, then changes groups, input, sort order and
 * activity, collecting into the same list after each change and comparing order, alpha, tint and
 * rectangle. The second drives whole frames with a moving pointer and measures the bytes allocated
 * on the thread. Both rely on CollectDrawItems replacing the list's old contents.
 */
using System.Numerics;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.UI;

public class DrawItemTests
{
    [Fact]
    public void DrawListRunsBackToFrontAndCombinesGroupsAndTints()
    {
        // Half the canvas size of 1920 by 1080, so screen pixels are half of canvas units in the
        // checks below.
        var host = UiBuilder.Host(960, 540);
        Canvas top = null!;
        CanvasGroup outer = null!, inner = null!;
        Button button = null!;
        Image plain = null!, loner = null!;
        host.LoadScene(_ =>
        {
            // The top canvas is created first on purpose: its items must still come last, by sort
            // order rather than by creation.
            top = UiBuilder.Canvas("top", 2);
            loner = UiBuilder.Rect(top, "loner", new Vector2(100, 100), new Vector2(10, 10)).SceneObject.AddComponent<Image>();
            var bottom = UiBuilder.Canvas("bottom", 0);
            var panel = UiBuilder.Rect(bottom, "panel", new Vector2(960, 540), new Vector2(800, 600));
            outer = panel.SceneObject.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            button = UiBuilder.Widget<Button>(panel, "button", new Vector2(100, 100), new Vector2(80, 40));
            inner = button.SceneObject.AddComponent<CanvasGroup>();
            inner.Alpha = 0.5f;
            plain = UiBuilder.Rect(panel, "plain", new Vector2(300, 100), new Vector2(80, 40)).SceneObject.AddComponent<Image>();
            plain.Color = new Color(1, 0, 0, 0.8f);
        });
        var items = new List<UiDrawItem>();

        host.World.Ui.CollectDrawItems(items);
        Assert.Equal(["button", "plain", "loner"], items.Select(i => i.Graphic.Name));
        var b = items[0];
        // Group alphas multiply down the tree, 0.5*0.5 = 0.25. The plain image sits only under the
        // panel's group, so its own 0.8 becomes 0.4.
        Assert.Equal(0.25f, b.GroupAlpha, 4);
        Assert.Equal(0.25f, b.Color.A, 4);
        Assert.Equal(new Rect(310, 160, 40, 20), b.ScreenRect); // panel corner (560, 240) + button centre (100, 100), halved
        Assert.Equal(0.5f, b.Scale, 4);
        Assert.Equal(new Color(1, 0, 0, 0.4f), items[1].Color);

        inner.IgnoreParentGroups = true;
        outer.Interactable = false;
        host.World.Ui.CollectDrawItems(items);
        Assert.Equal(0.5f, items[0].GroupAlpha, 4);
        Assert.True(items[0].Interactable); // the button's group ignores the panel's
        Assert.False(items[1].Interactable);

        // Back under the panel's group, which is still not interactable, the button turns disabled
        // and its draw colour takes the disabled tint.
        inner.IgnoreParentGroups = false;
        host.World.Ui.CollectDrawItems(items);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.DisabledColor.R, items[0].Color.R, 4);

        outer.Interactable = true;
        // The button's centre in pixels: canvas (660, 340) halved.
        host.MousePosition = new Vector2(330, 170);
        host.Hold(MouseButton.Left);
        host.Step();
        host.World.Ui.CollectDrawItems(items);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.PressedColor.R, items[0].Color.R, 4);

        top.SortOrder = -5; // now drawn first
        button.SceneObject.SetActive(false);
        host.World.Ui.CollectDrawItems(items);
        Assert.Equal(["loner", "plain"], items.Select(i => i.Graphic.Name));
        // The centre of the plain image, offset from the panel's corner and halved into pixels.
        Assert.Same(plain, host.World.Ui.Raycast(new Vector2(300 + 560, 100 + 240) / 2));
        Assert.Null(host.World.Ui.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void RoutingAndDrawingAllocateNothingInSteadyState()
    {
        var host = UiBuilder.Host();
        Text label = null!;
        Slider slider = null!;
        host.LoadScene(_ =>
        {
            var canvas = UiBuilder.Canvas();
            // Empty listeners give the clicks something to invoke, so that event dispatch is part
            // of the measurement.
            for (var i = 0; i < 20; i++) UiBuilder.Widget<Button>(canvas, $"b{i}", new Vector2(100 + 60 * i, 100), new Vector2(50, 50)).OnClick.AddListener(() => { });
            slider = UiBuilder.Widget<Slider>(canvas, "slider", new Vector2(500, 500), new Vector2(400, 20));
            label = UiBuilder.Rect(canvas, "label", new Vector2(500, 800), new Vector2(400, 50)).SceneObject.AddComponent<Text>();
            label.Content = "<color=red>Cash</color> <b>$10</b>";
        });
        var items = new List<UiDrawItem>();
        var world = host.World;
        var tweened = 0f;
        // Lasts far longer than the 400 frames, so a running tween is part of each measured frame.
        world.Tweens.To(() => tweened, v => tweened = v, 1f, 1000f);

        // Whole frames, as the renderer would see them: input routed, tweens stepped, the draw list collected.
        void Frame(int i)
        {
            // Alternates 20 frames sweeping along the row of buttons with 20 frames on the
            // slider's left quarter, x 300 to 395 on a bar from 300 to 700.
            host.MousePosition = i % 40 < 20 ? new Vector2(100 + 3 * i, 100) : new Vector2(300 + 5 * (i % 20), 500);
            // Four frames held and three released, a cycle that drifts against the 40-frame
            // movement, so presses, drags and releases fall on different places.
            if (i % 7 < 4) host.Hold(MouseButton.Left); else host.Release(MouseButton.Left);
            host.Step();
            world.Ui.CollectDrawItems(items);
            label.GetRuns();
        }

        for (var i = 0; i < 200; i++) Frame(i); // warm up lists and caches
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Repeats the same indices as the warm-up, so the measured pass meets no pointer path that
        // was not already run.
        for (var i = 0; i < 200; i++) Frame(i);
        // Read before the assertions, whose own allocations would otherwise count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEqual(0f, slider.Value); // the frames really pressed and dragged things
        Assert.InRange(tweened, 0.001f, 0.1f);
    }
}
