namespace Forecourt.Desktop;

/// <summary>
/// The GL calls for off-screen framebuffers that Raylib does not wrap (multisampled and depth
/// renderbuffers, copies between framebuffers, error checks), looked up once from the driver.
/// Where one is missing <see cref="Available"/> is false and callers draw straight onto the window.
/// </summary>
internal sealed unsafe class FramebufferGl
{
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    public const uint DepthComponent24 = 0x81A6, Depth24Stencil8 = 0x88F0;
    public const uint NoError = 0, FramebufferComplete = 0x8CD5;

    private const uint Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, DepthStencilAttachment = 0x821A;
    private const uint Rgba8 = 0x8058, Nearest = 0x2600, MaxSamplesParameter = 0x8D57;
    private const uint Depth = 0x1801, Stencil = 0x1802, DepthSize = 0x2216, StencilSize = 0x2217;
    private const uint DepthBits = 0x0D56, StencilBits = 0x0D57;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<uint, uint, uint, int*, void> getAttachmentParameter;
    private readonly delegate* unmanaged<uint> getError;

    public FramebufferGl()
    {
        var gl = new GlFunctions();
        Available = gl.Find("glGenFramebuffers", out var a) & gl.Find("glGenRenderbuffers", out var b) & gl.Find("glDeleteFramebuffers", out var c)
            & gl.Find("glDeleteRenderbuffers", out var d) & gl.Find("glBindFramebuffer", out var e) & gl.Find("glBindRenderbuffer", out var f)
            & gl.Find("glRenderbufferStorageMultisample", out var g) & gl.Find("glFramebufferRenderbuffer", out var h)
            & gl.Find("glCheckFramebufferStatus", out var i) & gl.Find("glBlitFramebuffer", out var j) & gl.Find("glGetIntegerv", out var k)
            & gl.Find("glGetFramebufferAttachmentParameteriv", out var l) & gl.Find("glGetError", out var m);
        if (!Available) return;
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
        getAttachmentParameter = (delegate* unmanaged<uint, uint, uint, int*, void>)l;
        getError = (delegate* unmanaged<uint>)m;
    }

    public bool Available { get; }

    /// <summary>The most samples a pixel the driver allows in a renderbuffer.</summary>
    public int MaxSamples()
    {
        int max;
        getIntegerv(MaxSamplesParameter, &max);
        return max;
    }

    /// <summary>
    /// The depth format of the window's own framebuffer as a renderbuffer format, so depth can be
    /// copied between the two; 0 when it has none or none we can match.
    /// </summary>
    public uint WindowDepthFormat()
    {
        ClearErrors();
        Bind(Framebuffer, 0);
        var depth = WindowBits(Depth, DepthSize, DepthBits);
        var stencil = WindowBits(Stencil, StencilSize, StencilBits);
        return (depth, stencil) switch
        {
            (24, 8) => Depth24Stencil8,
            (24, 0) => DepthComponent24,
            _ => 0,
        };
    }

    /// <summary>
    /// Bits of one of the window's buffers: asked of its attachment (core contexts), else as the
    /// older state query (some drivers refuse the first for the window's framebuffer); -1 when neither answers.
    /// </summary>
    private int WindowBits(uint attachment, uint sizeParameter, uint bitsParameter)
    {
        int bits = -1;
        getAttachmentParameter(Framebuffer, attachment, sizeParameter, &bits);
        if (LastError() == NoError) return bits;
        bits = -1;
        getIntegerv(bitsParameter, &bits);
        return LastError() == NoError ? bits : -1;
    }

    public void Bind(uint target, uint framebuffer) => bindFramebuffer(target, framebuffer);

    /// <summary>Copies the whole of <paramref name="from"/> onto <paramref name="to"/> (both this size) and binds the window again.</summary>
    public void Copy(uint from, uint to, int width, int height, uint buffers)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, buffers, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>The oldest error GL holds (and clears), <see cref="NoError"/> when none.</summary>
    public uint LastError() => getError();

    /// <summary>Forgets any error left by earlier calls, so the next check sees only its own.</summary>
    public void ClearErrors()
    {
        for (var i = 0; i < 16 && getError() != NoError; i++) { }
    }

    /// <summary>
    /// Makes a framebuffer with an RGBA colour and a depth renderbuffer of this size, samples a
    /// pixel (0: one) and depth format (0: no depth); returns the GL status (<see cref="FramebufferComplete"/> when usable).
    /// </summary>
    public uint Make(int width, int height, int samples, uint depthFormat, out Buffers made)
    {
        uint f, c, d = 0;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &c);
        if (depthFormat != 0) genRenderbuffers(1, &d);
        made = new Buffers(f, c, d);
        bindRenderbuffer(Renderbuffer, c);
        renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        if (d != 0)
        {
            bindRenderbuffer(Renderbuffer, d);
            renderbufferStorageMultisample(Renderbuffer, samples, depthFormat, width, height);
        }
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, f);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, c);
        if (d != 0) framebufferRenderbuffer(Framebuffer, depthFormat == Depth24Stencil8 ? DepthStencilAttachment : DepthAttachment, Renderbuffer, d);
        var status = checkFramebufferStatus(Framebuffer);
        bindFramebuffer(Framebuffer, 0);
        return status;
    }

    public void Delete(ref Buffers buffers)
    {
        var (f, c, d) = (buffers.Framebuffer, buffers.Colour, buffers.Depth);
        if (f != 0) deleteFramebuffers(1, &f);
        if (c != 0) deleteRenderbuffers(1, &c);
        if (d != 0) deleteRenderbuffers(1, &d);
        buffers = default;
    }

    /// <summary>An off-screen framebuffer and its two renderbuffers.</summary>
    public readonly record struct Buffers(uint Framebuffer, uint Colour, uint Depth);
}
