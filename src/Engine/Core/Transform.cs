using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world pose is worked
/// out from the parent chain when first read and kept until this transform or one above it
/// changes; a dirty transform always has dirty children, so marking stops at the first one
/// already marked. Space: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world pose, valid while clean.
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Quaternion rotation;
    private bool dirty = true;
    private bool inverseValid;
    private int version;
    private ITransformWatcher? watcher;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (SameBits(localPosition, value)) return;
            localPosition = value;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(localScale, value)) return;
            localScale = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (SameBits(localRotation, q)) return;
            localRotation = q;
            Invalidate();
        }
    }

    /// <summary>
    /// Changes whenever the world pose may have changed. Read it after the pose: a value read
    /// together with a pose stays the same exactly as long as that pose is still right.
    /// </summary>
    public int Version => version;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Row-vector matrix taking local points to world points.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Recompute();
            return localToWorld;
        }
    }

    private void Recompute()
    {
        var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = m;
            rotation = localRotation;
        }
        else
        {
            localToWorld = m * Parent.LocalToWorld;
            rotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
    }

    /// <summary>Marks this pose and everything below it as out of date.</summary>
    private void Invalidate()
    {
        if (dirty) return;
        dirty = true;
        inverseValid = false;
        version++;
        watcher?.TransformChanged();
        for (var i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>
    /// Engine parts that keep something derived from this pose (a collider's world shape) hear
    /// here when it goes out of date; one per transform, chained by the watchers themselves.
    /// </summary>
    internal ITransformWatcher? Watcher
    {
        get => watcher;
        set => watcher = value;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var m = LocalToWorld;
            if (!inverseValid)
            {
                worldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                inverseValid = true;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return localRotation;
            if (dirty) Recompute();
            return rotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Local Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Product of the scales up the chain; exact only without rotated, non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates about an axis in local space (the object's own axes).</summary>
    public void RotateLocal(Vector3 axis, float degrees) => LocalRotation = localRotation * Mathx.AngleAxis(degrees, axis);

    /// <summary>Rotates about an axis in world space.</summary>
    public void RotateWorld(Vector3 axis, float degrees) => Rotation = Mathx.AngleAxis(degrees, axis) * Rotation;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < Mathx.Epsilon) return;
        Rotation = Mathx.LookRotation(dir, up);
    }

    /// <summary>
    /// Moves this transform under a new parent (null: the scene root). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{parent!.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        if (Parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = parent;
        Invalidate();
        World.Physics.HierarchyChanged();
        if (parent is null)
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        else
        {
            parent.children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        SceneObject.HierarchyActivityChanged(wasActive);
        NotifyParentChanged(this);
    }

    private static void NotifyParentChanged(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITransformParentListener listener || !comps[i].Created || !comps[i].IsActiveAndEnabled) continue;
            try { listener.OnTransformParentChanged(); }
            catch (Exception ex) { t.World.Log.Error($"OnTransformParentChanged of {comps[i].GetType().Name} on '{t.Name}' failed: {ex}"); }
        }
        for (var i = 0; i < t.children.Count; i++) NotifyParentChanged(t.children[i]);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < Mathx.Epsilon ? a : a / b;

    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;
        set
        {
            if (Parent is null) return;
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (var i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].Name)) { next = t.children[i]; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree below this transform.</summary>
    public Transform? FindDeep(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Visits this transform and every descendant, depth first, parents before children.</summary>
    public void Walk(Action<Transform> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++) children[i].Walk(visit);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Invalidate();
    }
}
