using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Items;

/// <summary>What the item kinds' beams, streaks and prints are drawn with.</summary>
internal static class ItemVisuals
{
    /// <summary>The renderer's unlit, blended shader: what sprites and effects are drawn with.</summary>
    public const string SpriteShader = Material.Transparent;

    /// <summary>
    /// A new unlit material in the sprite shader, or in <paramref name="fallbackShader"/> when the
    /// renderer does not know that one.
    /// </summary>
    public static Material CreateUnlitMaterial(string name, Color color, string fallbackShader, Texture? texture = null) =>
        new(color, Material.IsKnownShader(SpriteShader) ? SpriteShader : fallbackShader) { Name = name, Texture = texture };

    /// <summary>A line that has no material yet gets a plain white unlit one (the line's colours do the rest).</summary>
    public static void EnsureLineMaterial(LineRenderer line)
    {
        line.Material ??= CreateUnlitMaterial("ItemLine", Color.White, Material.Unlit);
    }

    /// <summary>
    /// Two unit directions across a shot along <paramref name="direction"/>: the side (across
    /// world up, or across world right for a shot straight up or down) and the lift, square to
    /// both. Zero where they cannot be made.
    /// </summary>
    public static void CrossAxes(Vector3 direction, out Vector3 side, out Vector3 lift)
    {
        side = Vector3.Cross(direction, Vector3.UnitY);
        if (side.LengthSquared() < 0.001f) side = Vector3.Cross(direction, Vector3.UnitX);
        side = ItemKindCompanion.NormalizedOrZero(side);
        lift = ItemKindCompanion.NormalizedOrZero(Vector3.Cross(side, direction));
    }
}
