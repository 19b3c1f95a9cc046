using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// An on-screen Use or Drop button for the held item. It shows only while its action is
/// possible (Drop whenever something is held, Use only while the held item can be used now),
/// by default only on touch input, and never while the held item asks to hide the controls.
/// </summary>
public sealed class MobileHeldItemButton : Component, ILateUpdatable
{
    public enum HeldItemAction
    {
        Use = 0,
        Drop = 1,
    }

    public GasPlayerController? player;
    public PlayerItemHolder? holder;
    public Button? button;
    public CanvasGroup? buttonCanvasGroup;
    public HeldItemAction action = HeldItemAction.Use;
    public bool autoFindReferences = true;
    public bool visibleOnlyOnMobileInput = true;

    // One delegate instance, so removing the listener removes exactly what was added.
    private readonly Action clickListener;

    public MobileHeldItemButton() => clickListener = PerformAction;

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

    public void AssignHolder(PlayerItemHolder? targetHolder) => holder = targetHolder;

    public void ConfigureAsUseButton() => action = HeldItemAction.Use;

    public void ConfigureAsDropButton() => action = HeldItemAction.Drop;

    /// <summary>The click listener.</summary>
    public void PerformAction()
    {
        if (!holder.Exists()) ResolveReferences();
        if (!holder.Exists()) return;
        if (action == HeldItemAction.Drop) holder!.DropHeldItem();
        else holder!.UseHeldItem();
    }

    internal void ResolveReferences()
    {
        TouchButtonParts.Resolve(this, ref button, ref buttonCanvasGroup);
        if (!autoFindReferences) return;
        if (!holder.Exists()) holder = World.Scenes.FindFirst<PlayerItemHolder>();
        if (!player.Exists()) player = holder.Exists() && holder!.Player.Exists() ? holder.Player : World.Scenes.FindFirst<GasPlayerController>();
    }

    internal void RegisterListener() => TouchButtonParts.Listen(button, clickListener);

    internal bool ShouldBeVisible()
    {
        if (!holder.Exists() || holder!.HeldItem is not { } item) return false;
        if (HidesControls(item)) return false;
        var possible = action == HeldItemAction.Drop || holder.CanUseHeldItem();
        if (!possible) return false;
        return !visibleOnlyOnMobileInput || TouchButtonParts.OnTouch(player);
    }

    internal void ApplyVisibility() => TouchButtonParts.Show(button, buttonCanvasGroup, ShouldBeVisible());

    private static bool HidesControls(HoldableItem item)
    {
        var components = item.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IHeldItemControlsVisibility v && !components[i].IsDestroyed && v.HideHeldItemControls) return true;
        return false;
    }
}
