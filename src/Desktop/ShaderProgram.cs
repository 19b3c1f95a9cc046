/*
 * Wraps one GLSL program and sends its uniforms, keeping a copy of the last value sent for all but
 * the matrices. The constructor compiles the program and looks up the uniform locations once.
 * After that, SetMatrices, SetColor and SetUvTransform carry what belongs to a draw, and SetFrame
 * carries the eye, fog and lights. Single vectors pass through Send, which compares and remembers
 * them, while the point lights are compared and uploaded as a group. The copies describe this
 * program alone, so a uniform changed by other code would leave them out of step.
 */
using System.Numerics;
using Forecourt.Engine.Rendering;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// One of our GLSL programs with its uniform locations and the values last sent to each, so a
/// value is uploaded only when it differs. Uploads go to the program in use: call them after
/// <see cref="DrawState.Use"/>.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// Must match the array sizes and the loop limit of 4 written out in the lit fragment shader.
    /// </summary>
    public const int MaxPointLights = 4;

    public readonly Shader Shader;
    public readonly bool Lit;
    /// <summary>
    /// A location is -1 when the linked program has no such active uniform, as with the light terms
    /// in the unlit program.
    /// </summary>
    private readonly int mvp, model, normal, colDiffuse, uvTransform, viewPos, fogParams, fogColor;
    private readonly int sunDirection, sunColor, ambient, pointCount, pointPosition, pointColor, pointRange;

    /// <summary>
    /// NaN equals nothing, itself included, so the first Send of each vector uploads whatever the
    /// value is.
    /// </summary>
    private Vector4 sentColor = new(float.NaN), sentUv = new(float.NaN), sentFog = new(float.NaN);
    private Vector3 sentViewPos = new(float.NaN), sentFogColor = new(float.NaN), sentSunDirection = new(float.NaN), sentSunColor = new(float.NaN), sentAmbient = new(float.NaN);
    /// <summary>
    /// No real count is -1, so the first SetFrame uploads the count even with zero lights.
    /// </summary>
    private int sentPointCount = -1;
    private readonly Vector3[] sentPointPosition = new Vector3[MaxPointLights];
    private readonly Vector3[] sentPointColor = new Vector3[MaxPointLights];
    private readonly float[] sentPointRange = new float[MaxPointLights];

    public ShaderProgram(string vertex, string fragment, bool lit)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Lit = lit;
        mvp = Raylib.GetShaderLocation(Shader, "mvp");
        model = Raylib.GetShaderLocation(Shader, "matModel");
        normal = Raylib.GetShaderLocation(Shader, "matNormal");
        colDiffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
        uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        pointRange = Raylib.GetShaderLocation(Shader, "pointRange");
    }

    /// <summary>
    /// Raylib falls back to its default shader when ours fails to compile or link, so that id means
    /// failure.
    /// </summary>
    public bool Loaded => Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Where the model goes on screen, where it is in the world, and how its normals turn.</summary>
    public void SetMatrices(in Matrix4x4 modelViewProjection, in Matrix4x4 modelMatrix, in Matrix4x4 normalMatrix)
    {
        // Matrices go up on every call without a comparison; GL ignores an upload to location -1.
        Rlgl.SetUniformMatrix(mvp, modelViewProjection);
        Rlgl.SetUniformMatrix(model, modelMatrix);
        Rlgl.SetUniformMatrix(normal, normalMatrix);
    }

    public void SetColor(Vector4 c) => Send(colDiffuse, c, ref sentColor);

    public void SetUvTransform(Vector4 uv) => Send(uvTransform, uv, ref sentUv);

    /// <summary>The frame's eye, fog and (lit program) lights.</summary>
    public void SetFrame(RenderRegistry reg, Vector3 eye, int lights, Light?[] nearest)
    {
        // The eye is mirrored into Raylib's space because the shader measures fog distance against
        // mirrored fragment positions.
        Send(viewPos, Rl.Mirror(eye), ref sentViewPos);
        Send(fogParams, new Vector4(reg.FogStart, reg.FogEnd, reg.FogEnabled ? 1f : 0f, 0f), ref sentFog);
        Send(fogColor, Rl.Rgb(reg.FogColor), ref sentFogColor);
        if (!Lit) return;

        var sun = reg.Sun;
        // Without a sun the direction still has to be a unit vector for the shader's maths; the
        // black colour below removes its light.
        Send(sunDirection, sun is null ? -Vector3.UnitY : Rl.Mirror(sun.Transform.Forward), ref sentSunDirection);
        Send(sunColor, sun is null ? Vector3.Zero : Rl.Rgb(sun.Color, sun.Intensity), ref sentSunColor);
        Send(ambient, Rl.Rgb(reg.AmbientColor), ref sentAmbient);
        if (pointPosition < 0) return; // a variant without the point lights

        // A new count forces a full upload. Going from 3 lights to 2 and back to 3 resends all
        // three, so entries beyond the count may go stale harmlessly.
        var changed = lights != sentPointCount;
        for (var i = 0; i < lights; i++)
        {
            // The caller must fill the first entries of the array up to the count, and the count
            // may not exceed MaxPointLights.
            var l = nearest[i]!;
            var p = Rl.Mirror(l.Transform.Position);
            var c = Rl.Rgb(l.Color, l.Intensity);
            changed |= p != sentPointPosition[i] || c != sentPointColor[i] || l.Range != sentPointRange[i];
            sentPointPosition[i] = p;
            sentPointColor[i] = c;
            sentPointRange[i] = l.Range;
        }
        if (!changed) return;
        sentPointCount = lights;
        // The upload needs the address of a plain local.
        var n = lights;
        Rlgl.SetUniform(pointCount, &n, (int)ShaderUniformDataType.Int, 1);
        // With zero lights the shader's loop ends at once, so the arrays need no upload.
        if (lights == 0) return;
        fixed (Vector3* p = sentPointPosition) Rlgl.SetUniform(pointPosition, p, (int)ShaderUniformDataType.Vec3, lights);
        fixed (Vector3* c = sentPointColor) Rlgl.SetUniform(pointColor, c, (int)ShaderUniformDataType.Vec3, lights);
        fixed (float* r = sentPointRange) Rlgl.SetUniform(pointRange, r, (int)ShaderUniformDataType.Float, lights);
    }

    private static void Send(int location, Vector4 value, ref Vector4 sent)
    {
        // A missing uniform leaves here before its copy is touched.
        if (location < 0 || value == sent) return;
        sent = value;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void Send(int location, Vector3 value, ref Vector3 sent)
    {
        if (location < 0 || value == sent) return;
        sent = value;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
