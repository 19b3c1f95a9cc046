/*
 * Measures how the cost of a physics frame grows with the number of moving bodies. Run makes a new
 * world for one body count, loads the scene that Build fills, steps it through FrameMeter and then
 * reads the counters of the Rain component. RunCurve repeats this for the counts in Curve. Build
 * and Rain draw from one seeded Random, so the starting layout repeats from run to run.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;

namespace Forecourt.Bench;

/// <summary>
/// Rigid bodies raining onto a floor studded with 10,000 static posts, with four long rays a
/// frame across the posts. A body that comes to rest is dropped again from above, so every body
/// is falling, landing or settling at any time: the measure is a busy world, not a sleeping one.
/// </summary>
public static class PhysicsBench
{
    public const int StaticColliders = 10_000;
    public static readonly int[] Curve = [100, 250, 500, 1000, 2000];

    public static BenchResult Run(int bodies)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        world.Scenes.Register("physics", 0, _ => Build(bodies));
        world.Scenes.LoadNow("physics");
        var result = FrameMeter.Measure($"{bodies} rigid bodies over {StaticColliders} static colliders, 4 rays a frame",
            () => world.Step(1f / 60f), targetMs: 1.0, frames: 3000);
        // The counters are not reset after warm-up: they run from the first update, so they cover
        // more than the measured frames.
        var rain = world.Scenes.FindFirst<Rain>()!;
        return result with { Note = $"{rain.Drops} drops, {rain.RayHits} ray hits" };
    }

    /// <summary>The curve: cost per frame against the number of bodies, with the same statics and rays.</summary>
    public static IEnumerable<BenchResult> RunCurve()
    {
        foreach (var n in Curve)
        {
            var r = Run(n);
            // A mean of 0.5 ms at 250 bodies gives 0.5 / 250 * 1000 = 2.000. The cost of the rays
            // is part of the mean, so it weighs more on the small counts.
            yield return r with { Note = $"{r.Note}; {r.MeanMs / n * 1000:F3} ms per 1000 bodies" };
        }
    }

    private static void Build(int bodies)
    {
        var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(130f, 1f, 130f);
        var posts = new SceneObject("Posts").Transform;
        for (var i = 0; i < StaticColliders; i++)
        {
            var o = new SceneObject("Post", posts);
            // A grid of 100 by 100 posts, 1.25 apart: i = 0 stands at x and z -61.875, i = 9999 at
            // +61.875, inside the floor's edge at 65. At y 0.25 both shapes reach from the floor's
            // top at 0 up to 0.5.
            o.Transform.LocalPosition = new Vector3((i % 100 - 49.5f) * 1.25f, 0.25f, (i / 100 - 49.5f) * 1.25f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.5f, 0.3f);
            else o.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        var random = new Random(7);
        for (var i = 0; i < bodies; i++)
        {
            var o = new SceneObject("Body");
            if (i % 3 == 2)
            {
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.2f;
                capsule.Height = 0.8f;
            }
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.35f, 0.5f);
            o.AddComponent<Rigidbody>().Mass = 1f + i % 4;
            Rain.Drop(o.Transform, random);
        }
        // Rain goes on with the same generator after the starting drops; it has to be set before
        // an update finds a sleeping body.
        new SceneObject("Rain").AddComponent<Rain>().Random = random;
    }

    private sealed class Rain : Component, IUpdatable
    {
        private readonly List<Rigidbody> bodies = new();
        public Random Random = null!;
        public int Drops;
        public int RayHits;

        protected override void OnStarted() => World.Scenes.FindAll(bodies);

        public static void Drop(Transform t, Random random)
        {
            // x and z fall in -50 to 50, within the post field, and y in 2 to 12, clear of the
            // post tops.
            t.Position = new Vector3(random.NextSingle() * 100f - 50f, 2f + random.NextSingle() * 10f, random.NextSingle() * 100f - 50f);
            t.Rotation = Mathx.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, 0f);
        }

        public void Update()
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (!b.IsSleeping) continue;
                Drop(b.Transform, Random);
                b.Velocity = new Vector3(0f, -1f, 0f);
                Drops++;
            }
            for (var r = 0; r < 4; r++)
            {
                // The rays start at z -37.3, -12.3, 12.7 and 37.7, between two rows of posts, and
                // at 0.3 run below the post tops. Their slopes of -0.3, -0.1, 0.1 and 0.3 lead
                // them across the rows.
                var origin = new Vector3(-62f, 0.3f, r * 25f - 37.3f);
                if (World.Physics.Raycast(origin, Vector3.Normalize(new Vector3(1f, 0f, 0.2f * (r - 1.5f))), out _, 130f)) RayHits++;
            }
        }
    }
}
