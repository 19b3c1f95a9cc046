using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// The party popper: each pull pops a cone of confetti in four colours from its mouth toward
/// the crosshair, where it drifts down and fades; a character within reach jumps at the bang
/// ("PunchKickUp"). It needs a moment to be ready again, and a drop stops nothing in flight:
/// the confetti already out finishes falling.
/// </summary>
public sealed class ConfettiPopperItem : ItemKindCompanion, IHoldableDropListener
{
    public const string BurstObjectName = "ConfettiBurst";

    public float popRange = 4f;
    public int popMask = LayerMask.All;
    public string customerStartleStateName = DriverMotions.PunchKickUp;
    public int animatorLayer;
    public Transform? mouthPoint;
    /// <summary>One burst per colour, children of <see cref="BurstObjectName"/>; made at creation when missing.</summary>
    public ParticleEffect?[]? confetti;
    public int piecesPerColour = 24;
    public float reloadSeconds = 0.8f;
    public bool isReloading;

    private static readonly Color[] Colours =
    [
        Color.FromBytes(240, 64, 80), Color.FromBytes(255, 206, 48), Color.FromBytes(60, 150, 255), Color.FromBytes(90, 210, 110),
    ];

    private readonly RoutineSteps pop;
    private Routine? popRoutine;
    private WaitSeconds? reloadWait;
    private GasPlayerController? firingPlayer;

    public ConfettiPopperItem() : base("Pop") => pop = new RoutineSteps(BeginPop, EndReload);

    public Transform Mouth => mouthPoint.Exists() ? mouthPoint! : Transform;

    public override void Validate()
    {
        popRange = MathF.Max(popRange, 0.1f);
        piecesPerColour = Math.Clamp(piecesPerColour, 1, 64);
        reloadSeconds = MathF.Max(reloadSeconds, 0.05f);
        animatorLayer = Math.Max(animatorLayer, 0);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureConfetti();
    }

    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder) && !isReloading;

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        firingPlayer = holder!.Player;
        popRoutine = StartRoutine(pop.Begin(), popRoutine);
    }

    public void OnHeldItemDropped() => StopUseAndReturnHome();

    protected override void StopUseAndReturnHome()
    {
        StopAllRoutines();
        isReloading = false;
        ResetToOriginalPose();
    }

    /// <summary>The pop: aim, bang, confetti and the startle at once; ready again after the reload.</summary>
    private WaitSeconds? BeginPop()
    {
        isReloading = true;
        var mouth = Mouth;
        Vector3 towards;
        if (TryGetCrosshair(firingPlayer, out var origin, out var direction))
        {
            towards = origin + direction * popRange;
            if (CastRay(origin, direction, popRange, popMask, out var hit))
            {
                towards = hit.Point;
                if (FindAnimator(hit.Collider) is { } character) character.Play(customerStartleStateName, animatorLayer, 0f);
            }
        }
        else towards = mouth.Position + mouth.Forward * popRange;
        firingPlayer = null;
        Burst(mouth.Position, towards);
        GasGameAudio.PlayPop();
        return CachedWait(ref reloadWait, reloadSeconds);
    }

    private object? EndReload()
    {
        isReloading = false;
        return null;
    }

    /// <summary>Every colour's pieces leave the mouth in a cone toward <paramref name="target"/>.</summary>
    internal void Burst(Vector3 from, Vector3 target)
    {
        EnsureConfetti();
        foreach (var fx in confetti!)
        {
            if (!fx.Exists()) continue;
            fx!.Transform.Position = from;
            if (Vector3.DistanceSquared(from, target) > 1e-6f) fx.Transform.LookAt(target);
            fx.Emit(piecesPerColour);
        }
    }

    /// <summary>Finds the bursts under the popper or makes them: slow-falling flakes that fade out.</summary>
    internal void EnsureConfetti()
    {
        if (confetti is { Length: > 0 } && Array.TrueForAll(confetti, c => c.Exists())) return;
        var holder = Transform.Find(BurstObjectName) ?? new SceneObject(BurstObjectName, Transform).Transform;
        confetti = new ParticleEffect?[Colours.Length];
        for (var i = 0; i < Colours.Length; i++)
        {
            var name = "Confetti" + i;
            var fx = holder.Find(name)?.SceneObject.GetComponent<ParticleEffect>() ?? new SceneObject(name, holder).AddComponent<ParticleEffect>();
            fx.PlayOnCreated = false;
            fx.Loop = false;
            fx.EmissionRate = 0f;
            fx.Shape = ParticleShape.Cone;
            fx.ConeAngle = 24f;
            fx.ShapeRadius = 0.02f;
            fx.StartSpeed = 3.5f;
            fx.SpeedVariation = 0.45f;
            fx.GravityScale = 0.25f;
            fx.Lifetime = 1.4f;
            fx.LifetimeVariation = 0.35f;
            fx.StartSize = 0.06f;
            fx.EndSize = 0.05f;
            fx.SizeVariation = 0.3f;
            fx.StartColor = Colours[i];
            fx.EndColor = Colours[i].WithAlpha(0f);
            fx.MaxParticles = 64;
            fx.SimulateInWorldSpace = true;
            confetti[i] = fx;
        }
    }
}
