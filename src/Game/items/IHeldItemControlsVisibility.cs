namespace TorvexGame.Items;

/// <summary>Lets an item kind hide the on-screen Use and Drop buttons while it is busy.</summary>
public interface IHeldItemControlsVisibility
{
    bool HideHeldItemControls { get; }
}
