namespace TorvexGame.Items;

/// <summary>A component on a holdable item's object that reacts when the item is picked up.</summary>
public interface IHoldablePickupListener
{
    void OnHeldItemPickedUp();
}
