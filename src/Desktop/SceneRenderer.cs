using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Raylib_cs;
using Camera = Forecourt.Engine.Rendering.Camera;

namespace Forecourt.Desktop;

/// <summary>
/// The 3D pass: the main camera's view of the mesh renderers, line renderers as camera-facing
/// ribbons and particle effects as soft billboards. Meshes outside the view or past the draw
/// distance are left out (each renderer keeps its world sphere until it moves); static scenery
/// is drawn from merged batches (<see cref="StaticBatches"/>); opaque draws go front to back,
/// grouped by program, mesh and colour where the distances tie, with blending off where the
/// colour is solid; see-through ones go back to front without depth writes. Each draw sets only
/// the GL state and uniforms that differ from the draw before. Detailed things (cars, people)
/// show their low version while small on screen (<see cref="DetailLevels"/>), and surfaces no
/// point light reaches, or too small or far off for the sun's highlight to show, are drawn with
/// the cheaper lit programs. Works in Raylib's space: every
/// engine position goes through the Z mirror, and because the mirror turns our front faces
/// clockwise on screen, the pass culls GL's "front" faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlTriangles = 0x0004, RlQuads = 0x0007;
    private const int CullFront = 0, CullBack = 1;
    private const int MaxPointLights = ShaderProgram.MaxPointLights;
    // Batch ids follow the mesh ids of the cache, so the two never meet in a sort key.
    private const int FirstBatchId = 1 << 15;

    private readonly GpuCache gpu;
    // Sorted by this order: the full lit programs (for one to four point lights), without the
    // point lights, without the highlight too, unlit.
    private const int LitSun = MaxPointLights, LitFar = LitSun + 1, UnlitProgram = LitFar + 1;

    // Past this distance to its near side, or smaller than this radius on screen, a surface shows no highlight.
    private const float HighlightDistance = 60f;
    private const float HighlightPixels = 6f;

    private readonly ShaderProgram[] programs;
    private readonly ShaderProgram unlit;
    private readonly Texture2D particleTexture;
    private readonly uint white;
    private readonly DrawState state = new();
    private readonly StaticBatches statics = new(new StaticBatches.RaylibStore());
    private readonly List<MeshRenderer> loose = new();
    private int looseRegistryVersion = -1;
    private int looseStaticsVersion = -1;
    private readonly DrawQueue opaque = new(256);
    private readonly DrawQueue blended = new(64);
    private readonly Light?[] nearest = new Light?[MaxPointLights];
    private Frustum frustum;
    private Matrix4x4 viewProjection;
    private Matrix4x4 viewMatrix;
    private Matrix4x4 projection;
    private float pixelsPerRadian;
    private float detailDistance = 1f;
    private int pointLights;
    private long frameNumber;

    private readonly StaticLayer layer;

    public SceneRenderer(GpuCache gpu, FramebufferGl framebuffers, Engine.Diagnostics.Log log)
    {
        this.gpu = gpu;
        layer = new StaticLayer(framebuffers, log);
        unlit = new ShaderProgram(Shaders.Vertex, Shaders.UnlitFragment, lit: false);
        programs = new ShaderProgram[UnlitProgram + 1];
        for (var n = 1; n <= MaxPointLights; n++)
            programs[n - 1] = new ShaderProgram(Shaders.Vertex, Shaders.Lit(pointLights: n, highlight: true), lit: true);
        programs[LitSun] = new ShaderProgram(Shaders.Vertex, Shaders.Lit(pointLights: 0, highlight: true), lit: true);
        programs[LitFar] = new ShaderProgram(Shaders.Vertex, Shaders.Lit(pointLights: 0, highlight: false), lit: true);
        programs[UnlitProgram] = unlit;
        white = Rlgl.GetTextureIdDefault();
        particleTexture = MakeParticleTexture();
    }

    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }
    public int MergedParts => statics.MergedCount;
    public int Batches => statics.Batches.Count;
    public bool ShadersLoaded => Array.TrueForAll(programs, p => p.Loaded);

    /// <summary>Draws of the last frame by program: lit with one to four point lights, lit without point lights, lit without highlight, unlit.</summary>
    public int[] DrawsByProgram { get; } = new int[UnlitProgram + 1];

    /// <summary>Whether a still view's scenery is kept in a layer instead of drawn every frame (on unless asked otherwise).</summary>
    public bool KeepsStillScenery { get; set; } = true;

    /// <summary>What the last frame did with the still view's layer of scenery.</summary>
    public StaticLayer.Step LayerStep { get; private set; }

    /// <summary>Detailed things (and merged patches of them) drawn at low detail in the last frame.</summary>
    public int LowDetailDrawn { get; private set; }

    /// <summary>Frees the still view's layer until the view is next still (while nothing of the scene shows).</summary>
    public void ReleaseStillLayer() => layer.Release();

    /// <summary>The static batches are built again before the next frame (after a scene load or unload).</summary>
    public void SceneChanged() => statics.RequestRebuild();

    /// <summary>Draws the world's main camera view into the target; returns false (leaving only the clear colour) without a camera.</summary>
    public bool Draw(World world, in DrawTarget target)
    {
        DrawCalls = 0;
        Culled = 0;
        LowDetailDrawn = 0;
        Array.Clear(DrawsByProgram);
        frameNumber++;
        var reg = world.Rendering;
        var cam = reg.MainCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            return false;
        }
        var clear = Rl.Color(cam.ClearColor.WithAlpha(1f));

        var eye = cam.Transform.Position;
        var rotation = cam.Transform.Rotation;
        var view = new Camera3D
        {
            Position = Rl.Mirror(eye),
            Target = Rl.Mirror(eye + cam.Transform.Forward),
            Up = Rl.Mirror(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        Raylib.BeginMode3D(view);
        // As Raylib's DrawMesh composes them (its transform stack is empty here), so our draws match its pixels.
        viewMatrix = RaylibMath.Multiply(Matrix4x4.Identity, Rlgl.GetMatrixModelview());
        projection = Rlgl.GetMatrixProjection();
        viewProjection = RaylibMath.Multiply(viewMatrix, projection);
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var aspect = (float)Math.Max(1, Raylib.GetRenderWidth()) / height;
        frustum.Set(eye, rotation, cam.FieldOfView, aspect, cam.Near, cam.Far);
        pixelsPerRadian = height * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);

        statics.Sync(reg, FirstBatchId);
        pointLights = NearestPointLights(reg, eye);
        detailDistance = reg.DetailDistance > 0f ? reg.DetailDistance : 1f;
        var reach = reg.DrawDistance > 0f ? MathF.Min(reg.DrawDistance, cam.Far) : cam.Far;
        Collect(reg, eye, reach);

        Rlgl.SetCullFace(CullFront);
        state.Begin();
        foreach (var p in programs)
        {
            state.Use(p);
            p.SetFrame(reg, eye, pointLights, nearest);
        }

        opaque.Sort();
        var sceneryDrawn = DrawScenery(reg, eye, clear, target);
        if (!sceneryDrawn) Raylib.ClearBackground(clear);
        for (var i = 0; i < opaque.Count; i++)
            if (!sceneryDrawn || opaque.Items[i] >= 0) DrawItem(opaque.Items[i], opaque.Keys[i], eye);
        if (blended.Count > 0)
        {
            blended.Sort();
            state.DepthWrites(false);
            for (var i = 0; i < blended.Count; i++) DrawItem(blended.Items[i], 0, eye);
        }
        state.End();
        Rlgl.SetCullFace(CullBack);

        Rlgl.DisableBackfaceCulling();
        DrawLines(reg, eye);
        DrawParticles(reg, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        return true;
    }

    /// <summary>
    /// The merged scenery through the still view's layer: copied from it when it holds this
    /// frame's picture, drawn and copied into it when the view has just come to rest. False when
    /// the scenery is still to be drawn with the rest (the target not yet cleared).
    /// </summary>
    private bool DrawScenery(RenderRegistry reg, Vector3 eye, Raylib_cs.Color clear, in DrawTarget target)
    {
        LayerStep = StaticLayer.Step.None;
        if (!KeepsStillScenery || MergedPartsInView() < LayerMinimumParts) return false;
        SceneryInputs.Write(layer.Signature, reg, new SceneryInputs.View(viewMatrix, projection, eye, clear), statics.Version,
            nearest.AsSpan(0, pointLights), opaque.Keys.AsSpan(0, opaque.Count), opaque.Items.AsSpan(0, opaque.Count));
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        LayerStep = layer.Decide(target, width, height);
        if (LayerStep == StaticLayer.Step.None) return false;
        if (LayerStep == StaticLayer.Step.Fill)
        {
            // Drawn onto the target as usual, then copied: nothing is ever drawn into the layer
            // itself, so the rasteriser needs no second set of programs for its format.
            if (!layer.Prepare(target, width, height))
            {
                LayerStep = StaticLayer.Step.None;
                return false;
            }
            Raylib.ClearBackground(clear);
            for (var i = 0; i < opaque.Count; i++)
                if (opaque.Items[i] < 0) DrawItem(opaque.Items[i], opaque.Keys[i], eye);
            if (!layer.Keep(target)) LayerStep = StaticLayer.Step.None;
            return true;
        }
        if (layer.CopyTo(target)) return true;
        LayerStep = StaticLayer.Step.None;
        return false;
    }

    // Copying the layer costs about as much as drawing a few large plain surfaces: a view with
    // less merged scenery than this draws it faster (the demo scene's three parts did).
    private const int LayerMinimumParts = 16;

    private int MergedPartsInView()
    {
        var parts = 0;
        for (var i = 0; i < opaque.Count; i++)
            if (opaque.Items[i] < 0) parts += statics.Batches[~opaque.Items[i]].LiveMembers;
        return parts;
    }

    /// <summary>The renderers drawn one by one: every listed one the static batches do not hold.</summary>
    private List<MeshRenderer> Loose(RenderRegistry reg)
    {
        if (reg.MeshRenderersVersion == looseRegistryVersion && statics.Version == looseStaticsVersion) return loose;
        looseRegistryVersion = reg.MeshRenderersVersion;
        looseStaticsVersion = statics.Version;
        loose.Clear();
        var all = reg.MeshRenderers;
        for (var i = 0; i < all.Count; i++)
            if (!statics.IsMerged(all[i])) loose.Add(all[i]);
        return loose;
    }

    // Items: a non-negative number is a loose renderer's index, a negative one ~index of a batch.
    private void Collect(RenderRegistry reg, Vector3 eye, float reach)
    {
        opaque.Clear();
        blended.Clear();
        var batches = statics.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.LiveMembers == 0) continue;
            if (batch.Detail is { } patch && ShowsLow(patch, eye) != (batch.Band == DetailBand.Low)) continue;
            var distance = Vector3.Distance(batch.Center, eye);
            if (distance - batch.Radius > reach || !frustum.Sees(batch.Center, batch.Radius)) { Culled++; continue; }
            if (batch.Band == DetailBand.Low) LowDetailDrawn++;
            opaque.Add(OpaqueKey(distance + batch.Radius, ProgramFor(batch.Lit, batch.Center, batch.Radius, distance), batch.Id, 0), ~b);
        }
        var list = Loose(reg);
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh is null) continue;
            if (r.Detail is { } levels && ShowsLow(levels, eye) != (r.DetailBand == DetailBand.Low)) continue;
            r.GetWorldSphere(out var center, out var radius);
            var distance = Vector3.Distance(center, eye);
            if (distance - radius > reach || !frustum.Sees(center, radius)) { Culled++; continue; }
            var mat = r.Material;
            if (mat is { IsBlended: true })
            {
                blended.Add(~(ulong)BitConverter.SingleToUInt32Bits(distance), i); // farthest first
                continue;
            }
            var color = mat?.Color ?? Engine.Maths.Color.White;
            var packed = (uint)Rl.ToByte(color.R) << 16 | (uint)Rl.ToByte(color.G) << 8 | Rl.ToByte(color.B);
            var meshKey = r.Mesh.IsUnchangedPrimitive ? (int)r.Mesh.Shape!.Value : 64 + (r.Mesh.VertexCount & 0x7FFF);
            if (r.DetailBand == DetailBand.Low) LowDetailDrawn++;
            opaque.Add(OpaqueKey(distance + radius, ProgramFor((mat?.Shader ?? ShaderKind.Lit) == ShaderKind.Lit, center, radius, distance), meshKey, packed), i);
        }
    }

    /// <summary>
    /// Program first (a switch costs most), then distance in steps of about 3 % (front to back),
    /// then mesh and colour, so draws at about the same distance share a mesh and a colour.
    /// </summary>
    private static ulong OpaqueKey(float distance, int program, int mesh, uint color)
    {
        var step = (ulong)Math.Clamp((int)(MathF.Log2(1f + distance) * 24f), 0, 0x3FFF);
        return (ulong)program << 61 | step << 47 | (ulong)(mesh & 0x7FFF) << 32 | color;
    }

    internal static int ProgramOf(ulong opaqueKey) => (int)(opaqueKey >> 61);

    /// <summary>
    /// The cheapest program that draws a surface in this sphere as the full one would: the point
    /// lights only where one reaches into the sphere (they add nothing beyond their range), the
    /// highlight only where the sphere is near enough and large enough on screen for it to show.
    /// </summary>
    private int ProgramFor(bool litMaterial, Vector3 center, float radius, float distance)
    {
        if (!litMaterial) return UnlitProgram;
        for (var i = 0; i < pointLights; i++)
        {
            var l = nearest[i]!;
            if (Vector3.Distance(l.Transform.Position, center) < l.Range + radius) return pointLights - 1; // the program for the frame's lights
        }
        var near = distance - radius;
        if (near > HighlightDistance) return LitFar;
        return near > radius && radius / near * pixelsPerRadian < HighlightPixels ? LitFar : LitSun;
    }

    /// <summary>Whether a detailed thing shows its low version this frame: its size on screen against its switching size, the quality's distance factor applied.</summary>
    private bool ShowsLow(DetailLevels levels, Vector3 eye)
    {
        var radius = levels.Radius * StaticBatches.MaxScale(levels.Transform.LocalToWorld);
        var distance = Vector3.Distance(levels.WorldCenter, eye);
        return levels.Choose(frameNumber, OnScreen(radius, distance));
    }

    /// <summary>The same for a merged patch of detailed things: as large as the nearest of them could be.</summary>
    private bool ShowsLow(StaticBatches.PatchDetail patch, Vector3 eye)
    {
        if (patch.Frame == frameNumber) return patch.Low;
        patch.Frame = frameNumber;
        var nearest = Vector3.Distance(patch.Center, eye) - patch.Radius + patch.PartRadius;
        patch.Low = patch.Switch.Update(OnScreen(patch.PartRadius, nearest), patch.SwitchPixels);
        return patch.Low;
    }

    private float OnScreen(float radius, float distance) =>
        distance <= radius ? float.PositiveInfinity : radius / distance * pixelsPerRadian * detailDistance;

    /// <summary>Draws to make this frame with the keys they are sorted by; the arrays are kept from frame to frame.</summary>
    private sealed class DrawQueue(int capacity)
    {
        public ulong[] Keys = new ulong[capacity];
        public int[] Items = new int[capacity];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(ulong key, int item)
        {
            if (Count == Keys.Length)
            {
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Items, Count * 2);
            }
            Keys[Count] = key;
            Items[Count++] = item;
        }

        public void Sort() => Array.Sort(Keys, Items, 0, Count);
    }

    private void DrawItem(int item, ulong key, Vector3 eye)
    {
        if (item < 0)
        {
            var batch = statics.Batches[~item];
            var program = programs[ProgramOf(key)];
            DrawsByProgram[ProgramOf(key)]++;
            state.Use(program);
            state.Texture(white);
            state.Culling(!batch.DoubleSided);
            state.Blending(false);
            state.VertexArray(batch.Vao);
            program.SetColor(Vector4.One); // the colours are in the vertices
            program.SetUvTransform(new Vector4(1, 1, 0, 0));
            program.SetMatrices(viewProjection, Matrix4x4.Identity, Matrix4x4.Identity);
            Rlgl.DrawVertexArrayElements(0, batch.IndexCount, null);
            DrawCalls++;
            return;
        }
        DrawMesh(loose[item], key, eye);
    }

    /// <summary>Draws a loose renderer; an opaque one with the program its sort key names, a see-through one with the one its sphere needs.</summary>
    private void DrawMesh(MeshRenderer r, ulong key, Vector3 eye)
    {
        if (!gpu.TryGetMesh(r.Mesh!, out var mesh)) return;
        var mat = r.Material;
        int which;
        if (mat is { IsBlended: true })
        {
            r.GetWorldSphere(out var center, out var radius);
            which = ProgramFor(mat.Shader == ShaderKind.Lit, center, radius, Vector3.Distance(center, eye));
        }
        else which = ProgramOf(key);
        var program = programs[which];
        DrawsByProgram[which]++;
        var color = mat?.Color ?? Engine.Maths.Color.White;
        var textured = mat?.Texture is { IsDestroyed: false };
        var texture = textured ? gpu.GetTexture(mat!.Texture!).Id : white;
        var localToWorld = r.Transform.LocalToWorld;
        if (r.Mesh!.IsUnchangedPrimitive && r.Mesh.Shape == PrimitiveShape.Sphere && OnScreenRadius(r, eye) < GpuCache.LightSphereMaxPixels)
            mesh = gpu.LightSphere;

        state.Use(program);
        state.Texture(texture);
        state.Culling(mat?.DoubleSided != true);
        // Solid colour without a texture: the blend would give back exactly what is drawn, so it is skipped.
        state.Blending(mat is { IsBlended: true } || textured || color.A < 0.999f);
        state.VertexArray(mesh.Vao);
        var c = Rl.Color(color);
        program.SetColor(new Vector4(c.R, c.G, c.B, c.A) / 255f);
        program.SetUvTransform(mat is null ? new Vector4(1, 1, 0, 0) : new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y));
        var model = Rl.Model(localToWorld);
        program.SetMatrices(RaylibMath.Multiply(RaylibMath.Multiply(model, viewMatrix), projection), model, Matrix4x4.Transpose(RaylibMath.Invert(model)));
        Rlgl.DrawVertexArrayElements(0, mesh.IndexCount, null);
        DrawCalls++;
    }

    private float OnScreenRadius(MeshRenderer r, Vector3 eye)
    {
        r.GetWorldSphere(out var center, out var radius);
        var distance = Vector3.Distance(center, eye);
        return distance <= radius ? float.PositiveInfinity : radius / distance * pixelsPerRadian;
    }

    /// <summary>Fills <see cref="nearest"/> with the point lights closest to the eye, nearest first.</summary>
    private int NearestPointLights(RenderRegistry reg, Vector3 eye)

    {
        var count = 0;
        Span<float> dist = stackalloc float[MaxPointLights];
        var lights = reg.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0f) continue;
            var d = Vector3.DistanceSquared(l.Transform.Position, eye);
            int slot;
            if (count < MaxPointLights) slot = count++;
            else if (d < dist[MaxPointLights - 1]) slot = MaxPointLights - 1;
            else continue;
            dist[slot] = d;
            nearest[slot] = l;
            for (; slot > 0 && dist[slot - 1] > dist[slot]; slot--)
            {
                (dist[slot - 1], dist[slot]) = (dist[slot], dist[slot - 1]);
                (nearest[slot - 1], nearest[slot]) = (nearest[slot], nearest[slot - 1]);
            }
        }
        return count;
    }

    private static void DrawLines(RenderRegistry reg, Vector3 eye)
    {
        var lines = reg.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount >= 2) DrawRibbon(line, eye);
        }
    }

    /// <summary>
    /// A strip of quads along the points, each point widened across the line and across the
    /// view, so the ribbon always shows its face to the camera.
    /// </summary>
    private static void DrawRibbon(LineRenderer line, Vector3 eye)
    {
        var n = line.PositionCount;
        var segments = line.Loop ? n : n - 1;
        var total = 0f;
        for (var i = 0; i < segments; i++) total += Vector3.Distance(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % n));
        if (total <= 1e-6f) return;
        var tint = line.Material?.Color ?? Engine.Maths.Color.White;

        Rlgl.CheckRenderBatchLimit(segments * 6 + (line.CapVertices + 2) * 6);
        Rlgl.Begin(RlTriangles);
        var along = 0f;
        var p0 = line.GetWorldPosition(0);
        var side0 = Side(line, 0, eye, n) * (line.WidthAt(0f) * 0.5f);
        var c0 = Multiply(line.ColorAt(0f), tint);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            var p1 = line.GetWorldPosition(j);
            along += Vector3.Distance(p0, p1);
            var t = line.Loop && j == 0 ? 1f : along / total;
            var side1 = Side(line, j, eye, n) * (line.WidthAt(t) * 0.5f);
            var c1 = Multiply(line.ColorAt(t), tint);
            Vertex(p0 - side0, c0); Vertex(p0 + side0, c0); Vertex(p1 + side1, c1);
            Vertex(p0 - side0, c0); Vertex(p1 + side1, c1); Vertex(p1 - side1, c1);
            p0 = p1;
            side0 = side1;
            c0 = c1;
        }
        if (line.CapVertices > 0 && !line.Loop)
        {
            Cap(line, 0, 1, eye, 0f, tint);
            Cap(line, n - 1, n - 2, eye, 1f, tint);
        }
        Rlgl.End();
    }

    /// <summary>Unit vector across the line at point i, perpendicular to the line and to the view.</summary>
    private static Vector3 Side(LineRenderer line, int i, Vector3 eye, int n)
    {
        var loop = line.Loop;
        var prev = i > 0 ? line.GetWorldPosition(i - 1) : loop ? line.GetWorldPosition(n - 1) : line.GetWorldPosition(i);
        var next = i < n - 1 ? line.GetWorldPosition(i + 1) : loop ? line.GetWorldPosition(0) : line.GetWorldPosition(i);
        var tangent = next - prev;
        if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitX;
        var p = line.GetWorldPosition(i);
        var side = Vector3.Cross(tangent, eye - p);
        return side.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(side);
    }

    /// <summary>A half disc rounding the end at point <paramref name="end"/> (pointing away from <paramref name="inner"/>).</summary>
    private static void Cap(LineRenderer line, int end, int inner, Vector3 eye, float t, Engine.Maths.Color tint)
    {
        var p = line.GetWorldPosition(end);
        var outward = p - line.GetWorldPosition(inner);
        var toEye = eye - p;
        if (outward.LengthSquared() < 1e-12f || toEye.LengthSquared() < 1e-12f) return;
        toEye = Vector3.Normalize(toEye);
        outward -= toEye * Vector3.Dot(outward, toEye);
        if (outward.LengthSquared() < 1e-12f) return;
        outward = Vector3.Normalize(outward);
        var side = Vector3.Normalize(Vector3.Cross(outward, toEye));
        var r = line.WidthAt(t) * 0.5f;
        var c = Multiply(line.ColorAt(t), tint);
        var steps = line.CapVertices + 1;
        var prev = p + side * r;
        for (var k = 1; k <= steps; k++)
        {
            var (s, co) = MathF.SinCos(MathF.PI * k / steps);
            var next = p + (side * co + outward * s) * r;
            Vertex(p, c); Vertex(prev, c); Vertex(next, c);
            prev = next;
        }
    }

    private void DrawParticles(RenderRegistry reg, Camera cam)
    {
        var effects = reg.ParticleEffects;
        if (effects.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var ps = fx.Particles;
            if (ps.Length == 0) continue;
            if (fx.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(particleTexture.Id);
            const int chunk = 512;
            for (var start = 0; start < ps.Length; start += chunk)
            {
                var end = Math.Min(ps.Length, start + chunk);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.Begin(RlQuads);
                for (var i = start; i < end; i++)
                {
                    ref readonly var p = ref ps[i];
                    var c = Rl.Color(fx.ColorOf(p));
                    var half = fx.SizeOf(p) * 0.5f;
                    var centre = fx.WorldPositionOf(p);
                    var r = right * half;
                    var u = up * half;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(0, 0); V(centre - r + u);
                    Rlgl.TexCoord2f(0, 1); V(centre - r - u);
                    Rlgl.TexCoord2f(1, 1); V(centre + r - u);
                    Rlgl.TexCoord2f(1, 0); V(centre + r + u);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            if (fx.Additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static Engine.Maths.Color Multiply(Engine.Maths.Color a, Engine.Maths.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static void Vertex(Vector3 engine, Engine.Maths.Color c)
    {
        Rlgl.Color4ub(Rl.ToByte(c.R), Rl.ToByte(c.G), Rl.ToByte(c.B), Rl.ToByte(c.A));
        V(engine);
    }

    private static void V(Vector3 engine) => Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);

    /// <summary>A soft round dot: particles read as puffs and sparks rather than squares.</summary>
    private static Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var a = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Rl.ToByte(MathF.Pow(a, 0.8f))));
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        statics.Dispose();
        layer.Dispose();
        Raylib.UnloadTexture(particleTexture);
        foreach (var p in programs) p.Dispose();
    }
}
