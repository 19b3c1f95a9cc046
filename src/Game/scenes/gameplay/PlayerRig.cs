using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Content;
using TorvexGame.Player;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The first-person player: capsule, camera, interaction ray, crosshair and the touch controls.</summary>
public static class PlayerRig
{
    /// <summary>The player's own layer, left out of its interaction ray so the ray never stops on the capsule.</summary>
    public const int PlayerLayer = 8;
    public const string PlayerTag = "Player";

    public static GasPlayerController Build(Vector3 position, float yawDegrees)
    {
        var player = new SceneObject("Player") { Tag = PlayerTag, Layer = PlayerLayer };
        player.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yawDegrees, 0f));
        var cc = player.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.32f;
        cc.StepOffset = 0.35f;
        cc.SlopeLimit = 50f;

        var pivot = new SceneObject(GasPlayerController.CameraPivotName, player.Transform) { Layer = PlayerLayer };
        var cameraObject = new SceneObject(GasPlayerController.PlayerCameraName, pivot.Transform) { Tag = Camera.MainCameraTag, Layer = PlayerLayer };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = StationPalette.Sky;
        camera.FieldOfView = 68f;
        camera.Near = 0.05f;
        camera.Far = 260f;
        cameraObject.AddComponent<AudioListener>();

        var controller = player.AddComponent<GasPlayerController>();
        // A window that takes touches (touch mode, or a touch screen) plays with the touch controls.
        controller.forceMobileInput = player.World.Input.TouchSupported;
        controller.playerCamera = camera;
        controller.cameraPivot = pivot.Transform;
        var ray = player.AddComponent<PlayerInteractionRaycaster>();
        ray.player = controller;
        ray.rayCamera = camera;
        ray.interactableMask = LayerMask.All & ~(1 << PlayerLayer);

        BuildHud(controller);
        return controller;
    }

    private static void BuildHud(GasPlayerController controller)
    {
        var canvasObject = SceneObject.CreateUi("PlayerCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 0;

        var crosshair = Ui("Crosshair", canvasObject.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(24f, 24f));
        Bar(crosshair.Transform, new Vector2(22f, 3f));
        Bar(crosshair.Transform, new Vector2(3f, 22f));

        var controls = Ui("MobileControls", canvasObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        controls.AddComponent<CanvasGroup>();
        controls.AddComponent<MobileControlsVisibility>().player = controller;

        // The look area only marks where a swipe turns the view; it must not catch the touch,
        // since a look may not start over the UI.
        var look = Ui("Look Area", controls.Transform, new Vector2(controller.lookScreenStart, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        Image(look, new Color(1f, 1f, 1f, 0.05f), raycastTarget: false);

        var stick = Ui("Joystick", controls.Transform, Vector2.Zero, Vector2.Zero, new Vector2(260f, 260f), new Vector2(240f, 240f));
        Image(stick, new Color(0.1f, 0.1f, 0.12f, 0.4f), raycastTarget: true).Sprite = UiSprites.Disc;
        var handle = Ui("Handle", stick.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(104f, 104f));
        Image(handle, new Color(1f, 1f, 1f, 0.75f), raycastTarget: false).Sprite = UiSprites.Disc;
        var joystick = stick.AddComponent<MobileJoystick>();
        joystick.handle = handle.RectTransform;
        joystick.radius = 72f;

        var jump = Ui(GasPlayerController.JumpButtonName, controls.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-240f, 240f), new Vector2(180f, 180f));
        Image(jump, new Color(0.1f, 0.1f, 0.12f, 0.45f), raycastTarget: true).Sprite = UiSprites.Disc;
        jump.AddComponent<Button>();
        jump.AddComponent<MobileButton>();
        var label = Ui("Label", jump.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = label.AddComponent<Text>();
        text.Content = "JUMP";
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        controller.AssignMovementJoystick(joystick);
        controller.AssignJumpButton(jump.GetComponent<MobileButton>());
    }

    private static SceneObject Ui(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        var r = o.RectTransform!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    private static void Bar(Transform parent, Vector2 size)
    {
        var bar = Ui("Bar", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        Image(bar, new Color(1f, 1f, 1f, 0.85f), raycastTarget: false);
    }

    private static Image Image(SceneObject o, Color color, bool raycastTarget)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }
}
