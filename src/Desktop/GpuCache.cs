using System.Numerics;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Forecourt.Engine.Rendering.Mesh;
using EngineTexture = Forecourt.Engine.Rendering.Texture;
using Image = Raylib_cs.Image;

namespace Forecourt.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, made on first use and made again when the engine
/// object's version changes. Meshes with the same contents share one copy (every unchanged
/// built-in shape, and procedural meshes built alike, such as the cabins of cars of one shape).
/// Copies unused for a while (and those of destroyed textures) are freed, so procedural content
/// that comes and goes does not pile up. Everything is freed by <see cref="Dispose"/>, which must
/// run before the window closes.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int EvictAfterFrames = 600;

    // Spheres smaller than this on screen (radius in pixels) are drawn with the light sphere: the
    // two outlines are then a fifth of a pixel apart at most, and where two spheres cross (a head
    // and its hair) the line between them moves by less than a pixel.
    public const float LightSphereMaxPixels = 8f;

    private readonly Log log;
    private readonly Dictionary<EngineMesh, Entry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PrimitiveShape, GpuMesh> primitives = new();
    private readonly Dictionary<ulong, List<GpuMesh>> byContent = new();
    private readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineMesh> tooLarge = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> doomed = new();
    private GpuMesh? lightSphere;
    private int nextId;
    private long frame;

    public GpuCache(Log log) => this.log = log;

    /// <summary>Distinct GPU meshes held (shared ones count once).</summary>
    public int MeshCount => primitives.Count + byContent.Values.Sum(l => l.Count);
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>A mesh on the GPU: its vertex array, its triangle count and a small id to group draws by.</summary>
    public sealed class GpuMesh(Raylib_cs.Mesh mesh, int id, ulong hash)
    {
        public Raylib_cs.Mesh Mesh = mesh;
        public readonly int Id = id;
        public readonly ulong Hash = hash;
        public int Users;
        public EngineMesh? Sample;
        public int SampleVersion;
        public uint Vao => Mesh.VaoId;
        public int IndexCount => Mesh.TriangleCount * 3;
    }

    /// <summary>The sphere with a quarter of the triangles, for spheres too small on screen to tell apart.</summary>
    public GpuMesh LightSphere => lightSphere ??= new GpuMesh(Upload(EngineMesh.CreateSphere(12, 8)), ++nextId, 0);

    /// <summary>The GPU mesh for an engine mesh; false when it cannot be drawn (empty, or too many vertices).</summary>
    public bool TryGetMesh(EngineMesh mesh, out GpuMesh gpu)
    {
        if (mesh.IsUnchangedPrimitive)
        {
            var shape = mesh.Shape!.Value;
            if (!primitives.TryGetValue(shape, out gpu!))
            {
                gpu = new GpuMesh(Upload(mesh), ++nextId, 0);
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
            Release(e.Gpu);
            meshes.Remove(mesh);
        }
        gpu = null!;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            if (tooLarge.Add(mesh)) log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn. It is skipped.");
            return false;
        }
        gpu = Share(mesh);
        gpu.Users++;
        meshes[mesh] = new Entry(gpu, mesh.Version, frame);
        return true;
    }

    /// <summary>An existing GPU mesh with the same contents, else a new one.</summary>
    private GpuMesh Share(EngineMesh mesh)
    {
        var hash = ContentHash(mesh);
        if (!byContent.TryGetValue(hash, out var list)) byContent[hash] = list = new List<GpuMesh>(1);
        foreach (var g in list)
            if (g.Sample is { } sample && sample.Version == g.SampleVersion && SameContent(sample, mesh)) return g;
        var made = new GpuMesh(Upload(mesh), ++nextId, hash) { Sample = mesh, SampleVersion = mesh.Version };
        list.Add(made);
        return made;
    }

    private void Release(GpuMesh g)
    {
        if (--g.Users > 0) return;
        Raylib.UnloadMesh(g.Mesh);
        if (byContent.TryGetValue(g.Hash, out var list))
        {
            list.Remove(g);
            if (list.Count == 0) byContent.Remove(g.Hash);
        }
    }

    private static ulong ContentHash(EngineMesh m)
    {
        var h = new Fnv();
        h.Add(m.VertexCount);
        h.Add(m.Indices.Count);
        for (var i = 0; i < m.VertexCount; i++)
        {
            h.Add(m.Vertices[i]);
            h.Add(m.Normals[i]);
        }
        for (var i = 0; i < m.Indices.Count; i++) h.Add(m.Indices[i]);
        if (m.Colors is { } c) for (var i = 0; i < c.Count; i++) h.Add(new Vector4(c[i].R, c[i].G, c[i].B, c[i].A));
        if (m.Uvs is { } uv) for (var i = 0; i < uv.Count; i++) h.Add(new Vector3(uv[i], 0f));
        return h.Value;
    }

    private static bool SameContent(EngineMesh a, EngineMesh b)
    {
        if (a.VertexCount != b.VertexCount || a.Indices.Count != b.Indices.Count) return false;
        if ((a.Colors is null) != (b.Colors is null) || (a.Uvs is null) != (b.Uvs is null)) return false;
        for (var i = 0; i < a.VertexCount; i++)
            if (a.Vertices[i] != b.Vertices[i] || a.Normals[i] != b.Normals[i]) return false;
        for (var i = 0; i < a.Indices.Count; i++)
            if (a.Indices[i] != b.Indices[i]) return false;
        if (a.Colors is { } ca)
            for (var i = 0; i < ca.Count; i++)
                if (ca[i] != b.Colors![i]) return false;
        if (a.Uvs is { } ua)
            for (var i = 0; i < ua.Count; i++)
                if (ua[i] != b.Uvs![i]) return false;
        return true;
    }

    private struct Fnv
    {
        public ulong Value = 14695981039346656037UL;

        public Fnv() { }

        public void Add(int v)
        {
            Value ^= (uint)v;
            Value *= 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Vector4 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
            Add(v.W);
        }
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
        textures[texture] = new TextureEntry(gpu, texture.Version, frame);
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
            if (o is EngineMesh m && meshes.Remove(m, out var me)) Release(me.Gpu);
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

    /// <summary>
    /// Once the GPU has a mesh, Raylib's own copy of its arrays is not needed (unloading frees
    /// nothing twice). Worth it for large meshes only: giving back many small blocks changes how
    /// the C heap grows and shrinks under the rasteriser's own allocations, which costs page
    /// faults every frame.
    /// </summary>
    internal static void FreeCpuCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.Indices);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        m.Indices = null;
    }

    public void Dispose()
    {
        foreach (var list in byContent.Values)
            foreach (var g in list) Raylib.UnloadMesh(g.Mesh);
        foreach (var g in primitives.Values) Raylib.UnloadMesh(g.Mesh);
        if (lightSphere is not null) Raylib.UnloadMesh(lightSphere.Mesh);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Gpu);
        meshes.Clear();
        byContent.Clear();
        primitives.Clear();
        textures.Clear();
        lightSphere = null;
    }

    private sealed class Entry(GpuMesh gpu, int version, long lastUsed)
    {
        public readonly GpuMesh Gpu = gpu;
        public readonly int Version = version;
        public long LastUsed = lastUsed;
    }

    private sealed class TextureEntry(Texture2D gpu, int version, long lastUsed)
    {
        public Texture2D Gpu = gpu;
        public int Version = version;
        public long LastUsed = lastUsed;
    }
}
