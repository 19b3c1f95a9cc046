namespace Forecourt.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Kept for scene data; the renderer draws no shadows yet.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Makes a cube, sphere, ... renderer in one call, for scene builders.</summary>
    public static MeshRenderer AddTo(SceneObject obj, PrimitiveShape shape, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Create(shape);
        r.Material = material;
        return r;
    }
}
