namespace TorvexGame.Items;

/// <summary>
/// A component on a holdable item's object that reacts when the item leaves the hand. It runs
/// after the item is loose and the holder has forgotten it, so it may move the item elsewhere.
/// </summary>
public interface IHoldableDropListener
{
    void OnHeldItemDropped();
}
