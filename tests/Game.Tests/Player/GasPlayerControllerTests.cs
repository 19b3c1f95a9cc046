/*
 * Checks how the player controller turns keyboard, mouse, touch and gamepad input into looking,
 * walking and jumping, by running scenes in a headless host. A test builds a PlayerRig or a bare
 * scene, queues input on the host or sets fields on the player, steps frames, and compares
 * position, yaw, pitch or velocity. Input has to be queued before the step that should see it. The
 * frame counts treat 60 steps as one second, so another frame length would shift the jump and
 * stick timings. The expected numbers follow the controller's default tuning and change with it.
 */
using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Services;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Player;

[Collection(StaticStateCollection.Name)]
public class GasPlayerControllerTests
{
    /// <summary>
    /// The player's origin is at the foot of the capsule: the centre at 0.9 plus 0.728 puts the
    /// pivot at 1.628. The camera has no offset of its own, so the pivot alone decides the eye
    /// height.
    /// </summary>
    [Fact]
    public void TheControllerMakesItsCameraOnAPivotAtEyeHeightAndFixesTheCapsule()
    {
        var rig = new PlayerRig(configure: p => { }, settle: false);
        var pivot = rig.Player.Transform.Find(GasPlayerController.CameraPivotName);
        Assert.NotNull(pivot);
        Assert.Equal(0.9f + 0.728f, pivot!.LocalPosition.Y, 4); // measured from the capsule's centre: eye level, not thigh level
        var camera = rig.Player.PlayerCamera!;
        Assert.Same(pivot, camera.Transform.Parent);
        Assert.Equal(GasPlayerController.PlayerCameraName, camera.Name);
        Assert.NotNull(camera.GetComponent<AudioListener>());
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.9f, 0f), rig.Controller.Center);
    }

    /// <summary>
    /// A height of 2.2 has its centre at 1.1, and 1.1 + 0.728 = 1.828: the pivot offset is fixed
    /// and does not scale with the capsule. A height of 0 is replaced by 1.8, which gives 1.628
    /// again.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 1.628f)]
    [InlineData(2.2f, 1.828f)]
    [InlineData(0f, 1.628f)] // the default capsule
    public void TheEyeIsAtTheCapsuleCentrePlusThePivotHeight(float capsuleHeight, float eye)
    {
        var host = new HeadlessHost();
        GasPlayerController player = null!;
        host.LoadScene(_ =>
        {
            var o = new SceneObject("P");
            o.AddComponent<CharacterController>().Height = capsuleHeight;
            player = o.AddComponent<GasPlayerController>();
        });
        host.Step();
        // The scene has no floor, so the player's own height may change during the step; the
        // difference leaves only the eye offset.
        Assert.Equal(eye, player.PlayerCamera!.Transform.Position.Y - player.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Zero height and radius are replaced by 1.8 and 0.32, while 2 and 0.5 are kept. The step
    /// offset is corrected from both sides, 0.1 up to 0.2 and 0.9 down to 0.45. The slope limit is
    /// raised from 30 to 45, and 60 is left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, 30f, 1.8f, 0.32f, 0.2f, 45f)]
    [InlineData(2f, 0.5f, 0.9f, 60f, 2f, 0.5f, 0.45f, 60f)]
    public void DefaultCapsuleShape(float height, float radius, float step, float slope, float h, float r, float s, float sl)
    {
        var host = new HeadlessHost();
        CharacterController cc = null!;
        host.LoadScene(_ =>
        {
            var o = new SceneObject("P");
            cc = o.AddComponent<CharacterController>();
            cc.Height = height; cc.Radius = radius; cc.StepOffset = step; cc.SlopeLimit = slope;
            o.AddComponent<GasPlayerController>();
        });
        // No frame has been stepped, so the shape must already be fixed during scene load.
        Assert.Equal(h, cc.Height);
        Assert.Equal(r, cc.Radius);
        Assert.Equal(new Vector3(0f, h * 0.5f, 0f), cc.Center);
        Assert.Equal(s, cc.StepOffset);
        Assert.Equal(sl, cc.SlopeLimit);
    }

    /// <summary>
    /// The controller must adopt this camera and not make a second one, and must clear its (1, 2,
    /// 3) offset; otherwise the view would sit away from the eye point.
    /// </summary>
    [Fact]
    public void AnExistingCameraIsMovedOntoThePivot()
    {
        Camera cam = null!;
        GasPlayerController player = null!;
        new HeadlessHost().LoadScene(_ =>
        {
            var o = new SceneObject("P");
            o.AddComponent<CharacterController>();
            var c = new SceneObject("Eyes", o.Transform);
            c.Transform.LocalPosition = new Vector3(1, 2, 3);
            cam = c.AddComponent<Camera>();
            player = o.AddComponent<GasPlayerController>();
        });
        Assert.Same(cam, player.PlayerCamera);
        Assert.Equal(GasPlayerController.CameraPivotName, cam.Transform.Parent!.Name);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    /// <summary>
    /// W and D together make the vector (1, 1), about 1.41 long. If that length were not limited,
    /// walking at 1.45 would come out near 2.05.
    /// </summary>
    [Theory]
    [InlineData(false, 1.45f)]
    [InlineData(true, 2.8f)]
    public void DiagonalInputMovesAtTheChosenSpeedNotFaster(bool sprint, float speed)
    {
        var rig = new PlayerRig();
        rig.Host.Hold(KeyCode.W);
        rig.Host.Hold(KeyCode.D);
        if (sprint) rig.Host.Hold(KeyCode.LeftShift);
        // The first second lets the player get up to speed; the distance covered in the next one
        // then equals the speed.
        rig.Host.StepSeconds(1f);
        var from = rig.Position;
        rig.Host.StepSeconds(1f);
        var moved = rig.Position - from;
        Assert.Equal(speed, new Vector2(moved.X, moved.Z).Length(), 0.02);
        Assert.Equal(moved.X, moved.Z, 2); // along the diagonal of the player's own axes
        Assert.Equal(speed, rig.Player.HorizontalVelocity.Length(), 2);
    }

    /// <summary>
    /// The controller finds the joystick in the scene by itself. Full forward gives the walking
    /// speed of 1.45 although Shift is held; 2.8 would mean the keyboard had reached the touch
    /// path.
    /// </summary>
    [Fact]
    public void TouchInputWalksWithTheJoystickAndNeverSprints()
    {
        MobileJoystick stick = null!;
        var rig = new PlayerRig(configure: p => p.forceMobileInput = true,
            extras: () => stick = new SceneObject("Stick").AddComponent<MobileJoystick>());
        Assert.Same(stick, rig.Player.movementJoystick);
        stick.direction = new Vector2(0f, 1f);
        rig.Host.Hold(KeyCode.LeftShift);
        rig.Host.Hold(KeyCode.W); // the keyboard does not move a touch player either
        rig.Host.StepSeconds(1f);
        Assert.Equal(1.45f, rig.Player.HorizontalVelocity.Length(), 2);
        Assert.True(rig.Player.HorizontalVelocity.Z > 1.4f);
    }

    /// <summary>
    /// Looking up is negative pitch. The stored angle itself is clamped, not just the rotation
    /// shown: if the overshoot were kept, the equal move back would only return to 0 and not reach
    /// 78.
    /// </summary>
    [Fact]
    public void ThePitchStopsAtTheLimitHoweverFarTheMouseMoves()
    {
        var rig = new PlayerRig();
        Assert.True(rig.Host.Input.CursorLocked); // locked at the start on desktop
        rig.Host.MoveMouse(new Vector2(0f, 100_000f));
        rig.Host.Step();
        Assert.Equal(-78f, rig.Player.pitch);
        var pivot = rig.Player.cameraPivot!;
        Assert.True(Mathx.Angle(pivot.LocalRotation, Mathx.AngleAxis(-78f, Vector3.UnitX)) < 0.01f);
        Assert.True(rig.Player.PlayerCamera!.Transform.Forward.Y > 0.97f); // mouse up looks up

        rig.Host.MoveMouse(new Vector2(0f, -100_000f));
        rig.Host.Step();
        Assert.Equal(78f, rig.Player.pitch);
    }

    /// <summary>
    /// 50 pixels count as 5 axis units, and 5 * 2.2 = 11 degrees.
    /// </summary>
    [Fact]
    public void MouseLookTurnsBySensitivityDegreesPerAxisUnit()
    {
        var rig = new PlayerRig();
        rig.Host.MoveMouse(new Vector2(50f, 0f)); // 5 axis units
        rig.Host.Step();
        Assert.Equal(11f, rig.Yaw, 2);
    }

    /// <summary>
    /// Look must not be multiplied by scaled time, or a time scale of 0 would freeze it. 100 pixels
    /// are 10 units, so 22 degrees, and the yaw is still 22 after 30 frames because the movement is
    /// used in one frame only.
    /// </summary>
    [Fact]
    public void WhilePausedThePlayerStandsStillButStillLooksAround()
    {
        var rig = new PlayerRig();
        rig.Host.World.Time.TimeScale = 0f;
        var at = rig.Position;
        rig.Host.Hold(KeyCode.W);
        rig.Host.Tap(KeyCode.Space);
        rig.Host.MoveMouse(new Vector2(100f, 0f));
        rig.Host.Step(30);
        Assert.Equal(at, rig.Position);
        Assert.Equal(22f, rig.Yaw, 2);
    }

    /// <summary>
    /// Movement made while the cursor is free is dropped, not saved up: after the click the next
    /// 100 pixels give 22 degrees, not 44. The click locks the cursor within its own frame.
    /// </summary>
    [Fact]
    public void AnUnlockedCursorTurnsNothingUntilTheNextClickOutsideTheUi()
    {
        var rig = new PlayerRig();
        rig.Host.Tap(KeyCode.Escape);
        rig.Host.Step();
        Assert.False(rig.Host.Input.CursorLocked);
        Assert.True(rig.Host.Input.CursorVisible);
        rig.Host.MoveMouse(new Vector2(100f, 0f));
        rig.Host.Step();
        Assert.Equal(0f, rig.Yaw, 3);

        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step();
        Assert.True(rig.Host.Input.CursorLocked);
        rig.Host.MoveMouse(new Vector2(100f, 0f));
        rig.Host.Step();
        Assert.Equal(22f, rig.Yaw, 2);
    }

    [Fact]
    public void AJumpReachesAboutTheJumpHeight()
    {
        var rig = new PlayerRig();
        var ground = rig.Position.Y;
        rig.Host.Tap(KeyCode.Space);
        var top = ground;
        // The peak is found by watching each frame; 60 frames also leave time to be back on the
        // floor at the end.
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            top = MathF.Max(top, rig.Position.Y);
        }
        // 1.15 m, give or take what whole frames add to the arc.
        Assert.InRange(top - ground, 1.1f, 1.25f);
        Assert.True(rig.Player.IsGrounded);
    }

    /// <summary>
    /// A press in the air is remembered for 0.22 s. 12 frames are 12 / 60 = 0.2 s, still inside
    /// that window at landing; after 18 frames, 0.3 s, the press has run out.
    /// </summary>
    [Theory]
    [InlineData(12, true)]   // 0.2 s before landing
    [InlineData(18, false)]  // 0.3 s before landing
    public void AJumpPressedShortlyBeforeLandingIsTakenOnLanding(int framesEarly, bool jumps)
    {
        var start = new Vector3(0f, 3f, 0f);
        // This first rig only measures in which frame the fall ends. The second falls from the
        // same height, so that number places the press exactly.
        var landing = new PlayerRig(start, settle: false).StepUntilGrounded();
        Assert.True(landing > framesEarly);

        var rig = new PlayerRig(start, settle: false);
        rig.Host.Step(landing - framesEarly - 1);
        rig.Host.Tap(KeyCode.Space);
        rig.Host.Step(); // pressed in frame (landing - framesEarly), still in the air
        Assert.False(rig.Player.IsGrounded);
        Assert.Equal(jumps ? 1 : 0, rig.CountJumps(framesEarly + 30));
    }

    /// <summary>
    /// The ceiling is 0.2 thick around y = 2.6, so its underside is at 2.5 and a 1.8 m capsule can
    /// rise to 0.7, short of a free jump's 1.15. The upward speed has to go on contact, or the
    /// player would hang there until gravity used it up.
    /// </summary>
    [Fact]
    public void HittingTheHeadStopsTheRise()
    {
        var rig = new PlayerRig(extras: () => PlayerRig.Solid("Ceiling", new Vector3(0f, 2.6f, 0f), new Vector3(4f, 0.2f, 4f)));
        rig.Host.Tap(KeyCode.Space);
        var bumped = false;
        for (var i = 0; i < 40 && !bumped; i++)
        {
            rig.Host.Step();
            bumped = (rig.Controller.CollisionFlags & CollisionFlags.Above) != 0;
        }
        Assert.True(bumped);
        Assert.True(rig.Player.verticalVelocity <= 0f);
        Assert.True(rig.Position.Y < 2.5f - 1.8f + 0.05f);
    }

    /// <summary>
    /// The button is made inside a lambda while the scene loads. C# does not let a lambda capture
    /// an out parameter, so a local holds the object until the rig is built.
    /// </summary>
    private static PlayerRig TouchRigWithJumpButton(out MobileButton button)
    {
        MobileButton made = null!;
        var rig = new PlayerRig(configure: p => p.forceMobileInput = true,
            extras: () => made = new SceneObject("Jump Button").AddComponent<MobileButton>());
        button = made;
        return rig;
    }

    /// <summary>
    /// The pointer is never lifted. 90 frames are 1.5 s, long enough to land and jump again if
    /// holding counted as a new press.
    /// </summary>
    [Fact]
    public void HoldingTheTouchJumpButtonJumpsOnce()
    {
        var rig = TouchRigWithJumpButton(out var button);
        button.OnPointerDown(new PointerEventData(0));
        Assert.Equal(1, rig.CountJumps(90));
        Assert.True(button.IsPressed);
    }

    /// <summary>
    /// Down and up both arrive before the next frame, so IsPressed is already false when the player
    /// looks. The pressedThisFrame latch keeps the press until it is consumed.
    /// </summary>
    [Fact]
    public void ATapWithinOneFrameStillJumpsOnce()
    {
        var rig = TouchRigWithJumpButton(out var button);
        button.OnPointerDown(new PointerEventData(3));
        button.OnPointerUp(new PointerEventData(3));
        Assert.False(button.IsPressed);
        Assert.True(button.pressedThisFrame);
        Assert.Equal(1, rig.CountJumps(90));
        Assert.False(button.pressedThisFrame);
    }

    /// <summary>
    /// One object carries a Button, which clicks on lift, and a MobileButton, which reacts on
    /// press. The player listens to both, so one touch could start two jumps. Counting goes on for
    /// 90 frames after the lift so that a jump buffered by the click would show.
    /// </summary>
    [Fact]
    public void ATouchJumpButtonThatIsAlsoAUiButtonJumpsOncePerPressHoweverLongItIsHeld()
    {
        Button ui = null!;
        var rig = new PlayerRig(configure: p => p.forceMobileInput = true, extras: () =>
        {
            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
            var jump = SceneObject.CreateUi(GasPlayerController.JumpButtonName, canvas.Transform);
            jump.RectTransform!.SizeDelta = new Vector2(200f, 200f);
            jump.AddComponent<Image>();
            ui = jump.AddComponent<Button>();
            jump.AddComponent<MobileButton>();
        });
        Assert.Same(ui, rig.Player.jumpUiButton);
        var clicks = 0;
        ui.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(640f, 360f);
        rig.Host.AddTouch(0, centre, TouchPhase.Began);
        var jumps = rig.CountJumps(1);
        for (var i = 0; i < 30; i++) // held about half a second
        {
            // The touch is supplied again for each frame in which the finger is still down.
            rig.Host.AddTouch(0, centre, TouchPhase.Stationary);
            jumps += rig.CountJumps(1);
        }
        rig.Host.AddTouch(0, centre, TouchPhase.Ended);
        jumps += rig.CountJumps(90);
        Assert.Equal(1, clicks); // the lift is a click of the UI button...
        Assert.Equal(1, jumps); // ...but the press was already a jump
    }

    /// <summary>
    /// Registering again while already registered must not add a second listener, or one click
    /// would be handled twice. The input mode is checked when the click arrives, not at
    /// registration: the same listener ignores a desktop click and, once touch is forced, fills the
    /// buffer to 0.22 s.
    /// </summary>
    [Fact]
    public void TheJumpUiButtonBuffersAJumpOnTouchInputOnlyAndIsListenedToOnce()
    {
        Button ui = null!;
        var rig = new PlayerRig(extras: () => ui = SceneObject.CreateUi(GasPlayerController.JumpButtonName).AddComponent<Button>());
        Assert.Same(ui, rig.Player.jumpUiButton);
        rig.Player.Enabled = false;
        rig.Player.Enabled = true;
        rig.Player.RegisterJumpUiButton();
        Assert.Equal(1, ui.OnClick.ListenerCount);

        ui.OnClick.Invoke();
        Assert.Equal(0f, rig.Player.jumpBufferTimer); // desktop input ignores it
        rig.Player.forceMobileInput = true;
        ui.OnClick.Invoke();
        Assert.Equal(0.22f, rig.Player.jumpBufferTimer);

        rig.Player.Enabled = false;
        Assert.Equal(0, ui.OnClick.ListenerCount);
    }

    /// <summary>
    /// The old button has to lose its listener as the new one gains it, or both would make the
    /// player jump.
    /// </summary>
    [Fact]
    public void AssigningAnotherJumpUiButtonMovesTheListener()
    {
        Button first = null!;
        var rig = new PlayerRig(extras: () => first = SceneObject.CreateUi(GasPlayerController.JumpButtonName).AddComponent<Button>());
        var second = SceneObject.CreateUi("Other").AddComponent<Button>();
        rig.Player.AssignJumpUiButton(second);
        Assert.Equal(0, first.OnClick.ListenerCount);
        Assert.Equal(1, second.OnClick.ListenerCount);
    }

    /// <summary>
    /// Negative values are raised to 0, but gravity stops at 0.01 and so cannot become zero here.
    /// </summary>
    [Fact]
    public void ValidationKeepsSpeedsAndGravityAtTheirMinima()
    {
        var rig = new PlayerRig(settle: false);
        var p = rig.Player;
        p.walkSpeed = -1f; p.sprintSpeed = -2f; p.acceleration = -1f; p.airControl = -1f;
        p.jumpBufferTime = -1f; p.gravity = 0f; p.groundedStickForce = -1f;
        p.Validate();
        Assert.Equal(0f, p.walkSpeed);
        Assert.Equal(0f, p.sprintSpeed);
        Assert.Equal(0f, p.acceleration);
        Assert.Equal(0f, p.airControl);
        Assert.Equal(0f, p.jumpBufferTime);
        Assert.Equal(0.01f, p.gravity);
        Assert.Equal(0f, p.groundedStickForce);
        // Walking speed is the lower limit of sprint speed: the sprint speed is 0 by now and is
        // raised to 3.
        p.walkSpeed = 3f;
        p.Validate();
        Assert.Equal(3f, p.sprintSpeed);
    }

    /// <summary>
    /// UseMobileInput is worked out when read, so no step is needed. Forcing wins; otherwise touch
    /// needs both a mobile platform and autoUseMobileInputOnDevice.
    /// </summary>
    [Fact]
    public void TheInputModeFollowsThePlatformUnlessForced()
    {
        var rig = new PlayerRig(settle: false);
        Assert.False(rig.Player.UseMobileInput);
        rig.Host.World.App.Platform = AppPlatform.Android;
        Assert.True(rig.Player.UseMobileInput);
        rig.Player.autoUseMobileInputOnDevice = false;
        Assert.False(rig.Player.UseMobileInput);
        rig.Player.forceMobileInput = true;
        Assert.True(rig.Player.UseMobileInput);
    }

    /// <summary>
    /// Half a second of the right stick held over: nothing inside the dead zone, then the travel
    /// beyond it at the stick's full speed (150 degrees a second sideways, 100 up and down) times
    /// the player's sensitivity, and inverted look turns a push up into a tilt down.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 1f, false, 0f, 0f)]    // resting off centre
    [InlineData(0.6f, 0f, 1f, false, 37.5f, 0f)]  // half the travel past the dead zone
    [InlineData(1f, 0f, 1f, false, 75f, 0f)]
    [InlineData(1f, 0f, 2f, false, 150f, 0f)]
    [InlineData(-1f, 0f, 0.5f, false, -37.5f, 0f)]
    [InlineData(0f, 0.6f, 1f, false, 0f, -25f)]   // up looks up (pitch goes negative)
    [InlineData(0f, 0.6f, 1f, true, 0f, 25f)]
    [InlineData(0f, 1f, 3f, false, 0f, -78f)]     // held at the pitch limit
    public void TheRightStickLooksPastItsDeadZoneAtTheSensitivityAndInversion(float x, float y, float sensitivity, bool invert, float yaw, float pitch)
    {
        // With a dead zone of 0.2, a push of 0.6 is (0.6 - 0.2) / 0.8 = 0.5 of the travel, and
        // half of 150 degrees a second for 0.5 s is 37.5. A full push up at sensitivity 3 would
        // reach 150, so the limit of 78 holds it.
        var rig = new PlayerRig();
        var settings = PlayerSettings.For(rig.Host.World);
        settings.MouseSensitivity = sensitivity;
        settings.InvertLook = invert;
        rig.Host.SetAxis(GamepadAxis.RightX, x);
        rig.Host.SetAxis(GamepadAxis.RightY, y);
        var turned = 0f;
        var before = rig.Yaw;
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Step();
            // Adding up the turns of single frames, at most 5 degrees here, keeps the sign right
            // even if the yaw wraps: -37.5 could otherwise read as 322.5.
            turned += Mathx.DeltaAngle(before, rig.Yaw);
            before = rig.Yaw;
        }
        Assert.Equal(yaw, turned, 1);
        Assert.Equal(pitch, rig.Player.pitch, 1);
    }

    /// <summary>
    /// Full over gives the walking speed, not the sprint speed of 2.8.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]   // inside the dead zone: stands still
    [InlineData(1f, 1.45f)]   // full over: walking speed
    public void TheLeftStickWalksPastItsDeadZone(float stick, float speed)
    {
        var rig = new PlayerRig();
        rig.Host.SetAxis(GamepadAxis.LeftY, stick);
        rig.Host.StepSeconds(1f);
        Assert.Equal(speed, rig.Player.HorizontalVelocity.Length(), 2);
    }
}
