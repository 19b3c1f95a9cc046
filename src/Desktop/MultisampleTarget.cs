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
internal sealed class MultisampleTarget : IDisposable
{
    public const int WantedSamples = 4;
    public const uint DepthFormat = FramebufferGl.DepthComponent24;

    private readonly Log log;
    private readonly FramebufferGl gl;
    private FramebufferGl.Buffers buffers;
    private int width, height;
    private bool failed;
    private bool drawing;

    public MultisampleTarget(Log log, FramebufferGl gl)
    {
        this.log = log;
        this.gl = gl;
        if (!gl.Available) log.Warning("Anti-aliasing is not available: the GL driver lacks multisampled framebuffers. Edges are drawn unsmoothed.");
    }

    /// <summary>Samples a pixel of the off-screen picture; 0 until it is first made.</summary>
    public int Samples { get; private set; }

    /// <summary>The framebuffer the 3D pass draws into between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public uint Framebuffer => buffers.Framebuffer;

    /// <summary>
    /// Before the 3D pass: with <paramref name="wanted"/> and a working buffer, later drawing
    /// goes into the multisampled buffer (made or remade at the window's size) and true comes back.
    /// </summary>
    public bool Begin(bool wanted)
    {
        if (!wanted || !gl.Available || failed) return false;
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if ((w != width || h != height || buffers.Framebuffer == 0) && !Make(w, h)) return false;
        Rlgl.DrawRenderBatchActive();
        gl.Bind(FramebufferGl.Framebuffer, buffers.Framebuffer);
        drawing = true;
        return true;
    }

    /// <summary>After the 3D pass: the samples are averaged onto the window, where the UI follows.</summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        Rlgl.DrawRenderBatchActive();
        gl.Copy(buffers.Framebuffer, 0, width, height, FramebufferGl.ColorBufferBit);
    }

    private bool Make(int w, int h)
    {
        Free();
        var max = gl.MaxSamples();
        var samples = Math.Clamp(max, 0, WantedSamples);
        if (samples < 2)
        {
            failed = true;
            log.Warning($"Anti-aliasing is not available: the GL driver allows {max} samples a pixel. Edges are drawn unsmoothed.");
            return false;
        }
        var status = gl.Make(w, h, samples, DepthFormat, out buffers);
        if (status != FramebufferGl.FramebufferComplete)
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
        if (buffers.Framebuffer != 0 || buffers.Colour != 0) gl.Delete(ref buffers);
        width = height = 0;
    }

    public void Dispose()
    {
        if (gl.Available) Free();
    }
}
