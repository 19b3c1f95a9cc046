using Forecourt.Engine.Core;

namespace TorvexGame.Interaction;

/// <summary>
/// Switches the highlight visuals of a targetable object on and off. Visuals meant only for the
/// highlight are inactive in the scene; one that was active when captured stays visible when
/// the highlight goes off, since it is given back its own state.
/// </summary>
public sealed class InteractableHighlight : Component
{
    public SceneObject?[]? highlightVisuals;
    public bool hideVisualsOnAwake = true;
    public bool[] originalActiveStates = [];

    public bool IsHighlighted { get; private set; }

    protected override void OnCreated()
    {
        Capture();
        if (hideVisualsOnAwake) SetHighlighted(false);
    }

    public void SetHighlighted(bool highlighted)
    {
        Capture();
        IsHighlighted = highlighted;
        var visuals = highlightVisuals!;
        for (var i = 0; i < visuals.Length; i++)
        {
            var v = visuals[i];
            if (!v.Exists()) continue;
            v!.SetActive(highlighted || originalActiveStates[i]);
        }
    }

    /// <summary>Captured once per set of visuals: a later capture would take the highlight's own state for the scene's.</summary>
    internal void Capture()
    {
        highlightVisuals ??= [];
        if (originalActiveStates is not null && originalActiveStates.Length == highlightVisuals.Length) return;
        originalActiveStates = new bool[highlightVisuals.Length];
        for (var i = 0; i < highlightVisuals.Length; i++)
            originalActiveStates[i] = highlightVisuals[i].Exists() && highlightVisuals[i]!.ActiveSelf;
    }
}
