using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// A boxing glove in the hand that jabs forward and back; a character under the crosshair
/// within reach reels ("PunchKickUp") with the hurt sound. The hit is decided once, as the jab
/// starts. Every use plays the punch sound. It hears its drop at once (drop listener).
/// </summary>
public sealed class PunchHandItem : ItemKindCompanion, IHoldableDropListener
{
    public float punchRange = 2.25f;
    public int punchMask = LayerMask.All;
    public string passengerPunchStateName = "PunchKickUp";
    public int animatorLayer;
    public float punchDuration = 0.22f;
    public Vector3 punchLocalOffset = new(0f, 0f, 0.38f);
    public Vector3 punchLocalEulerOffset = new(-8f, 0f, 0f);
    public bool isPunching;

    public PunchHandItem() : base("Punch") { }

    public override void Validate()
    {
        punchRange = MathF.Max(punchRange, 0.1f);
        punchDuration = MathF.Max(punchDuration, 0.05f);
        animatorLayer = Math.Max(animatorLayer, 0);
    }

    /// <summary>The ownership test only: a use during a jab is turned away by <see cref="Use"/>.</summary>
    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder);

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder) || isPunching) return;
        StartRoutine(PunchRoutine(holder!.Player));
        GasGameAudio.PlayPunch();
    }

    public void OnHeldItemDropped() => StopUseAndReturnHome();

    protected override void StopUseAndReturnHome()
    {
        StopAllRoutines();
        isPunching = false;
        ResetToOriginalPose();
    }

    /// <summary>Out over half the jab, back over the other half, then exactly where it started.</summary>
    internal IEnumerator PunchRoutine(GasPlayerController? player)
    {
        isPunching = true;
        var p0 = Transform.LocalPosition;
        var q0 = Transform.LocalRotation;
        var p1 = p0 + punchLocalOffset;
        var q1 = q0 * Mathx.Euler(punchLocalEulerOffset);
        TryPunchPassenger(player);
        var half = punchDuration * 0.5f;
        yield return AnimatePunch(p0, p1, q0, q1, half);
        yield return AnimatePunch(p1, p0, q1, q0, half);
        Transform.LocalPosition = p0;
        Transform.LocalRotation = q0;
        isPunching = false;
    }

    /// <summary>An ease-out move of the local pose; the last frame drawn is at the target.</summary>
    internal IEnumerator AnimatePunch(Vector3 fromPosition, Vector3 toPosition, Quaternion fromRotation, Quaternion toRotation, float duration)
    {
        var timer = 0f;
        while (timer < duration)
        {
            timer += World.Time.Delta;
            var e = EaseOutCubic(timer / duration);
            Transform.LocalPosition = Vector3.Lerp(fromPosition, toPosition, e);
            Transform.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, e);
            yield return null;
        }
    }

    internal void TryPunchPassenger(GasPlayerController? player)
    {
        if (CastCrosshairRay(player, punchRange, punchMask, out var hit))
            TryPlayReaction(hit.Collider, passengerPunchStateName, animatorLayer);
    }

    internal static float EaseOutCubic(float t)
    {
        var u = 1f - Mathx.Clamp01(t);
        return 1f - u * u * u;
    }
}
