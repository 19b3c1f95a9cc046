using Forecourt.Engine.Core;
using TorvexGame.Fuel;
using TorvexGame.Player;

namespace TorvexGame.Career;

/// <summary>One grade's button on the pump's face: interacting with it puts that grade at the nozzle.</summary>
public sealed class GradeButton : Component, IPlayerInteractable, IConditionalPlayerInteractable
{
    public PumpGradeSelector? selector;
    public FuelType grade;

    private string? prompt;

    public string InteractionPrompt => prompt ??= "Select " + CareerCatalogue.GradeName(grade);

    public bool CanInteract(GasPlayerController? player) => selector.Exists() && selector!.pump.Exists() && selector.pump!.Sells(grade);

    public void Interact(GasPlayerController? player)
    {
        if (selector.Exists()) selector!.Select(grade);
    }
}
