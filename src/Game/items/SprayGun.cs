using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// The spray-gun family (water, flame, drunk spray): each use fires one short burst of
/// flickering coloured streaks from the muzzle to what the crosshair is on (or to the gun's
/// range), and a character that is hit plays its reaction with the hurt sound. Nothing else in
/// the game changes. The guns differ in their settings (each under its own field names) and in
/// the fixed look of their streaks; this is what they share.
/// </summary>
public abstract class SprayGun : ItemKindCompanion
{
    /// <summary>Where the streaks start; the gun itself when not set.</summary>
    public Transform? muzzlePoint;
    public int animatorLayer;

    private readonly SprayLook look;
    private readonly RoutineSteps burst;
    private readonly FrameLoop animation;
    private Routine? burstRoutine;
    private GasPlayerController? firingPlayer;
    private Transform? burstFirePoint;
    private Vector3 burstEndPoint;
    private float burstTimer;

    private protected SprayGun(string defaultUsePrompt, SprayLook look) : base(defaultUsePrompt)
    {
        this.look = look;
        burst = new RoutineSteps(BeginBurst, EndBurst);
        animation = new FrameLoop(AnimateStep);
    }

    /// <summary>The kind's settings as they stand now.</summary>
    private protected abstract SpraySettings Settings { get; }

    /// <summary>The kind's streak array, under its own name.</summary>
    private protected abstract ref LineRenderer?[]? Lines { get; }

    /// <summary>The kind's busy flag, under its own name: set while a burst runs.</summary>
    private protected abstract ref bool Busy { get; }

    public Transform FirePoint => muzzlePoint.Exists() ? muzzlePoint! : Transform;

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureLines();
        StopVisuals();
    }

    /// <summary>The busy flag is not part of it: the use control stays up during a burst, and a use then does nothing.</summary>
    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder);

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder) || Busy) return;
        burstRoutine = StartRoutine(BurstRoutine(holder!.Player), burstRoutine);
        GasGameAudio.PlayUse();
    }

    protected override void StopUseAndReturnHome()
    {
        StopAllRoutines();
        Busy = false;
        StopVisuals();
        ResetToOriginalPose();
    }

    /// <summary>The burst: its first step (aim, reaction, first drawing) runs at once; it ends when the streaks are hidden.</summary>
    private protected IEnumerator BurstRoutine(GasPlayerController? player)
    {
        firingPlayer = player;
        return burst.Begin();
    }

    private object? BeginBurst()
    {
        Busy = true;
        EnsureLines(); // every burst restyles every streak, so changed settings show at once
        var firePoint = FirePoint;
        var endPoint = GetEndPointAndApplyReaction(firingPlayer, firePoint);
        firingPlayer = null;
        return AnimateLines(firePoint, endPoint);
    }

    private object? EndBurst()
    {
        StopVisuals();
        Busy = false;
        return null;
    }

    /// <summary>One frame of the streak animation: the start follows the muzzle, the far end stays where the burst was aimed.</summary>
    private bool AnimateStep()
    {
        if (burstTimer >= Settings.Duration) return false;
        burstTimer += World.Time.Delta;
        var start = burstFirePoint.Exists() ? burstFirePoint! : FirePoint;
        DrawLines(start.Position, burstEndPoint);
        return true;
    }

    /// <summary>The streak animation, for the length of a burst; the burst waits for it nested.</summary>
    private protected IEnumerator AnimateLines(Transform firePoint, Vector3 endPoint)
    {
        burstFirePoint = firePoint;
        burstEndPoint = endPoint;
        burstTimer = 0f;
        return animation;
    }

    /// <summary>
    /// Where the burst ends, reacting the character hit: along the crosshair when there is a
    /// player camera, else out of the muzzle; without a hit, the muzzle's forward at full range.
    /// </summary>
    private protected Vector3 GetEndPointAndApplyReaction(GasPlayerController? player, Transform firePoint)
    {
        var s = Settings;
        if (!TryGetCrosshair(player, out var origin, out var direction))
        {
            origin = firePoint.Position;
            direction = NormalizedOrZero(firePoint.Forward);
        }
        if (CastRay(origin, direction, s.Range, s.Mask, out var hit))
        {
            TryPlayReaction(hit.Collider, s.StateName, animatorLayer);
            return hit.Point;
        }
        return firePoint.Position + firePoint.Forward * s.Range;
    }

    /// <summary>
    /// Makes sure there is one streak per count, each a child of the fire point found again by its
    /// name or made, and styles every one.
    /// </summary>
    private protected void EnsureLines()
    {
        var count = Math.Max(1, Settings.LineCount);
        ref var lines = ref Lines;
        if (lines is null || lines.Length != count) lines = new LineRenderer?[count];
        var fire = FirePoint;
        for (var i = 0; i < lines.Length; i++)
        {
            if (!lines[i].Exists())
            {
                var name = string.Format(look.LineNameFormat, i + 1);
                lines[i] = fire.Find(name)?.SceneObject.GetComponent<LineRenderer>()
                    ?? new SceneObject(name, fire).AddComponent<LineRenderer>();
            }
            ConfigureLine(lines[i]!, i);
        }
    }

    /// <summary>
    /// Hidden, empty, in world space, with the kind's widths and rounded ends; coloured core to
    /// outer to the kind's tail, each streak a little fainter than the one before.
    /// </summary>
    private protected void ConfigureLine(LineRenderer line, int lineIndex)
    {
        var s = Settings;
        line.UseWorldSpace = true;
        line.Loop = false;
        line.PositionCount = 0;
        line.StartWidth = s.StartWidth;
        line.EndWidth = s.EndWidth;
        line.CapVertices = 3;
        line.CornerVertices = 3;
        line.Enabled = false;
        ItemVisuals.EnsureLineMaterial(line);

        var count = Lines?.Length ?? 1;
        var a0 = 1f - look.OpacityFallOff * Mathx.Clamp01(lineIndex / (float)Math.Max(count - 1, 1));
        Span<GradientColorKey> colors = stackalloc GradientColorKey[3];
        colors[0] = new(s.CoreColor.WithAlpha(1f), 0f);
        colors[1] = new(s.OuterColor.WithAlpha(1f), look.OuterKeyTime);
        colors[2] = new(look.TailColor, 1f);
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[3];
        alphas[0] = new(a0, 0f);
        alphas[1] = new(a0 * look.MiddleOpacity, look.OuterKeyTime);
        alphas[2] = new(0f, 1f);
        line.Gradient ??= new ColorGradient();
        line.Gradient.SetKeys(colors, alphas);
    }

    /// <summary>
    /// Draws every streak from <paramref name="startPoint"/> to its own end near
    /// <paramref name="endPoint"/>, with fresh random widths, spread and jitter (so the streaks
    /// flicker from frame to frame). The first point is the muzzle exactly, the last the streak's end.
    /// </summary>
    private protected void DrawLines(Vector3 startPoint, Vector3 endPoint)
    {
        var lines = Lines;
        if (lines is null || lines.Length == 0) return;
        var s = Settings;
        var d = endPoint - startPoint;
        if (d.LengthSquared() <= 0.001f)
        {
            endPoint = startPoint + FirePoint.Forward * s.Range;
            d = endPoint - startPoint;
        }
        ItemVisuals.CrossAxes(NormalizedOrZero(d), out var side, out var lift);
        var points = Math.Max(2, s.LineSegments);
        var random = World.Random;
        foreach (var entry in lines)
        {
            if (entry is not { IsDestroyed: false } line) continue;
            line.Enabled = true;
            line.PositionCount = points;
            line.StartWidth = s.StartWidth * random.Range(look.StartWidthMin, look.StartWidthMax);
            line.EndWidth = s.EndWidth * random.Range(look.EndWidthMin, look.EndWidthMax);
            var a = random.Range(-s.Spread, s.Spread);
            var b = random.Range(-s.Spread, s.Spread);
            var end = endPoint + side * a + lift * b;
            for (var j = 0; j < points; j++)
            {
                var t = Mathx.Clamp01(j / (float)(points - 1));
                var p = j == points - 1 ? end : startPoint + (end - startPoint) * t;
                if (j > 0 && j < points - 1)
                {
                    var r = (look.JitterSlope * t + look.JitterBase) * s.Jitter;
                    var u = random.Range(-r, r);
                    var v = random.Range(-r, r);
                    p += side * u + lift * v;
                }
                line.SetPosition(j, p);
            }
        }
    }

    /// <summary>Hides every streak and empties it.</summary>
    private protected virtual void StopVisuals()
    {
        var lines = Lines;
        if (lines is null) return;
        foreach (var entry in lines)
        {
            if (entry is not { IsDestroyed: false } line) continue;
            line.Enabled = false;
            line.PositionCount = 0;
        }
    }

    /// <summary>Raises the settings the family shares to their minima.</summary>
    private protected void RaiseToMinima(ref float range, ref float duration, ref int count, ref int segments,
        ref float startWidth, ref float endWidth, ref float spread, ref float jitter)
    {
        range = MathF.Max(range, 0.1f);
        duration = MathF.Max(duration, 0.05f);
        count = Math.Max(count, 1);
        segments = Math.Max(segments, 2);
        startWidth = MathF.Max(startWidth, 0.001f);
        endWidth = MathF.Max(endWidth, 0.001f);
        spread = MathF.Max(spread, 0f);
        jitter = MathF.Max(jitter, 0f);
        animatorLayer = Math.Max(animatorLayer, 0);
    }
}

/// <summary>One kind's settings, read afresh for every burst and drawing.</summary>
internal readonly record struct SpraySettings(
    float Range, int Mask, float Duration, int LineCount, int LineSegments, float StartWidth, float EndWidth,
    float Spread, float Jitter, Color CoreColor, Color OuterColor, string StateName);

/// <summary>The fixed look of one kind's streaks.</summary>
internal sealed record SprayLook(
    string LineNameFormat, float OuterKeyTime, Color TailColor, float OpacityFallOff, float MiddleOpacity,
    float StartWidthMin, float StartWidthMax, float EndWidthMin, float EndWidthMax, float JitterSlope, float JitterBase);
