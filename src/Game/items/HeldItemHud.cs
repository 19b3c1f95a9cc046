/*
 * Redraws the held-item display by polling: once on creation and again in each LateUpdate, so no
 * pickup or drop event has to reach it. Each pass first fills in missing references, then reads
 * the holder's item and writes the group's alpha and both texts from it.
 */
using Forecourt.Engine;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// Shows the name of the held item and a hint for its controls; hidden while the hand is empty.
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
    public string desktopHint = "Mouse Left: Use  |  Q: Drop";
    public string mobileHint = "Use / Drop";
    public bool autoFindReferences = true;

    private readonly List<Text> textSearch = new();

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
        // HeldItem gives null for a destroyed item too, so the plain null test below is enough.
        var item = holder.Exists() ? holder!.HeldItem : null;
        var holding = item is not null;
        if (canvasGroup.Exists())
        {
            canvasGroup!.Alpha = holding ? 1f : 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        if (heldItemText.Exists()) heldItemText!.Content = holding ? item!.itemName : "";
        // With no player found, the desktop hint is shown.
        if (hintText.Exists())
            hintText!.Content = !holding ? "" : player.Exists() && player!.UseMobileInput ? mobileHint : desktopHint;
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
