/*
 * Checks Camera's conversions between screen pixels, viewport coordinates and world points, then
 * how the world's Rendering picks its main camera and how Validate repairs bad settings. The
 * conversion tests get their camera from MakeCamera, which sets the screen size on the host's
 * world before loading a scene with one posed camera. Expected pixels follow from that 1280 x 720
 * default, with its centre at 640, 360.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Tests.Rendering;

public class CameraTests
{
    private static (HeadlessHost Host, Camera Camera) MakeCamera(Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost();
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        Camera cam = null!;
        host.LoadScene(_ =>
        {
            cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = position;
            cam.Transform.EulerAngles = euler;
        });
        return (host, cam);
    }

    [Theory]
    [InlineData(640f, 360f, 5f)]
    [InlineData(0f, 0f, 12f)]
    [InlineData(1280f, 720f, 0.5f)]
    [InlineData(100f, 650f, 40f)]
    public void AScreenPointsRayProjectsBackOntoThatPoint(float x, float y, float distance)
    {
        var (_, cam) = MakeCamera(new Vector3(1f, 2f, -3f), new Vector3(20f, 35f, 0f));
        // The direction has unit length and the ray begins on the near plane, so each positive
        // distance gives a point beyond Near, even the 0.5 of the corner case.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var back = cam.WorldToScreenPoint(ray.GetPoint(distance));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > cam.Near);
    }

    [Fact]
    public void ScreenSpaceFollowsTheEngineAxesAndTheVerticalFieldOfView()
    {
        var (_, cam) = MakeCamera(Vector3.Zero, Vector3.Zero); // looks along +Z
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(640f, 360f, 10f), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > 640f); // +X is right
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y > 360f); // +Y is up (bottom-left origin)
        // A point on the upper edge of a 60-degree view lands on the top row.
        var top = cam.WorldToScreenPoint(new Vector3(0f, MathF.Tan(30f * Mathx.Deg2Rad) * 10f, 10f));
        // At depth 10 the upper edge lies tan(30°) x 10, about 5.77, above the axis. This relies
        // on the camera's default field of view being 60 degrees.
        Assert.Equal(720f, top.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f); // behind the camera

        var viewportRay = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.Equal(Vector3.UnitZ, viewportRay.Direction);
        // The ray starts on the near plane rather than at the camera's own position, which is the
        // origin here.
        Assert.Equal(cam.Near, viewportRay.Origin.Z, 5);
    }

    [Fact]
    public void ATurnedCameraLooksWhereItsForwardPoints()
    {
        var (_, cam) = MakeCamera(new Vector3(0f, 1f, 0f), new Vector3(0f, 90f, 0f)); // turned right: looks along +X
        var p = cam.WorldToScreenPoint(new Vector3(10f, 1f, 0f));
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10f, 1f, -2f)).X > 640f); // -Z is on its right
    }

    [Fact]
    public void MainCameraPrefersTheTaggedEnabledCameraThenTheFirstEnabled()
    {
        var host = new HeadlessHost();
        Camera first = null!, tagged = null!;
        host.LoadScene(_ =>
        {
            first = new SceneObject("first").AddComponent<Camera>();
            // Created second, so the tag has to outweigh creation order for this camera to win.
            tagged = new SceneObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        var rendering = host.World.Rendering;
        Assert.Same(tagged, rendering.MainCamera);
        // No step runs between these changes and the reads, so MainCamera must reflect each change
        // at once.
        tagged.Enabled = false;
        Assert.Same(first, rendering.MainCamera);
        // Switches off the object and not the component: a camera on an inactive object must not
        // be chosen either.
        first.SceneObject.SetActive(false);
        Assert.Null(rendering.MainCamera);
        tagged.Enabled = true;
        Assert.Same(tagged, rendering.MainCamera);
    }

    [Fact]
    public void ValidateRaisesSettingsToUsableMinima()
    {
        var (_, cam) = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 0f;
        cam.Near = -1f;
        cam.Far = 0f;
        // Nothing is corrected until this call. Far has to end up above the raised Near, not just
        // above zero.
        cam.Validate();
        Assert.Equal(1f, cam.FieldOfView);
        Assert.True(cam.Near > 0f);
        Assert.True(cam.Far > cam.Near);
    }
}
