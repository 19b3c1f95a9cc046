using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Audio;
using TorvexGame.Controls;
using TorvexGame.Frontend;

namespace TorvexGame.Player;

/// <summary>
/// The first-person player: a character-controller capsule with the camera on a pitch pivot at
/// eye height. Mouse and keyboard (the player's bindings) or a gamepad's sticks and buttons on
/// desktop; joystick, jump button and swipe-to-look on touch input. Walks, sprints (desktop
/// only), jumps with a short input buffer, sticks to the ground and stops rising when its head
/// hits something. The look follows the player's sensitivity and inversion settings, the camera
/// their field of view.
/// </summary>
public sealed class GasPlayerController : Component, IUpdatable
{
    public const string CameraPivotName = "CameraPivot";
    public const string PlayerCameraName = "PlayerCamera";
    public const string JumpButtonName = "Jump Button";
    /// <summary>The camera pivot's height above the capsule's centre: eye level of a 1.8 m capsule is about 1.63 m.</summary>
    public const float PivotHeightAboveCentre = 0.728f;
    private const float DefaultHeight = 1.8f;
    /// <summary>Eye level above the feet with the default 1.8 m capsule.</summary>
    public const float DefaultEyeHeight = DefaultHeight * 0.5f + PivotHeightAboveCentre;

    public Camera? playerCamera;
    public Transform? cameraPivot;
    public MobileJoystick? movementJoystick;
    public MobileButton? jumpButton;
    public Button? jumpUiButton;
    public float walkSpeed = 1.45f;
    public float sprintSpeed = 2.8f;
    public float acceleration = 12f;
    public float airControl = 6f;
    public float jumpHeight = 1.15f;
    public float jumpBufferTime = 0.22f;
    public float gravity = 22f;
    public float groundedStickForce = 3f;
    /// <summary>Degrees of turn per unit of mouse axis at the player's sensitivity 1x.</summary>
    public float mouseSensitivity = 2.2f;
    /// <summary>Degrees a second of turn (sideways) and tilt (up and down) with the right stick fully over, at 1x.</summary>
    public float stickYawSpeed = 150f;
    public float stickPitchSpeed = 100f;
    /// <summary>The radial dead zone of both sticks.</summary>
    public float stickDeadZone = StickShaping.DefaultDeadZone;
    /// <summary>Whether the player's field of view setting is put on the camera.</summary>
    public bool applyFieldOfViewSetting = true;
    public float touchSensitivity = 0.12f;
    public float maxPitch = 78f;
    public bool lockCursorOnDesktop = true;
    public bool unlockCursorWithEscape = true;
    public bool forceMobileInput;
    public bool autoUseMobileInputOnDevice = true;
    public bool ignoreLookOverUi = true;
    public float lookScreenStart = 0.42f;
    public CharacterController? characterController;
    public Vector3 horizontalVelocity;
    public float verticalVelocity;
    public float pitch;
    public int activeLookFingerId = -1;
    public Vector2 previousLookPosition;
    public bool mobileJumpWasPressed;
    public float jumpBufferTimer;

    // One delegate instance, so removing the listener removes exactly what was added.
    private readonly Action jumpClickListener;
    private long cursorLockedFrame = -1;

    public GasPlayerController()
    {
        jumpClickListener = QueueJumpFromUiButton;
        focusListener = focused => { if (!focused) clickAfterFocusPending = true; };
    }

    public Camera? PlayerCamera => playerCamera;
    public Vector3 HorizontalVelocity => horizontalVelocity;
    public bool IsGrounded => characterController.Exists() && characterController!.IsGrounded;

    /// <summary>Evaluated on every read, so switching <see cref="forceMobileInput"/> takes effect at once.</summary>
    public bool UseMobileInput => forceMobileInput || (autoUseMobileInputOnDevice && World.App.IsMobilePlatform);

    /// <summary>
    /// True when a left click this frame belongs to the cursor rather than the game: on desktop
    /// input with the cursor lock on, a click while the cursor is free only locks it, and the
    /// click that has just locked it does nothing else either.
    /// </summary>
    public bool LeftClickTakenByCursor =>
        !UseMobileInput && lockCursorOnDesktop
        && (!World.Input.CursorLocked || cursorLockedFrame == World.Time.FrameCount || clickAfterFocusPending || focusClickFrame == World.Time.FrameCount);

    // Once the window has lost the focus, the first click back in it only takes the cursor again,
    // even when the host re-locks the cursor by itself as the focus returns.
    private bool clickAfterFocusPending;
    private long focusClickFrame = -1;
    private readonly Action<bool> focusListener;


    public override void Validate()
    {
        if (walkSpeed < 0f) walkSpeed = 0f;
        if (sprintSpeed < walkSpeed) sprintSpeed = walkSpeed;
        if (acceleration < 0f) acceleration = 0f;
        if (airControl < 0f) airControl = 0f;
        if (jumpBufferTime < 0f) jumpBufferTime = 0f;
        if (gravity < 0.01f) gravity = 0.01f;
        if (groundedStickForce < 0f) groundedStickForce = 0f;
    }

    protected override void OnCreated()
    {
        characterController = GetComponent<CharacterController>();
        if (characterController is null) World.Log.Warning($"Player '{Name}' has no character controller; it will look around but not move.");
        EnsureCameraReferences();
        ResolveMobileControls();
        ApplyDefaultControllerShape();
        PlaceCameraPivot();
    }

    protected override void OnEnabled()
    {
        RegisterJumpUiButton();
        World.App.FocusChanged += focusListener;
    }

    protected override void OnStarted()
    {
        RegisterJumpUiButton();
        if (!UseMobileInput && lockCursorOnDesktop) SetCursorLocked(true);
    }

    protected override void OnDisabled()
    {
        UnregisterJumpUiButton();
        World.App.FocusChanged -= focusListener;
    }

    public void AssignMovementJoystick(MobileJoystick? joystick) => movementJoystick = joystick;

    public void AssignJumpButton(MobileButton? button) => jumpButton = button;

    public void AssignJumpUiButton(Button? button)
    {
        if (button == jumpUiButton) return;
        UnregisterJumpUiButton();
        jumpUiButton = button;
        RegisterJumpUiButton();
    }

    public void SetCursorLocked(bool locked)
    {
        if (locked && !World.Input.CursorLocked) cursorLockedFrame = World.Time.FrameCount;
        if (locked && World.App.HasFocus) clickAfterFocusPending = false; // locked on purpose (Resume): the next click is the game's
        World.Input.CursorLocked = locked;
        World.Input.CursorVisible = !locked;
    }

    /// <summary>
    /// Click listener of the on-screen jump button; desktop input ignores it. A button on the
    /// same object as the touch jump button reports the same press again when the finger
    /// lifts, and that press has already been taken, so its click queues nothing.
    /// </summary>
    public void QueueJumpFromUiButton()
    {
        if (!UseMobileInput) return;
        if (jumpButton.Exists() && jumpUiButton.Exists() && jumpButton!.SceneObject == jumpUiButton!.SceneObject) return;
        jumpBufferTimer = jumpBufferTime;
    }

    /// <summary>Whether a pointer is over the UI: negative ids mean the mouse, others a finger.</summary>
    public static bool IsPointerOverUi(int pointerId)
    {
        var world = World.CurrentOrNull;
        if (world is null) return false;
        return world.Ui.IsPointerOverUI(pointerId < 0 ? PointerEventData.LeftMouseId : pointerId);
    }

    public void Update()
    {
        HandleCursorState();
        ApplyFieldOfView();
        UpdateLook();
        UpdateMovement();
    }

    internal void EnsureCameraReferences()
    {
        if (!cameraPivot.Exists()) cameraPivot = Transform.Find(CameraPivotName);
        if (!playerCamera.Exists()) playerCamera = GetComponentInChildren<Camera>();
        if (!playerCamera.Exists())
        {
            var cameraObject = new SceneObject(PlayerCameraName, Transform);
            playerCamera = cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<AudioListener>();
        }
        if (!cameraPivot.Exists()) cameraPivot = new SceneObject(CameraPivotName, Transform).Transform;
        PlaceCameraPivot();
        var cam = playerCamera!.Transform;
        cam.SetParent(cameraPivot, keepWorldPose: false);
        cam.LocalPosition = Vector3.Zero;
        cam.LocalRotation = Quaternion.Identity;
    }

    internal void ResolveMobileControls()
    {
        if (!movementJoystick.Exists()) movementJoystick = World.Scenes.FindFirst<MobileJoystick>();
        if (!jumpButton.Exists()) jumpButton = World.Scenes.FindFirst<MobileButton>();
        if (!jumpUiButton.Exists())
        {
            jumpUiButton = jumpButton.Exists() ? jumpButton!.GetComponent<Button>() : null;
            jumpUiButton ??= FindButtonNamed(JumpButtonName);
        }
        RegisterJumpUiButton();
    }

    /// <summary>
    /// Eye level is measured from the capsule's centre, not its feet, so the view sits at head
    /// height; without a capsule the default 1.8 m one is assumed.
    /// </summary>
    internal void PlaceCameraPivot()
    {
        if (!cameraPivot.Exists()) return;
        var centre = characterController.Exists() ? characterController!.Center : new Vector3(0f, DefaultHeight * 0.5f, 0f);
        cameraPivot!.LocalPosition = centre + new Vector3(0f, PivotHeightAboveCentre, 0f);
    }

    internal void ApplyDefaultControllerShape()
    {
        var cc = characterController;
        if (!cc.Exists()) return;
        if (cc!.Height <= 0.01f) cc.Height = DefaultHeight;
        if (cc.Radius <= 0.01f) cc.Radius = 0.32f;
        cc.Center = new Vector3(0f, cc.Height * 0.5f, 0f);
        cc.StepOffset = Mathx.Clamp(cc.StepOffset, 0.2f, 0.45f);
        if (cc.SlopeLimit < 45f) cc.SlopeLimit = 45f;
    }

    /// <summary>Removes first, so the listener is never attached twice.</summary>
    internal void RegisterJumpUiButton()
    {
        if (!jumpUiButton.Exists()) return;
        jumpUiButton!.OnClick.RemoveListener(jumpClickListener);
        jumpUiButton.OnClick.AddListener(jumpClickListener);
    }

    internal void UnregisterJumpUiButton()
    {
        if (jumpUiButton.Exists()) jumpUiButton!.OnClick.RemoveListener(jumpClickListener);
    }

    internal void HandleCursorState()
    {
        if (UseMobileInput) return;
        var input = World.Input;
        if (unlockCursorWithEscape && ControlBindings.For(World).KeyOf(GameAction.Pause).WasPressed(input)) SetCursorLocked(false);
        if (lockCursorOnDesktop && input.GetMouseButtonDown(MouseButton.Left) && !IsPointerOverUi(PointerEventData.LeftMouseId))
        {
            if (clickAfterFocusPending) focusClickFrame = World.Time.FrameCount; // this click was the cursor's
            clickAfterFocusPending = false;
            SetCursorLocked(true);
        }
    }

    /// <summary>Look is in degrees per frame of input, not scaled by time, so it works while paused.</summary>
    internal void UpdateLook()
    {
        var delta = UseMobileInput ? ReadMobileLookDelta() : ReadDesktopLookDelta();
        if (delta.LengthSquared() <= float.Epsilon) return;
        Transform.RotateLocal(Vector3.UnitY, delta.X);
        pitch = Mathx.Clamp(pitch - delta.Y, -maxPitch, maxPitch);
        if (cameraPivot.Exists()) cameraPivot!.LocalRotation = Mathx.AngleAxis(pitch, Vector3.UnitX);
    }

    internal void UpdateMovement()
    {
        var dt = World.Time.Delta;
        UpdateJumpBuffer(dt);

        var move = UseMobileInput ? ReadMobileMoveInput() : ReadDesktopMoveInput();
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        var speed = !UseMobileInput && ControlBindings.For(World).Held(GameAction.Sprint, World.Input) ? sprintSpeed : walkSpeed;
        var target = Transform.TransformDirection(new Vector3(move.X, 0f, move.Y)) * speed;

        var cc = characterController;
        if (!cc.Exists()) return;
        var grounded = cc!.IsGrounded;
        horizontalVelocity = Mathx.MoveTowards(horizontalVelocity, target, (grounded ? acceleration : airControl) * dt);

        if (grounded)
        {
            if (verticalVelocity < 0f) verticalVelocity = -groundedStickForce;
            if (jumpBufferTimer > 0f)
            {
                jumpBufferTimer = 0f;
                verticalVelocity = MathF.Sqrt(2f * gravity * jumpHeight);
                GasGameAudio.PlayJump();
            }
        }
        else
        {
            verticalVelocity -= gravity * dt;
        }

        var flags = cc.Move((horizontalVelocity + Vector3.UnitY * verticalVelocity) * dt);
        if ((flags & CollisionFlags.Above) != 0 && verticalVelocity > 0f) verticalVelocity = 0f;
    }

    internal void UpdateJumpBuffer(float dt)
    {
        if (ReadJumpPressed()) jumpBufferTimer = jumpBufferTime;
        else if (jumpBufferTimer > 0f) jumpBufferTimer -= dt;
    }

    /// <summary>
    /// The mouse (while the cursor is locked) and the right stick (while time runs: a paused game
    /// has its cursor free and its view still), both at the player's sensitivity; inverted look
    /// turns pushing up into looking down.
    /// </summary>
    internal Vector2 ReadDesktopLookDelta()
    {
        var input = World.Input;
        var settings = PlayerSettings.For(World);
        var delta = Vector2.Zero;
        if (!lockCursorOnDesktop || input.CursorLocked)
            delta = new Vector2(input.GetAxisRaw("Mouse X"), input.GetAxisRaw("Mouse Y")) * mouseSensitivity;
        if (input.GamepadConnected && World.Time.TimeScale > 0f)
        {
            var stick = StickShaping.Apply(input.RightStick, stickDeadZone);
            delta += new Vector2(stick.X * stickYawSpeed, stick.Y * stickPitchSpeed) * World.Time.UnscaledDelta;
        }
        delta *= settings.MouseSensitivity;
        if (settings.InvertLook) delta.Y = -delta.Y;
        return delta;
    }

    internal void ApplyFieldOfView()
    {
        if (!applyFieldOfViewSetting || !playerCamera.Exists()) return;
        var fov = PlayerSettings.For(World).FieldOfView;
        if (playerCamera!.FieldOfView != fov) playerCamera.FieldOfView = fov;
    }

    /// <summary>
    /// A look touch starts only on the right part of the screen and not on a widget; the finger
    /// that started it drives the view until it lifts.
    /// </summary>
    public bool CanStartLookTouch(Touch touch)
    {
        if (touch.Phase is not (TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)) return false;
        if (touch.Position.X < lookScreenStart * World.ScreenWidth) return false;
        return !(ignoreLookOverUi && IsPointerOverUi(touch.FingerId));
    }

    public Vector2 ReadMobileLookDelta()
    {
        var touches = World.Input.Touches;
        if (touches.Count == 0)
        {
            activeLookFingerId = -1;
            return Vector2.Zero;
        }
        // The first touch that matches a rule decides; a new touch earlier in the list can take over.
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (activeLookFingerId >= 0 && touch.FingerId == activeLookFingerId)
            {
                if (touch.Phase == TouchPhase.Began) return StartLook(touch);
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    activeLookFingerId = -1;
                    return Vector2.Zero;
                }
                var delta = (touch.Position - previousLookPosition) * touchSensitivity;
                previousLookPosition = touch.Position;
                return delta;
            }
            if (touch.Phase == TouchPhase.Began && CanStartLookTouch(touch)) return StartLook(touch);
        }
        return Vector2.Zero;
    }

    private Vector2 StartLook(Touch touch)
    {
        activeLookFingerId = touch.FingerId;
        previousLookPosition = touch.Position;
        return Vector2.Zero;
    }

    /// <summary>The walking keys and the left stick (past its dead zone) together.</summary>
    internal Vector2 ReadDesktopMoveInput()
    {
        var input = World.Input;
        var move = ControlBindings.For(World).WalkKeys(input);
        if (input.GamepadConnected) move += StickShaping.Apply(input.LeftStick, stickDeadZone);
        return move;
    }

    internal Vector2 ReadMobileMoveInput() => movementJoystick.Exists() ? movementJoystick!.Direction : Vector2.Zero;

    internal bool ReadJumpPressed()
    {
        if (!UseMobileInput)
        {
            mobileJumpWasPressed = false;
            return ControlBindings.For(World).Pressed(GameAction.Jump, World.Input);
        }
        if (!jumpButton.Exists()) jumpButton = World.Scenes.FindFirst<MobileButton>();
        if (!jumpButton.Exists()) return false;
        // Consume the latch every frame, whether or not the edge test already says yes.
        var latched = jumpButton!.ConsumePressedThisFrame();
        var down = jumpButton.IsPressed;
        var pressed = latched || (down && !mobileJumpWasPressed);
        mobileJumpWasPressed = down;
        return pressed;
    }

    private Button? FindButtonNamed(string name)
    {
        var buttons = new List<Button>();
        World.Scenes.FindAll(buttons, includeInactive: true);
        foreach (var b in buttons)
            if (b.SceneObject.Name == name) return b;
        return null;
    }
}
