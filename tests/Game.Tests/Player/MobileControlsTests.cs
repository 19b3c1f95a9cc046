/*
 * Checks the touch controls: looking by swipe, the joystick and button widgets, and when the
 * controls are shown. The look and visibility tests step frames in a headless host, while the
 * widget tests call the pointer handlers directly and step none. A look, a stick or a button
 * belongs to one finger or pointer id, and the tests follow who owns it and when it is let go. A
 * touch must be supplied again for each frame in which the finger is still down.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Services;
using Forecourt.Engine.UI;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Player;

[Collection(StaticStateCollection.Name)]
public class TouchLookTests
{
    private static PlayerRig TouchRig(Action? extras = null) => new(configure: p => p.forceMobileInput = true, extras: extras);

    /// <summary>
    /// The x is a fraction of a 1280 pixel wide screen, so 0.5 is 640; y is in pixels.
    /// </summary>
    private static Vector2 At(float fractionOfWidth, float y = 300f) => new(fractionOfWidth * 1280f, y);

    /// <summary>
    /// The dividing line lies between 0.30 and 0.50 of the width. 100 pixels turn 12 degrees, 0.12
    /// per pixel. The swipe is split over two frames because each may add only its own movement:
    /// adding the distance from the start each time would count 50 + 100 pixels and give 18
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(0.30f, 0f)]
    [InlineData(0.50f, 12f)]
    public void ASwipeTurnsTheViewOnlyWhenItStartsRightOfTheLine(float startFraction, float expectedYaw)
    {
        var rig = TouchRig();
        var start = At(startFraction);
        rig.Host.AddTouch(0, start, TouchPhase.Began);
        rig.Host.Step();
        Assert.Equal(0f, rig.Yaw, 3); // starting a look turns nothing
        rig.Host.AddTouch(0, start + new Vector2(50f, 0f), TouchPhase.Moved);
        rig.Host.Step();
        rig.Host.AddTouch(0, start + new Vector2(100f, 0f), TouchPhase.Moved); // 100 px in all
        rig.Host.Step();
        Assert.Equal(expectedYaw, rig.Yaw, 2);
    }

    /// <summary>
    /// Only the place where a touch began decides. The last move alone is 0.1 of the width, 128
    /// pixels, and would turn the view by about 15 degrees if the finger were picked up on its way.
    /// </summary>
    [Fact]
    public void ALookThatBeganOnTheLeftNeverTurnsEvenWhenTheFingerCrossesOver()
    {
        var rig = TouchRig();
        rig.Host.AddTouch(0, At(0.2f), TouchPhase.Began);
        rig.Host.Step();
        rig.Host.AddTouch(0, At(0.8f), TouchPhase.Moved);
        rig.Host.Step();
        rig.Host.AddTouch(0, At(0.9f), TouchPhase.Moved);
        rig.Host.Step();
        Assert.Equal(0f, rig.Yaw, 3);
        Assert.Equal(-1, rig.Player.activeLookFingerId);
    }

    /// <summary>
    /// 50 pixels up times 0.12 is 6 degrees. The second finger lands 384 pixels to the right of
    /// where the first one left; unless its own start becomes the reference, that gap would turn
    /// the view by about 46 degrees.
    /// </summary>
    [Fact]
    public void LiftingTheFingerEndsTheLookAndTheNextTouchStartsWithoutAJump()
    {
        var rig = TouchRig();
        rig.Host.AddTouch(4, At(0.6f), TouchPhase.Began);
        rig.Host.Step();
        rig.Host.AddTouch(4, At(0.6f) + new Vector2(0f, 50f), TouchPhase.Moved); // up: looks up
        rig.Host.Step();
        Assert.Equal(-6f, rig.Player.pitch, 2);
        rig.Host.AddTouch(4, At(0.6f) + new Vector2(0f, 50f), TouchPhase.Ended);
        rig.Host.Step();
        Assert.Equal(-1, rig.Player.activeLookFingerId);

        rig.Host.AddTouch(5, At(0.9f, 100f), TouchPhase.Began);
        rig.Host.Step();
        Assert.Equal(5, rig.Player.activeLookFingerId);
        Assert.Equal(-6f, rig.Player.pitch, 2);
        Assert.Equal(0f, rig.Yaw, 3);
    }

    /// <summary>
    /// In the second frame touch 2 comes first in the list, and its Began makes it the owner. Touch
    /// 1's 128 pixels in that frame are dropped; otherwise the yaw would be about 15 degrees.
    /// </summary>
    [Fact]
    public void ANewTouchEarlierInTheListTakesTheLookOver()
    {
        var rig = TouchRig();
        rig.Host.AddTouch(1, At(0.6f), TouchPhase.Began);
        rig.Host.Step();
        rig.Host.AddTouch(2, At(0.8f), TouchPhase.Began);
        rig.Host.AddTouch(1, At(0.7f), TouchPhase.Moved);
        rig.Host.Step();
        Assert.Equal(2, rig.Player.activeLookFingerId);
        Assert.Equal(0f, rig.Yaw, 3);
    }

    [Fact]
    public void NoTouchesForgetTheTrackedFinger()
    {
        var rig = TouchRig();
        rig.Host.AddTouch(1, At(0.6f), TouchPhase.Began);
        rig.Host.Step();
        Assert.Equal(1, rig.Player.activeLookFingerId);
        // This step has neither a touch nor an Ended phase, yet the id must go back to -1, or a
        // vanished finger would keep the look.
        rig.Host.Step();
        Assert.Equal(-1, rig.Player.activeLookFingerId);
    }

    [Fact]
    public void ATouchThatStartsOnAWidgetDoesNotStartALook()
    {
        var rig = TouchRig(() =>
        {
            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
            var panel = SceneObject.CreateUi("Panel", canvas.Transform);
            // Anchors from 0.5 to 1 with no extra size stretch the panel over the right half,
            // where a look would otherwise start.
            panel.RectTransform!.AnchorMin = new Vector2(0.5f, 0f);
            panel.RectTransform.AnchorMax = Vector2.One;
            panel.RectTransform.SizeDelta = Vector2.Zero;
            panel.AddComponent<Image>();
        });
        rig.Host.AddTouch(0, At(0.8f), TouchPhase.Began);
        rig.Host.Step();
        Assert.Equal(-1, rig.Player.activeLookFingerId);

        // With the check off, the same spot starts a look although the panel is still there.
        rig.Player.ignoreLookOverUi = false;
        rig.Host.AddTouch(1, At(0.8f), TouchPhase.Began);
        rig.Host.Step();
        Assert.Equal(1, rig.Player.activeLookFingerId);
    }
}

public class MobileWidgetTests
{
    private readonly HeadlessHost host = new();
    private MobileJoystick stick = null!;
    private RectTransform handle = null!;
    private MobileButton button = null!;

    /// <summary>
    /// xUnit runs this constructor before each test, so presses and latches do not carry over.
    /// </summary>
    public MobileWidgetTests()
    {
        host.LoadScene(_ =>
        {
            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f); // one unit per pixel
            var background = SceneObject.CreateUi("Stick", canvas.Transform);
            background.RectTransform!.SizeDelta = new Vector2(200f, 200f);
            background.AddComponent<Image>();
            handle = SceneObject.CreateUi("Handle", background.Transform).RectTransform!;
            stick = background.AddComponent<MobileJoystick>();
            stick.handle = handle;
            button = new SceneObject("Button").AddComponent<MobileButton>();
        });
    }

    private static PointerEventData Pointer(int id, Vector2 screen) => new(id) { Position = screen };

    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// The knob travels at most 72 units, so a drag of 200 is cut to 72 and the direction stops at
    /// length 1.
    /// </summary>
    [Fact]
    public void AFarDragPutsTheKnobAtTheRimWithAFullDirection()
    {
        stick.OnPointerDown(Pointer(0, Centre + new Vector2(200f, 0f)));
        Assert.Equal(new Vector2(72f, 0f), handle.AnchoredPosition);
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.True(stick.IsPressed);
    }

    /// <summary>
    /// 5 / 72 is about 0.07, inside the dead zone. At 36 / 72 the direction is the plain ratio,
    /// 0.5: values past the zone are not rescaled to start from zero at its edge.
    /// </summary>
    [Fact]
    public void InsideTheDeadZoneTheDirectionIsZeroButTheKnobMoves()
    {
        stick.OnPointerDown(Pointer(0, Centre + new Vector2(0f, 5f)));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(5f, handle.AnchoredPosition.Y, 3);
        stick.OnDrag(Pointer(0, Centre + new Vector2(0f, -36f)));
        Assert.Equal(new Vector2(0f, -0.5f), stick.Direction);
    }

    /// <summary>
    /// The first pointer owns the stick until it lifts, so down, drag and up from pointer 1 are
    /// ignored and the direction stays at 36 / 72 = 0.5. The owner's lift brings direction and knob
    /// back to zero.
    /// </summary>
    [Fact]
    public void ASecondFingerNeitherTakesNorFreesTheStick()
    {
        stick.OnPointerDown(Pointer(0, Centre + new Vector2(36f, 0f)));
        stick.OnPointerDown(Pointer(1, Centre + new Vector2(0f, 60f)));
        stick.OnDrag(Pointer(1, Centre + new Vector2(0f, 60f)));
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        stick.OnPointerUp(Pointer(1, Centre));
        Assert.True(stick.IsPressed);
        stick.OnPointerUp(Pointer(0, Centre));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
    }

    /// <summary>
    /// IsPressed follows the owning pointer, while the latch outlives the lift until
    /// ConsumePressedThisFrame reads it. Reading clears it, so one press cannot be used twice.
    /// </summary>
    [Fact]
    public void TheButtonBelongsToTheFirstPointerAndKeepsItsLatchUntilRead()
    {
        button.OnPointerDown(Pointer(2, Vector2.Zero));
        button.OnPointerDown(Pointer(3, Vector2.Zero));
        Assert.Equal(2, button.activePointerId);
        button.OnPointerUp(Pointer(3, Vector2.Zero));
        Assert.True(button.IsPressed);
        button.OnPointerExit(Pointer(2, Vector2.Zero)); // leaving resets only when asked to
        Assert.True(button.IsPressed);
        button.OnPointerUp(Pointer(2, Vector2.Zero));
        Assert.False(button.IsPressed);
        Assert.True(button.ConsumePressedThisFrame());
        Assert.False(button.ConsumePressedThisFrame());
    }

    /// <summary>
    /// Leaving releases the button but keeps the latch, so a press that slid off still counts.
    /// Disabling clears the latch and the owner too, so no old press is left to act on later.
    /// </summary>
    [Fact]
    public void LeavingTheButtonReleasesItWhenSetToAndDisablingClearsEverything()
    {
        button.resetWhenPointerExits = true;
        button.OnPointerDown(Pointer(2, Vector2.Zero));
        button.OnPointerExit(Pointer(2, Vector2.Zero));
        Assert.False(button.IsPressed);
        Assert.True(button.pressedThisFrame);
        button.OnPointerDown(Pointer(4, Vector2.Zero));
        button.Enabled = false;
        Assert.False(button.IsPressed);
        Assert.False(button.pressedThisFrame);
        Assert.Equal(MobileJoystick.NoPointer, button.activePointerId);
    }
}

[Collection(StaticStateCollection.Name)]
public class MobileControlsVisibilityTests
{
    /// <summary>
    /// With a player in the scene its input mode decides, whether touch is forced or follows from
    /// Android. Without one, visibleWithoutPlayer shows the group even on desktop, while
    /// visibleOnMobileDevice needs a mobile platform.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, AppPlatform.Desktop, false)]
    [InlineData(true, true, false, false, AppPlatform.Desktop, true)]
    [InlineData(true, false, false, false, AppPlatform.Android, true)]
    [InlineData(false, false, true, false, AppPlatform.Desktop, true)]
    [InlineData(false, false, false, true, AppPlatform.Android, true)]
    [InlineData(false, false, false, true, AppPlatform.Desktop, false)]
    [InlineData(false, false, false, false, AppPlatform.Android, false)]
    public void TheGroupShowsForTouchInputOnly(bool withPlayer, bool forceTouch, bool withoutPlayer, bool onDevice, AppPlatform platform, bool visible)
    {
        var host = new HeadlessHost();
        host.World.App.Platform = platform;
        CanvasGroup group = null!;
        host.LoadScene(_ =>
        {
            if (withPlayer)
            {
                var p = new SceneObject("Player");
                p.AddComponent<CharacterController>();
                p.AddComponent<GasPlayerController>().forceMobileInput = forceTouch;
            }
            var o = SceneObject.CreateUi("Controls");
            group = o.AddComponent<CanvasGroup>();
            var v = o.AddComponent<MobileControlsVisibility>();
            v.visibleWithoutPlayer = withoutPlayer;
            v.visibleOnMobileDevice = onDevice;
        });
        host.Step();
        Assert.Equal(visible ? 1f : 0f, group.Alpha);
        Assert.Equal(visible, group.Interactable);
        Assert.Equal(visible, group.BlocksRaycasts);
    }

    /// <summary>
    /// Only one step follows the change, so the mode has to be read from the player again after the
    /// start, and within the same frame.
    /// </summary>
    [Fact]
    public void SwitchingTheInputModeShowsTheControlsInTheSameFrame()
    {
        var host = new HeadlessHost();
        GasPlayerController player = null!;
        CanvasGroup group = null!;
        host.LoadScene(_ =>
        {
            var p = new SceneObject("Player");
            p.AddComponent<CharacterController>();
            player = p.AddComponent<GasPlayerController>();
            var o = SceneObject.CreateUi("Controls");
            group = o.AddComponent<CanvasGroup>();
            o.AddComponent<MobileControlsVisibility>();
        });
        host.Step();
        Assert.Equal(0f, group.Alpha);
        player.forceMobileInput = true;
        host.Step();
        Assert.Equal(1f, group.Alpha);
    }
}
