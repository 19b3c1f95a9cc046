using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Controls;

namespace TorvexGame.Player;

/// <summary>
/// Decides what the player looks at: every frame a ray from the camera, straight ahead, keeps the
/// first interactable thing it hits as the target; the interact key then interacts with it. The
/// nearest collider on the mask decides, so a plain wall in front of an item hides the item.
/// </summary>
public sealed class PlayerInteractionRaycaster : Component, IUpdatable
{
    public GasPlayerController? player;
    public Camera? rayCamera;
    public float range = 3f;
    public int interactableMask = LayerMask.All;
    /// <summary>A key of this ray's own; unset, the player's binding (and the gamepad's button) counts.</summary>
    public KeyCode? interactKey;
    public IPlayerInteractable? currentInteractable;
    public RaycastHit currentHit;

    public IPlayerInteractable? CurrentInteractable => currentInteractable;

    /// <summary>A copy of the last hit; meaningful only while there is a target.</summary>
    public RaycastHit CurrentHit => currentHit;
    public bool HasTarget => currentInteractable is not null;
    public GasPlayerController? Player => player;
    public KeyCode InteractKey => interactKey ?? ControlBindings.For(World).KeyOf(GameAction.Interact).Key;

    /// <summary>The interact key's name for the prompt: the gamepad's button when the gamepad was used last.</summary>
    public string InteractPromptName => interactKey is { } own && World.Input.LastDevice != InputDevice.Gamepad
        ? TorvexGame.Controls.KeyNames.Display(own)
        : ControlBindings.For(World).PromptName(GameAction.Interact, World.Input);

    protected override void OnCreated()
    {
        if (!player.Exists()) player = GetComponent<GasPlayerController>();
        if (!rayCamera.Exists()) rayCamera = player.Exists() ? player!.PlayerCamera : null;
        if (!rayCamera.Exists()) rayCamera = GetComponentInChildren<Camera>();
    }

    public void Update()
    {
        RefreshTarget();
        // Read on every input mode: a touch device with a keyboard can use it too. Not while time
        // stands still (the pause menu is open): the game behind it must not change.
        if (currentInteractable is not null && !World.Time.StandsStill && ControlBindings.For(World).Pressed(GameAction.Interact, World.Input, interactKey)) currentInteractable.Interact(player);
    }

    public void RefreshTargetNow() => RefreshTarget();

    public bool TryInteract()
    {
        RefreshTarget();
        if (currentInteractable is null) return false;
        currentInteractable.Interact(player);
        return true;
    }

    internal void RefreshTarget()
    {
        currentInteractable = null;
        if (!rayCamera.Exists()) return;
        var t = rayCamera!.Transform;
        if (!World.Physics.Raycast(t.Position, System.Numerics.Vector3.Normalize(t.Forward), out var hit, range, interactableMask, QueryTriggers.Collide))
            return;
        currentHit = hit;
        var candidate = hit.Collider?.SceneObject.GetComponentInParent<IPlayerInteractable>();
        if (candidate is null) return;
        if (candidate is IConditionalPlayerInteractable conditional && !conditional.CanInteract(player)) return;
        currentInteractable = candidate;
    }
}
