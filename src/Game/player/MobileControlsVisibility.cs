using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Player;

/// <summary>Shows a group of touch widgets only while the player takes touch input.</summary>
public sealed class MobileControlsVisibility : Component, ILateUpdatable
{
    public GasPlayerController? player;
    public bool autoFindPlayer = true;
    public bool visibleOnMobileDevice = true;
    public bool visibleWithoutPlayer;
    public CanvasGroup? canvasGroup;

    public void AssignPlayer(GasPlayerController? targetPlayer)
    {
        player = targetPlayer;
        ApplyVisibility();
    }

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (autoFindPlayer && !player.Exists()) player = World.Scenes.FindFirst<GasPlayerController>();
        ApplyVisibility();
    }

    // The player is not searched again here: a scene without one keeps its fallback rule.
    public void LateUpdate() => ApplyVisibility();

    internal void ApplyVisibility()
    {
        if (!canvasGroup.Exists()) return;
        bool visible;
        if (player.Exists()) visible = player!.UseMobileInput;
        else if (visibleWithoutPlayer) visible = true;
        else if (visibleOnMobileDevice) visible = World.App.IsMobilePlatform;
        else visible = false;
        canvasGroup!.Alpha = visible ? 1f : 0f;
        canvasGroup.Interactable = visible;
        canvasGroup.BlocksRaycasts = visible;
    }
}
