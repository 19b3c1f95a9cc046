using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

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
    private Color color = Color.White;
    private Texture? texture;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;
    private bool doubleSided;

    public Material() { }

    public Material(Color color, string shaderName = Lit)
    {
        Color = color;
        ShaderName = shaderName;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get => color; set { color = value; Version++; } }

    public Texture? Texture { get => texture; set { texture = value; Version++; } }

    /// <summary>Texture repeats across the surface (1 = once).</summary>
    public Vector2 TextureScale { get => textureScale; set { textureScale = value; Version++; } }
    public Vector2 TextureOffset { get => textureOffset; set { textureOffset = value; Version++; } }

    /// <summary>Draws both faces of each triangle (flat quads seen from behind, leaves, prints).</summary>
    public bool DoubleSided { get => doubleSided; set { doubleSided = value; Version++; } }

    /// <summary>Bumped by every change of the material's settings, so a renderer that keeps a copy knows to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The shader in effect. Setting an unknown name leaves "Lit" here.</summary>
    public string ShaderName
    {
        get => shaderName;
        set
        {
            Version++;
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
        color = color,
        texture = texture,
        textureScale = textureScale,
        textureOffset = textureOffset,
        doubleSided = doubleSided,
        shaderName = shaderName,
        Shader = Shader,
    };

    public override string ToString() => $"{Name} ({shaderName}, {Color})";
}
