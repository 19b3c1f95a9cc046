using System.Numerics;
using System.Runtime.InteropServices;
using Forecourt.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Forecourt.Engine.Rendering.Mesh;
using Material = Forecourt.Engine.Rendering.Material;

namespace Forecourt.Desktop;

/// <summary>
/// The static scenery of the loaded scenes merged into a few large meshes, one per program,
/// face mode and patch of ground, with each part's colour in its vertices and its transform
/// baked in (in Raylib's mirrored space), so a whole patch is one draw. Built when a scene has
/// loaded. Every frame each merged part is checked against what was baked: a part that moved,
/// changed mesh or material, or was hidden or destroyed leaves its batch (its triangles are
/// blanked) and is drawn on its own from then on, so nothing ever looks different.
/// </summary>
internal sealed class StaticBatches(StaticBatches.IStore store) : IDisposable
{
    private const float PatchSize = 16f;

    private readonly List<Batch> batches = new();
    private readonly List<Member> members = new();
    private readonly HashSet<MeshRenderer> merged = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(bool Lit, bool DoubleSided, bool Large, int X, int Z, DetailBand Band), List<int>> groups = new();
    private readonly Dictionary<(bool Large, int X, int Z), PatchDetail> patchDetails = new();
    private bool rebuild = true;
    private int checkedRegistryVersion = -1;

    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>Changes whenever a renderer joins or leaves the merged set.</summary>
    public int Version { get; private set; }

    public int MergedCount => merged.Count;

    public bool IsMerged(MeshRenderer r) => merged.Contains(r);

    /// <summary>Asks for a fresh build before the next frame (a scene was loaded or unloaded).</summary>
    public void RequestRebuild() => rebuild = true;

    /// <summary>Where merged meshes live: on the GPU (<see cref="RaylibStore"/>), or in a test's hands.</summary>
    public interface IStore
    {
        /// <summary>Takes a merged mesh (positions and normals in Raylib space); returns its vertex array.</summary>
        uint Upload(Vector3[] positions, Vector3[] normals, Raylib_cs.Color[] colors, ushort[] indices);

        /// <summary>Turns indices [first, first + count) of a mesh into empty triangles.</summary>
        void Blank(uint vao, int first, int count);

        void Unload(uint vao);
    }

    public sealed class Batch
    {
        public uint Vao;
        public int IndexCount;
        public int Id;
        public bool Lit;
        public bool DoubleSided;
        public Vector3 Center;
        public float Radius;
        public int LiveMembers;

        /// <summary>Which version of the detailed things in it the batch holds; with <see cref="Detail"/> for all but <see cref="DetailBand.Always"/>.</summary>
        public DetailBand Band;
        public PatchDetail? Detail;
    }

    /// <summary>
    /// The choice between the full and the low versions of the detailed things merged in one patch
    /// of ground, shared by the patch's batches of both versions so they always agree. The sphere
    /// holds every such part of the patch; each thing is <see cref="PartRadius"/> across.
    /// </summary>
    public sealed class PatchDetail
    {
        public DetailSwitch Switch;
        public long Frame = -1;
        public bool Low;
        public Vector3 Min = new(float.PositiveInfinity), Max = new(float.NegativeInfinity);
        public Vector3 Center;
        public float Radius;
        public float PartRadius;
        public float SwitchPixels = float.PositiveInfinity;
    }

    private struct Member
    {
        public MeshRenderer Renderer;
        public EngineMesh Mesh;
        public int MeshVersion;
        public Material? Material;
        public int MaterialVersion;
        public int RendererVersion;
        public int TransformVersion;
        public int Batch;
        public int FirstIndex;
        public int IndexCount;
        public bool Live;
    }

    /// <summary>Builds when asked to, else takes out the parts that no longer match what was baked.</summary>
    public void Sync(RenderRegistry reg, int firstBatchId)
    {
        if (rebuild)
        {
            rebuild = false;
            Build(reg, firstBatchId);
            checkedRegistryVersion = reg.MeshRenderersVersion;
            return;
        }
        // Being listed only changes when the registry does; the rest is cheap to compare every frame.
        var listing = reg.MeshRenderersVersion != checkedRegistryVersion;
        checkedRegistryVersion = reg.MeshRenderersVersion;
        for (var i = 0; i < members.Count; i++)
        {
            ref var m = ref CollectionsMarshal.AsSpan(members)[i];
            if (!m.Live) continue;
            var r = m.Renderer;
            if (r.Version == m.RendererVersion && r.Transform.Version == m.TransformVersion && m.Mesh.Version == m.MeshVersion
                && (m.Material is null || m.Material.Version == m.MaterialVersion) && (!listing || r.IsActiveAndEnabled))
                continue;
            Evict(ref m);
            // The rest of a detailed thing leaves with it: drawn on its own, each part follows the
            // thing's own choice of version, and the patch's choice could differ from that.
            if (r.Detail is { } levels) EvictAllOf(levels);
        }
    }

    private void EvictAllOf(DetailLevels levels)
    {
        var all = CollectionsMarshal.AsSpan(members);
        for (var k = 0; k < all.Length; k++)
            if (all[k].Live && ReferenceEquals(all[k].Renderer.Detail, levels)) Evict(ref all[k]);
    }


    private void Evict(ref Member m)
    {
        m.Live = false;
        merged.Remove(m.Renderer);
        Version++;
        var b = batches[m.Batch];
        b.LiveMembers--;
        store.Blank(b.Vao, m.FirstIndex, m.IndexCount);
    }

    /// <summary>The parts a batch may take: opaque, untextured, Lit or Unlit, static, drawable.</summary>
    private static bool Mergeable(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.VertexCount == 0 || mesh.TriangleCount == 0 || mesh.VertexCount > ushort.MaxValue) return false;
        var mat = r.Material;
        if (mat is not null && (mat.IsBlended || mat.Texture is not null || mat.Shader is not (ShaderKind.Lit or ShaderKind.Unlit) || mat.Color.A < 0.999f))
            return false;
        return r.IsStatic;
    }

    private void Build(RenderRegistry reg, int firstBatchId)
    {
        Clear();
        foreach (var list in groups.Values) list.Clear();
        var renderers = reg.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Mergeable(r)) continue;
            r.GetWorldSphere(out var c, out var radius);
            // Ground, roads and long walls go apart from the small things standing on them, so the
            // small ones can be drawn first and hide what is behind them.
            var key = (r.Material?.Shader != ShaderKind.Unlit, r.Material?.DoubleSided == true, radius > PatchSize * 0.5f,
                (int)MathF.Floor(c.X / PatchSize), (int)MathF.Floor(c.Z / PatchSize), r.Detail is null ? DetailBand.Always : r.DetailBand);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        foreach (var (key, list) in groups)
        {
            var start = 0;
            while (start < list.Count)
            {
                // As many parts as fit in one mesh's 16-bit indices.
                var vertices = 0;
                var end = start;
                while (end < list.Count && vertices + renderers[list[end]].Mesh!.VertexCount <= ushort.MaxValue)
                    vertices += renderers[list[end++]].Mesh!.VertexCount;
                // A detailed thing's version is merged even alone, so its patch's choice covers it.
                if (end - start > 1 || key.Band != DetailBand.Always)
                {
                    var detail = key.Band == DetailBand.Always ? null : PatchFor((key.Large, key.X, key.Z));
                    Merge(renderers, list, start, end, key.Lit, key.DoubleSided, firstBatchId + batches.Count, key.Band, detail);
                }
                start = end;
            }
        }
        foreach (var p in patchDetails.Values)
        {
            p.Center = (p.Min + p.Max) * 0.5f;
            p.Radius = (p.Max - p.Min).Length() * 0.5f;
        }
        Version++;
    }

    private PatchDetail PatchFor((bool, int, int) patch)
    {
        if (!patchDetails.TryGetValue(patch, out var p)) patchDetails[patch] = p = new PatchDetail();
        return p;
    }

    /// <summary>Merges renderers list[start..end) into one batch.</summary>
    private void Merge(IReadOnlyList<MeshRenderer> renderers, List<int> list, int start, int end, bool lit, bool doubleSided, int id, DetailBand band, PatchDetail? detail)
    {
        int vertexCount = 0, indexCount = 0;
        for (var k = start; k < end; k++)
        {
            var m = renderers[list[k]].Mesh!;
            vertexCount += m.VertexCount;
            indexCount += m.Indices.Count;
        }
        var pos = new Vector3[vertexCount];
        var nor = new Vector3[vertexCount];
        var col = new Raylib_cs.Color[vertexCount];
        var idx = new ushort[indexCount];

        var batchIndex = batches.Count;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        int v0 = 0, i0 = 0;
        for (var k = start; k < end; k++)
        {
            var r = renderers[list[k]];
            var mesh = r.Mesh!;
            var mat = r.Material;
            var world = r.Transform.LocalToWorld;
            // What the vertex shader would do with the model and normal matrices, done once here.
            var toRaylib = world * Matrix4x4.CreateScale(1f, 1f, -1f);
            var normals = Matrix4x4.Invert(toRaylib, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var tint = mat?.Color ?? Engine.Maths.Color.White;
            var color = Rl.Color(tint);
            var meshColors = mesh.Colors;
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                pos[v0 + v] = Vector3.Transform(mesh.Vertices[v], toRaylib);
                nor[v0 + v] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normals));
                col[v0 + v] = meshColors is null ? color : Rl.Color(Multiply(meshColors[v], tint));
            }
            var indices = mesh.Indices;
            for (var n = 0; n < indices.Count; n++) idx[i0 + n] = (ushort)(v0 + indices[n]);

            r.GetWorldSphere(out var c, out var radius);
            min = Vector3.Min(min, c - new Vector3(radius));
            max = Vector3.Max(max, c + new Vector3(radius));
            if (detail is not null && r.Detail is { } levels)
            {
                detail.Min = Vector3.Min(detail.Min, c - new Vector3(radius));
                detail.Max = Vector3.Max(detail.Max, c + new Vector3(radius));
                detail.PartRadius = MathF.Max(detail.PartRadius, levels.Radius * MaxScale(levels.Transform.LocalToWorld));
                detail.SwitchPixels = MathF.Min(detail.SwitchPixels, levels.SwitchPixels);
            }
            members.Add(new Member
            {
                Renderer = r,
                Mesh = mesh,
                MeshVersion = mesh.Version,
                Material = mat,
                MaterialVersion = mat?.Version ?? 0,
                RendererVersion = r.Version,
                TransformVersion = r.Transform.Version,
                Batch = batchIndex,
                FirstIndex = i0,
                IndexCount = indices.Count,
                Live = true,
            });
            merged.Add(r);
            v0 += mesh.VertexCount;
            i0 += indices.Count;
        }

        var center = (min + max) * 0.5f;
        var reach = 0f;
        for (var k = start; k < end; k++)
        {
            renderers[list[k]].GetWorldSphere(out var c, out var radius);
            reach = MathF.Max(reach, Vector3.Distance(c, center) + radius);
        }
        batches.Add(new Batch
        {
            Vao = store.Upload(pos, nor, col, idx),
            IndexCount = indexCount,
            Id = id,
            Lit = lit,
            DoubleSided = doubleSided,
            Center = center,
            Radius = reach,
            LiveMembers = end - start,
            Band = band,
            Detail = detail,
        });
    }

    private static Engine.Maths.Color Multiply(Engine.Maths.Color a, Engine.Maths.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The largest scale along a matrix's axes.</summary>
    internal static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private void Clear()
    {
        foreach (var b in batches) store.Unload(b.Vao);
        batches.Clear();
        members.Clear();
        merged.Clear();
        patchDetails.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>Merged meshes as Raylib meshes on the GPU.</summary>
    public sealed unsafe class RaylibStore : IStore
    {
        private const int IndexBuffer = 6; // the vertex buffer slot Raylib gives a mesh's indices
        private readonly Dictionary<uint, Raylib_cs.Mesh> meshes = new();
        private ushort[] zeros = [];

        public uint Upload(Vector3[] positions, Vector3[] normals, Raylib_cs.Color[] colors, ushort[] indices)
        {
            var gpu = new Raylib_cs.Mesh(positions.Length, indices.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocColors();
            gpu.AllocIndices();
            positions.CopyTo(gpu.VerticesAs<Vector3>());
            normals.CopyTo(gpu.NormalsAs<Vector3>());
            colors.CopyTo(gpu.ColorsAs<Raylib_cs.Color>());
            indices.CopyTo(gpu.IndicesAs<ushort>());
            gpu.TexCoordsAs<Vector2>().Clear();
            Raylib.UploadMesh(ref gpu, false);
            GpuCache.FreeCpuCopy(ref gpu);
            meshes[gpu.VaoId] = gpu;
            return gpu.VaoId;
        }

        public void Blank(uint vao, int first, int count)
        {
            if (zeros.Length < count) zeros = new ushort[Math.Max(count, zeros.Length * 2)];
            // No vertex array may be bound while an index buffer is written: it would take the buffer.
            Rlgl.DisableVertexArray();
            fixed (ushort* z = zeros) Rlgl.UpdateVertexBufferElements(meshes[vao].VboId[IndexBuffer], z, count * sizeof(ushort), first * sizeof(ushort));
        }

        public void Unload(uint vao)
        {
            if (meshes.Remove(vao, out var m)) Raylib.UnloadMesh(m);
        }

        /// <summary>The Raylib mesh behind a vertex array this store made, for drawing it with Raylib's own calls.</summary>
        public Raylib_cs.Mesh MeshOf(uint vao) => meshes[vao];
    }
}
