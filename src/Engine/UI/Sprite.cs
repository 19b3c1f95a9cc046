namespace Forecourt.Engine.UI;

/// <summary>
/// A picture an image can show: a name the renderer resolves to a texture, its size in pixels
/// (for keeping the aspect) and, for pictures made in code, optional RGBA bytes (row by row,
/// bottom row first, 4 bytes per pixel).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width = 0, int height = 0, byte[]? rgba = null)
    {
        Name = name;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        if (rgba is not null && rgba.Length != Width * Height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {Width * Height * 4} bytes of pixels, got {rgba.Length}.", nameof(rgba));
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Rgba { get; }

    /// <summary>Width over height, 0 when the size is unknown.</summary>
    public float Aspect => Width > 0 && Height > 0 ? (float)Width / Height : 0f;

    public override string ToString() => Name;
}
