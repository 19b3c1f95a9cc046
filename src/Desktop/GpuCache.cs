using System.Numerics;
using Forecourt.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using EngineMesh = Forecourt.Engine.Mesh;
using EngineTexture = Forecourt.Engine.Texture;

namespace Forecourt.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, made on first use and made again when the engine
/// object's version changes. Copies unused for a while (and those of destroyed textures) are
/// freed, so procedural content that comes and goes does not pile up. Everything is freed by
/// <see cref="Dispose"/>, which must run before the window closes.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int EvictAfterFrames = 600;

    private readonly Log log;
    private readonly Dictionary<EngineMesh, Entry<Raylib_cs.Mesh>> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PrimitiveShape, Raylib_cs.Mesh> primitives = new();
    private readonly Dictionary<EngineTexture, Entry<Texture2D>> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineMesh> tooLarge = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> doomed = new();
    private long frame;

    public GpuCache(Log log) => this.log = log;

    public int MeshCount => meshes.Count + primitives.Count;
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>The GPU mesh for an engine mesh; false when it cannot be drawn (empty, or too many vertices).</summary>
    public bool TryGetMesh(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (mesh.IsUnchangedPrimitive)
        {
            var shape = mesh.Shape!.Value;
            if (!primitives.TryGetValue(shape, out gpu))
            {
                gpu = Upload(mesh);
                primitives[shape] = gpu;
            }
            return true;
        }
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version)
            {
                gpu = e.Gpu;
                return true;
            }
            Raylib.UnloadMesh(e.Gpu);
            meshes.Remove(mesh);
        }
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            if (tooLarge.Add(mesh)) log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn. It is skipped.");
            return false;
        }
        gpu = Upload(mesh);
        meshes[mesh] = new Entry<Raylib_cs.Mesh>(gpu, mesh.Version, frame);
        return true;
    }

    public Texture2D GetTexture(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image); // copies the pixels; the image is not ours to unload
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        textures[texture] = new Entry<Texture2D>(gpu, texture.Version, frame);
        return gpu;
    }

    private void Sweep()
    {
        doomed.Clear();
        foreach (var (m, e) in meshes)
            if (frame - e.LastUsed > EvictAfterFrames) doomed.Add(m);
        foreach (var (t, e) in textures)
            if (t.IsDestroyed || frame - e.LastUsed > EvictAfterFrames) doomed.Add(t);
        foreach (var o in doomed)
        {
            if (o is EngineMesh m && meshes.Remove(m, out var me)) Raylib.UnloadMesh(me.Gpu);
            else if (o is EngineTexture t && textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Gpu);
        }
        doomed.Clear();
    }

    /// <summary>Copies an engine mesh into a new GPU mesh (the caller unloads it).</summary>
    internal static Raylib_cs.Mesh Upload(EngineMesh m)
    {
        var gpu = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var idx = gpu.IndicesAs<ushort>();
        for (var i = 0; i < m.VertexCount; i++)
        {
            v[i] = m.Vertices[i];
            n[i] = m.Normals[i];
            uv[i] = m.Uvs is { } uvs ? uvs[i] : Vector2.Zero;
        }
        for (var i = 0; i < m.Indices.Count; i++) idx[i] = (ushort)m.Indices[i];
        if (m.Colors is { } colors)
        {
            gpu.AllocColors();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (var i = 0; i < colors.Count; i++) c[i] = Rl.Color(colors[i]);
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Gpu);
        foreach (var g in primitives.Values) Raylib.UnloadMesh(g);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Gpu);
        meshes.Clear();
        primitives.Clear();
        textures.Clear();
    }

    private sealed class Entry<T>(T gpu, int version, long lastUsed)
    {
        public T Gpu = gpu;
        public int Version = version;
        public long LastUsed = lastUsed;
    }
}
