using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Content;
using TorvexGame.Interaction;
using TorvexGame.Player;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The first-person player: capsule, camera, interaction ray with its highlighter, the
/// crosshair and prompt, the touch controls with the interact button, and the fall recovery.
/// </summary>
public static class PlayerRig
{
    /// <summary>The player's own layer, left out of its interaction ray so the ray never stops on the capsule.</summary>
    public const int PlayerLayer = 8;
    public const string PlayerTag = "Player";

    /// <summary>The player at <paramref name="position"/>, turned by <paramref name="yawDegrees"/> and looking down by <paramref name="pitchDegrees"/>.</summary>
    public static GasPlayerController Build(Vector3 position, float yawDegrees, float pitchDegrees = 0f)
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
        controller.pitch = pitchDegrees;
        pivot.Transform.LocalRotation = Mathx.AngleAxis(pitchDegrees, Vector3.UnitX);
        var ray = player.AddComponent<PlayerInteractionRaycaster>();
        ray.player = controller;
        ray.rayCamera = camera;
        ray.interactableMask = LayerMask.All & ~(1 << PlayerLayer | 1 << ForecourtLayout.GatewayBlockerLayer);
        player.AddComponent<PlayerInteractionHighlighter>().AssignRaycaster(ray);
        player.AddComponent<PlayerFallRecovery>().player = controller;

        BuildHud(controller, ray);
        return controller;
    }

    public const string InteractButtonName = "Interact Button";
    public const string AdLabelName = "Rewarded Ad Label";

    private static void BuildHud(GasPlayerController controller, PlayerInteractionRaycaster ray)
    {
        var canvasObject = SceneObject.CreateUi("PlayerCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 0;

        var crosshair = Ui("Crosshair", canvasObject.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(24f, 24f));
        Bar(crosshair.Transform, new Vector2(22f, 3f));
        Bar(crosshair.Transform, new Vector2(3f, 22f));
        var crosshairGroup = crosshair.AddComponent<CanvasGroup>();
        BuildPrompt(canvasObject.Transform, ray, crosshairGroup);

        // The touch controls keep clear of a banner along the bottom; the crosshair stays at the centre.
        var edges = TorvexGame.Ads.BannerSafeArea.AddRoot(canvasObject.Transform).Transform;
        var controls = Ui("MobileControls", edges, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        controls.AddComponent<CanvasGroup>();
        controls.AddComponent<MobileControlsVisibility>().player = controller;

        // The look area only marks where a swipe turns the view; it must not catch the touch,
        // since a look may not start over the UI, and it draws nothing: a tint there left a
        // visible seam down the screen where it began.
        Ui("Look Area", controls.Transform, new Vector2(controller.lookScreenStart, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);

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
        Caption(jump.Transform, "Label", "JUMP", 40);

        controller.AssignMovementJoystick(joystick);
        controller.AssignJumpButton(jump.GetComponent<MobileButton>());
        BuildInteractButton(edges, ray);
    }

    /// <summary>Under the crosshair: what the ray points at, and how to take it.</summary>
    private static void BuildPrompt(Transform canvas, PlayerInteractionRaycaster ray, CanvasGroup crosshair)
    {
        var root = Ui("InteractionPrompt", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -130f), new Vector2(620f, 130f));
        var panel = Ui("PromptPanel", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<CanvasGroup>();
        Image(panel, new Color(0.05f, 0.06f, 0.08f, 0.62f), raycastTarget: false);
        PromptLine(panel.Transform, InteractionPromptUI.PromptTextName, 44, bold: true, new Vector2(0f, 26f), Color.White);
        PromptLine(panel.Transform, InteractionPromptUI.ActionTextName, 32, bold: false, new Vector2(0f, -30f), Color.FromBytes(255, 214, 90));
        var prompt = root.AddComponent<InteractionPromptUI>();
        prompt.AssignRaycaster(ray);
        prompt.crosshairGroup = crosshair;
    }

    private static void PromptLine(Transform panel, string name, int size, bool bold, Vector2 at, Color color)
    {
        var line = Ui(name, panel, new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(600f, 56f));
        var text = line.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.RichText = false;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }

    /// <summary>
    /// Above the jump button; shown on touch input while something is targeted. Its small ad
    /// mark comes on while the target asks for a rewarded video on pickup.
    /// </summary>
    private static void BuildInteractButton(Transform canvas, PlayerInteractionRaycaster ray)
    {
        var o = Ui(InteractButtonName, canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-460f, 450f), new Vector2(190f, 190f));
        Image(o, Color.FromBytes(40, 120, 210, 200), raycastTarget: true).Sprite = UiSprites.Disc;
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Button>();
        Caption(o.Transform, "Label", "INTERACT", 30).Bold = true;

        var ad = Ui(AdLabelName, o.Transform, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(76f, 44f));
        Image(ad, Color.FromBytes(250, 190, 30), raycastTarget: false);
        var adText = Caption(ad.Transform, "Text", "AD", 28);
        adText.Bold = true;
        adText.Color = Color.FromBytes(30, 30, 30);
        ad.AddComponent<TavCode.AdsManager.EnableDisableAdLabel>(); // gone whenever ads are switched off remotely
        ad.SetActive(false);

        o.AddComponent<MobileInteractButton>().AssignRaycaster(ray);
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

    /// <summary>A centred caption filling its parent, which lets the pointer through to the button.</summary>
    private static Text Caption(Transform parent, string name, string content, int fontSize)
    {
        var text = Ui(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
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
