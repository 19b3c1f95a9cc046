using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Routines;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// What every item kind (the guns, the scanner, the camera, the headphones...) shares. A kind
/// sits beside a <see cref="HoldableItem"/> on the same object and takes its Use action; it
/// remembers where the item stood when the scene started (the home pose) and puts it back there
/// after a drop, aims along the player's crosshair and makes the characters it hits react.
/// </summary>
public abstract class ItemKindCompanion : Component, IUsableItem
{
    public string usePrompt;
    public HoldableItem? holdableItem;
    public Transform? originalParent;
    public Vector3 originalLocalPosition;
    public Quaternion originalLocalRotation = Quaternion.Identity;
    public Vector3 originalLocalScale = Vector3.One;

    protected ItemKindCompanion(string defaultUsePrompt) => usePrompt = defaultUsePrompt;

    public string UsePrompt => usePrompt;

    public abstract bool CanUse(PlayerItemHolder? holder);

    public abstract void Use(PlayerItemHolder? holder);

    protected override void OnCreated()
    {
        holdableItem = GetComponent<HoldableItem>();
        CaptureOriginalPose();
    }

    public void CaptureOriginalPose()
    {
        originalParent = Transform.Parent;
        originalLocalPosition = Transform.LocalPosition;
        originalLocalRotation = Transform.LocalRotation;
        originalLocalScale = Transform.LocalScale;
    }

    /// <summary>
    /// Back to the starting place, under the starting parent with the starting local values. The
    /// rigid body is stopped; its flags stay as the holdable item restored them on the drop.
    /// </summary>
    public virtual void ResetToOriginalPose() => RestoreOriginalTransform();

    protected void RestoreOriginalTransform()
    {
        ItemPhysics.Halt(GetComponent<Rigidbody>());
        Transform.SetParent(originalParent.Exists() ? originalParent : null, keepWorldPose: false);
        Transform.LocalPosition = originalLocalPosition;
        Transform.LocalRotation = originalLocalRotation;
        Transform.LocalScale = originalLocalScale;
    }

    /// <summary>The ownership test: the holder holds an item whose object carries this very component as its kind.</summary>
    protected bool IsHeldItemOf(PlayerItemHolder? holder)
    {
        if (!holder.Exists() || holder!.HeldItem is not { } held) return false;
        var components = held.SceneObject.Components;
        var kind = GetType();
        for (var i = 0; i < components.Count; i++)
            if (components[i].GetType() == kind && !components[i].IsDestroyed) return components[i] == this;
        return false;
    }

    /// <summary>
    /// The drop watch, for kinds that notice the drop in their per-frame hook: the frame after the
    /// item has left the hand, the kind's use is stopped and the item goes home.
    /// </summary>
    protected void ResetToOriginalPoseAfterDrop(ref bool wasHeld)
    {
        if (!holdableItem.Exists()) return;
        var held = holdableItem!.IsHeld;
        if (!held && wasHeld) StopUseAndReturnHome();
        wasHeld = held;
    }

    /// <summary>On a drop: stop the kind's routines, clear its busy flag, undo its visuals and reset the home pose.</summary>
    protected abstract void StopUseAndReturnHome();

    /// <summary>The player's line of sight: the camera's position and its forward direction (zero when degenerate).</summary>
    public static bool TryGetCrosshair(GasPlayerController? player, out Vector3 origin, out Vector3 direction)
    {
        var camera = player.Exists() ? player!.PlayerCamera : null;
        if (!camera.Exists())
        {
            origin = direction = Vector3.Zero;
            return false;
        }
        origin = camera!.Transform.Position;
        direction = NormalizedOrZero(camera.Transform.Forward);
        return true;
    }

    /// <summary>The first collider along the ray, triggers included.</summary>
    protected bool CastRay(Vector3 origin, Vector3 direction, float range, int mask, out RaycastHit hit) =>
        World.Physics.Raycast(origin, direction, out hit, range, mask, QueryTriggers.Collide);

    /// <summary>The crosshair ray of the player; false without a player camera or a hit.</summary>
    protected bool CastCrosshairRay(GasPlayerController? player, float range, int mask, out RaycastHit hit)
    {
        hit = default;
        return TryGetCrosshair(player, out var origin, out var direction) && CastRay(origin, direction, range, mask, out hit);
    }

    /// <summary>The character behind a hit: the animation controller on the collider's object or above it, else below it.</summary>
    public static AnimationController? FindAnimator(Collider? collider)
    {
        if (!collider.Exists()) return null;
        var o = collider!.SceneObject;
        return o.GetComponentInParent<AnimationController>() ?? o.GetComponentInChildren<AnimationController>();
    }

    /// <summary>
    /// The hit reaction: the state restarted on the character's controller, then the hurt sound.
    /// Nothing happens (and false comes back) without a character or with a blank state name.
    /// </summary>
    public static bool TryPlayReaction(Collider? collider, string? stateName, int layer)
    {
        var animator = FindAnimator(collider);
        if (animator is null || string.IsNullOrWhiteSpace(stateName)) return false;
        animator.Play(stateName, layer, 0f);
        GasGameAudio.PlayHurt();
        return true;
    }

    /// <summary>A wait of <paramref name="seconds"/> of game time, made again only when the time changes, so repeated uses allocate nothing.</summary>
    protected static WaitSeconds CachedWait(ref WaitSeconds? cache, float seconds)
    {
        if (cache is null || cache.Seconds != seconds) cache = new WaitSeconds(seconds);
        return cache;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }
}
