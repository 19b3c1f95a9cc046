namespace Forecourt.Desktop;

/// <summary>
/// The framebuffer the 3D pass draws into: the window's own (0) or an off-screen one, with its
/// samples a pixel (0: one) and depth format (0: whatever the window has).
/// </summary>
internal readonly record struct DrawTarget(uint Framebuffer, int Samples, uint DepthFormat)
{
    public static DrawTarget Window => default;
}
