/*
 * Checks that a Transform's world pose and Version stay right when something above it changes.
 * Composed works out the world matrix from local values alone, and the tests compare it with what
 * the Transform reports. Poses are read once before each change, because a stale stored result can
 * show up only after an earlier read.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>The world matrix worked out from scratch, to check the kept one against.</summary>
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
        // first: scale, then rotation, then translation, and after that the parent's matrix.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * Composed(t.Parent);
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    /// <summary>
    /// Each entry must match a case in the switch below. One without a case would change nothing
    /// and then fail the check that Version differs.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move root", "turn middle", "scale middle", "reparent keeping pose", "reparent moving", "detach" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldPoseFollowsAChangeAnywhereAboveAfterItWasRead(string change)
    {
        var host = new HeadlessHost();
        Transform root = null!, middle = null!, leaf = null!, other = null!;
        host.LoadScene(_ =>
        {
            root = new SceneObject("root").Transform;
            middle = new SceneObject("middle", root).Transform;
            leaf = new SceneObject("leaf", middle).Transform;
            other = new SceneObject("other").Transform;
        });
        root.LocalPosition = new Vector3(1f, 2f, 3f);
        middle.LocalRotation = Mathx.Euler(0f, 30f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 2f);
        other.SetPositionAndRotation(new Vector3(-4f, 0f, 1f), Mathx.Euler(10f, 0f, 0f));
        var before = leaf.LocalToWorld; // read once, so the pose is kept from here on
        var versionBefore = leaf.Version;
        var worldBefore = leaf.Position;

        switch (change)
        {
            case "move root": root.LocalPosition += new Vector3(0f, 5f, 0f); break;
            // Changes neither the leaf nor the root, so the leaf has to notice a change in the
            // middle of its chain.
            case "turn middle": middle.RotateLocal(Vector3.UnitY, 45f); break;
            // The leaf lies on middle's Z axis, so stretching X leaves its position alone. Only
            // the matrix shows the change, which is why whole matrices are compared.
            case "scale middle": middle.LocalScale = new Vector3(2f, 1f, 1f); break;
            case "reparent keeping pose": middle.SetParent(other); break;
            case "reparent moving": middle.SetParent(other, keepWorldPose: false); break;
            // The leaf keeps its local values, so its world position becomes (0, 0, 2).
            case "detach": leaf.SetParent(null, keepWorldPose: false); break;
        }

        AssertNear(Composed(leaf), leaf.LocalToWorld);
        Assert.Equal(Vector3.Transform(Vector3.Zero, Composed(leaf)).X, leaf.Position.X, 4);
        // Normalised because a scale above the leaf can stretch the transformed axis.
        Assert.Equal(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, Composed(leaf))), leaf.Forward, new Vector3Near(1e-4f));
        AssertNear(Matrix4x4.Invert(Composed(leaf), out var inv) ? inv : default, leaf.WorldToLocal);
        Assert.NotEqual(versionBefore, leaf.Version);
        // This case is the exception: the local values of middle change, yet the leaf must stay
        // where it was in the world.
        if (change == "reparent keeping pose") Assert.Equal(worldBefore, leaf.Position, new Vector3Near(1e-4f));
        else AssertNotNear(before, leaf.LocalToWorld);
    }

    [Fact]
    public void VersionStaysWhileNothingMovesAndChangesOnlyForTheMovedSubtree()
    {
        var host = new HeadlessHost();
        Transform root = null!, child = null!, sibling = null!;
        host.LoadScene(_ =>
        {
            root = new SceneObject("root").Transform;
            child = new SceneObject("child", root).Transform;
            sibling = new SceneObject("sibling").Transform;
        });
        _ = child.LocalToWorld;
        _ = sibling.LocalToWorld;
        var (c, s) = (child.Version, sibling.Version);
        // Assigning the current value goes through the setter, which must compare before it raises
        // Version. The reads below must not raise it either.
        root.LocalPosition = root.LocalPosition;       // the same value is no change
        child.LocalRotation = child.LocalRotation;
        _ = child.Position;
        _ = child.Forward;
        Assert.Equal((c, s), (child.Version, sibling.Version));

        root.LocalPosition = new Vector3(0f, 1f, 0f);
        // Version is read before any pose here, so it has to change with the move itself and not
        // at the next read.
        Assert.NotEqual(c, child.Version);
        Assert.Equal(s, sibling.Version);
        Assert.Equal(new Vector3(0f, 1f, 0f), child.Position);
    }

    private static void AssertNotNear(Matrix4x4 a, Matrix4x4 b)
    {
        // One element that differs is enough. The limit is ten times that of AssertNear, so a
        // rounding difference does not count as a change.
        var far = false;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++) far |= MathF.Abs(a[r, c] - b[r, c]) > 1e-3f;
        Assert.True(far, "the world matrix did not change");
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
