/*
 * Checks ray and sphere queries against colliders whose surfaces can be worked out by hand. The
 * first tests compare distance, point and normal for single shapes and for children of turned or
 * stretched parents. Others share StackScene, a row of boxes along +Z, and vary the mask, trigger
 * setting, range or state of one box to see which is hit. The rest cover rays that start inside
 * colliders and rays with unusable values. Scenes are built inside LoadScene, and queries go
 * through the host's World.Physics.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Used for distances and also for the length of the difference between two points or normals.
    /// </summary>
    private const float Tol = 1e-4f;

    /// <summary>
    /// CapsuleEnd also changes the ray: it then falls from y = 10, and the x and y of the test data
    /// are not used.
    /// </summary>
    public enum Kind { Box, Sphere, CapsuleAlongX, CapsuleEnd, CapsuleTurned }

    // Each shape sits at the origin; the ray comes from (x, y, -10) along +Z unless noted.
    [Theory]
    [InlineData(Kind.Box, 0.9f, 0f, 9f, 0f, 0f, -1f)]
    [InlineData(Kind.Box, 1.1f, 0f, float.NaN, 0f, 0f, 0f)]            // just past the edge
    [InlineData(Kind.Sphere, 0f, 0f, 9f, 0f, 0f, -1f)]
    [InlineData(Kind.Sphere, 0.6f, 0f, 9.2f, 0.6f, 0f, -0.8f)]         // off-centre: slanted normal
    [InlineData(Kind.CapsuleAlongX, 0f, 0f, 9.5f, 0f, 0f, -1f)]         // side of the cylinder
    [InlineData(Kind.CapsuleAlongX, 1.3f, 0f, 9.6f, 0.6f, 0f, -0.8f)]   // on the end cap (centre x = 1)
    [InlineData(Kind.CapsuleAlongX, 1.6f, 0f, float.NaN, 0f, 0f, 0f)]   // beyond the cap
    [InlineData(Kind.CapsuleEnd, 0f, 0f, 8.5f, 0f, 1f, 0f)]             // straight down onto the top cap
    [InlineData(Kind.CapsuleTurned, 0f, 0.3f, 8.6f, 0f, 0.6f, -0.8f)]    // Y capsule laid along Z by 90 deg about X
    public void RayMeetsEachShapeAtItsSurface(Kind kind, float x, float y, float distance, float nx, float ny, float nz)
    {
        var host = new HeadlessHost();
        Collider target = null!;
        host.LoadScene(_ =>
        {
            var o = new SceneObject("target");
            switch (kind)
            {
                case Kind.Box: o.AddComponent<BoxCollider>().Size = new Vector3(2f); break;
                // At x = 0.6 the unit sphere's surface is sqrt(1 - 0.36) = 0.8 in front of its
                // centre, so the distance is 10 - 0.8 = 9.2.
                case Kind.Sphere: o.AddComponent<SphereCollider>().Radius = 1f; break;
                case Kind.CapsuleEnd:
                case Kind.CapsuleAlongX:
                case Kind.CapsuleTurned:
                    var c = o.AddComponent<CapsuleCollider>();
                    // Half the height less the radius is 1, so the cap centres lie 1 from the
                    // middle. At x = 1.3 the ray is 0.3 off a cap centre and meets it sqrt(0.25 -
                    // 0.09) = 0.4 early: distance 9.6, normal (0.6, 0, -0.8).
                    c.Radius = 0.5f;
                    c.Height = 3f;
                    // Direction 0 lays the capsule along X. The other two kinds keep the default,
                    // which stands along Y.
                    if (kind == Kind.CapsuleAlongX) c.Direction = 0;
                    if (kind == Kind.CapsuleTurned) o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                    break;
            }
            target = o.GetComponent<Collider>()!;
        });

        var origin = kind == Kind.CapsuleEnd ? new Vector3(0f, 10f, 0f) : new Vector3(x, y, -10f);
        var direction = kind == Kind.CapsuleEnd ? -Vector3.UnitY : Vector3.UnitZ;
        var hit = host.World.Physics.Raycast(origin, direction, out var h, 100f);

        // NaN in the data marks an expected miss, and must be dealt with before the distance is
        // compared.
        if (float.IsNaN(distance)) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Same(target, h.Collider);
        Assert.Same(target.Transform, h.Transform);
        Assert.Equal(distance, h.Distance, Tol);
        // Holds because both directions used here have length 1.
        Assert.True(Vector3.Distance(origin + direction * distance, h.Point) < Tol);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), h.Normal) < Tol, $"normal {h.Normal}");
    }

    [Fact]
    public void ChildCollidersFollowRotatedAndScaledParents()
    {
        var host = new HeadlessHost();
        BoxCollider turned = null!, stretched = null!;
        host.LoadScene(_ =>
        {
            // Parent turned 90 deg right and doubled: the child's local +Z offset of 1 lands 2 m along +X.
            var p1 = new SceneObject("p1");
            p1.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
            p1.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            p1.Transform.LocalScale = new Vector3(2f);
            turned = Build.Box("turned", new Vector3(0f, 0f, 1f), Vector3.One, parent: p1.Transform);

            // Parent stretched 3x along X, child turned 90 deg inside it: the child's own Z axis
            // carries the stretch, so the box is 3 m along world X and 1 m along world Z.
            var p2 = new SceneObject("p2");
            p2.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
            p2.Transform.LocalScale = new Vector3(3f, 1f, 1f);
            stretched = Build.Box("stretched", Vector3.Zero, Vector3.One, new Vector3(0f, 90f, 0f), p2.Transform);
        });
        var physics = host.World.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Same(turned, h.Collider);
        // The centre is at 5 + 2 = 7 and the doubled box reaches 1 m to each side, so its near
        // face is at x = 6.
        Assert.Equal(6f, h.Distance, Tol);
        Assert.True(Vector3.Distance(-Vector3.UnitX, h.Normal) < Tol);
        Assert.True(Vector3.Distance(new Vector3(7f, 0f, 0f), turned.Bounds.Center) < Tol);
        Assert.True(Vector3.Distance(new Vector3(2f), turned.Bounds.Size) < Tol);

        // The box is 1.5 m wide to each side in world X, so 1.4 hits and 1.6 misses. Stretching
        // the wrong axis would leave 0.5 m, and this ray would miss. The near face is at z = 19.5,
        // 9.5 from the start.
        Assert.True(physics.Raycast(new Vector3(1.4f, 0f, 10f), Vector3.UnitZ, out h));
        Assert.Same(stretched, h.Collider);
        Assert.Equal(9.5f, h.Distance, Tol);
        Assert.False(physics.Raycast(new Vector3(1.6f, 0f, 10f), Vector3.UnitZ, out _));
    }

    public enum Change { None, DisableNear, DeactivateNear, DestroyNear }

    // Along +Z: a trigger at z 2, a layer-3 box at 4, a toggled box at 6, a box on an
    // inactive object at 8 and a default box at 10.
    [Theory]
    [InlineData(LayerMask.All, QueryTriggers.Ignore, 100f, "layer3")]
    [InlineData(LayerMask.All, QueryTriggers.Collide, 100f, "trigger")]
    [InlineData(LayerMask.All, QueryTriggers.Ignore, 2.4f, null)]         // out of reach
    [InlineData(1 << 3, QueryTriggers.Collide, 100f, "layer3")]           // trigger is on layer 0
    [InlineData(~(1 << 3), QueryTriggers.Ignore, 100f, "toggled")]
    [InlineData(1 << 5, QueryTriggers.Collide, 100f, null)]
    public void ClosestHitHonoursMaskTriggersAndRange(int mask, QueryTriggers triggers, float range, string? expected)
    {
        // The boxes are 1 m deep, so near faces lie half a metre before the centres. With triggers
        // ignored the first one is layer3 at 3.5, which a range of 2.4 cannot reach.
        var host = StackScene(out _);
        var hit = host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, range, mask, triggers);
        Assert.Equal(expected, hit ? h.Collider!.Name : null);
    }

    [Theory]
    [InlineData(Change.None, "toggled")]
    [InlineData(Change.DisableNear, "far")]
    [InlineData(Change.DeactivateNear, "far")]
    [InlineData(Change.DestroyNear, "far")]
    public void OnlyEnabledCollidersOnActiveObjectsAreHit(Change change, string expected)
    {
        var host = StackScene(out var toggled);
        // Leaves out layer 3 so that the toggled box is the nearest candidate. The trigger in
        // front of it does not count because the call keeps the default trigger setting.
        var mask = ~(1 << 3);
        switch (change)
        {
            case Change.DisableNear: toggled.Enabled = false; break;
            case Change.DeactivateNear: toggled.SceneObject.SetActive(false); break;
            // Destruction is checked after a step, while disabling and deactivating must take
            // effect at once.
            case Change.DestroyNear: toggled.SceneObject.Destroy(); host.Step(); break;
        }
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask));
        Assert.Equal(expected, h.Collider!.Name);

        // A destroyed object cannot be switched back on, and with no change there is nothing to
        // restore.
        if (change is Change.DisableNear or Change.DeactivateNear)
        {
            // Switching back on makes it hit again.
            toggled.Enabled = true;
            toggled.SceneObject.SetActive(true);
            Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, mask));
            Assert.Equal("toggled", h.Collider!.Name);
        }
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirstAndOverlapSphereFindsTouchedColliders()
    {
        var host = StackScene(out _);
        var hits = new List<RaycastHit>();
        var n = host.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, LayerMask.All, QueryTriggers.Collide);
        // Five boxes lie on the ray, but the one on the inactive object is not counted.
        Assert.Equal(4, n);
        Assert.Equal(["trigger", "layer3", "toggled", "far"], hits.Select(x => x.Collider!.Name));

        var found = new List<Collider> { null! }; // stale entries are cleared
        host.World.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1.2f, found);
        // Both boxes have a face 0.5 m from z = 5, so a radius of 1.2 reaches them and 0.4 reaches
        // neither. Names are sorted because the order found is not part of this check.
        Assert.Equal(["layer3", "toggled"], found.Select(c => c.Name).OrderBy(x => x));
        host.World.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.4f, found);
        Assert.Empty(found);
    }

    [Fact]
    public void RaysStartingInsideCollidersSeePastThemSoThePlayersBodyAndZonesDoNotBlockItsCamera()
    {
        var host = new HeadlessHost();
        CharacterController player = null!;
        host.LoadScene(_ =>
        {
            player = new SceneObject("player").AddComponent<CharacterController>();
            // The player stands in two trigger zones, one box and one sphere.
            Build.Box("booth", new Vector3(0f, 1f, 0f), new Vector3(3f)).IsTrigger = true;
            var dome = new SceneObject("dome").AddComponent<SphereCollider>();
            dome.Radius = 1.8f;
            dome.IsTrigger = true;
            Build.Box("item", new Vector3(0f, 1.2f, 2.5f), new Vector3(0.5f));
        });
        var physics = host.World.Physics;
        // The eye is also 1.2 m from the dome's centre, within its radius of 1.8, and inside the
        // booth, so the ray starts within three colliders.
        var eye = new Vector3(0f, 1.2f, 0f); // inside the straight part of the capsule

        // Triggers are set to collide, so the zones are passed because the ray starts inside them
        // and not because they are filtered out. The item's near face is at 2.5 - 0.25 = 2.25.
        Assert.True(physics.Raycast(eye, Vector3.UnitZ, out var h, 3f, LayerMask.All, QueryTriggers.Collide));
        Assert.Equal("item", h.Collider!.Name);
        Assert.Equal(2.25f, h.Distance, Tol);
        // From outside, the controller's capsule is hit like any collider.
        Assert.True(physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out h));
        Assert.Same(player, h.Collider);
        // The capsule's side is at x = -0.5. The booth's face at x = -1.5 would come first if
        // triggers counted by default.
        Assert.Equal(4.5f, h.Distance, Tol);
    }

    /// <summary>
    /// A direction of zero length, a NaN component, a negative range and a NaN range each give no
    /// hit and no exception, though boxes lie straight ahead along +Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void BadRaysHitNothing(float dx, float dy, float dz, float range)
    {
        var host = StackScene(out _);
        Assert.False(host.World.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out var h, range, LayerMask.All, QueryTriggers.Collide));
        Assert.Null(h.Collider);
        Assert.Equal(0, host.World.Physics.RaycastAll(Vector3.Zero, new Vector3(dx, dy, dz), new List<RaycastHit>(), range));
    }

    /// <summary>
    /// Unit boxes centred on the Z axis, listed in order of distance. Several tests rely on these
    /// names, layers and positions, so moving a box changes their expected results.
    /// </summary>
    private static HeadlessHost StackScene(out BoxCollider toggled)
    {
        var host = new HeadlessHost();
        // A lambda cannot capture an out parameter, so the box goes into a local and is handed
        // over once LoadScene has run the callback.
        BoxCollider t = null!;
        host.LoadScene(_ =>
        {
            Build.Box("trigger", new Vector3(0f, 0f, 2f), new Vector3(1f)).IsTrigger = true;
            Build.Box("layer3", new Vector3(0f, 0f, 4f), new Vector3(1f)).SceneObject.Layer = 3;
            t = Build.Box("toggled", new Vector3(0f, 0f, 6f), new Vector3(1f));
            Build.Box("inactive", new Vector3(0f, 0f, 8f), new Vector3(1f)).SceneObject.SetActive(false);
            Build.Box("far", new Vector3(0f, 0f, 10f), new Vector3(1f));
        });
        toggled = t;
        return host;
    }
}
