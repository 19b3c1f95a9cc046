using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Controls;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// Shows the name of the held item and a hint for its controls (the player's Use and Drop keys,
/// or the gamepad's buttons while the gamepad was used last); hidden while the hand is empty.
/// It only reads the holder and never takes pointer input.
/// </summary>
public sealed class HeldItemHud : Component, ILateUpdatable
{
    public const string HeldItemTextName = "Held Item Text";
    public const string HintTextName = "Held Item Hint";

    public PlayerItemHolder? holder;
    public GasPlayerController? player;
    public CanvasGroup? canvasGroup;
    public Text? heldItemText;
    public Text? hintText;
    /// <summary>{0} is the Use key's name, {1} the Drop key's.</summary>
    public string desktopHint = "{0}: Use  |  {1}: Drop";
    public string mobileHint = "Use / Drop";
    public bool autoFindReferences = true;

    private readonly List<Text> textSearch = new();
    // Formatted again only when a key name or the format changes, so a steady hint allocates nothing.
    private string? hintUse, hintDrop, hintFormat, hintMade;

    protected override void OnCreated() => Refresh();

    public void LateUpdate() => Refresh();

    /// <summary>Also takes the holder's player when the holder exists.</summary>
    public void AssignHolder(PlayerItemHolder? targetHolder)
    {
        holder = targetHolder;
        // A holder without a player leaves the earlier player in place.
        if (holder.Exists() && holder!.Player.Exists()) player = holder.Player;
    }

    public void AssignPlayer(GasPlayerController? targetPlayer) => player = targetPlayer;

    internal void Refresh()
    {
        if (autoFindReferences) ResolveReferences();
        var item = holder.Exists() ? holder!.HeldItem : null;
        var holding = item is not null;
        if (canvasGroup.Exists())
        {
            canvasGroup!.Alpha = holding ? 1f : 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        if (heldItemText.Exists()) heldItemText!.Content = holding ? item!.itemName : "";
        if (hintText.Exists())
            hintText!.Content = !holding ? "" : player.Exists() && player!.UseMobileInput ? mobileHint : DesktopHint();
    }

    private string DesktopHint()
    {
        var keys = ControlBindings.For(World);
        var use = keys.PromptName(GameAction.Use, World.Input);
        var drop = keys.PromptName(GameAction.Drop, World.Input);
        if (hintMade is not null && ReferenceEquals(use, hintUse) && ReferenceEquals(drop, hintDrop) && ReferenceEquals(desktopHint, hintFormat)) return hintMade;
        (hintUse, hintDrop, hintFormat) = (use, drop, desktopHint);
        try { hintMade = string.Format(desktopHint ?? "", use, drop); }
        catch (FormatException) { hintMade = desktopHint ?? ""; }
        return hintMade;
    }

    internal void ResolveReferences()
    {
        if (!holder.Exists()) holder = World.Scenes.FindFirst<PlayerItemHolder>();
        // Needs the holder resolved first: its own player is preferred to the first one in the
        // scene.
        if (!player.Exists()) player = holder.Exists() && holder!.Player.Exists() ? holder.Player : World.Scenes.FindFirst<GasPlayerController>();
        if (!canvasGroup.Exists()) canvasGroup = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        // Once both texts are known, the per-frame child search is skipped.
        if (heldItemText.Exists() && hintText.Exists()) return;
        textSearch.Clear();
        SceneObject.GetComponentsInChildren(textSearch, includeInactive: true);
        // The first text whose object name matches exactly wins; a reference already set is kept.
        foreach (var t in textSearch)
        {
            if (!heldItemText.Exists() && t.SceneObject.Name == HeldItemTextName) heldItemText = t;
            else if (!hintText.Exists() && t.SceneObject.Name == HintTextName) hintText = t;
        }
        textSearch.Clear();
    }
}
