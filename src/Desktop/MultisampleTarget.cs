using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Rendering;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Anti-aliasing for the 3D pass: while <see cref="RenderRegistry.Antialiasing"/> is on, the
/// scene is drawn into an off-screen framebuffer with four samples a pixel and resolved onto
/// the window, so edges come out smooth; the UI is drawn on top as usual. It is switched per
/// frame, without reopening the window, and works where the window's own multisampling does
/// not (software GL ignores it). Raylib has no calls for multisampled buffers, so the few GL
/// functions needed are looked up from the driver; where they or the buffer are missing, the
/// scene is drawn straight onto the window and a warning says why, once.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int WantedSamples = 4;

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    private readonly Log log;
    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly bool available;
    private uint fbo, colour, depth;
    private int width, height;
    private bool failed;
    private bool drawing;

    public MultisampleTarget(Log log)
    {
        this.log = log;
        var gl = new GlFunctions();
        available = gl.Find("glGenFramebuffers", out var a) & gl.Find("glGenRenderbuffers", out var b) & gl.Find("glDeleteFramebuffers", out var c)
            & gl.Find("glDeleteRenderbuffers", out var d) & gl.Find("glBindFramebuffer", out var e) & gl.Find("glBindRenderbuffer", out var f)
            & gl.Find("glRenderbufferStorageMultisample", out var g) & gl.Find("glFramebufferRenderbuffer", out var h)
            & gl.Find("glCheckFramebufferStatus", out var i) & gl.Find("glBlitFramebuffer", out var j) & gl.Find("glGetIntegerv", out var k);
        if (!available)
        {
            log.Warning("Anti-aliasing is not available: the GL driver lacks multisampled framebuffers. Edges are drawn unsmoothed.");
            return;
        }
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)a;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)b;
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)c;
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)d;
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)e;
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)f;
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)g;
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)h;
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)i;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)j;
        getIntegerv = (delegate* unmanaged<uint, int*, void>)k;
    }

    /// <summary>Samples a pixel of the off-screen picture; 0 until it is first made.</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// Before the 3D pass: with <paramref name="wanted"/> and a working buffer, later drawing
    /// goes into the multisampled buffer (made or remade at the window's size) and true comes back.
    /// </summary>
    public bool Begin(bool wanted)
    {
        if (!wanted || !available || failed) return false;
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if ((w != width || h != height || fbo == 0) && !Make(w, h)) return false;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(Framebuffer, fbo);
        drawing = true;
        return true;
    }

    /// <summary>After the 3D pass: the samples are averaged onto the window, where the UI follows.</summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, fbo);
        bindFramebuffer(DrawFramebuffer, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    private bool Make(int w, int h)
    {
        Free();
        int max;
        getIntegerv(MaxSamples, &max);
        var samples = Math.Clamp(max, 0, WantedSamples);
        if (samples < 2)
        {
            failed = true;
            log.Warning($"Anti-aliasing is not available: the GL driver allows {max} samples a pixel. Edges are drawn unsmoothed.");
            return false;
        }
        uint f, c, d;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        fbo = f;
        colour = c;
        depth = d;
        bindRenderbuffer(Renderbuffer, colour);
        renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, w, h);
        bindRenderbuffer(Renderbuffer, depth);
        renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, w, h);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, fbo);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        var status = checkFramebufferStatus(Framebuffer);
        bindFramebuffer(Framebuffer, 0);
        if (status != FramebufferComplete)
        {
            Free();
            failed = true;
            log.Warning($"Anti-aliasing is not available: the multisampled framebuffer is incomplete (GL status 0x{status:X}). Edges are drawn unsmoothed.");
            return false;
        }
        width = w;
        height = h;
        if (Samples != samples) log.Info($"Anti-aliasing: {samples} samples a pixel.");
        Samples = samples;
        return true;
    }

    private void Free()
    {
        if (fbo != 0) { var f = fbo; deleteFramebuffers(1, &f); }
        if (colour != 0) { var c = colour; deleteRenderbuffers(1, &c); }
        if (depth != 0) { var d = depth; deleteRenderbuffers(1, &d); }
        fbo = colour = depth = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        if (available) Free();
    }
}
