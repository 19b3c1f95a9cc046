using System.Numerics;

namespace Forecourt.Engine.Physics;

/// <summary>
/// Exact ray tests and penetration tests between world shapes. Penetration answers the
/// shortest push (unit normal times depth) that moves the first shape out of the second.
/// </summary>
internal static class ShapeQueries
{
    private const float Tiny = 1e-9f;

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// First entry of a ray (unit direction) into the shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it, so a camera inside its own player's
    /// capsule looks straight out of it.
    /// </summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RayRound(s, origin, dir, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.Axis0), Vector3.Dot(dir, s.Axis1), Vector3.Dot(dir, s.Axis2));
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var hitAxis = -1;
        var hitSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(o, i);
            var di = Get(d, i);
            var hi = Get(s.Half, i);
            if (MathF.Abs(di) < Tiny)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var sign = -1f; // entering through the -axis face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // An entry behind the origin means the ray starts inside.
        if (hitAxis < 0 || tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        normal = s.Axis(hitAxis) * hitSign;
        return true;
    }

    private static bool RayRound(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = s.Radius;
        // The capsule is the union of its two end spheres and the cylinder between them; the
        // first entry into the union is the earliest entry into any part. Only entry roots
        // ahead of the origin count, so a ray from inside finds none.
        var best = float.PositiveInfinity;
        if (RaySphere(origin, dir, s.A, r, out var t) && t < best) best = t;
        if (RaySphere(origin, dir, s.B, r, out t) && t < best) best = t;

        var ba = s.B - s.A;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Tiny)
        {
            var oa = origin - s.A;
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            var a = baba - bard * bard;
            if (a > Tiny)
            {
                var b = baba * Vector3.Dot(dir, oa) - baoa * bard;
                var c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                var h = b * b - a * c;
                if (h >= 0f)
                {
                    t = (-b - MathF.Sqrt(h)) / a;
                    var y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba && t < best) best = t;
                }
            }
        }

        if (float.IsPositiveInfinity(best) || best > maxDistance) return false; // nothing entered, even for a ray without an end
        distance = best;
        var point = origin + dir * best;
        var n = point - ClosestOnSegment(s.A, s.B, point);
        normal = n.LengthSquared() > Tiny ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        var h = b * b - c;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    // ---------------------------------------------------------------- penetration

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> overlap; then
    /// <paramref name="normal"/> (unit, pointing from b toward a) times <paramref name="depth"/>
    /// is the shortest move of a that separates them.
    /// </summary>
    public static bool Penetration(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Round)
            return b.Kind == ShapeKind.Round ? RoundRound(a, b, out normal, out depth) : RoundBox(a, b, out normal, out depth);
        if (b.Kind == ShapeKind.Round)
        {
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var d = pa - pb;
        var r = a.Radius + b.Radius;
        var dist2 = d.LengthSquared();
        normal = default;
        depth = 0f;
        if (dist2 >= r * r) return false;
        var dist = MathF.Sqrt(dist2);
        if (dist > 1e-6f) normal = d / dist;
        else
        {
            // Core segments cross: leave sideways, away from the other's centre where possible.
            var c = a.Center - b.Center;
            normal = c.LengthSquared() > 1e-10f ? Vector3.Normalize(c) : Vector3.UnitY;
        }
        depth = r - dist;
        return true;
    }

    private static bool RoundBox(in Shape round, in Shape box, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var pa = box.ToLocal(round.A);
        var pb = box.ToLocal(round.B);
        var h = box.Half;
        var r = round.Radius;

        if (!SegmentTouchesBox(pa, pb, h))
        {
            // Apart: the closest pair is at a segment end or between the segment and a box edge.
            var best = float.PositiveInfinity;
            Vector3 bestSeg = default, bestBox = default;
            Consider(pa, Vector3.Clamp(pa, -h, h), ref best, ref bestSeg, ref bestBox);
            Consider(pb, Vector3.Clamp(pb, -h, h), ref best, ref bestSeg, ref bestBox);
            // Most edges lie plainly farther off than the best pair so far or the radius; those
            // could change nothing, so their closest pair is not worked out.
            var lo = Vector3.Min(pa, pb);
            var hi = Vector3.Max(pa, pb);
            var margin = ReachMargin(lo, hi, h, r);
            for (var axis = 0; axis < 3; axis++)
            {
                for (var corner = 0; corner < 4; corner++)
                {
                    var from = EdgeCorner(h, axis, corner, -1f);
                    var to = EdgeCorner(h, axis, corner, 1f);
                    if (OutOfReach(lo, hi, from, to, MathF.Min(best, r * r), margin)) continue;
                    ClosestSegmentSegment(pa, pb, from, to, out var onSeg, out var onEdge);
                    Consider(onSeg, onEdge, ref best, ref bestSeg, ref bestBox);
                }
            }
            if (best >= r * r) return false;
            var dist = MathF.Sqrt(best);
            var local = bestSeg - bestBox;
            normal = dist > 1e-6f ? box.DirectionToWorld(local / dist) : box.Axis1;
            depth = r - dist;
            return true;
        }

        // The core segment reaches into the box: take the shallowest exit among the box's face
        // axes and the axes across the segment and each box edge.
        var seg = pb - pa;
        var bestScore = float.PositiveInfinity;
        var bestDepth = 0f;
        var bestAxis = Vector3.UnitY;
        for (var i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3) axis = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else
            {
                axis = Vector3.Cross(seg, i == 3 ? Vector3.UnitX : i == 4 ? Vector3.UnitY : Vector3.UnitZ);
                var len2 = axis.LengthSquared();
                if (len2 < 1e-8f) continue;
                axis /= MathF.Sqrt(len2);
            }
            var p1 = Vector3.Dot(pa, axis);
            var p2 = Vector3.Dot(pb, axis);
            var lo = MathF.Min(p1, p2) - r;
            var hi = MathF.Max(p1, p2) + r;
            var rb = MathF.Abs(axis.X) * h.X + MathF.Abs(axis.Y) * h.Y + MathF.Abs(axis.Z) * h.Z;
            var outPlus = rb - lo;   // move the round shape along +axis
            var outMinus = hi + rb;  // move it along -axis
            // Face axes win ties so flat contacts get flat normals.
            var bias = i < 3 ? 0f : 1e-4f;
            if (outPlus + bias < bestScore) { bestScore = outPlus + bias; bestDepth = outPlus; bestAxis = axis; }
            if (outMinus + bias < bestScore) { bestScore = outMinus + bias; bestDepth = outMinus; bestAxis = -axis; }
        }
        normal = box.DirectionToWorld(bestAxis);
        depth = bestDepth;
        return depth > 0f;
    }

    private static bool BoxBox(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var bestScore = float.PositiveInfinity;
        var t = a.Center - b.Center;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            var bias = 0f;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                var len2 = axis.LengthSquared();
                if (len2 < 1e-6f) continue; // parallel edges: the face axes already cover it
                axis /= MathF.Sqrt(len2);
                bias = 1e-3f; // prefer face contacts, which rest flat
            }
            var ra = Project(a, axis);
            var rb = Project(b, axis);
            var dist = Vector3.Dot(t, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f) return false;
            if (overlap + bias < bestScore)
            {
                bestScore = overlap + bias;
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    private static float Project(in Shape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.Axis0, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.Axis1, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.Axis2, axis));

    // ---------------------------------------------------------------- helpers

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Tiny) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = 0f; t = 0f; }
        else if (a <= Tiny) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static bool SegmentTouchesBox(Vector3 pa, Vector3 pb, Vector3 h)
    {
        var d = pb - pa;
        var tMin = 0f;
        var tMax = 1f;
        for (var i = 0; i < 3; i++)
        {
            var o = Get(pa, i);
            var di = Get(d, i);
            var hi = Get(h, i);
            if (MathF.Abs(di) < Tiny)
            {
                if (o < -hi || o > hi) return false;
                continue;
            }
            var t1 = (-hi - o) / di;
            var t2 = (hi - o) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    /// <summary>One end of one of the four box edges that run along <paramref name="axis"/>.</summary>
    private static Vector3 EdgeCorner(Vector3 h, int axis, int corner, float end)
    {
        var u = (corner & 1) == 0 ? -1f : 1f;
        var v = (corner & 2) == 0 ? -1f : 1f;
        return axis switch
        {
            0 => new Vector3(end * h.X, u * h.Y, v * h.Z),
            1 => new Vector3(u * h.X, end * h.Y, v * h.Z),
            _ => new Vector3(u * h.X, v * h.Y, end * h.Z),
        };
    }

    /// <summary>
    /// Slack for <see cref="OutOfReach"/>: far above what rounding can take off a distance worked
    /// out between points of this size, so a skipped edge never had a pair that would count.
    /// </summary>
    private static float ReachMargin(Vector3 lo, Vector3 hi, Vector3 h, float r)
    {
        var m = Vector3.Max(Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi)), h);
        return 1e-4f * (1f + MathF.Max(r, MathF.Max(m.X, MathF.Max(m.Y, m.Z))));
    }

    /// <summary>
    /// True when every point of the box <paramref name="from"/>..<paramref name="to"/> (an
    /// edge) is farther than √<paramref name="limit"/> plus the margin from every point of the
    /// box <paramref name="lo"/>..<paramref name="hi"/> around the segment. False for NaN.
    /// </summary>
    private static bool OutOfReach(Vector3 lo, Vector3 hi, Vector3 from, Vector3 to, float limit, float margin)
    {
        var gap = Vector3.Max(Vector3.Zero, Vector3.Max(from - hi, lo - to));
        var reach = MathF.Sqrt(limit) + margin;
        return gap.LengthSquared() > reach * reach;
    }

    private static void Consider(Vector3 onSeg, Vector3 onBox, ref float best, ref Vector3 bestSeg, ref Vector3 bestBox)
    {
        var d2 = Vector3.DistanceSquared(onSeg, onBox);
        if (d2 >= best) return;
        best = d2;
        bestSeg = onSeg;
        bestBox = onBox;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
