/*
 * Each late update turns the target that the raycaster picked in its own Update into on and off
 * calls, with currentHighlight remembering between frames which one is lit.
 */
using Forecourt.Engine.Core;
using TorvexGame.Player;

namespace TorvexGame.Interaction;

/// <summary>
/// Lights up what the player is aiming at: the highlight of the current target goes on, the
/// previous one goes off first, in the same frame.
/// </summary>
public sealed class PlayerInteractionHighlighter : Component, ILateUpdatable
{
    public PlayerInteractionRaycaster? raycaster;
    public bool autoFindRaycaster = true;
    public InteractableHighlight? currentHighlight;

    protected override void OnCreated() => ResolveRaycaster();

    public void LateUpdate()
    {
        ResolveRaycaster();
        InteractableHighlight? next = null;
        // HasTarget must be tested because CurrentHit keeps the last hit after the target is lost;
        // without a target, next stays null and the old light goes off.
        if (raycaster.Exists() && raycaster!.HasTarget && raycaster.CurrentHit.Collider is { } hit && hit.Exists())
            next = hit.SceneObject.GetComponentInParent<InteractableHighlight>();
        // Moving between two colliders under one highlight ends here, with no off and on.
        if (next == currentHighlight) return;
        if (currentHighlight.Exists()) currentHighlight!.SetHighlighted(false);
        currentHighlight = next;
        if (currentHighlight.Exists()) currentHighlight!.SetHighlighted(true);
    }

    protected override void OnDisabled()
    {
        // Clearing the field too lets the same target light again after re-enabling.
        if (currentHighlight.Exists()) currentHighlight!.SetHighlighted(false);
        currentHighlight = null;
    }

    public void AssignRaycaster(PlayerInteractionRaycaster? targetRaycaster) => raycaster = targetRaycaster;

    internal void ResolveRaycaster()
    {
        if (!autoFindRaycaster || raycaster.Exists()) return;
        raycaster = GetComponent<PlayerInteractionRaycaster>() ?? World.Scenes.FindFirst<PlayerInteractionRaycaster>();
    }
}
