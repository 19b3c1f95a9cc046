using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;

namespace Forecourt.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? mesh;
    private Material? material;
    private int version;

    // The world bounding sphere, kept until the transform or the mesh changes.
    private Vector3 sphereCenter;
    private float sphereRadius;
    private Mesh? sphereMesh;
    private int sphereMeshVersion = -1;
    private int sphereTransformVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            version++;
        }
    }

    public Material? Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value)) return;
            material = value;
            version++;
        }
    }

    /// <summary>Changes whenever <see cref="Mesh"/> or <see cref="Material"/> is set to another object.</summary>
    public int Version => version;

    /// <summary>The detailed thing this renderer is one version's part of; null when it is drawn at any size.</summary>
    public DetailLevels? Detail { get; internal set; }

    /// <summary>Which version of <see cref="Detail"/> this part belongs to (set through <see cref="DetailLevels.Assign"/>).</summary>
    public DetailBand DetailBand { get; internal set; }

    /// <summary>Kept for scene data; the renderer draws no shadows yet.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// The sphere around the mesh as its transform places it now: the centre of its bounds, and
    /// half their diagonal times the largest scale along the object's axes. Kept until the
    /// transform or the mesh changes; zero without a mesh.
    /// </summary>
    public void GetWorldSphere(out Vector3 center, out float radius)
    {
        var m = mesh;
        if (m is null)
        {
            center = Transform.Position;
            radius = 0f;
            return;
        }
        var t = Transform;
        var world = t.LocalToWorld;
        if (!ReferenceEquals(m, sphereMesh) || m.Version != sphereMeshVersion || t.Version != sphereTransformVersion)
        {
            sphereCenter = Vector3.Transform((m.BoundsMin + m.BoundsMax) * 0.5f, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            sphereRadius = (m.BoundsMax - m.BoundsMin).Length() * 0.5f * scale;
            sphereMesh = m;
            sphereMeshVersion = m.Version;
            sphereTransformVersion = t.Version;
        }
        center = sphereCenter;
        radius = sphereRadius;
    }

    /// <summary>
    /// True when this renderer's object, or one above it, is marked <see cref="SceneObject.IsStatic"/>,
    /// or when nothing from its object up carries anything but transforms, mesh renderers, box,
    /// sphere and capsule colliders and lights: nothing there to move it.
    /// </summary>
    public bool IsStatic
    {
        get
        {
            var passive = true;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (o.IsStatic) return true;
                if (!passive) continue;
                var comps = o.Components;
                for (var i = 0; i < comps.Count && passive; i++)
                    passive = comps[i] is Forecourt.Engine.Core.Transform or MeshRenderer or BoxCollider or SphereCollider or CapsuleCollider or Light;
            }
            return passive;
        }
    }

    /// <summary>Makes a cube, sphere, ... renderer in one call, for scene builders.</summary>
    public static MeshRenderer AddTo(SceneObject obj, PrimitiveShape shape, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Create(shape);
        r.Material = material;
        return r;
    }
}
