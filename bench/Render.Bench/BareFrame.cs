using System.Numerics;
using Forecourt.Desktop;
using Forecourt.Engine;
using Raylib_cs;
using Camera = Forecourt.Engine.Camera;
using EngineMesh = Forecourt.Engine.Mesh;

namespace Forecourt.RenderBench;

/// <summary>
/// The same picture drawn by a bare Raylib loop: the same triangles (uploaded once) at matrices
/// worked out once, the same lit shader, the line as fixed triangles, the particles as
/// billboards and the UI and overlay as plain rectangles and text. No engine, no registry walk,
/// no per-frame transform composition: the floor our renderer is measured against.
/// </summary>
internal sealed unsafe class BareFrame : IDisposable
{
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> draws = new();
    private readonly Dictionary<PrimitiveShape, Raylib_cs.Mesh> meshes = new();
    private readonly List<(Vector3 P, Raylib_cs.Color C)> ribbon = new();
    private readonly List<(Vector3 P, float Size, Raylib_cs.Color C)> billboards = new();
    private readonly List<(Rectangle R, Raylib_cs.Color C)> rects = new();
    private readonly List<(string Text, Vector2 P, float Size, Raylib_cs.Color C)> texts = new();
    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    private readonly Texture2D dot;
    private readonly Font font;
    private readonly Camera3D view;
    private readonly Raylib_cs.Color clear;

    public BareFrame(World world)
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.LitFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 48, null, 0);
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        var r = world.Rendering;
        var cam = r.MainCamera!;
        var eye = cam.Transform.Position;
        view = new Camera3D(Rl.Mirror(eye), Rl.Mirror(eye + cam.Transform.Forward), Rl.Mirror(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);
        clear = Rl.Color(cam.ClearColor);
        SetLighting(r, eye);

        for (var i = 0; i < r.MeshRenderers.Count; i++)
        {
            var m = r.MeshRenderers[i];
            if (m.Mesh?.Shape is not { } shape) continue;
            draws.Add((Get(shape), Rl.Model(m.Transform.LocalToWorld), Rl.Color(m.Material?.Color ?? Engine.Color.White)));
        }
        for (var i = 0; i < r.LineRenderers.Count; i++) SnapshotLine(r.LineRenderers[i], eye);
        for (var i = 0; i < r.ParticleEffects.Count; i++)
            foreach (var p in r.ParticleEffects[i].Particles)
                billboards.Add((Rl.Mirror(r.ParticleEffects[i].WorldPositionOf(p)), r.ParticleEffects[i].SizeOf(p), Rl.Color(r.ParticleEffects[i].ColorOf(p))));

        var items = new List<UiDrawItem>();
        world.Ui.CollectDrawItems(items);
        var h = world.ScreenHeight;
        foreach (var item in items)
        {
            var s = item.ScreenRect;
            if (item.Graphic is Engine.Image) rects.Add((new Rectangle(s.X, h - s.YMax, s.Width, s.Height), Rl.Color(item.Color)));
            else if (item.Graphic is Text t) texts.Add((t.DisplayedText, new Vector2(s.X, h - s.YMax), t.FontSize * item.Scale, Rl.Color(item.Color)));
        }
        r.DrawOverlays(new SnapshotPainter(this, world));
    }

    public int DrawCount => draws.Count;

    private Raylib_cs.Mesh Get(PrimitiveShape shape)
    {
        if (meshes.TryGetValue(shape, out var m)) return m;
        m = GpuCache.Upload(EngineMesh.Create(shape));
        meshes[shape] = m;
        return m;
    }

    private void SetLighting(RenderRegistry r, Vector3 eye)
    {
        var sun = r.Sun;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDirection"), sun is null ? -Vector3.UnitY : Rl.Mirror(sun.Transform.Forward), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), sun is null ? Vector3.Zero : Rl.Rgb(sun.Color, sun.Intensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientColor"), Rl.Rgb(r.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), Rl.Mirror(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogParams"), new Vector4(r.FogStart, r.FogEnd, r.FogEnabled ? 1f : 0f, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), Rl.Rgb(r.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uvTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "pointCount"), 0, ShaderUniformDataType.Int);
    }

    private void SnapshotLine(LineRenderer line, Vector3 eye)
    {
        for (var i = 0; i + 1 < line.PositionCount; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition(i + 1);
            var side = Vector3.Normalize(Vector3.Cross(b - a, eye - a)) * line.WidthAt(0.5f) * 0.5f;
            var c = Rl.Color(line.ColorAt((float)i / line.PositionCount));
            foreach (var p in new[] { a - side, a + side, b + side, a - side, b + side, b - side }) ribbon.Add((Rl.Mirror(p), c));
        }
    }

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Rlgl.SetClipPlanes(0.1, 500.0);
        Raylib.BeginMode3D(view);
        Rlgl.SetCullFace(0);
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        foreach (var (mesh, model, color) in draws)
        {
            map->Color = color;
            Raylib.DrawMesh(mesh, material, model);
        }
        Rlgl.SetCullFace(1);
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        foreach (var (rect, c) in rects) Raylib.DrawRectangleRec(rect, c);
        foreach (var (text, p, size, c) in texts) Raylib.DrawTextEx(font, text, p, size, size / 24f, c);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadFont(font);
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }

    /// <summary>Keeps the overlay's calls as rectangles and texts for the bare loop.</summary>
    private sealed class SnapshotPainter(BareFrame frame, World world) : IOverlayPainter
    {
        public int ScreenWidth => world.ScreenWidth;
        public int ScreenHeight => world.ScreenHeight;
        public void DrawRect(float x, float y, float w, float h, Engine.Color c) => frame.rects.Add((new Rectangle(x, y, w, h), Rl.Color(c)));
        public void DrawRectOutline(float x, float y, float w, float h, float t, Engine.Color c) => frame.rects.Add((new Rectangle(x, y, w, t), Rl.Color(c)));
        public void DrawText(string text, float x, float y, float size, Engine.Color c) => frame.texts.Add((text, new Vector2(x, y), size, Rl.Color(c)));
        public void DrawTexture(Engine.Texture t, float x, float y, float w, float h, Engine.Color c) => frame.rects.Add((new Rectangle(x, y, w, h), Rl.Color(c)));
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    }
}
