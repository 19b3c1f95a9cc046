/*
 * Checks what a world's rendering registry hands to the backend each frame, using a headless host
 * that records draws and log entries. Scenes are built in a callback, then objects are disabled,
 * deactivated or destroyed and the renderer list, overlay output and captures are compared. Much
 * depends on timing: destroys are deferred, captures are answered once the frame is drawn, and
 * routines that wait for the end of the frame can get theirs at once. Static detection and
 * bounding spheres are read straight from the renderer.
 */
using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;

namespace Forecourt.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Overlay drawer that lives on a scene object, so the tests can add, hide or destroy it with
    /// its owner. A normal run makes two painter calls, one rectangle and one text.
    /// </summary>
    private sealed class Drawer : Component, IOverlayDrawer
    {
        public string Label = "";
        public int Order;
        public bool Throw;
        public int OverlayOrder => Order;

        public void DrawOverlay(IOverlayPainter p)
        {
            // Throws before drawing, so a broken drawer adds nothing to the recorded calls.
            if (Throw) throw new InvalidOperationException("broken drawer");
            p.DrawRect(0, 0, p.ScreenWidth, 10, Color.Black);
            p.DrawText(Label, 4, 2, 12, Color.White);
        }
    }

    /// <summary>
    /// Drawer that is not a component: no scene object brings it in, so it must be registered by
    /// hand. Its order of 100 puts it after the others.
    /// </summary>
    private sealed class LooseDrawer : IOverlayDrawer
    {
        public void DrawOverlay(IOverlayPainter p) => p.DrawText("loose", 0, 0, 10, Color.White);
        public int OverlayOrder => 100;
    }

    [Fact]
    public void RenderersAreListedWhileEnabledAndActive()
    {
        var host = new HeadlessHost();
        MeshRenderer a = null!, b = null!, c = null!;
        host.LoadScene(_ =>
        {
            a = MeshRenderer.AddTo(new SceneObject("a"), PrimitiveShape.Cube, new Material());
            b = MeshRenderer.AddTo(new SceneObject("b"), PrimitiveShape.Sphere, new Material());
            c = MeshRenderer.AddTo(new SceneObject("c"), PrimitiveShape.Quad, new Material());
        });
        var list = host.World.Rendering.MeshRenderers;
        Assert.Equal(3, list.Count);
        // Leaves the list through the component's own switch, while the next line takes b out
        // through its object; both routes must work and be reversible.
        a.Enabled = false;                 // swap-removal must keep the others
        b.SceneObject.SetActive(false);
        Assert.Equal([c], list);
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        c.SceneObject.Destroy();
        host.Step();
        Assert.Equal(2, list.Count);
        Assert.Contains(a, list);
        Assert.Contains(b, list);
        host.Step(); // the frame of a destroy still draws the object; the next one does not
        Assert.Equal(2, host.Recorder.MeshesDrawn);
    }

    [Fact]
    public void OverlayDrawersRunInOrderAndABrokenOneIsLoggedAndSkipped()
    {
        var host = new HeadlessHost();
        Drawer late = null!, hidden = null!, broken = null!;
        host.LoadScene(_ =>
        {
            late = new SceneObject("late").AddComponent<Drawer>();
            late.Label = "late";
            // Order is set after AddComponent has returned, so sorting has to use a value read
            // later than that.
            late.Order = 5;
            var early = new SceneObject("early").AddComponent<Drawer>();
            early.Label = "early";
            early.Order = -1;
            hidden = new SceneObject("hidden").AddComponent<Drawer>();
            hidden.Label = "hidden";
            // Keeps the default order 0, which places the failure between early (-1) and late (5)
            // and shows that the drawers after it still run.
            broken = new SceneObject("broken").AddComponent<Drawer>();
            broken.Throw = true;
        });
        hidden.Enabled = false;
        host.World.Rendering.AddOverlayDrawer(new LooseDrawer());
        host.Step();
        Assert.Equal(["early", "late", "loose"], host.Recorder.OverlayTexts);
        // Early and late make two calls each and the loose drawer one, which gives 5.
        Assert.Equal(5, host.Recorder.OverlayCalls);
        // Counts early, broken, late and loose: a drawer that throws still counts as called, a
        // disabled one does not.
        Assert.Equal(4, host.Recorder.OverlayDrawersCalled);
        Assert.True(host.LogSink.Contains("broken drawer", LogLevel.Error));
    }

    [Fact]
    public void OverlayDrawersComeAndGoWithTheirObjects()
    {
        var host = new HeadlessHost();
        Drawer a = null!, b = null!;
        host.LoadScene(_ =>
        {
            a = new SceneObject("a").AddComponent<Drawer>();
            a.Label = "a";
            a.Order = 2;
        });
        b = new SceneObject("b").AddComponent<Drawer>(); // added after the scene was built
        b.Label = "b";
        b.Order = 1;
        host.Step();
        Assert.Equal(["b", "a"], host.Recorder.OverlayTexts);
        b.SceneObject.SetActive(false);
        host.Step();
        // Only the latest frame's texts are compared; the recorder does not carry "b" over from
        // the frame before.
        Assert.Equal(["a"], host.Recorder.OverlayTexts);
        b.SceneObject.SetActive(true);
        a.SceneObject.Destroy();
        // The frame in which the destroy takes effect may still draw a, so a second step is needed
        // before the texts are compared.
        host.Step();
        host.Step();
        Assert.Equal(["b"], host.Recorder.OverlayTexts);
    }

    /// <summary>
    /// Empty on purpose: its presence alone is enough for a renderer on or below its object to stop
    /// counting as static.
    /// </summary>
    private sealed class Behaviour : Component { }

    [Theory]
    [InlineData("bare", true)]          // nothing but transforms and renderers up the chain
    [InlineData("collider and light", true)]
    [InlineData("behaviour on it", false)]
    [InlineData("behaviour above", false)]
    [InlineData("rigid body", false)]
    [InlineData("marked above a behaviour", true)]
    public void RenderersCountAsStaticWhenNothingAboveCanMoveThemOrTheyAreMarked(string setup, bool expected)
    {
        var host = new HeadlessHost();
        MeshRenderer r = null!;
        host.LoadScene(_ =>
        {
            var root = new SceneObject("root");
            // The renderer sits on the child, so whatever a case adds to root tests the walk up
            // the parent chain.
            var part = new SceneObject("part", root.Transform);
            r = MeshRenderer.AddTo(part, PrimitiveShape.Cube, new Material());
            switch (setup)
            {
                case "collider and light": part.AddComponent<BoxCollider>(); root.AddComponent<Light>(); break;
                case "behaviour on it": part.AddComponent<Behaviour>(); break;
                case "behaviour above": root.AddComponent<Behaviour>(); break;
                case "rigid body": root.AddComponent<Rigidbody>(); break;
                // The mark wins over the behaviour on the same object and also reaches the
                // renderer on the child below it.
                case "marked above a behaviour": root.AddComponent<Behaviour>(); root.IsStatic = true; break;
            }
        });
        Assert.Equal(expected, r.IsStatic);
    }

    [Fact]
    public void TheWorldSphereFollowsTheTransformAndTheMesh()
    {
        var host = new HeadlessHost();
        MeshRenderer r = null!;
        host.LoadScene(_ =>
        {
            var parent = new SceneObject("parent");
            r = MeshRenderer.AddTo(new SceneObject("part", parent.Transform), PrimitiveShape.Cube, new Material());
            // Uneven scale: a sphere cannot stretch along one axis, so the largest factor, 2,
            // applies to the whole radius: 0.866 * 2 = 1.732.
            r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        });
        r.GetWorldSphere(out var c, out var radius);
        Assert.Equal(Vector3.Zero, c);
        Assert.Equal(MathF.Sqrt(3f), radius, 4); // half the unit cube's diagonal, times the largest scale
        // Only the parent moves, so the sphere has to follow the whole transform chain and not
        // just the renderer's local values.
        r.Transform.Parent!.LocalPosition = new Vector3(0f, 5f, 0f);
        r.GetWorldSphere(out c, out _);
        Assert.Equal(new Vector3(0f, 5f, 0f), c);
        var mesh = new Mesh();
        // The bounds run from (1, 0, 0) to (3, 2, 0), so they are not centred on the mesh origin
        // and the centre itself has to be transformed.
        mesh.SetData([new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 0f)], [0, 1, 2]);
        r.Mesh = mesh;
        r.GetWorldSphere(out c, out radius);
        Assert.Equal(new Vector3(4f, 6f, 0f), c); // the bounds' centre (2, 1, 0), scaled and moved
        // The same mesh is refilled without being assigned again, so the renderer must notice
        // changed contents. The new centre (0.5, 0.5, 0) scales to (1, 0.5, 0) and moves up by 5.
        mesh.SetData([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)], [0, 1, 2]);
        r.GetWorldSphere(out c, out _);
        Assert.Equal(new Vector3(1f, 5.5f, 0f), c);
    }

    /// <summary>
    /// Logs both the callback and the line after the request, so the order of the two entries shows
    /// whether the answer came synchronously.
    /// </summary>
    private sealed class Photographer : Component
    {
        public readonly List<string> Events = new();
        public Texture? Shot;

        public IEnumerator CaptureAtEndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            World.Rendering.RequestCapture(t => { Shot = t; Events.Add("captured"); });
            Events.Add("after request");
        }
    }

    [Fact]
    public void CapturesAreAnsweredAtTheEndOfTheFrameAndAtOnceFromEndOfFrameRoutines()
    {
        var host = new HeadlessHost();
        host.World.ScreenWidth = 64;
        host.World.ScreenHeight = 48;
        Photographer p = null!;
        host.LoadScene(_ => p = new SceneObject("p").AddComponent<Photographer>());

        Texture? early = null;
        // Requested between frames, when there is nothing to read yet, so it stays pending until
        // the next step has drawn.
        host.World.Rendering.RequestCapture(t => early = t);
        Assert.Null(early);
        Assert.True(host.World.Rendering.HasPendingCaptures);
        host.Step();
        Assert.NotNull(early);
        Assert.Equal((64, 48), (early!.Width, early.Height));

        p.StartRoutine(p.CaptureAtEndOfFrame());
        host.Step();
        Assert.Equal(["captured", "after request"], p.Events); // synchronous: the routine gets its texture before going on
        Assert.NotSame(early, p.Shot);
        // One capture for the request made between frames and one for the routine.
        Assert.Equal(2, host.Recorder.CapturesAnswered);

        // The exception from the callback must end up in the log and not escape from Step.
        host.World.Rendering.RequestCapture(_ => throw new InvalidOperationException("bad callback"));
        host.Step();
        Assert.True(host.LogSink.Contains("bad callback", LogLevel.Error));
    }

    /// <summary>
    /// Keeps the result of an immediate capture. Done tells a capture that returned null from a
    /// routine that never got that far.
    /// </summary>
    private sealed class Snapper : Component
    {
        public Texture? Shot;
        public bool Done;

        public IEnumerator Snap()
        {
            yield return WaitEndOfFrame.Instance;
            Shot = World.Rendering.CaptureScreenNow();
            Done = true;
        }
    }

    [Fact]
    public void AScreenCaptureNowIsAnsweredOnlyOnceTheFrameIsDrawnAndOnlyWhereTheFrameCanBeRead()
    {
        var host = new HeadlessHost();
        host.World.ScreenWidth = 32;
        host.World.ScreenHeight = 16;
        Snapper s = null!;
        host.LoadScene(_ => s = new SceneObject("s").AddComponent<Snapper>());
        Assert.Null(host.World.Rendering.CaptureScreenNow()); // mid-frame work cannot see a drawn frame
        s.StartRoutine(s.Snap());
        host.Step();
        Assert.Equal((32, 16), (s.Shot!.Width, s.Shot.Height));

        // No backend to read the frame: nothing, and nothing left waiting.
        var world = new World();
        // With no backend the capture has no source, so CaptureScreenNow must return null even at
        // the end of a frame.
        world.Backend = null;
        // s is replaced by a new Snapper here, so the texture from the first half cannot affect
        // the null check on Shot.
        world.Scenes.Register("bare", 0, _ => s = new SceneObject("s").AddComponent<Snapper>());
        world.Scenes.LoadNow("bare");
        world.Step(0.02f);
        s.StartRoutine(s.Snap());
        world.Step(0.02f);
        Assert.True(s.Done);
        Assert.Null(s.Shot);
        Assert.False(world.Rendering.HasPendingCaptures);
    }
}
