using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Interaction;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// Gives a targetable item its highlight: a glowing shell, a little larger than each visible
/// part of the item, hidden until the player aims at the item. The item's own colours are
/// left alone. Call it once the item's parts are built.
/// </summary>
public static class HighlightShell
{
    public const string ShellName = "HighlightShell";

    /// <summary>How far the shell stands out from each part's surface, in metres.</summary>
    public const float Margin = 0.018f;

    public static readonly Color GlowColor = new(1f, 0.86f, 0.25f, 0.42f);

    /// <summary>Adds the shells below every mesh of <paramref name="item"/> and the highlight that switches them.</summary>
    public static InteractableHighlight Add(SceneObject item)
    {
        var renderers = new List<MeshRenderer>();
        item.GetComponentsInChildren(renderers, includeInactive: true);
        var glow = new Material(GlowColor, Material.Unlit) { Name = "HighlightGlow" };
        var shells = new List<SceneObject>();
        foreach (var part in renderers)
        {
            if (part.Mesh is not { } mesh || part.SceneObject.Name == ShellName) continue;
            var shell = new SceneObject(ShellName, part.Transform);
            // Grown about the mesh's centre by the same margin in metres on every side,
            // whatever the part's own scale.
            var size = (mesh.BoundsMax - mesh.BoundsMin) * Abs(part.Transform.LossyScale);
            var grow = new Vector3(Grow(size.X), Grow(size.Y), Grow(size.Z));
            var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            shell.Transform.LocalPosition = centre - centre * grow;
            shell.Transform.LocalScale = grow;
            var renderer = shell.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = glow;
            renderer.CastShadows = false;
            shell.SetActive(false);
            shells.Add(shell);
        }
        var highlight = item.AddComponent<InteractableHighlight>();
        highlight.highlightVisuals = shells.ToArray();
        return highlight;
    }

    /// <summary>
    /// Makes <paramref name="root"/> (the item or its model) a detailed thing whose low version is
    /// its visible parts baked into one mesh. Called after <see cref="Add"/>, so the low version
    /// gets no shell of its own: the glow shows only when aimed at, close up.
    /// </summary>
    public static DetailLevels? AddLowDetail(SceneObject root, float switchPixels)
    {
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        parts.RemoveAll(r => r.Mesh is null || r.SceneObject.Name == ShellName);
        return parts.Count == 0 ? null : LowDetail.Add(root, parts, parts, switchPixels);
    }

    private static float Grow(float size) => size > 1e-4f ? (size + 2f * Margin) / size : 1f;

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
