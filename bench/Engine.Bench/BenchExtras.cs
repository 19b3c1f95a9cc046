using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>Pieces of the bench scene that use physics: colliders on props and a probe casting rays.</summary>
internal static class BenchExtras
{
    public static void AddCollider(SceneObject obj, int i) { }

    public static void AddProbe(SceneObject obj) { }
}
