namespace TorvexGame.Player;

/// <summary>Lets a targetable thing refuse to be targeted for now (an item already in a hand).</summary>
public interface IConditionalPlayerInteractable
{
    bool CanInteract(GasPlayerController? player);
}
