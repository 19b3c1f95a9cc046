using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

/// <summary>Small scene-building helpers for the physics tests.</summary>
internal static class Build
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Vector3 euler = default, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wide slab whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float thickness = 1f) =>
        Box("floor", new Vector3(0f, top - thickness * 0.5f, 0f), new Vector3(40f, thickness, 40f));
}
