using System.Numerics;
using Forecourt.Engine;
using Raylib_cs;
using Camera = Forecourt.Engine.Camera;
using Material = Forecourt.Engine.Material;

namespace Forecourt.Desktop;

/// <summary>
/// The 3D pass: the main camera's view of the mesh renderers (lit or unlit, opaque first, then
/// see-through ones back to front), line renderers as camera-facing ribbons and particle
/// effects as soft billboards. Works in Raylib's space: every engine position goes through the
/// Z mirror, and because the mirror turns our front faces clockwise on screen, the pass culls
/// GL's "front" faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlLines = 0x0001, RlTriangles = 0x0004, RlQuads = 0x0007;
    private const int CullFront = 0, CullBack = 1;
    private const int MaxPointLights = 4;

    private readonly GpuCache gpu;
    private readonly Shader lit;
    private readonly Shader unlit;
    private readonly Raylib_cs.Material drawMaterial;
    private readonly Texture2D particleTexture;
    private readonly Texture2D white;
    private readonly List<(float Distance, MeshRenderer Renderer)> blended = new();
    private readonly Comparison<(float Distance, MeshRenderer Renderer)> farthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Vector3[] pointPos = new Vector3[MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[MaxPointLights];
    private readonly float[] pointRange = new float[MaxPointLights];
    private readonly Light?[] nearest = new Light?[MaxPointLights];
    private readonly ShaderLocations litLocs;
    private readonly ShaderLocations unlitLocs;

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        lit = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.LitFragment);
        unlit = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.UnlitFragment);
        litLocs = new ShaderLocations(lit);
        unlitLocs = new ShaderLocations(unlit);
        drawMaterial = Raylib.LoadMaterialDefault();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        particleTexture = MakeParticleTexture();
    }

    public int DrawCalls { get; private set; }
    public bool ShadersLoaded => lit.Id != Rlgl.GetShaderIdDefault() && unlit.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws the world's main camera view; returns false (leaving only the clear colour) without a camera.</summary>
    public bool Draw(World world)
    {
        DrawCalls = 0;
        var reg = world.Rendering;
        var cam = reg.MainCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            return false;
        }
        Raylib.ClearBackground(Rl.Color(cam.ClearColor.WithAlpha(1f)));

        var eye = cam.Transform.Position;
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
        SetFrameUniforms(reg, eye, litLocs, lit);
        SetFrameUniforms(reg, eye, unlitLocs, unlit);

        var reach = reg.DrawDistance > 0f ? MathF.Min(reg.DrawDistance, cam.Far) : cam.Far;
        Rlgl.SetCullFace(CullFront);
        blended.Clear();
        var meshes = reg.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null) continue;
            var m = r.Transform.LocalToWorld;
            var distance = Distance(r.Mesh, m, eye, out var radius);
            if (distance - radius > reach) continue;
            if (r.Material is { IsBlended: true }) blended.Add((distance, r));
            else DrawMesh(r, m);
        }
        if (blended.Count > 0)
        {
            blended.Sort(farthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in blended) DrawMesh(r, r.Transform.LocalToWorld);
            Rlgl.EnableDepthMask();
        }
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

    private static float Distance(Engine.Mesh mesh, in Matrix4x4 m, Vector3 eye, out float radius)
    {
        var centreLocal = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var centre = Vector3.Transform(centreLocal, m);
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        return Vector3.Distance(centre, eye);
    }

    private void DrawMesh(MeshRenderer r, in Matrix4x4 localToWorld)
    {
        if (!gpu.TryGetMesh(r.Mesh!, out var mesh)) return;
        var mat = r.Material;
        var kind = mat?.Shader ?? ShaderKind.Lit;
        var shader = kind == ShaderKind.Lit ? lit : unlit;
        var locs = kind == ShaderKind.Lit ? litLocs : unlitLocs;
        var color = mat?.Color ?? Engine.Color.White;
        var texture = mat?.Texture is { IsDestroyed: false } t ? gpu.GetTexture(t) : white;
        var uv = mat is null ? new Vector4(1, 1, 0, 0) : new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y);
        Raylib.SetShaderValue(shader, locs.UvTransform, uv, ShaderUniformDataType.Vec4);

        var m = drawMaterial;
        m.Shader = shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Rl.Color(color);
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        var twoSided = mat?.DoubleSided == true;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, m, Rl.Model(localToWorld));
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void SetFrameUniforms(RenderRegistry reg, Vector3 eye, ShaderLocations locs, Shader shader)
    {
        Raylib.SetShaderValue(shader, locs.ViewPos, Rl.Mirror(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.FogParams, new Vector4(reg.FogStart, reg.FogEnd, reg.FogEnabled ? 1f : 0f, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locs.FogColor, Rl.Rgb(reg.FogColor), ShaderUniformDataType.Vec3);
        if (locs.SunDirection < 0) return; // the unlit program has no lighting uniforms

        var sun = reg.Sun;
        var sunDir = sun is null ? -Vector3.UnitY : Rl.Mirror(sun.Transform.Forward);
        var sunColor = sun is null ? Vector3.Zero : Rl.Rgb(sun.Color, sun.Intensity);
        Raylib.SetShaderValue(shader, locs.SunDirection, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.Ambient, Rl.Rgb(reg.AmbientColor), ShaderUniformDataType.Vec3);

        var count = NearestPointLights(reg, eye);
        for (var i = 0; i < count; i++)
        {
            var l = nearest[i]!;
            pointPos[i] = Rl.Mirror(l.Transform.Position);
            pointColor[i] = Rl.Rgb(l.Color, l.Intensity);
            pointRange[i] = l.Range;
        }
        Raylib.SetShaderValue(shader, locs.PointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector3* p = pointPos) Raylib.SetShaderValueV(shader, locs.PointPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = pointColor) Raylib.SetShaderValueV(shader, locs.PointColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = pointRange) Raylib.SetShaderValueV(shader, locs.PointRange, r, ShaderUniformDataType.Float, count);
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
        var tint = line.Material?.Color ?? Engine.Color.White;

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
    private static void Cap(LineRenderer line, int end, int inner, Vector3 eye, float t, Engine.Color tint)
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

    private static Engine.Color Multiply(Engine.Color a, Engine.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static void Vertex(Vector3 engine, Engine.Color c)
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
        Raylib.UnloadTexture(particleTexture);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(unlit);
        // The draw material borrows our shaders and textures; free only its map array.
        Raylib.MemFree(drawMaterial.Maps);
    }

    private readonly struct ShaderLocations
    {
        public readonly int UvTransform, ViewPos, FogParams, FogColor, SunDirection, SunColor, Ambient, PointCount, PointPosition, PointColor, PointRange;

        public ShaderLocations(Shader s)
        {
            UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            PointCount = Raylib.GetShaderLocation(s, "pointCount");
            PointPosition = Raylib.GetShaderLocation(s, "pointPosition");
            PointColor = Raylib.GetShaderLocation(s, "pointColor");
            PointRange = Raylib.GetShaderLocation(s, "pointRange");
        }
    }
}
