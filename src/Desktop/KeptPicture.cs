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
    // Colour only: the picture is copied back whole, never drawn into.
    private FramebufferGl.Buffers target;
    private int width, height;
    private bool held;

    /// <summary>True while a picture of the window's size is kept.</summary>
    public bool Holds(int w, int h) => held && width == w && height == h;

    /// <summary>Copies what the window shows now (the finished 3D pass) into the kept picture; false when it cannot.</summary>
    public bool Keep(int w, int h)
    {
        if (!gl.Available || w <= 0 || h <= 0) return false;
        if (target.Framebuffer == 0 || width != w || height != h)
        {
            Free();
            if (gl.Make(w, h, 0, depthFormat: 0, out target) != FramebufferGl.FramebufferComplete)
            {
                Free();
                return false;
            }
            (width, height) = (w, h);
        }
        Copy(0, target.Framebuffer, w, h);
        held = true;
        return true;
    }

    /// <summary>Puts the kept picture back onto the window; false when none of this size is kept.</summary>
    public bool Show(int w, int h)
    {
        if (!Holds(w, h)) return false;
        Copy(target.Framebuffer, 0, w, h);
        return true;
    }

    /// <summary>The cover is gone: the next picture is drawn afresh, and the copy's memory goes back.</summary>
    public void Forget()
    {
        held = false;
        Free();
    }

    private void Copy(uint from, uint to, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        gl.Copy(from, to, w, h, FramebufferGl.ColorBufferBit);
    }

    private void Free()
    {
        if (target.Framebuffer != 0 || target.Colour != 0) gl.Delete(ref target);
        width = height = 0;
    }

    public void Dispose() => Free();
}
