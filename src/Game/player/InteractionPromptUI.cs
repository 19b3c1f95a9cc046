/*
 * Turns the raycaster's current target into two lines of text and shows them through a canvas
 * group. Each late update first fills in missing references, then either writes the target's
 * prompt and action or hides the panel with empty texts; the crosshair is refreshed in both cases.
 * Visibility is set by alpha, so the objects stay active. The touch or desktop wording follows the
 * player's input mode at that moment.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Player;

namespace TorvexGame.Interaction;

/// <summary>
/// Tells the player what the interaction ray points at: the target's prompt ("Pick up Nozzle")
/// and how to interact ("Press E", or "Tap INTERACT" on touch input), plus the crosshair.
/// Refreshed late in the frame, after the ray has found this frame's target.
/// </summary>
public sealed class InteractionPromptUI : Component, ILateUpdatable
{
    public const string PromptTextName = "Prompt Text";
    public const string ActionTextName = "Action Text";

    public PlayerInteractionRaycaster? raycaster;
    public GasPlayerController? player;
    public CanvasGroup? promptGroup;
    public CanvasGroup? crosshairGroup;
    public Text? promptText;
    public Text? actionText;
    public string desktopActionFormat = "Press {0}";
    public string mobileActionText = "Tap INTERACT";
    public string fallbackPrompt = "Interact";
    public bool autoFindReferences = true;
    public bool showCrosshair = true;
    /// <summary>
    /// When set, the ray is cast afresh through RefreshTargetNow just before its target is read,
    /// instead of relying on the target already found.
    /// </summary>
    public bool refreshTargetBeforeReading;

    private readonly List<Text> textSearch = new();
    // The desktop line is formatted again only when the format or the key changes, so a steady
    // prompt allocates nothing per frame.
    private string? formatUsed;
    private string? keyUsed;
    private string desktopActionText = "";

    protected override void OnCreated()
    {
        // Hides the panel at creation, so text left in the scene does not show before the first
        // late update.
        ResolveReferences();
        ApplyPrompt(false, "", "");
        ApplyCrosshair();
    }

    public void LateUpdate()
    {
        ResolveReferences();
        if (raycaster.Exists())
        {
            if (refreshTargetBeforeReading) raycaster!.RefreshTargetNow();
            if (raycaster!.CurrentInteractable is { } target)
            {
                var prompt = target.InteractionPrompt;
                if (string.IsNullOrWhiteSpace(prompt)) prompt = fallbackPrompt;
                // Without a player the desktop wording is used.
                var action = player.Exists() && player!.UseMobileInput ? mobileActionText : DesktopAction(raycaster.InteractPromptName);
                ApplyPrompt(true, prompt, action);
                ApplyCrosshair();
                return;
            }
        }
        ApplyPrompt(false, "", "");
        ApplyCrosshair();
    }

    /// <summary>Also takes the raycaster's player when the raycaster exists.</summary>
    public void AssignRaycaster(PlayerInteractionRaycaster? targetRaycaster)
    {
        raycaster = targetRaycaster;
        // A raycaster without a player leaves the earlier player in place.
        if (raycaster.Exists() && raycaster!.Player.Exists()) player = raycaster.Player;
    }

    public void AssignPlayer(GasPlayerController? targetPlayer) => player = targetPlayer;

    /// <summary>The panel is read-only: it never takes or blocks the pointer.</summary>
    internal void ApplyPrompt(bool visible, string prompt, string action)
    {
        if (promptGroup.Exists()) ShowReadOnly(promptGroup!, visible);
        if (promptText.Exists()) promptText!.Content = prompt;
        if (actionText.Exists()) actionText!.Content = action;
    }

    internal void ApplyCrosshair()
    {
        if (crosshairGroup.Exists()) ShowReadOnly(crosshairGroup!, showCrosshair);
    }

    internal void ResolveReferences()
    {
        if (!autoFindReferences) return;
        if (!raycaster.Exists()) raycaster = World.Scenes.FindFirst<PlayerInteractionRaycaster>();
        // The raycaster's own player comes first, so the wording matches the player who is aiming.
        if (!player.Exists())
            player = raycaster.Exists() && raycaster!.Player.Exists() ? raycaster.Player : World.Scenes.FindFirst<GasPlayerController>();
        if (!promptGroup.Exists()) promptGroup = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        // Once both texts are known the child search is skipped; while either is missing it runs
        // again every frame.
        if (promptText.Exists() && actionText.Exists()) return;
        textSearch.Clear();
        SceneObject.GetComponentsInChildren(textSearch, includeInactive: true);
        foreach (var t in textSearch)
        {
            if (!promptText.Exists() && t.SceneObject.Name == PromptTextName) promptText = t;
            else if (!actionText.Exists() && t.SceneObject.Name == ActionTextName) actionText = t;
        }
        // Emptied so the reused list does not hold on to the texts between searches.
        textSearch.Clear();
    }

    private string DesktopAction(string name)
    {
        // The format is compared by reference, which is cheap; an equal but separate string only
        // costs one more formatting.
        if (ReferenceEquals(formatUsed, desktopActionFormat) && keyUsed == name) return desktopActionText;
        // Stored before formatting, so a broken format logs one warning per change of format or
        // key rather than one per frame.
        formatUsed = desktopActionFormat;
        keyUsed = name;
        try
        {
            desktopActionText = string.Format(desktopActionFormat ?? "", name);
        }
        catch (FormatException)
        {
            World.Log.Warning($"Action format '{desktopActionFormat}' of '{Name}' is not valid; showing it with the key put in for {{0}}.");
            // For example, "Press {0} {" with key E cannot be formatted and becomes "Press E {".
            desktopActionText = (desktopActionFormat ?? "").Replace("{0}", name);
        }
        return desktopActionText;
    }

    private static void ShowReadOnly(CanvasGroup group, bool visible)
    {
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }
}
