/*
 * Drives the UI with simulated mouse and touch input and checks which widget hears about it, in
 * what order and with what effect. A test loads a small scene, sets the pointer state on the host
 * and calls Step, which routes that state to the widgets; nothing is delivered between steps.
 * Probes record events as name and pointer id: -1 is the left mouse button, -2 the right, and a
 * finger uses its touch id. The later tests use the same routing to operate sliders, toggles and
 * buttons. Pixels equal canvas units here, so positions can be read straight from the layout.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Shared centre of the back, front and overlay buttons, so that a click here has to choose
    /// between them.
    /// </summary>
    private static readonly Vector2 Overlap = new(500, 500);

    /// <summary>
    /// Press and release go into separate steps so that the UI sees one frame with the button down
    /// and one with it up. The pointer stays at the given position afterwards.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.MousePosition = at;
        host.Hold(MouseButton.Left);
        host.Step();
        host.Release(MouseButton.Left);
        host.Step();
    }

    /// <summary>
    /// Each row names one change to the scene and the button expected to hear the click; an empty
    /// expectation means that nobody does. The empty setup is the plain case with nothing changed.
    /// </summary>
    [Theory]
    [InlineData("", "front")]
    [InlineData("front inactive", "back")]
    [InlineData("front image not a raycast target", "back")]
    [InlineData("front image disabled", "back")]
    [InlineData("click the front's label", "front")]
    [InlineData("front not interactable", "")]
    [InlineData("front group lets pointers through", "back")]
    [InlineData("front group not interactable", "")]
    [InlineData("overlay canvas above", "overlay")]
    [InlineData("overlay canvas above but disabled", "front")]
    [InlineData("overlay canvas below", "front")]
    public void ClickGoesToTheTopmostWidgetThatTakesPointers(string setup, string expected)
    {
        var host = UiBuilder.Host();
        var clicks = new List<string>();
        Button front = null!;
        Canvas overlay = null!;
        host.LoadScene(_ =>
        {
            if (setup.StartsWith("overlay"))
            {
                // The overlay is created before the main canvas, so when it wins, it wins by its
                // sort order of 1; at -1 it loses to the main canvas.
                overlay = UiBuilder.Canvas("overlay canvas", setup.Contains("below") ? -1 : 1);
                UiBuilder.Widget<Button>(overlay, "overlay", Overlap, new Vector2(50, 50)).OnClick.AddListener(() => clicks.Add("overlay"));
            }
            var canvas = UiBuilder.Canvas();
            UiBuilder.Widget<Button>(canvas, "back", Overlap, new Vector2(400, 400)).OnClick.AddListener(() => clicks.Add("back"));
            // Created after the back button under the same canvas, so it lies on top of it.
            front = UiBuilder.Widget<Button>(canvas, "front", Overlap, new Vector2(100, 100));
            front.OnClick.AddListener(() => clicks.Add("front"));
            // Positions count from the parent's lower-left corner, here (450, 450), so the label
            // is centred at (600, 600) and spans x 450 to 750. A click at x 700 misses the front's
            // image, which ends at 550, but hits the label, and the click passes up to the button
            // above it.
            var label = UiBuilder.Rect(front, "label", new Vector2(150, 150), new Vector2(300, 40)).SceneObject.AddComponent<Text>();
            label.Content = "PLAY";
        });
        var at = Overlap;
        switch (setup)
        {
            case "front inactive": front.SceneObject.SetActive(false); break;
            case "front image not a raycast target": front.GetComponent<Image>()!.RaycastTarget = false; break;
            case "front image disabled": front.GetComponent<Image>()!.Enabled = false; break;
            case "click the front's label": at = new Vector2(700, 600); break; // on the label, outside the front's image
            // A widget that is not interactable still takes the pointer, so the click is swallowed
            // and does not reach the back button. Turning off BlocksRaycasts in the next case is
            // what lets it through.
            case "front not interactable": front.Interactable = false; break;
            case "front group lets pointers through": front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "front group not interactable": front.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "overlay canvas above but disabled": overlay.Enabled = false; break;
        }

        Click(host, at);

        Assert.Equal(expected == "" ? [] : new[] { expected }, clicks);
        // True even in the rows where the click is swallowed, since being over the UI depends on
        // what is hit and not on who reacts.
        Assert.True(host.World.Ui.IsPointerOverUI());
    }

    [Fact]
    public void PressReleaseDragAndLeaveArriveInOrderAndClickNeedsReleaseOverThePressedWidget()
    {
        var host = UiBuilder.Host();
        PointerProbe probe = null!;
        // The probe covers 150 to 250 on both axes, so (600, 600) is empty space.
        host.LoadScene(_ => probe = UiBuilder.Widget<PointerProbe>(UiBuilder.Canvas(), "probe", new Vector2(200, 200), new Vector2(100, 100)));

        host.MousePosition = new Vector2(600, 600);
        host.Step();
        Assert.False(host.World.Ui.IsPointerOverUI());

        host.MousePosition = new Vector2(200, 200);
        host.Hold(MouseButton.Left);
        host.Step();
        Assert.True(host.World.Ui.IsPointerOverUI());
        host.MousePosition = new Vector2(202, 200); // under the drag threshold
        host.Step();
        // Thirty pixels from the press, past the threshold: this one step yields both the drag's
        // beginning and its first drag event. That is why two drag positions are recorded for two
        // moves, with none for the small one.
        host.MousePosition = new Vector2(230, 200);
        host.Step();
        host.MousePosition = new Vector2(240, 210);
        host.Step();
        host.Release(MouseButton.Left);
        host.Step();
        // On release the order is up, click, end of drag. The click is sent in spite of the drag,
        // because the pointer is still over the widget it pressed.
        Assert.Equal(["enter:-1", "down:-1", "begindrag:-1", "drag:-1", "drag:-1", "up:-1", "click:-1", "enddrag:-1"], probe.Events);
        Assert.Equal([new Vector2(230, 200), new Vector2(240, 210)], probe.DragPositions);

        // Pressed here, released elsewhere: the widget hears the release and the leaving, but no click.
        probe.Events.Clear();
        host.Hold(MouseButton.Left);
        host.Step();
        host.MousePosition = new Vector2(600, 600);
        host.Step();
        host.Release(MouseButton.Left);
        host.Step();
        // The drag begins after the pointer has already left, because a drag belongs to the widget
        // that was pressed and not to the one underneath.
        Assert.Equal(["down:-1", "exit:-1", "begindrag:-1", "drag:-1", "up:-1", "enddrag:-1"], probe.Events);
        Assert.False(host.World.Ui.IsPointerOverUI());

        // Pressed elsewhere and released here: no click either; the right button is its own pointer.
        probe.Events.Clear();
        host.Hold(MouseButton.Left);
        host.Step();
        host.MousePosition = new Vector2(200, 200);
        host.Step();
        host.Release(MouseButton.Left);
        // The tap gives a complete press, release and click under id -2, while the left button's
        // release in the same stretch adds nothing, as its press began on empty space.
        host.Tap(MouseButton.Right);
        host.Step();
        host.Step();
        Assert.Equal(["enter:-1", "down:-2", "up:-2", "click:-2"], probe.Events);
    }

    [Fact]
    public void EachFingerIsItsOwnPointerAndTheMouseIsIgnoredWhileFingersTouch()
    {
        var host = UiBuilder.Host();
        PointerProbe left = null!, right = null!;
        host.LoadScene(_ =>
        {
            var canvas = UiBuilder.Canvas();
            left = UiBuilder.Widget<PointerProbe>(canvas, "left", new Vector2(200, 200), new Vector2(100, 100));
            right = UiBuilder.Widget<PointerProbe>(canvas, "right", new Vector2(1600, 200), new Vector2(100, 100));
        });

        // The mouse is held over the right widget while fingers touch, so any leak of mouse input
        // would show up there as an event with id -1.
        host.MousePosition = new Vector2(1600, 200);
        host.Hold(MouseButton.Left);
        host.AddTouch(3, new Vector2(200, 200), TouchPhase.Began);
        host.AddTouch(7, new Vector2(1600, 200), TouchPhase.Began);
        host.Step();
        Assert.Equal(["enter:3", "down:3"], left.Events);
        Assert.Equal(["enter:7", "down:7"], right.Events);
        Assert.True(host.World.Ui.IsPointerOverUI(3));
        Assert.False(host.World.Ui.IsPointerOverUI(-1));

        // Touches are reported afresh for each step; a finger left out counts as lifted, which is
        // used for finger 7 below.
        host.AddTouch(3, new Vector2(200, 200), TouchPhase.Stationary);
        host.AddTouch(7, new Vector2(1000, 200), TouchPhase.Moved);
        host.Step();
        // Moving to x 1000 leaves the widget, which spans 1550 to 1650, and passes the drag
        // threshold in the same step.
        Assert.Equal(["enter:7", "down:7", "exit:7", "begindrag:7", "drag:7"], right.Events);
        Assert.False(host.World.Ui.IsPointerOverUI(7));

        // Finger 3 lifts over its widget (a click); finger 7 is no longer reported at all (a release without click).
        host.AddTouch(3, new Vector2(200, 200), TouchPhase.Ended);
        host.Step();
        // A lifted finger no longer hovers anywhere, so exit follows the click. The mouse probe
        // above got no exit on release, since a mouse stays where it is.
        Assert.Equal(["enter:3", "down:3", "up:3", "click:3", "exit:3"], left.Events);
        // No second exit for finger 7: it had already left the widget when it moved away.
        Assert.Equal(["up:7", "enddrag:7"], right.Events[^2..]);
        Assert.DoesNotContain("click:7", right.Events);

        // A tap within one frame: began and ended in the same input.
        left.Events.Clear();
        host.AddTouch(4, new Vector2(210, 190), TouchPhase.Began);
        host.AddTouch(4, new Vector2(210, 190), TouchPhase.Ended);
        host.Step();
        Assert.Equal(["enter:4", "down:4", "up:4", "click:4", "exit:4"], left.Events);

        // Fingers gone: the held mouse counts again, but its press happened while ignored, so no click.
        host.Step();
        host.Release(MouseButton.Left);
        host.Step();
        Assert.True(host.World.Ui.IsPointerOverUI());
        // Enter is the one mouse event allowed here: the pointer is over the widget again, but a
        // release without a routed press gives neither up nor click.
        Assert.DoesNotContain(right.Events, e => e.EndsWith(":-1") && !e.StartsWith("enter"));
    }

    [Fact]
    public void DraggingASliderSetsItsValueAlongItsRectAndNotifies()
    {
        var host = UiBuilder.Host();
        Slider slider = null!;
        RectTransform fill = null!;
        var changes = new List<float>();
        host.LoadScene(_ =>
        {
            // The slider spans x 400 to 600, so its value is (x - 400) / 200: 450 gives 0.25, 452
            // gives 0.26 and 550 gives 0.75. The press alone already sets the value.
            slider = UiBuilder.Widget<Slider>(UiBuilder.Canvas(), "slider", new Vector2(500, 300), new Vector2(200, 20));
            fill = SceneObject.CreateUi("fill", slider.Transform).RectTransform!;
            slider.FillRect = fill;
            slider.OnValueChanged.AddListener(changes.Add);
        });

        host.MousePosition = new Vector2(450, 300); // a quarter along
        host.Hold(MouseButton.Left);
        host.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        host.MousePosition = new Vector2(452, 300); // a slider follows moves below the drag threshold
        host.Step();
        Assert.Equal(0.26f, slider.Value, 4);
        host.MousePosition = new Vector2(550, 305);
        host.Step();
        Assert.Equal(0.75f, slider.Value, 4);
        // The slider shows its value by moving the fill's right anchor to the same fraction.
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);
        host.MousePosition = new Vector2(900, 300); // past the end
        host.Step();
        host.Release(MouseButton.Left);
        host.Step();
        Assert.Equal(1f, slider.Value);
        // Four entries for four changes: the release adds none. Rounding removes the float error
        // from the division.
        Assert.Equal([0.25f, 0.26f, 0.75f, 1f], changes.Select(v => MathF.Round(v, 4)));

        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Cleared after the range is set, so that the list holds just what the next two
        // assignments cause.
        changes.Clear();
        // Rounds 3.4 to 3 without telling listeners; the assignment of 42 is then limited to 10
        // and is the one change reported.
        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3f, slider.Value);
        slider.Value = 42;
        Assert.Equal([10f], changes);

        slider.Interactable = false;
        // A tenth along the bar, which would set 1 if the slider still took input.
        host.MousePosition = new Vector2(420, 300);
        host.Hold(MouseButton.Left);
        host.Step();
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        var host = UiBuilder.Host();
        Toggle toggle = null!;
        Image mark = null!;
        var seen = new List<bool>();
        host.LoadScene(_ =>
        {
            toggle = UiBuilder.Widget<Toggle>(UiBuilder.Canvas(), "sound", new Vector2(300, 300), new Vector2(60, 60));
            mark = UiBuilder.Rect(toggle, "mark", new Vector2(30, 30), new Vector2(40, 40)).SceneObject.AddComponent<Image>();
            toggle.Checkmark = mark;
            toggle.OnValueChanged.AddListener(seen.Add);
        });
        // The toggle starts off, and its checkmark is hidden without any click.
        Assert.False(mark.Enabled);
        Click(host, new Vector2(300, 300));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // The mark, a child lying over the toggle's centre, is visible now; the click at that spot
        // must still flip the toggle back.
        Click(host, new Vector2(300, 300));
        Assert.Equal([true, false], seen);
        // Skips the listeners but still updates the checkmark, so the picture cannot disagree with
        // the state.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void ThrowingListenersAreLoggedAndTheRestStillRun()
    {
        var host = UiBuilder.Host();
        Button button = null!;
        var calls = new List<string>();
        host.LoadScene(_ => button = UiBuilder.Widget<Button>(UiBuilder.Canvas(), "b", new Vector2(100, 100), new Vector2(50, 50)));
        // A named function, because RemoveListener needs a delegate equal to the one that was
        // added; a second lambda with the same body would not match.
        void Second() => calls.Add("second");
        // This runs again on the second click, when the listener is already gone, so removing an
        // absent one must do no harm.
        button.OnClick.AddListener(() => { calls.Add("first"); button.OnClick.RemoveListener(Second); });
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(Second);

        Click(host, new Vector2(100, 100));
        Click(host, new Vector2(100, 100));

        Assert.Equal(["first", "second", "first"], calls); // removal during an invoke applies from the next one
        Assert.Equal(2, host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom")));
    }
}
