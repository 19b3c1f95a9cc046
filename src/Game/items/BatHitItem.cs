using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Templates;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// A bat that swings in an arc: a character under the crosshair within reach winces ("pain")
/// with the hurt sound; a swing that meets no character puffs the hit effect at the bat instead.
/// The hit is decided once, as the swing starts. Every use plays the punch sound. The swing
/// turns the bat only; it notices its drop in the next frame (drop watch).
/// </summary>
public sealed class BatHitItem : ItemKindCompanion, IUpdatable
{
    public float hitRange = 2.25f;
    public int hitMask = LayerMask.All;
    public string customerHitStateName = "pain";
    public int animatorLayer;
    public Transform? hitEffectSpawnPoint;
    public ObjectTemplate? nonPassengerHitEffectPrefab;
    public float nonPassengerHitEffectLifetime = 2f;
    public float swingDuration = 0.22f;
    public Vector3 swingLocalEulerOffset = new(65f, -35f, 0f);
    public Quaternion heldSwingStartRotation = Quaternion.Identity;
    public bool wasHeld;
    public bool isSwinging;
    public float swingTimer;

    public BatHitItem() : base("Swing") { }

    public override void Validate()
    {
        hitRange = MathF.Max(hitRange, 0.1f);
        swingDuration = MathF.Max(swingDuration, 0.05f);
        animatorLayer = Math.Max(animatorLayer, 0);
    }

    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder) && !isSwinging;

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        StartSwing();
        TryProcessCrosshairHit(holder!.Player);
        GasGameAudio.PlayPunch();
    }

    /// <summary>The swing first, then the drop watch.</summary>
    public void Update()
    {
        UpdateSwing();
        ResetToOriginalPoseAfterDrop(ref wasHeld);
    }

    /// <summary>A swing cut short by the drop is not finished: the home pose has the starting rotation anyway.</summary>
    protected override void StopUseAndReturnHome()
    {
        StopAllRoutines();
        isSwinging = false;
        ResetToOriginalPose();
    }

    internal void StartSwing()
    {
        isSwinging = true;
        swingTimer = 0f;
        heldSwingStartRotation = Transform.LocalRotation;
    }

    /// <summary>Out to the full turn at half the swing and back, then exactly the starting rotation.</summary>
    internal void UpdateSwing()
    {
        if (!isSwinging) return;
        swingTimer += World.Time.Delta;
        var t = Mathx.Clamp01(swingTimer / swingDuration);
        var s = MathF.Sin(t * MathF.PI);
        Transform.LocalRotation = heldSwingStartRotation * Mathx.Euler(swingLocalEulerOffset * s);
        if (t < 1f) return;
        Transform.LocalRotation = heldSwingStartRotation;
        isSwinging = false;
    }

    internal void TryProcessCrosshairHit(GasPlayerController? player)
    {
        if (!TryGetCrosshair(player, out var origin, out var direction)) return;
        if (CastRay(origin, direction, hitRange, hitMask, out var hit) && TryPlayReaction(hit.Collider, customerHitStateName, animatorLayer)) return;
        PlayNonPassengerHitEffect();
    }

    /// <summary>A copy of the effect at the bat (not where it hit), loose in the scene, removed after its lifetime.</summary>
    internal void PlayNonPassengerHitEffect()
    {
        if (nonPassengerHitEffectPrefab is null) return;
        var at = hitEffectSpawnPoint.Exists() ? hitEffectSpawnPoint! : Transform;
        var effect = nonPassengerHitEffectPrefab.Spawn(at.Position, at.Rotation);
        effect?.Destroy(nonPassengerHitEffectLifetime);
    }
}
