using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;
using Forecourt.Engine.UI;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// An instant camera: a use snaps the rendered view (without the UI and without the camera
/// itself) and prints it as a small framed photo that slides out of the camera, hangs there a
/// moment, fades and is thrown away. Nothing is saved and nothing in the game changes. The
/// held-item buttons hide while it prints. It notices its drop in the next frame (drop watch).
/// </summary>
public sealed class CameraPhotoItem : ItemKindCompanion, IUpdatable, IHeldItemControlsVisibility
{
    public const string PhotoRootName = "TemporaryCameraPhoto";
    public const string BorderName = "PhotoBorder";
    public const string ImageName = "PhotoImage";

    public Transform? photoOutputPoint;
    public float photoHeight = 0.18f;
    public float photoBorder = 0.015f;
    public float photoVisibleSeconds = 1.35f;
    public Vector3 outputStartLocalPosition = new(0f, -0.02f, 0.02f);
    public Vector3 outputEndLocalPosition = new(0f, -0.02f, 0.28f);
    public float outputDuration = 0.35f;
    public float fadeDuration = 0.25f;
    public bool wasHeld;
    public bool isPrintingPhoto;
    public readonly List<Renderer> captureHiddenRenderers = new();
    public readonly List<bool> captureHiddenRendererStates = new();
    public readonly List<Canvas> captureHiddenCanvases = new();
    public readonly List<bool> captureHiddenCanvasStates = new();

    // The print in progress, so that a drop can throw it away instead of leaving it hanging.
    private SceneObject? printRoot;
    private Texture? printSnapshot;

    public CameraPhotoItem() : base("Click") { }

    public bool HideHeldItemControls => isPrintingPhoto;

    public override void Validate()
    {
        photoHeight = MathF.Max(photoHeight, 0.05f);
        photoBorder = MathF.Max(photoBorder, 0.01f);
        photoVisibleSeconds = MathF.Max(photoVisibleSeconds, 0.1f);
        outputDuration = MathF.Max(outputDuration, 0.05f);
        fadeDuration = MathF.Max(fadeDuration, 0.05f);
    }

    public void Update() => ResetToOriginalPoseAfterDrop(ref wasHeld);

    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder) && !isPrintingPhoto;

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        isPrintingPhoto = true;
        StartRoutine(CaptureAndPrintPhoto(holder!.Player));
        GasGameAudio.PlayCamera();
    }

    /// <summary>Stops the capture and the print, shows what the capture hid and throws away a print in progress.</summary>
    protected override void StopUseAndReturnHome()
    {
        StopAllRoutines();
        isPrintingPhoto = false;
        RestoreCameraAfterCapture();
        RestoreUiAfterCapture();
        DiscardPrint();
        ResetToOriginalPose();
    }

    /// <summary>The UI and the camera model are hidden for exactly the one frame that is captured.</summary>
    internal IEnumerator CaptureAndPrintPhoto(GasPlayerController? player)
    {
        _ = player; // the photo is of whatever is on the screen
        HideCameraForCapture();
        HideUiForCapture();
        yield return WaitEndOfFrame.Instance;
        var snapshot = World.Rendering.CaptureScreenNow();
        RestoreCameraAfterCapture();
        RestoreUiAfterCapture();
        if (snapshot is not null) yield return PrintPhoto(snapshot);
        isPrintingPhoto = false;
    }

    internal void HideCameraForCapture()
    {
        captureHiddenRenderers.Clear();
        captureHiddenRendererStates.Clear();
        SceneObject.GetComponentsInChildren(captureHiddenRenderers, includeInactive: true);
        foreach (var r in captureHiddenRenderers)
        {
            captureHiddenRendererStates.Add(r.Enabled);
            r.Enabled = false;
        }
    }

    internal void HideUiForCapture()
    {
        captureHiddenCanvases.Clear();
        captureHiddenCanvasStates.Clear();
        World.Scenes.FindAll(captureHiddenCanvases, includeInactive: true);
        foreach (var c in captureHiddenCanvases)
        {
            captureHiddenCanvasStates.Add(c.Enabled);
            c.Enabled = false;
        }
    }

    /// <summary>Each remembered part that still exists gets its state back; then both lists are forgotten.</summary>
    internal void RestoreCameraAfterCapture()
    {
        for (var i = 0; i < captureHiddenRenderers.Count && i < captureHiddenRendererStates.Count; i++)
            if (captureHiddenRenderers[i].Exists()) captureHiddenRenderers[i].Enabled = captureHiddenRendererStates[i];
        captureHiddenRenderers.Clear();
        captureHiddenRendererStates.Clear();
    }

    internal void RestoreUiAfterCapture()
    {
        for (var i = 0; i < captureHiddenCanvases.Count && i < captureHiddenCanvasStates.Count; i++)
            if (captureHiddenCanvases[i].Exists()) captureHiddenCanvases[i].Enabled = captureHiddenCanvasStates[i];
        captureHiddenCanvases.Clear();
        captureHiddenCanvasStates.Clear();
    }

    /// <summary>Slides the framed print out, lets it hang, fades it and throws it away with its materials and the snapshot.</summary>
    internal IEnumerator PrintPhoto(Texture snapshot)
    {
        var parent = photoOutputPoint.Exists() ? photoOutputPoint! : Transform;
        var root = new SceneObject(PhotoRootName, parent);
        root.Transform.LocalPosition = outputStartLocalPosition;
        root.Transform.LocalRotation = Quaternion.Identity;
        root.Transform.LocalScale = Vector3.One;
        printRoot = root;
        printSnapshot = snapshot;

        var aspect = snapshot.Width > 0 && snapshot.Height > 0 ? snapshot.Width / (float)snapshot.Height : 1.6f;
        var h = photoHeight;
        var b = photoBorder;
        var frame = CreateUnlitMaterial("PhotoFrame", null);
        var picture = CreateUnlitMaterial("Photo", snapshot);
        CreatePhotoQuad(BorderName, root.Transform, frame, Vector3.Zero, new Vector3(aspect * h + b, h + b, 1f));
        CreatePhotoQuad(ImageName, root.Transform, picture, new Vector3(0f, 0f, -0.001f), new Vector3(aspect * h, h, 1f));
        yield return AnimatePhoto(root.Transform, outputStartLocalPosition, outputEndLocalPosition, outputDuration);
        yield return new WaitSeconds(photoVisibleSeconds);
        yield return FadePhoto(frame, picture, fadeDuration);
        DiscardPrint();
    }

    /// <summary>White, in the sprite shader (or the plain textured one), showing the texture when given.</summary>
    internal static Material CreateUnlitMaterial(string name, Texture? texture) =>
        ItemVisuals.CreateUnlitMaterial(name, Color.White, Material.Textured, texture);

    /// <summary>A flat unit square facing back at the holder; it has no collider, so it blocks nothing.</summary>
    internal static SceneObject CreatePhotoQuad(string name, Transform parent, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var quad = new SceneObject(name, parent);
        quad.Transform.LocalPosition = localPosition;
        quad.Transform.LocalScale = localScale;
        MeshRenderer.AddTo(quad, PrimitiveShape.Quad, material);
        return quad;
    }

    internal IEnumerator AnimatePhoto(Transform photoTransform, Vector3 start, Vector3 end, float duration)
    {
        var timer = 0f;
        while (timer < duration && photoTransform.Exists())
        {
            timer += World.Time.Delta;
            photoTransform.LocalPosition = Vector3.Lerp(start, end, PunchHandItem.EaseOutCubic(timer / duration));
            yield return null;
        }
        if (photoTransform.Exists()) photoTransform.LocalPosition = end;
    }

    internal IEnumerator FadePhoto(Material borderMaterial, Material imageMaterial, float duration)
    {
        var timer = 0f;
        while (timer < duration)
        {
            timer += World.Time.Delta;
            var alpha = 1f - Mathx.Clamp01(timer / duration);
            SetMaterialAlpha(borderMaterial, alpha);
            SetMaterialAlpha(imageMaterial, alpha);
            yield return null;
        }
    }

    internal static void SetMaterialAlpha(Material? material, float alpha)
    {
        if (material is not null) material.Color = material.Color.WithAlpha(alpha);
    }

    private void DiscardPrint()
    {
        if (printRoot.Exists()) printRoot!.Destroy();
        printSnapshot?.Destroy();
        printRoot = null;
        printSnapshot = null;
    }
}
