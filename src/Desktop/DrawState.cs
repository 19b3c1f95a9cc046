using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The GL state the 3D pass last set (program, texture, vertex array, face culling, blending,
/// depth writes), so each draw changes only what differs from the one before. Knows nothing
/// from before <see cref="Begin"/>: other drawing between frames may have changed anything.
/// </summary>
internal sealed class DrawState
{
    private ShaderProgram? program;
    private uint texture;
    private uint vao;
    private bool cull;
    private bool blend;
    private bool depthWrite;

    /// <summary>Starts from a known state: no program, texture slot 0, culling, blending and depth writes on.</summary>
    public void Begin()
    {
        program = null;
        texture = uint.MaxValue;
        vao = uint.MaxValue;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        (cull, blend, depthWrite) = (true, true, true);
    }

    public void Use(ShaderProgram p)
    {
        if (program == p) return;
        program = p;
        Rlgl.EnableShader(p.Shader.Id);
    }

    public void Texture(uint id)
    {
        if (texture == id) return;
        texture = id;
        Rlgl.EnableTexture(id);
    }

    public void VertexArray(uint id)
    {
        if (vao == id) return;
        vao = id;
        Rlgl.EnableVertexArray(id);
    }

    public void Culling(bool on)
    {
        if (cull == on) return;
        cull = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    public void Blending(bool on)
    {
        if (blend == on) return;
        blend = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    public void DepthWrites(bool on)
    {
        if (depthWrite == on) return;
        depthWrite = on;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    /// <summary>Leaves GL as the rest of the frame expects it: nothing bound, culling, blending and depth writes on.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Culling(true);
        Blending(true);
        DepthWrites(true);
        program = null;
        texture = uint.MaxValue;
        vao = uint.MaxValue;
    }
}
