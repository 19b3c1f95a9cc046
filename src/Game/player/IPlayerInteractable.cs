namespace TorvexGame.Player;

/// <summary>Something the interaction ray can target and the player can interact with.</summary>
public interface IPlayerInteractable
{
    /// <summary>Shown while the thing is targeted.</summary>
    string InteractionPrompt { get; }

    void Interact(GasPlayerController? player);
}
