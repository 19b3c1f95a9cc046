/*
 * Checks materials and textures without a window or GPU. Material tests cover how a shader name
 * maps to a kind, what an unknown name falls back to, and when the result blends. Texture tests
 * write, read and version raw RGBA pixels, then send a patterned texture through the PNG encoder
 * and decoder. Bad sizes, short buffers and damaged files must throw rather than give a partial
 * texture.
 */
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Tests.Rendering;

public class MaterialAndTextureTests
{
    [Theory]
    [InlineData("Lit", ShaderKind.Lit, false)]
    [InlineData("Unlit", ShaderKind.Unlit, false)]
    [InlineData("Textured", ShaderKind.Textured, false)]
    [InlineData("Transparent", ShaderKind.Transparent, true)]
    public void KnownShaderNamesAreKept(string name, ShaderKind kind, bool blended)
    {
        var m = new Material(Color.White, name);
        Assert.Equal(name, m.ShaderName);
        Assert.Equal(kind, m.Shader);
        Assert.Equal(blended, m.IsBlended);
        Assert.True(Material.IsKnownShader(name));
    }

    [Fact]
    public void UnknownShadersFallBackToLitWithOneWarningPerName()
    {
        var host = new HeadlessHost();
        // The materials below get no reference to the host, so its world is made current first;
        // the assertions then look for their warnings in this host's log sink.
        host.World.MakeCurrent();
        var a = new Material { ShaderName = "Sprites/Default" };
        var b = new Material { ShaderName = "Sprites/Default" };
        var c = new Material { ShaderName = "" };
        Assert.Equal("Lit", a.ShaderName);
        Assert.Equal(ShaderKind.Lit, b.Shader);
        Assert.Equal(ShaderKind.Lit, c.Shader);
        Assert.False(Material.IsKnownShader(null));
        Assert.Equal(2, host.LogSink.Count(LogLevel.Warning)); // "Sprites/Default" once, "" once
        Assert.True(host.LogSink.Contains("Sprites/Default", LogLevel.Warning));
    }

    [Fact]
    public void SeeThroughColourBlendsOnUnlitButNotOnLit()
    {
        // Alpha 0.5 makes an unlit material blend. The next line uses the same colour with the
        // default shader, which stays opaque.
        Assert.True(new Material(new Color(1, 1, 1, 0.5f), Material.Unlit).IsBlended);
        Assert.False(new Material(new Color(1, 1, 1, 0.5f)).IsBlended);
        var clone = new Material(Color.Red, Material.Textured) { DoubleSided = true }.Clone();
        Assert.Equal((Color.Red, ShaderKind.Textured, true), (clone.Color, clone.Shader, clone.DoubleSided));
    }

    [Fact]
    public void PixelsReadBackWhatWasWrittenAndChangesBumpTheVersion()
    {
        var t = new Texture(4, 3);
        Assert.True(t.IsUniform());
        var v = t.Version;
        // (3, 2) is the last pixel of a 4 by 3 texture, so the clamped read at (50, 50) must land
        // on it.
        t.SetPixel(3, 2, Color.Red);
        t.SetPixel(9, 9, Color.Blue); // outside: ignored
        Assert.True(t.Version > v);
        Assert.Equal(Color.Red, t.GetPixel(3, 2));
        Assert.Equal(Color.Red, t.GetPixel(50, 50)); // reads clamp to the edge
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        Assert.False(t.IsUniform());
        // Rows are stored one after another from y = 0, four bytes per pixel: (2 * 4 + 3) * 4 =
        // 44, so bytes 44 to 47 hold this pixel.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.Pixels[(((2 * 4) + 3) * 4)..][..4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 5));
        // A 2 by 2 texture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));
    }

    [Fact]
    public void PngFilesRoundTripAndGarbageIsRefused()
    {
        // Dividing by 36 and 10 makes red and green span 0 to 1 exactly, and the mixed alpha shows
        // that transparency survives the trip.
        var t = Texture.Create(37, 11, (x, y) => new Color(x / 36f, y / 10f, (x * y % 7) / 6f, (x + y) % 3 == 0 ? 0.5f : 1f));
        var back = PngFile.Decode(PngFile.Encode(t));
        Assert.Equal((37, 11), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Throws<InvalidDataException>(() => PngFile.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9]));
        // The PNG signature and header chunk take 33 bytes, so a cut at 40 keeps a valid start and
        // breaks off inside the next chunk.
        var truncated = PngFile.Encode(t)[..40];
        Assert.Throws<InvalidDataException>(() => PngFile.Decode(truncated));
    }
}
