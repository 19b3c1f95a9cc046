using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Items;
using TorvexGame.Player;

namespace TorvexGame.Interaction;

/// <summary>
/// The on-screen interact button of touch play: shown on touch input while the ray has a
/// target, and a tap interacts with it. While the target is the headphones, whose pickup asks
/// for a rewarded video, a small ad label on the button says so; the button itself shows no ad.
/// </summary>
public sealed class MobileInteractButton : Component, ILateUpdatable
{
    private static readonly string[] LabelNames = ["adlabel", "rewardedadlabel"];

    public GasPlayerController? player;
    public PlayerInteractionRaycaster? raycaster;
    public Button? button;
    public CanvasGroup? buttonCanvasGroup;
    public SceneObject? rewardedAdLabel;
    public bool autoFindReferences = true;
    public bool visibleOnlyOnMobileInput = true;
    public bool visibleOnlyWithTarget = true;

    // One delegate instance, so removing the listener removes exactly what was added.
    private readonly Action clickListener;

    public MobileInteractButton() => clickListener = Interact;

    protected override void OnCreated()
    {
        ResolveReferences();
        RegisterListener();
        ApplyVisibility();
    }

    protected override void OnEnabled()
    {
        RegisterListener();
        ApplyVisibility();
    }

    protected override void OnDisabled() => TouchButtonParts.StopListening(button, clickListener);

    public void LateUpdate()
    {
        ResolveReferences();
        ApplyVisibility();
    }

    public void AssignPlayer(GasPlayerController? targetPlayer) => player = targetPlayer;

    /// <summary>Also takes the raycaster's player when the raycaster exists.</summary>
    public void AssignRaycaster(PlayerInteractionRaycaster? targetRaycaster)
    {
        raycaster = targetRaycaster;
        if (raycaster.Exists() && raycaster!.Player.Exists()) player = raycaster.Player;
    }

    /// <summary>The click listener.</summary>
    public void Interact()
    {
        if (!raycaster.Exists()) ResolveReferences();
        if (raycaster.Exists()) raycaster!.TryInteract();
    }

    internal void ResolveReferences()
    {
        TouchButtonParts.Resolve(this, ref button, ref buttonCanvasGroup);
        if (!rewardedAdLabel.Exists()) rewardedAdLabel = FindLabel(Transform);
        if (!autoFindReferences) return;
        if (!raycaster.Exists()) raycaster = World.Scenes.FindFirst<PlayerInteractionRaycaster>();
        if (!player.Exists())
            player = raycaster.Exists() && raycaster!.Player.Exists() ? raycaster.Player : World.Scenes.FindFirst<GasPlayerController>();
    }

    internal void RegisterListener() => TouchButtonParts.Listen(button, clickListener);

    internal bool ShouldBeVisible()
    {
        if (visibleOnlyOnMobileInput && !TouchButtonParts.OnTouch(player)) return false;
        return !visibleOnlyWithTarget || (raycaster.Exists() && raycaster!.HasTarget);
    }

    internal void ApplyVisibility()
    {
        var visible = ShouldBeVisible();
        TouchButtonParts.Show(button, buttonCanvasGroup, visible);
        if (rewardedAdLabel.Exists())
        {
            var show = visible && TargetIsHeadphones();
            if (rewardedAdLabel!.ActiveSelf != show) rewardedAdLabel.SetActive(show);
        }
    }

    /// <summary>The ray's target is the headphones: its hit collider belongs to a headphones item or lies below one.</summary>
    internal bool TargetIsHeadphones() =>
        raycaster.Exists() && raycaster!.HasTarget && raycaster.CurrentHit.Collider is { } hit && hit.Exists() &&
        hit.SceneObject.GetComponentInParent<HeadphonesItem>() is not null;

    /// <summary>
    /// The first object below the button (inactive ones included, the button's own excluded)
    /// named "Ad Label" or "Rewarded Ad Label", whatever its spaces and letter case.
    /// </summary>
    internal static SceneObject? FindLabel(Transform buttonTransform)
    {
        var children = buttonTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (IsLabelName(child.SceneObject.Name)) return child.SceneObject;
            if (FindLabel(child) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Compared without making strings: the search runs every frame while there is no label.</summary>
    internal static bool IsLabelName(string name)
    {
        foreach (var label in LabelNames)
            if (EqualsIgnoringSpacesAndCase(name, label)) return true;
        return false;
    }

    private static bool EqualsIgnoringSpacesAndCase(string name, string lowerKey)
    {
        var k = 0;
        foreach (var c in name)
        {
            if (c == ' ') continue;
            if (k == lowerKey.Length || char.ToLowerInvariant(c) != lowerKey[k]) return false;
            k++;
        }
        return k == lowerKey.Length;
    }
}
