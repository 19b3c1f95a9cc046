namespace TorvexGame.Items;

/// <summary>Receives the player's Use action for a held item; an item kind on the item's object implements it.</summary>
public interface IUsableItem
{
    /// <summary>The name of the use action, shown by the held-item controls.</summary>
    string UsePrompt { get; }

    bool CanUse(PlayerItemHolder? holder);

    void Use(PlayerItemHolder? holder);
}
