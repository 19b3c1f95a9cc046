/*
 * Measures the frame cost of a mixed scene against a target of 0.5 ms. Run loads the scene that
 * Build fills, counts its objects for the result's name and steps the world through FrameMeter.
 * The small components give each frame its work: turning, bobbing and waiting routines, beside the
 * colliders and the ray probe from BenchExtras.
 */
using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;

namespace Forecourt.Bench;

/// <summary>
/// About 500 objects: spinning props, children that bob on their parents, routines waiting on
/// shared waits, and a ticker with late updates, stepped at 60 frames a second without a window.
/// </summary>
public static class SceneBench
{
    private sealed class Spinner : Component, IUpdatable
    {
        public float DegreesPerSecond = 45f;
        public void Update() => Transform.RotateLocal(Vector3.UnitY, DegreesPerSecond * World.Time.Delta);
    }

    private sealed class Bobber : Component, ILateUpdatable
    {
        private float phase;
        public void LateUpdate()
        {
            phase += World.Time.Delta;
            var p = Transform.LocalPosition;
            // The height is set anew from the phase, not added to, so it stays within 0.75 and
            // 1.25 and cannot drift.
            Transform.LocalPosition = new Vector3(p.X, 1f + 0.25f * MathF.Sin(phase * 2f), p.Z);
        }
    }

    private sealed class Blinker : Component
    {
        /// <summary>
        /// One wait object serves the routines of all blinkers, so a toggle makes no new one.
        /// </summary>
        private static readonly WaitSeconds Half = new(0.5f);
        public int Toggles;
        protected override void OnStarted() => StartRoutine(Blink());
        private IEnumerator Blink()
        {
            while (true)
            {
                yield return Half;
                Toggles++;
                yield return null;
            }
        }
    }

    public static BenchResult Run()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("bench", 0, _ => Build(world));
        world.Scenes.LoadNow("bench");
        var objects = Count(world);
        var result = FrameMeter.Measure($"scene of {objects} objects", () => world.Step(1f / 60f), targetMs: 0.5);
        return result;
    }

    private static void Build(World world)
    {
        // 100 props of three objects each, 200 walls and the probe make 501 objects. The props
        // stand 3 apart in a 10 by 10 grid and turn at 10 to 109 degrees a second.
        for (var i = 0; i < 100; i++)
        {
            var prop = new SceneObject($"prop{i}");
            prop.Transform.LocalPosition = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            prop.AddComponent<Spinner>().DegreesPerSecond = 10f + i;
            BenchExtras.AddCollider(prop, i);
            var child = new SceneObject($"prop{i}/lamp", prop.Transform);
            child.AddComponent<Bobber>();
            var grandChild = new SceneObject($"prop{i}/lamp/bulb", child.Transform);
            grandChild.AddComponent<Blinker>();
        }
        for (var i = 0; i < 200; i++)
        {
            var wall = new SceneObject($"wall{i}");
            // The walls line up at z -5, between the probe's ray origins at z -20 and the props
            // from z 0 on.
            wall.Transform.LocalPosition = new Vector3(i * 0.5f, 0f, -5f);
            BenchExtras.AddCollider(wall, i);
        }
        var probe = new SceneObject("probe");
        BenchExtras.AddProbe(probe);
    }

    private static int Count(World world)
    {
        var n = 0;
        foreach (var root in world.Scenes.ActiveScene.RootObjects) root.Transform.Walk(_ => n++);
        return n;
    }
}
