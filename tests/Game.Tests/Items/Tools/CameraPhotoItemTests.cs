/*
 * Follows a photo from the snap to the end of its print: the HUD and camera body are hidden for
 * one captured frame, then a framed picture slides out, hangs, fades and is destroyed. Setup
 * supplies the scene, including one renderer and one canvas that are already off, so that
 * restoring can be told apart from switching everything on. Other tests cut the sequence short
 * with a missing capture source, a drop or destroyed parts, and check that nothing stays hidden or
 * busy.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Audio;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// sound clips are held in static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CameraPhotoItemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory row and disposes it afterwards, so no
    /// clips carry over to the next one.
    /// </summary>
    public void Dispose() => ClipsContainer.ClearClips();

    /// <summary>A camera with a visible body and a hidden flash, and two canvases: one shown, one already off.</summary>
    private static (ToolRig Rig, CameraPhotoItem Camera, MeshRenderer Body, MeshRenderer Flash, Canvas Shown, Canvas Off) Setup()
    {
        CameraPhotoItem camera = null!;
        MeshRenderer body = null!, flash = null!;
        Canvas shown = null!, off = null!;
        var rig = new ToolRig(r =>
        {
            camera = r.Tool<CameraPhotoItem>("Camera", Vector3.Zero);
            body = MeshRenderer.AddTo(new SceneObject("Body", camera.Transform), PrimitiveShape.Cube, new Material());
            flash = MeshRenderer.AddTo(new SceneObject("Flash", camera.Transform), PrimitiveShape.Cube, new Material());
            // Off before any snap, so it must still be off after the restore.
            flash.Enabled = false;
            shown = SceneObject.CreateUi("Hud").AddComponent<Canvas>();
            off = SceneObject.CreateUi("Menu").AddComponent<Canvas>();
            off.Enabled = false;
        });
        // A 16:9 screen; the print's width is derived from this ratio.
        rig.World.ScreenWidth = 1920;
        rig.World.ScreenHeight = 1080;
        return (rig, camera, body, flash, shown, off);
    }

    /// <summary>Records, at every drawn frame, whether the HUD and the camera body were drawn.</summary>
    private sealed class DrawWatch : Component, ILateUpdatable
    {
        public readonly List<(bool Hud, bool Body)> Frames = new();
        public Canvas? Hud;
        public MeshRenderer? Body;
        public void LateUpdate() => Frames.Add((Hud!.Enabled, Body!.Enabled));
    }

    [Fact]
    public void ASnapHidesTheUiAndTheCameraForTheCapturedFrameOnlyAndPrintsAFramedPhotoThatSlidesHangsFadesAndGoes()
    {
        var (rig, camera, body, flash, shown, off) = Setup();
        rig.Pick(camera);
        // Added after the pickup and before the use, with no step in between, so its first entry
        // is the captured frame.
        var watch = rig.Player.SceneObject.AddComponent<DrawWatch>();
        watch.Hud = shown;
        watch.Body = body;
        // Compared as a difference, so captures answered during setup do not matter.
        var capturesBefore = rig.Host.Recorder.CapturesAnswered;

        Assert.True(rig.Holder.UseHeldItem());
        Assert.Equal("camera", rig.LastSound);
        // The camera is busy from the moment of the use, before any frame has run: its controls
        // are hidden and a second snap is refused.
        Assert.True(camera.HideHeldItemControls);
        Assert.False(camera.CanUse(rig.Holder));
        rig.Host.Step();

        Assert.Equal([(false, false)], watch.Frames); // the captured frame was drawn without them
        Assert.Equal(capturesBefore + 1, rig.Host.Recorder.CapturesAnswered);
        Assert.True(shown.Enabled);
        Assert.False(off.Enabled);   // was off before, stays off
        Assert.True(body.Enabled);
        Assert.False(flash.Enabled);
        // The lists hold what this snap switched off and must be empty afterwards, or a later
        // restore would act on old entries.
        Assert.Empty(camera.captureHiddenCanvases);
        Assert.Empty(camera.captureHiddenRenderers);

        var root = camera.Transform.Find(CameraPhotoItem.PhotoRootName)!;
        var border = root.Find(CameraPhotoItem.BorderName)!;
        var image = root.Find(CameraPhotoItem.ImageName)!;
        // The height of 0.18 times 1920/1080 gives the width of 0.32. The border is 0.015 larger
        // both ways, giving 0.335 by 0.195.
        Assert.True(Vector3.Distance(new Vector3(0.32f, 0.18f, 1f), image.LocalScale) < 1e-5f, $"{image.LocalScale}");
        Assert.True(Vector3.Distance(new Vector3(0.335f, 0.195f, 1f), border.LocalScale) < 1e-5f, $"{border.LocalScale}");
        // A small offset along Z keeps the picture and the border behind it from lying in the same
        // plane.
        Assert.Equal(new Vector3(0f, 0f, -0.001f), image.LocalPosition);
        // The material and texture are kept in locals because they are read again after the print
        // object has been destroyed.
        var photo = image.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        var snapshot = photo.Texture!;
        Assert.Equal((1920, 1080), (snapshot.Width, snapshot.Height));
        Assert.Null(border.SceneObject.GetComponent<MeshRenderer>()!.Material!.Texture);
        Assert.Null(root.SceneObject.GetComponentInChildren<Collider>());

        // Counted from the step that took the picture, the checks fall at about 0.4 s (slid out),
        // 1.6 s (still opaque), 1.9 s (fading) and 2.1 s (gone).
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(camera.outputEndLocalPosition, root.LocalPosition);
        Assert.Equal(1f, photo.Color.A);
        rig.Host.StepSeconds(1.2f);
        Assert.Equal(1f, photo.Color.A); // still hanging
        Assert.True(camera.HideHeldItemControls);
        rig.Host.StepSeconds(0.3f);
        Assert.InRange(photo.Color.A, 0.01f, 0.99f); // fading
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(0f, photo.Color.A);
        Assert.True(root.SceneObject.IsDestroyed);
        Assert.True(snapshot.IsDestroyed);
        Assert.False(camera.HideHeldItemControls); // the buttons come back once the print is gone
        Assert.True(camera.CanUse(rig.Holder));
        // Every frame after the captured one must show both the HUD and the body, so hiding lasts
        // exactly one frame.
        Assert.All(watch.Frames.Skip(1), f => Assert.Equal((true, true), f));
    }

    [Fact]
    public void WithoutASnapshotNothingIsPrintedAndTheCameraIsReadyAgainAtOnce()
    {
        var (rig, camera, _, _, shown, _) = Setup();
        // With no source to answer the capture, the item gets no picture. It must still bring the
        // UI back and clear its busy flag within the step.
        rig.World.Rendering.SetCaptureSource(null);
        rig.Pick(camera);
        rig.Holder.UseHeldItem();
        rig.Host.Step();
        Assert.Null(camera.Transform.Find(CameraPhotoItem.PhotoRootName));
        Assert.False(camera.isPrintingPhoto);
        Assert.True(shown.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADropStopsCaptureAndPrintBringsBackWhatWasHiddenThrowsThePrintAwayAndSendsTheCameraHome(bool duringPrint)
    {
        var (rig, camera, body, _, shown, off) = Setup();
        rig.Pick(camera);
        rig.Host.Step();
        rig.Holder.UseHeldItem();
        Texture? snapshot = null;
        if (duringPrint)
        {
            // Ten steps take the sequence past the capture, so a print exists. Its texture is
            // fetched now because the print cannot be found after the drop.
            rig.Host.Step(10);
            snapshot = camera.Transform.Find(CameraPhotoItem.PhotoRootName)!.Find(CameraPhotoItem.ImageName)!
                .SceneObject.GetComponent<MeshRenderer>()!.Material!.Texture;
        }
        // In the first row no step has run since the use, so the canvas and the body are still
        // hidden when the item leaves the hand.
        rig.Holder.DropHeldItem(); // during the capture frame, or while the print hangs
        rig.Host.Step();

        Assert.False(camera.isPrintingPhoto);
        Assert.False(camera.HideHeldItemControls);
        Assert.True(shown.Enabled);
        Assert.False(off.Enabled);
        Assert.True(body.Enabled);
        Assert.Same(rig.Shelf, camera.Transform.Parent);
        // The state above must be right one step after the drop; the print is looked up only after
        // a second.
        rig.Host.Step();
        Assert.Null(camera.Transform.Find(CameraPhotoItem.PhotoRootName));
        // The snapshot has to be released along with the print even when the fade never runs.
        if (duringPrint) Assert.True(snapshot!.IsDestroyed);
    }

    [Fact]
    public void PartsDestroyedDuringTheCaptureAreSkippedWhenRestoring()
    {
        var (rig, camera, body, _, shown, _) = Setup();
        // The hide and restore halves are called directly, without a pickup or a use, so that
        // parts can be destroyed between them.
        camera.HideCameraForCapture();
        camera.HideUiForCapture();
        body.Destroy();
        shown.SceneObject.Destroy();
        rig.Host.Step();
        camera.RestoreCameraAfterCapture();
        camera.RestoreUiAfterCapture();
        // Destroyed entries are skipped but still removed from the list.
        Assert.Empty(camera.captureHiddenRenderers);
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void SettingsBelowTheirMinimaAreRaised()
    {
        // The item is created without a scene object, since Validate only needs its fields. Zero
        // is below each minimum, so every field must come back as its own lower limit.
        var camera = new CameraPhotoItem { photoHeight = 0f, photoBorder = 0f, photoVisibleSeconds = 0f, outputDuration = 0f, fadeDuration = 0f };
        camera.Validate();
        Assert.Equal((0.05f, 0.01f, 0.1f, 0.05f, 0.05f),
            (camera.photoHeight, camera.photoBorder, camera.photoVisibleSeconds, camera.outputDuration, camera.fadeDuration));
    }
}
