using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// How a surface looks: a colour, a shader by name and an optional texture. The known shader
/// names are <see cref="Lit"/> (the default), <see cref="Unlit"/>, <see cref="Textured"/> and
/// <see cref="Transparent"/>; any other name falls back to Lit, with one warning per name in
/// the log of the current world.
/// </summary>
public sealed class Material
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string Textured = "Textured";
    public const string Transparent = "Transparent";

    private string shaderName = Lit;

    public Material() { }

    public Material(Color color, string shaderName = Lit)
    {
        Color = color;
        ShaderName = shaderName;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Texture repeats across the surface (1 = once).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Draws both faces of each triangle (flat quads seen from behind, leaves, prints).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The shader in effect. Setting an unknown name leaves "Lit" here.</summary>
    public string ShaderName
    {
        get => shaderName;
        set
        {
            if (TryParseShader(value, out var kind))
            {
                shaderName = value;
                Shader = kind;
                return;
            }
            shaderName = Lit;
            Shader = ShaderKind.Lit;
            World.CurrentOrNull?.Rendering.WarnUnknownShader(value);
        }
    }

    public ShaderKind Shader { get; private set; } = ShaderKind.Lit;

    /// <summary>True when the name is one the renderer draws; lets callers pick a fallback themselves.</summary>
    public static bool IsKnownShader(string? name) => TryParseShader(name, out _);

    private static bool TryParseShader(string? name, out ShaderKind kind)
    {
        switch (name)
        {
            case Lit: kind = ShaderKind.Lit; return true;
            case Unlit: kind = ShaderKind.Unlit; return true;
            case Textured: kind = ShaderKind.Textured; return true;
            case Transparent: kind = ShaderKind.Transparent; return true;
            default: kind = ShaderKind.Lit; return false;
        }
    }

    /// <summary>True when this material is drawn blended (transparent shader, or a see-through colour on an unlit one).</summary>
    public bool IsBlended => Shader == ShaderKind.Transparent || (Shader != ShaderKind.Lit && Color.A < 0.999f);

    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        DoubleSided = DoubleSided,
        shaderName = shaderName,
        Shader = Shader,
    };

    public override string ToString() => $"{Name} ({shaderName}, {Color})";
}
