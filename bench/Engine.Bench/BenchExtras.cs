using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;

namespace Forecourt.Bench;

/// <summary>Pieces of the bench scene that use physics: colliders on props and a probe casting rays.</summary>
internal static class BenchExtras
{
    public static void AddCollider(SceneObject obj, int i)
    {
        if (i % 2 == 0) obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        else obj.AddComponent<SphereCollider>().Radius = 0.5f;
    }

    public static void AddProbe(SceneObject obj) => obj.AddComponent<RayProbe>();

    /// <summary>Casts a handful of rays a frame across the props, as interaction and aiming rays do.</summary>
    private sealed class RayProbe : Component, IUpdatable
    {
        public int Hits;

        public void Update()
        {
            for (var i = 0; i < 4; i++)
            {
                var origin = new Vector3(i * 7f, 1f, -20f);
                if (World.Physics.Raycast(origin, Vector3.UnitZ, out _, 60f, LayerMask.All, QueryTriggers.Collide)) Hits++;
            }
        }
    }
}
