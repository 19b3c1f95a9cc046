/*
 * Runs random physics queries against a scene that keeps changing and compares each answer with a
 * plain loop over the listed colliders. Scenario builds the scene and supplies the changes, points
 * and directions; Listed, Sees and Reference form the slow side of the comparison. One seeded
 * generator feeds all of this, so a failing seed can be replayed, but adding or removing a draw
 * alters everything drawn after it. A separate test covers rays of unlimited length against round
 * shapes.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

/// <summary>
/// The queries look only at what the spatial hash finds near them; these check them against a
/// pass over every listed collider, through moves, setting changes, switches and reparenting.
/// </summary>
public class BroadphaseTests
{
    /// <summary>
    /// Sorted by PhysicsIndex because the comparisons depend on order: Reference settles ties by
    /// it, and the overlap and obstacle results are compared as sequences.
    /// </summary>
    private static List<Collider> Listed(HeadlessHost host)
    {
        var all = new List<Collider>();
        host.World.Scenes.FindAll(all);
        return all.Where(c => c.IsActiveAndEnabled).OrderBy(c => ((IPhysicsListed)c).PhysicsIndex).ToList();
    }

    private static bool Sees(Collider c, int mask, QueryTriggers triggers) =>
        (!c.IsTrigger || triggers == QueryTriggers.Collide) && LayerMask.Contains(mask, c.SceneObject.Layer);

    /// <summary>Closest hit over every collider in list order; the later one takes a tie.</summary>
    private static (Collider? Collider, float Distance) Reference(List<Collider> all, Vector3 origin, Vector3 dir, float max, int mask, QueryTriggers triggers)
    {
        // Each hit shortens the reach allowed for the next shape, so whatever is accepted later is
        // no farther than the best so far. With no hit the result is null and max, and the caller
        // then compares only the collider.
        Collider? best = null;
        var bestDistance = max;
        foreach (var c in all)
            if (Sees(c, mask, triggers) && ShapeQueries.Raycast(c.BuildShape(), origin, dir, bestDistance, out var d, out _))
                (best, bestDistance) = (c, d);
        return (best, bestDistance);
    }

    private sealed class Scenario
    {
        public readonly HeadlessHost Host = new();
        public readonly Random Rng;
        /// <summary>
        /// The floor and wall take indices 0 and 1, which Change relies on to leave them alone.
        /// </summary>
        public readonly List<Collider> Colliders = new();
        public readonly List<Transform> Parents = new();

        public Scenario(int seed)
        {
            Rng = new Random(seed);
            Host.LoadScene(_ =>
            {
                var floor = Build.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
                var wall = Build.Box("wall", new Vector3(0f, 2f, 30f), new Vector3(80f, 4f, 0.5f));
                Colliders.Add(floor);
                Colliders.Add(wall);
                for (var i = 0; i < 6; i++)
                {
                    var p = new SceneObject($"parent{i}").Transform;
                    p.LocalPosition = RandomPoint(20f);
                    p.LocalRotation = Mathx.Euler(0f, Rng.NextSingle() * 360f, 0f);
                    // Only X is stretched, by 1 to 2 times, so children turned inside a parent
                    // meet uneven scaling.
                    p.LocalScale = new Vector3(1f + Rng.NextSingle(), 1f, 1f);
                    Parents.Add(p);
                }
                for (var i = 0; i < 300; i++) Colliders.Add(Make(i));
            });
        }

        /// <summary>
        /// X and Z spread from -half to half, while Y runs from 0 to 4 whatever half is.
        /// </summary>
        public Vector3 RandomPoint(float half) =>
            new((Rng.NextSingle() * 2f - 1f) * half, Rng.NextSingle() * 4f, (Rng.NextSingle() * 2f - 1f) * half);

        private Collider Make(int i)
        {
            // Every fifth collider gets a parent. The indices 0, 5, 10, 15, 20 and 25 pick parents
            // 0, 5, 4, 3, 2 and 1, so each parent has children.
            var parent = i % 5 == 0 ? Parents[i % Parents.Count] : null;
            var o = new SceneObject($"c{i}", parent) { Layer = i % 4 };
            o.Transform.LocalPosition = RandomPoint(40f);
            o.Transform.LocalRotation = Mathx.Euler(Rng.NextSingle() * 90f, Rng.NextSingle() * 360f, 0f);
            Collider c;
            switch (i % 3)
            {
                case 0: c = o.AddComponent<BoxCollider>(); ((BoxCollider)c).Size = new Vector3(0.2f + Rng.NextSingle() * 3f, 0.5f, 0.3f + Rng.NextSingle()); break;
                case 1: c = o.AddComponent<SphereCollider>(); ((SphereCollider)c).Radius = 0.1f + Rng.NextSingle(); break;
                default:
                    var cap = o.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.2f + Rng.NextSingle() * 0.5f;
                    cap.Height = 1f + Rng.NextSingle() * 2f;
                    // This branch is reached when the remainder is 2, so the direction set here is
                    // 2 for each capsule.
                    cap.Direction = i % 3;
                    c = cap;
                    break;
            }
            c.IsTrigger = i % 7 == 0;
            return c;
        }

        /// <summary>One random change of the kinds that must reach the hash.</summary>
        public void Change()
        {
            // With 302 colliders this picks an index from 2 to 301, skipping the floor and wall.
            var c = Colliders[2 + Rng.Next(Colliders.Count - 2)];
            switch (Rng.Next(7))
            {
                case 0: c.Transform.Position += new Vector3(Rng.NextSingle() * 8f - 4f, 0f, Rng.NextSingle() * 8f - 4f); break;
                // Moves the children in the world without touching their own transforms, so the
                // hash has to notice a change made higher in the hierarchy.
                case 1: Parents[Rng.Next(Parents.Count)].LocalPosition += new Vector3(3f, 0f, -2f); break;
                case 2: c.Enabled = !c.Enabled; break;
                case 3: c.IsTrigger = !c.IsTrigger; break;
                case 4:
                    if (c is SphereCollider s) s.Radius *= 1.5f;
                    else if (c is BoxCollider b) b.Size *= 1.3f;
                    else ((CapsuleCollider)c).Height += 1f;
                    break;
                case 5: c.Transform.SetParent(Rng.Next(2) == 0 ? null : Parents[Rng.Next(Parents.Count)]); break;
                default: c.Transform.RotateWorld(Vector3.UnitY, 35f); break;
            }
        }

        /// <summary>
        /// Half of the draws lie along an axis, where two components are zero; the others are
        /// slanted, with Y between -0.4 and 0.2 before normalizing.
        /// </summary>
        public Vector3 RandomDirection() => Rng.Next(6) switch
        {
            0 => -Vector3.UnitY,
            1 => Vector3.UnitX,
            2 => new Vector3(0f, 0f, -1f),
            _ => Vector3.Normalize(new Vector3(Rng.NextSingle() * 2f - 1f, Rng.NextSingle() * 0.6f - 0.4f, Rng.NextSingle() * 2f - 1f)),
        };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void QueriesAgreeWithAPassOverEveryColliderThroughChanges(int seed)
    {
        var s = new Scenario(seed);
        var physics = s.Host.World.Physics;
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        var obstacles = new List<Shape>();
        for (var round = 0; round < 40; round++)
        {
            // The queries follow the changes with no step between them, so they must see moves and
            // switches made in the same frame.
            for (var k = 0; k < 5; k++) s.Change();
            var all = Listed(s.Host);
            for (var q = 0; q < 25; q++)
            {
                // Reaches 60 m out while colliders are first placed within 40 m, so some rays
                // start outside the crowded area.
                var origin = s.RandomPoint(60f) + new Vector3(0f, s.Rng.NextSingle() * 8f, 0f);
                var dir = s.RandomDirection();
                var unit = dir / MathF.Sqrt(dir.LengthSquared()); // as the queries make it, so distances agree to the last bit
                var max = s.Rng.Next(3) == 0 ? float.PositiveInfinity : s.Rng.NextSingle() * 70f;
                // Binary 1011 admits layers 0, 1 and 3 and leaves out layer 2, which a quarter of
                // the made colliders use.
                var mask = s.Rng.Next(3) == 0 ? 0b1011 : LayerMask.All;
                var triggers = s.Rng.Next(2) == 0 ? QueryTriggers.Collide : QueryTriggers.Ignore;

                var expected = Reference(all, origin, unit, max, mask, triggers);
                var hit = physics.Raycast(origin, dir, out var h, max, mask, triggers);
                Assert.Equal(expected.Collider, hit ? h.Collider : null);
                if (hit) Assert.Equal(expected.Distance, h.Distance);

                physics.RaycastAll(origin, dir, hits, max, mask, triggers);
                var every = all.Where(c => Sees(c, mask, triggers) && ShapeQueries.Raycast(c.BuildShape(), origin, unit, max, out _, out _)).ToList();
                // Compared as sets, so the order of the hits is not checked here.
                Assert.Equal(every.ToHashSet(), hits.Select(x => x.Collider!).ToHashSet());

                var radius = s.Rng.NextSingle() * 4f;
                physics.OverlapSphere(origin, radius, found, mask, triggers);
                // Equal end points make the round shape a plain sphere.
                var sphere = Shape.Round(origin, origin, radius);
                // This compares sequences, so the query must return colliders in list order.
                // Requiring a depth above zero leaves out shapes that merely touch.
                Assert.Equal(all.Where(c => Sees(c, mask, triggers) && ShapeQueries.Penetration(sphere, c.BuildShape(), out _, out var depth) && depth > 0f), found);

                var area = new Bounds(origin, new Vector3(3f, 4f, 3f));
                var self = s.Parents[0];
                physics.GatherObstacles(area, self, obstacles);
                // Obstacles take no layer mask: triggers and anything belonging to self are left
                // out, and the rest must come in list order. Shapes are matched by their centres.
                var near = all.Where(c => !c.IsTrigger && !c.Transform.IsChildOf(self) && c.BuildShape().Bounds.Intersects(area)).Select(c => c.BuildShape().Center);
                Assert.Equal(near, obstacles.Select(o => o.Center));
            }
            s.Host.Step();
        }
    }

    /// <summary>
    /// The ray passes above both shapes with no range given, so a miss has to stay a miss even when
    /// the limit is unbounded. The last ray drops onto the pill to show that the scene can be hit.
    /// </summary>
    [Fact]
    public void ARayWithoutAnEndThatMissesEveryRoundColliderHitsNothing()
    {
        var host = new HeadlessHost();
        host.LoadScene(_ =>
        {
            new SceneObject("ball").AddComponent<SphereCollider>();
            var pill = new SceneObject("pill").AddComponent<CapsuleCollider>();
            pill.Transform.Position = new Vector3(3f, 0f, 0f);
        });
        var physics = host.World.Physics;
        Assert.False(physics.Raycast(new Vector3(0f, 5f, -10f), Vector3.UnitZ, out var h));
        Assert.Null(h.Collider);
        Assert.Equal(0, physics.RaycastAll(new Vector3(0f, 5f, -10f), Vector3.UnitZ, new List<RaycastHit>()));
        Assert.Equal(1, physics.RaycastAll(new Vector3(3f, 5f, 0f), -Vector3.UnitY, new List<RaycastHit>()));
    }
}
