using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Physics;

/// <summary>Ray casts, sphere overlaps and the character controller's obstacle search, over the spatial hashes in list order.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The closest collider along a ray within <paramref name="maxDistance"/>, among those whose
    /// object's layer is in <paramref name="layerMask"/>; triggers only when asked. A collider
    /// that contains the origin is not hit. A zero or invalid direction hits nothing. Of colliders
    /// hit at exactly the same distance, the one listed last wins.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, maxDistance)) return false;
        Flush();
        var ray = new ClosestHit(maxDistance);
        solidGrid.BeginPass();
        triggerGrid.BeginPass();
        candidates.Clear();
        solidGrid.AddBig(candidates);
        if (triggers == QueryTriggers.Collide) triggerGrid.AddBig(candidates);
        TestClosest(ref ray, origin, direction, layerMask, triggers);
        WalkRay(solidGrid, ref ray, origin, direction, layerMask, triggers);
        if (triggers == QueryTriggers.Collide) WalkRay(triggerGrid, ref ray, origin, direction, layerMask, triggers);
        if (ray.Index < 0) return false;
        hit = new RaycastHit(origin + direction * ray.Distance, ray.Normal, ray.Distance, colliders[ray.Index]);
        return true;
    }

    private struct ClosestHit(float maxDistance)
    {
        public float Distance = maxDistance;
        public Vector3 Normal;
        public int Index = -1;
    }

    /// <summary>Walks the ray over the grid a stretch at a time, stopping once the best hit lies before the next stretch.</summary>
    private void WalkRay(SpatialGrid grid, ref ClosestHit ray, Vector3 origin, Vector3 direction, int layerMask, QueryTriggers triggers)
    {
        if (!grid.ClipRay(origin, direction, ray.Distance, out var from, out var to)) return;
        var across = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));
        var stretch = across > 1e-6f ? grid.CellSize / across : float.PositiveInfinity;
        for (var start = from; ;)
        {
            if (ray.Distance + RayMargin < start) return;
            var end = MathF.Min(start + stretch, MathF.Min(to, ray.Distance));
            candidates.Clear();
            grid.QueryRaySpan(origin, direction, start, end, candidates);
            TestClosest(ref ray, origin, direction, layerMask, triggers);
            if (end >= to || end >= ray.Distance) return;
            start = end;
        }
    }

    private void TestClosest(ref ClosestHit ray, Vector3 origin, Vector3 direction, int layerMask, QueryTriggers triggers)
    {
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            if (!Sees(colliders[i], layerMask, triggers)) continue;
            // The test accepts a hit at exactly the best distance; the later listed collider takes it, as in list order.
            if (ShapeQueries.Raycast(shapes[i], origin, direction, ray.Distance, out var d, out var n) && (d < ray.Distance || i > ray.Index))
            {
                ray.Distance = d;
                ray.Normal = n;
                ray.Index = i;
            }
        }
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, maxDistance)) return 0;
        Flush();
        solidGrid.BeginPass();
        triggerGrid.BeginPass();
        candidates.Clear();
        GatherRay(solidGrid, origin, direction, maxDistance);
        if (triggers == QueryTriggers.Collide) GatherRay(triggerGrid, origin, direction, maxDistance);
        SortCandidates();
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            if (ShapeQueries.Raycast(shapes[i], origin, direction, maxDistance, out var d, out var n))
                results.Add(new RaycastHit(origin + direction * d, n, d, c));
        }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    private void GatherRay(SpatialGrid grid, Vector3 origin, Vector3 direction, float maxDistance)
    {
        grid.AddBig(candidates);
        if (!grid.ClipRay(origin, direction, maxDistance, out var from, out var to)) return;
        var across = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));
        var stretch = across > 1e-6f ? grid.CellSize / across : float.PositiveInfinity;
        for (var start = from; ; start += stretch)
        {
            var end = MathF.Min(start + stretch, to);
            grid.QueryRaySpan(origin, direction, start, end, candidates);
            if (end >= to) return;
        }
    }

    /// <summary>Colliders that overlap a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var sphere = Shape.Round(center, center, radius);
        GatherNear(sphere.Bounds.Expanded(RayMargin), triggers == QueryTriggers.Collide);
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            var c = colliders[i];
            if (!Sees(c, layerMask, triggers)) continue;
            if (ShapeQueries.Penetration(sphere, shapes[i], out _, out var depth) && depth > 0f) results.Add(c);
        }
        return results.Count;
    }

    private static bool Sees(Collider c, int layerMask, QueryTriggers triggers) =>
        (!c.IsTrigger || triggers == QueryTriggers.Collide) && LayerMask.Contains(layerMask, c.SceneObject.Layer);

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        if (!(maxDistance >= 0f)) return false; // also rejects NaN
        var len2 = direction.LengthSquared();
        if (len2 < 1e-12f) return false;
        direction /= MathF.Sqrt(len2);
        return true;
    }

    /// <summary>Solid shapes near <paramref name="area"/>, leaving out the subtree of <paramref name="self"/>, in list order.</summary>
    internal void GatherObstacles(Bounds area, Transform self, List<Shape> results)
    {
        results.Clear();
        GatherNear(area, includeTriggers: false);
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = candidates[k];
            var c = colliders[i];
            if (c.IsTrigger || c.Transform.IsChildOf(self)) continue;
            if (shapes[i].Bounds.Intersects(area)) results.Add(shapes[i]);
        }
    }

    /// <summary>Up-to-date shapes, then the ids whose cells meet <paramref name="area"/> into <see cref="candidates"/>, in list order.</summary>
    private void GatherNear(in Bounds area, bool includeTriggers)
    {
        Flush();
        solidGrid.BeginPass();
        candidates.Clear();
        solidGrid.Query(area, candidates);
        if (includeTriggers)
        {
            triggerGrid.BeginPass();
            triggerGrid.Query(area, candidates);
        }
        SortCandidates();
    }

    private void SortCandidates() => SortIds(candidates);

    private static void SortIds(List<int> ids)
    {
        if (ids.Count > 24)
        {
            ids.Sort();
            return;
        }
        // Insertion sort: short lists, often already in order.
        for (var i = 1; i < ids.Count; i++)
        {
            var v = ids[i];
            var j = i - 1;
            while (j >= 0 && ids[j] > v)
            {
                ids[j + 1] = ids[j];
                j--;
            }
            ids[j + 1] = v;
        }
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
