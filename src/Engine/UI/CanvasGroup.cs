using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// Opacity and pointer flags for a whole subtree. Nested groups combine: opacities multiply,
/// the flags must hold in every group up the chain, and a group that ignores its parents starts
/// the chain afresh. A group whose effective <see cref="BlocksRaycasts"/> is false lets the
/// pointer through to what lies below; one whose effective <see cref="Interactable"/> is false
/// still catches the pointer but nothing in it reacts.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Shows and enables the group fully, or hides it and lets the pointer through: the usual panel switch.</summary>
    public void SetVisible(bool visible)
    {
        Alpha = visible ? 1f : 0f;
        Interactable = visible;
        BlocksRaycasts = visible;
    }

    /// <summary>The combined values of every enabled group from <paramref name="transform"/> up its chain.</summary>
    public static void GetEffective(Transform transform, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            alpha *= g.alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }
}
