/*
 * Draws a snapshot of a world with plain Raylib calls, as a yardstick for the cost of a frame.
 * Snapshot has to run before DrawFrame: it fills the draw, line, particle and UI lists, sets the
 * camera and culling state and uploads the lighting. DrawFrame may then run many times on that
 * state, culling, sorting and drawing without looking at the world again. Meshes and textures stay
 * cached across snapshots until Dispose. A Raylib window must be open from construction to
 * Dispose.
 */
using System.Numerics;
using Forecourt.Desktop;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using Raylib_cs;
using EngineMesh = Forecourt.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;

namespace Forecourt.RenderBench;

/// <summary>
/// The same picture drawn by a tuned hand-written Raylib loop, as a competent user would write
/// it: the static scenery merged once into one mesh per patch of ground (the same grouping as
/// the game's), and every frame each merged patch and each other mesh renderer tested against
/// the view frustum and the draw distance, the opaque ones drawn front to back and the
/// see-through ones back to front without depth writes, one DrawMesh each with its own colour,
/// texture and texture transform, through the same lit and unlit shaders with the same sun,
/// ambient light, fog and nearest point lights; smoothed edges where the world asks for them.
/// Meshes are uploaded once (each built-in shape once), and the matrices, line, particles, UI
/// and overlay are taken from the world once per <see cref="Snapshot"/>, so the loop pays for
/// nothing but culling, sorting and drawing. Cars and people are drawn at full detail throughout.
/// </summary>
internal sealed unsafe class BareFrame : IDisposable
{
    /// <summary>
    /// Center and Radius are in the engine's world space, where the culling is done, while Model
    /// and Mesh are ready for Raylib's mirrored space.
    /// </summary>
    private readonly record struct Draw(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color, bool Lit, uint Texture, Vector4 Uv, bool Blended, bool DoubleSided,
        Vector3 Center, float Radius);

    private readonly List<Draw> draws = new();
    /// <summary>
    /// One upload per built-in shape, however many mesh objects use it; the other meshes and the
    /// textures are told apart by reference, not by content.
    /// </summary>
    private readonly Dictionary<PrimitiveShape, Raylib_cs.Mesh> shapes = new();
    private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> procedural = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Forecourt.Engine.Rendering.Texture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Vector3 P, Raylib_cs.Color C)> ribbon = new();
    private readonly List<(Vector3 P, float Size, Raylib_cs.Color C)> billboards = new();
    private readonly List<(Rectangle R, Raylib_cs.Color C)> rects = new();
    private readonly List<(string Text, Vector2 P, float Size, Raylib_cs.Color C)> texts = new();
    private readonly StaticBatches.RaylibStore store = new();
    private readonly StaticBatches statics;
    private readonly MultisampleTarget multisample = new(new Log(), new FramebufferGl());
    /// <summary>
    /// Keys and items are pairs by index and grow together in Add. They are kept between frames, so
    /// entries past the current count are left over from earlier ones.
    /// </summary>
    private float[] opaqueKeys = new float[256], blendedKeys = new float[64];
    private int[] opaqueItems = new int[256], blendedItems = new int[64];
    private readonly Shader lit, unlit;
    private readonly int litUv, unlitUv;
    private Material material;
    private readonly Texture2D dot;
    private readonly Font font;
    /// <summary>
    /// Four entries, to match the Take(4) in SetLighting.
    /// </summary>
    private readonly Vector3[] pointPos = new Vector3[4], pointColor = new Vector3[4];
    private readonly float[] pointRange = new float[4];
    private Camera3D view;
    private Frustum frustum;
    private Vector3 eye;
    private float reach;
    private bool smooth;
    private Raylib_cs.Color clear;
    private float near = 0.1f, far = 500f;

    public BareFrame()
    {
        statics = new StaticBatches(store);
        lit = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.LitFragment);
        unlit = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.UnlitFragment);
        // Looked up once because DrawOne sets this uniform for each draw; the other uniforms are
        // set only in a snapshot and are looked up there.
        litUv = Raylib.GetShaderLocation(lit, "uvTransform");
        unlitUv = Raylib.GetShaderLocation(unlit, "uvTransform");
        material = Raylib.LoadMaterialDefault();
        font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 48, null, 0);
        // A white dot that fades to transparent, so each particle's colour can tint it. The image
        // in main memory can go once the texture is loaded.
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Counts what the snapshot holds, before culling, not what the last frame drew.
    /// </summary>
    public int DrawCount => draws.Count;

    /// <summary>Takes the world as it is now: camera, lights, every mesh renderer's mesh, matrix and material, the UI.</summary>
    public void Snapshot(World world)
    {
        // Only the lists are emptied; the uploaded meshes and textures are used again.
        draws.Clear();
        ribbon.Clear();
        billboards.Clear();
        rects.Clear();
        texts.Clear();
        var r = world.Rendering;
        // The world must have a main camera here, or the next line throws.
        var cam = r.MainCamera!;
        eye = cam.Transform.Position;
        view = new Camera3D(Rl.Mirror(eye), Rl.Mirror(eye + cam.Transform.Forward), Rl.Mirror(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
        clear = Rl.Color(cam.ClearColor.WithAlpha(1f));
        (near, far) = (cam.Near, cam.Far);
        // Uniforms keep their values in the shader, so setting them once per snapshot serves the
        // frames that follow.
        SetLighting(r, eye);

        // A draw distance of zero or less sets no limit of its own, and the far plane counts
        // instead. A distance of 80 with a far plane of 500 gives 80.
        reach = r.DrawDistance > 0f ? MathF.Min(r.DrawDistance, cam.Far) : cam.Far;
        smooth = r.Antialiasing;
        // Set from the unmirrored eye and rotation, to match the spheres it is asked about. The
        // height is held at 1 or more so that the aspect never divides by zero.
        frustum.Set(eye, cam.Transform.Rotation, cam.FieldOfView, (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight()), cam.Near, cam.Far);
        // Merged once; a part that has moved since is drawn on its own, as any program would.
        statics.Sync(r, 0);
        // Raylib's default white texture, given to draws without a texture so that one shader path
        // serves both.
        var white = Rlgl.GetTextureIdDefault();
        // Needs the Sync above. The merged vertices are already in place, hence the identity
        // matrix.
        foreach (var b in statics.Batches)
            if (b.LiveMembers > 0 && b.Band != DetailBand.Low)
                draws.Add(new Draw(store.MeshOf(b.Vao), Matrix4x4.Identity, Raylib_cs.Color.White, b.Lit, white, new Vector4(1, 1, 0, 0), false, b.DoubleSided, b.Center, b.Radius));
        foreach (var m in r.MeshRenderers)
        {
            // Full detail only: the low versions are the game's own saving.
            if (m.Mesh is not { VertexCount: > 0 } mesh || statics.IsMerged(m) || m.DetailBand == DetailBand.Low) continue;
            // A renderer without a material is drawn lit, white, opaque and single-sided, with its
            // texture coordinates unchanged.
            var mat = m.Material;
            var kind = mat?.Shader ?? ShaderKind.Lit;
            var uv = mat is null ? new Vector4(1, 1, 0, 0) : new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y);
            var texture = mat?.Texture is { IsDestroyed: false } t ? TextureOf(t).Id : white;
            m.GetWorldSphere(out var center, out var radius);
            draws.Add(new Draw(MeshOf(mesh), Rl.Model(m.Transform.LocalToWorld), Rl.Color(mat?.Color ?? Engine.Maths.Color.White),
                kind == ShaderKind.Lit, texture, uv, mat?.IsBlended == true, mat?.DoubleSided == true, center, radius));
        }
        foreach (var line in r.LineRenderers) SnapshotLine(line, eye);
        foreach (var fx in r.ParticleEffects)
            foreach (var p in fx.Particles) billboards.Add((Rl.Mirror(fx.WorldPositionOf(p)), fx.SizeOf(p), Rl.Color(fx.ColorOf(p))));

        // UI rectangles count y upwards, Raylib counts it downwards, so the top edge becomes h -
        // YMax: on a height of 1080, a rectangle from 100 to 150 starts at 930.
        var items = new List<UiDrawItem>();
        world.Ui.CollectDrawItems(items);
        var h = world.ScreenHeight;
        foreach (var item in items)
        {
            var s = item.ScreenRect;
            if (item.Graphic is Engine.UI.Image) rects.Add((new Rectangle(s.X, h - s.YMax, s.Width, s.Height), Rl.Color(item.Color)));
            else if (item.Graphic is Text label) texts.Add((label.DisplayedText, new Vector2(s.X, h - s.YMax), label.FontSize * item.Scale, Rl.Color(item.Color)));
        }
        // Runs last, so the overlay's rectangles and texts follow the UI's in the same two lists.
        r.DrawOverlays(new SnapshotPainter(this, world));
    }

    private Raylib_cs.Mesh MeshOf(EngineMesh m)
    {
        // A built-in shape that was altered counts as procedural, so it gets its own upload and
        // leaves the shared one alone.
        if (m.IsUnchangedPrimitive)
        {
            if (!shapes.TryGetValue(m.Shape!.Value, out var s)) shapes[m.Shape!.Value] = s = GpuCache.Upload(m);
            return s;
        }
        if (!procedural.TryGetValue(m, out var p)) procedural[m] = p = GpuCache.Upload(m);
        return p;
    }

    private Texture2D TextureOf(Forecourt.Engine.Rendering.Texture t)
    {
        if (textures.TryGetValue(t, out var gpu)) return gpu;
        // Pinned so the pixels cannot move while Raylib reads them; four bytes a pixel are
        // expected.
        fixed (byte* px = t.Pixels)
            gpu = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Texture scales above 1 lead outside 0 to 1, where the texture has to repeat.
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return textures[t] = gpu;
    }

    private void SetLighting(RenderRegistry r, Vector3 eye)
    {
        var sun = r.Sun;
        // The four point lights nearest the eye, as the renderer picks them.
        var points = r.Lights.Where(l => l.Type == LightType.Point && l.Intensity > 0f)
            .OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, eye)).Take(4).ToArray();
        for (var i = 0; i < points.Length; i++)
        {
            pointPos[i] = Rl.Mirror(points[i].Transform.Position);
            pointColor[i] = Rl.Rgb(points[i].Color, points[i].Intensity);
            pointRange[i] = points[i].Range;
        }
        // Both shaders need the eye and the fog; the sun, ambient and point lights go to the lit
        // one alone.
        foreach (var s in new[] { lit, unlit })
        {
            Set(s, "viewPos", Rl.Mirror(eye));
            Set(s, "fogParams", new Vector4(r.FogStart, r.FogEnd, r.FogEnabled ? 1f : 0f, 0f));
            Set(s, "fogColor", Rl.Rgb(r.FogColor));
        }
        // Without a sun the colour is black, so the direction given here adds no light.
        Set(lit, "sunDirection", sun is null ? -Vector3.UnitY : Rl.Mirror(sun.Transform.Forward));
        Set(lit, "sunColor", sun is null ? Vector3.Zero : Rl.Rgb(sun.Color, sun.Intensity));
        Set(lit, "ambientColor", Rl.Rgb(r.AmbientColor));
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "pointCount"), points.Length, ShaderUniformDataType.Int);
        // The count is set before this return, so a world without point lights also clears the
        // count of the snapshot before. The arrays may then keep old values.
        if (points.Length == 0) return;
        fixed (Vector3* p = pointPos) Raylib.SetShaderValueV(lit, Raylib.GetShaderLocation(lit, "pointPosition"), p, ShaderUniformDataType.Vec3, points.Length);
        fixed (Vector3* c = pointColor) Raylib.SetShaderValueV(lit, Raylib.GetShaderLocation(lit, "pointColor"), c, ShaderUniformDataType.Vec3, points.Length);
        fixed (float* d = pointRange) Raylib.SetShaderValueV(lit, Raylib.GetShaderLocation(lit, "pointRange"), d, ShaderUniformDataType.Float, points.Length);
    }

    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private static void Set(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec4);

    private void SnapshotLine(LineRenderer line, Vector3 eye)
    {
        // Each pair of neighbouring points becomes two triangles, six vertices. Fewer than two
        // points add nothing.
        for (var i = 0; i + 1 < line.PositionCount; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition(i + 1);
            // At right angles to both the segment and the line to the eye, so the ribbon faces the
            // eye of the snapshot. The width at the middle of the line serves for its whole
            // length.
            var side = Vector3.Normalize(Vector3.Cross(b - a, eye - a)) * line.WidthAt(0.5f) * 0.5f;
            // With 4 points the three segments take the colours at 0, 0.25 and 0.5.
            var c = Rl.Color(line.ColorAt((float)i / line.PositionCount));
            foreach (var p in new[] { a - side, a + side, b + side, a - side, b + side, b - side }) ribbon.Add((Rl.Mirror(p), c));
        }
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        var smoothed = multisample.Begin(smooth);
        Raylib.ClearBackground(clear);
        // Has to come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        // Face 0 is the front in rlgl. Mirroring turns the winding of a triangle round, so the
        // faces to drop are the ones Raylib takes for the front.
        Rlgl.SetCullFace(0);
        int opaque = 0, blended = 0;
        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            var distance = Vector3.Distance(d.Center, eye);
            // The near edge of the sphere decides: with a reach of 80, a centre at 90 is kept with
            // radius 12 (78) and dropped with radius 5 (85).
            if (distance - d.Radius > reach || !frustum.Sees(d.Center, d.Radius)) continue;
            // The sort is ascending, so the negative distance puts the farthest first: 5 and 20
            // become -5 and -20, and 20 is drawn first. Opaque draws go by their far edge, so a
            // ground patch at 10 with radius 30 (40) comes after a car at 15 with radius 3 (18).
            if (d.Blended) Add(ref blendedKeys, ref blendedItems, ref blended, -distance, i);
            else Add(ref opaqueKeys, ref opaqueItems, ref opaque, distance + d.Radius, i);
        }
        // Sorts only the part filled in this frame and moves the item indices along with their
        // keys.
        Array.Sort(opaqueKeys, opaqueItems, 0, opaque);
        Array.Sort(blendedKeys, blendedItems, 0, blended);
        for (var i = 0; i < opaque; i++) DrawOne(draws[opaqueItems[i]]);
        for (var i = 0; i < blended; i++) DrawOne(draws[blendedItems[i]]);
        Rlgl.SetCullFace(1);
        // Ribbons and billboards are flat and may be seen from either side.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(0x0004);
        foreach (var (p, c) in ribbon)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.DisableDepthMask();
        foreach (var (p, size, c) in billboards) Raylib.DrawBillboard(view, dot, p, size, c);
        // rlgl gathers vertices in a batch, so it is flushed while depth writes and culling are
        // still off; later, the pending vertices would be drawn with both switched on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        // Ended before the UI, so rectangles and texts are drawn outside the multisampled pass.
        if (smoothed) multisample.End();
        // All rectangles come before all texts, so the order between a rectangle and a text in the
        // snapshot is not kept.
        foreach (var (rect, c) in rects) Raylib.DrawRectangleRec(rect, c);
        foreach (var (text, p, size, c) in texts) Raylib.DrawTextEx(font, text, p, size, size / 24f, c);
        Raylib.EndDrawing();
    }

    private static void Add(ref float[] keys, ref int[] items, ref int count, float key, int item)
    {
        // Both arrays double together: the 257th opaque item takes them from 256 to 512. They are
        // passed by ref because Resize puts a new array in place.
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref items, count * 2);
        }
        keys[count] = key;
        items[count++] = item;
    }

    private void DrawOne(in Draw d)
    {
        var shader = d.Lit ? lit : unlit;
        material.Shader = shader;
        // The maps lie in native memory shared by all draws, so colour and texture have to be
        // written anew each time.
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = d.Color;
        // Only the id matters for binding; the size and format just fill the struct.
        map->Texture = new Texture2D { Id = d.Texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShaderValue(shader, d.Lit ? litUv : unlitUv, d.Uv, ShaderUniformDataType.Vec4);
        if (d.Blended) Rlgl.DisableDepthMask();
        if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(d.Mesh, material, d.Model);
        // Depth writes and culling are put back after each draw, so the next one can count on the
        // usual state.
        if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (d.Blended) Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        statics.Dispose();
        multisample.Dispose();
        foreach (var m in shapes.Values) Raylib.UnloadMesh(m);
        foreach (var m in procedural.Values) Raylib.UnloadMesh(m);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadFont(font);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(unlit);
        // Only the map array is freed: unloading the whole material would also release its shader
        // and texture, which are already unloaded above.
        Raylib.MemFree(material.Maps);
    }

    /// <summary>Keeps the overlay's calls as rectangles and texts for the bare loop.</summary>
    private sealed class SnapshotPainter(BareFrame frame, World world) : IOverlayPainter
    {
        public int ScreenWidth => world.ScreenWidth;
        public int ScreenHeight => world.ScreenHeight;
        /// <summary>
        /// Overlay coordinates are kept as given, with no flip of y as the UI items need.
        /// </summary>
        public void DrawRect(float x, float y, float w, float h, Engine.Maths.Color c) => frame.rects.Add((new Rectangle(x, y, w, h), Rl.Color(c)));
        public void DrawRectOutline(float x, float y, float w, float h, float t, Engine.Maths.Color c) => frame.rects.Add((new Rectangle(x, y, w, t), Rl.Color(c)));
        public void DrawText(string text, float x, float y, float size, Engine.Maths.Color c) => frame.texts.Add((text, new Vector2(x, y), size, Rl.Color(c)));
        public void DrawTexture(Engine.Rendering.Texture t, float x, float y, float w, float h, Engine.Maths.Color c) => frame.rects.Add((new Rectangle(x, y, w, h), Rl.Color(c)));
        /// <summary>
        /// An estimate from the length alone, without asking the font: 10 characters at size 20
        /// measure 110 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    }
}
