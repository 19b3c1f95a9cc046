using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The 3D picture kept while a card or panel covers the whole view but lets it show through
/// (a dimmed backdrop): it is drawn once, copied here, and copied back onto the window each
/// frame until the cover goes, so the rasteriser does not draw a scene nobody can see change.
/// The copy is freed when the cover goes. Without the GL functions for framebuffer copies the
/// scene is simply drawn every frame.
/// </summary>
internal sealed class KeptPicture(FramebufferGl gl) : IDisposable
{
    private RenderTexture2D target;
    private bool held;

    /// <summary>True while a picture of the window's size is kept.</summary>
    public bool Holds(int width, int height) => held && target.Texture.Width == width && target.Texture.Height == height;

    /// <summary>Copies what the window shows now (the finished 3D pass) into the kept picture; false when it cannot.</summary>
    public bool Keep(int width, int height)
    {
        if (!gl.Available || width <= 0 || height <= 0) return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Free();
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0) return false;
        }
        Copy(0, target.Id, width, height);
        held = true;
        return true;
    }

    /// <summary>Puts the kept picture back onto the window; false when none of this size is kept.</summary>
    public bool Show(int width, int height)
    {
        if (!Holds(width, height)) return false;
        Copy(target.Id, 0, width, height);
        return true;
    }

    /// <summary>The cover is gone: the next picture is drawn afresh, and the copy's memory goes back.</summary>
    public void Forget()
    {
        held = false;
        Free();
    }

    private void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        gl.Copy(from, to, width, height, FramebufferGl.ColorBufferBit);
    }

    private void Free()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Free();
}
