using System.Numerics;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

public class ShapeQueriesTests
{
    public static TheoryData<int, int, bool> EdgeCases()
    {
        var data = new TheoryData<int, int, bool>();
        for (var axis = 0; axis < 3; axis++)
            for (var corner = 0; corner < 4; corner++)
            {
                data.Add(axis, corner, false);
                data.Add(axis, corner, true);
            }
        return data;
    }

    /// <summary>
    /// A capsule whose segment passes skew over one box edge, nearest to it at its middle: only
    /// that edge gives the closest pair (both segment ends lie farther off), so the contact is
    /// found exactly when the edge is looked at. Small posts and a wide slab, both turned.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void ACapsuleOverABoxEdgeMeetsItAtTheEdge(int axis, int corner, bool slab)
    {
        var half = slab ? new Vector3(65f, 0.5f, 65f) : new Vector3(0.15f, 0.25f, 0.2f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.7f);
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }.Select(v => Vector3.Transform(v, rotation)).ToArray();
        var center = new Vector3(3f, -1f, 2f);
        var box = Shape.Box(center, axes[0], axes[1], axes[2], half);

        int b = (axis + 1) % 3, c = (axis + 2) % 3;
        var u = (corner & 1) == 0 ? -1f : 1f;
        var v = (corner & 2) == 0 ? -1f : 1f;
        var h = new[] { half.X, half.Y, half.Z };
        // Along the edge, a point a little off its middle; out from it, the diagonal between its two faces.
        var onEdge = center + axes[axis] * (h[axis] * 0.1f) + axes[b] * (u * h[b]) + axes[c] * (v * h[c]);
        var outward = Vector3.Normalize(axes[b] * u + axes[c] * v);
        var along = Vector3.Normalize(axes[axis] + Vector3.Cross(outward, axes[axis]));
        const float gap = 0.05f;
        var middle = onEdge + outward * gap;
        var length = MathF.Min(0.3f, h[axis]);

        foreach (var (radius, touches) in new[] { (gap + 0.01f, true), (gap - 0.01f, false) })
        {
            var capsule = Shape.Round(middle - along * length, middle + along * length, radius);
            var hit = ShapeQueries.Penetration(capsule, box, out var normal, out var depth);
            Assert.Equal(touches, hit);
            if (!touches) continue;
            Assert.Equal(0.01f, depth, 1e-4f);
            Assert.True(Vector3.Distance(outward, normal) < 1e-3f, $"normal {normal}, expected {outward}");
        }
    }
}
