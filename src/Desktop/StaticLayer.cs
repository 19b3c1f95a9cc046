using Forecourt.Engine.Diagnostics;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The static scenery's picture, colour and depth, kept while the view holds still. Most of the
/// time at the pump the camera does not move, and the merged scenery (ground, canopy, building,
/// pumps) is most of the pixels: once two frames in a row are drawn from the same
/// <see cref="Signature"/> (camera, lights, fog, which merged patches show and with which
/// program), the scenery drawn in that frame is copied into this layer, and from then on each
/// frame starts by copying the layer back onto the target and draws only what moves over it.
/// Depth comes with the colour, so the things drawn over it are hidden exactly where they were. When the copy is
/// not possible (no GL framebuffer calls, a window depth format we cannot match, a GL error) the
/// layer turns itself off, says so once, and the scene is drawn in full each frame.
/// </summary>
internal sealed class StaticLayer(FramebufferGl gl, Log log) : IDisposable
{
    // A moving view leaves the layer unused; after this many frames its memory goes back.
    private const int FramesKeptUnused = 300;

    private FramebufferGl.Buffers buffers;
    private DrawTarget madeFor;
    private int width, height, unusedFrames;
    private bool off = !gl.Available;
    private bool told;
    private uint windowDepth;

    /// <summary>What the scenery of this frame is drawn from; the scene renderer writes it each frame.</summary>
    public FrameSignature Signature { get; } = new();

    /// <summary>What to do with the layer this frame.</summary>
    public enum Step
    {
        /// <summary>The view is changing: draw the scenery as usual.</summary>
        None,

        /// <summary>The view held still: draw the scenery as usual and <see cref="Keep"/> it.</summary>
        Fill,

        /// <summary>The layer holds this frame's scenery: copy it.</summary>
        Show,
    }

    /// <summary>Decides, after the frame's signature is written, how this frame uses the layer.</summary>
    public Step Decide(in DrawTarget target, int w, int h)
    {
        if (off || w <= 0 || h <= 0) return Step.None;
        if (Fits(target, w, h) && Signature.SameAsHeld)
        {
            unusedFrames = 0;
            return Step.Show;
        }
        if (Signature.SameAsPrevious) return Step.Fill;
        if (++unusedFrames >= FramesKeptUnused) Free();
        Signature.Release();
        return Step.None;
    }

    /// <summary>Makes (or remakes) the layer to suit the target; false when it cannot be.</summary>
    public bool Prepare(in DrawTarget target, int w, int h) => Fits(target, w, h) || Make(target, w, h);

    private bool Fits(in DrawTarget target, int w, int h) => buffers.Framebuffer != 0 && madeFor == target && width == w && height == h;

    /// <summary>Copies the scenery just drawn on the target into the layer, where it stands for this frame's signature; false (and the layer off) when GL refuses.</summary>
    public bool Keep(in DrawTarget target)
    {
        if (!Copy(target.Framebuffer, buffers.Framebuffer, target)) return false;
        Signature.Hold();
        unusedFrames = 0;
        return true;
    }

    /// <summary>Copies the layer's colour and depth onto the target; false (and the layer off for good) when GL refuses.</summary>
    public bool CopyTo(in DrawTarget target) => Copy(buffers.Framebuffer, target.Framebuffer, target);

    private bool Copy(uint from, uint to, in DrawTarget target)
    {
        Rlgl.DrawRenderBatchActive();
        gl.ClearErrors();
        gl.Copy(from, to, width, height, FramebufferGl.ColorBufferBit | FramebufferGl.DepthBufferBit);
        gl.Bind(FramebufferGl.Framebuffer, target.Framebuffer);
        var error = gl.LastError();
        if (error == FramebufferGl.NoError) return true;
        TurnOff($"GL error 0x{error:X} copying it");
        return false;
    }

    private bool Make(in DrawTarget target, int w, int h)
    {
        Free();
        var depth = target.DepthFormat;
        if (depth == 0)
        {
            if (windowDepth == 0) windowDepth = gl.WindowDepthFormat();
            depth = windowDepth;
        }
        if (depth == 0)
        {
            TurnOff("the window's depth buffer has no format it can match");
            return false;
        }
        var status = gl.Make(w, h, target.Samples, depth, out buffers);
        gl.Bind(FramebufferGl.Framebuffer, target.Framebuffer);
        if (status != FramebufferGl.FramebufferComplete)
        {
            TurnOff($"its framebuffer is incomplete (GL status 0x{status:X})");
            return false;
        }
        (madeFor, width, height) = (target, w, h);
        if (!told) log.Info($"A still view's scenery is kept in a layer of {w}x{h} ({(target.Samples > 1 ? $"{target.Samples} samples a pixel" : "one sample a pixel")}).");
        told = true;
        return true;
    }

    /// <summary>Gives the layer's memory back; it is made again once the view has been still for two frames from now.</summary>
    public void Release()
    {
        Free();
        Signature.Forget();
    }

    private void TurnOff(string why)
    {
        off = true;
        Free();
        log.Info($"The still view's scenery is drawn every frame: {why}.");
    }

    private void Free()
    {
        Signature.Release();
        unusedFrames = 0;
        if (buffers.Framebuffer == 0 && buffers.Colour == 0) return;
        gl.Delete(ref buffers);
        width = height = 0;
    }

    public void Dispose()
    {
        if (gl.Available) Free();
    }
}
