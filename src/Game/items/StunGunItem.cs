/*
 * Fires a single electric arc per use and blocks further use until that arc is hidden again. Use
 * starts a routine of two steps: BeginShock aims, triggers the hit character's reaction, draws the
 * arc and returns a wait, and EndShock then hides the arc and frees the gun. The steps share
 * isShocking, firingPlayer and electricLine. Putting the gun away mid-shot stops the routine, so
 * StopUseAndReturnHome does the clean-up itself.
 */
using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// The stun gun: each use fires one jagged electric arc from the muzzle to what the crosshair is
/// on (or to the gun's range), shown for a fraction of a second, with the electric sound; a
/// character hit winces ("pain") with the hurt sound. Nothing else in the game changes.
/// </summary>
public sealed class StunGunItem : ItemKindCompanion, IUpdatable
{
    public const string ArcObjectName = "ElectricShockLine";

    public float shockRange = 4f;
    public int shockMask = LayerMask.All;
    public string customerShockStateName = "pain";
    public int animatorLayer;
    public Transform? muzzlePoint;
    public LineRenderer? electricLine;
    public int lineSegments = 8;
    public float lineWidth = 0.025f;
    public float shockVisibleSeconds = 0.18f;
    public float jaggedAmount = 0.08f;
    public Color coreColor = new(1f, 1f, 1f, 1f);
    public Color edgeColor = new(0.2f, 0.85f, 1f, 1f);
    public bool wasHeld;
    public bool isShocking;

    private readonly RoutineSteps shock;
    private Routine? shockRoutine;
    private WaitSeconds? visibleWait;
    /// <summary>
    /// Carries the player from ShockRoutine to BeginShock, since the steps take no arguments;
    /// cleared once aiming is done.
    /// </summary>
    private GasPlayerController? firingPlayer;

    public StunGunItem() : base("Shock") => shock = new RoutineSteps(BeginShock, EndShock);

    public Transform FirePoint => muzzlePoint.Exists() ? muzzlePoint! : Transform;

    public override void Validate()
    {
        shockRange = MathF.Max(shockRange, 0.1f);
        // Two is the least that gives the arc a start and an end point.
        lineSegments = Math.Max(lineSegments, 2);
        lineWidth = MathF.Max(lineWidth, 0.001f);
        shockVisibleSeconds = MathF.Max(shockVisibleSeconds, 0.01f);
        jaggedAmount = MathF.Max(jaggedAmount, 0f);
        animatorLayer = Math.Max(animatorLayer, 0);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureLineRenderer();
    }

    public void Update() => ResetToOriginalPoseAfterDrop(ref wasHeld);

    public override bool CanUse(PlayerItemHolder? holder) => IsHeldItemOf(holder) && !isShocking;

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder)) return;
        shockRoutine = StartRoutine(ShockRoutine(holder!.Player), shockRoutine);
        GasGameAudio.PlayElectric();
    }

    protected override void StopUseAndReturnHome()
    {
        // Stopping the routine means EndShock will not run, so the flag and the arc are reset
        // here; a flag left set would keep CanUse false.
        StopAllRoutines();
        isShocking = false;
        HideArc();
        ResetToOriginalPose();
    }

    /// <summary>The shot: aim, reaction and arc at once; the arc hides after its visible time.</summary>
    internal IEnumerator ShockRoutine(GasPlayerController? player)
    {
        firingPlayer = player;
        return shock.Begin();
    }

    private WaitSeconds? BeginShock()
    {
        isShocking = true;
        var fire = FirePoint;
        var start = fire.Position;
        Vector3 end;
        // The ray runs along the crosshair while the arc is drawn from the muzzle. The range
        // therefore counts from the crosshair's origin, and on a miss the arc ends on the
        // crosshair line, not straight ahead of the muzzle. With no crosshair, no ray is cast, so
        // nobody reacts.
        if (TryGetCrosshair(firingPlayer, out var origin, out var direction))
        {
            if (CastRay(origin, direction, shockRange, shockMask, out var hit))
            {
                end = hit.Point;
                TryPlayShockAnimation(hit.Collider);
            }
            else end = origin + direction * shockRange;
        }
        else end = start + fire.Forward * shockRange;
        firingPlayer = null;
        // Must come before the drawing, because it hides and empties the line; running it for each
        // shot also applies changed colours and replaces a destroyed line.
        EnsureLineRenderer();
        DrawElectricLine(start, end);
        return CachedWait(ref visibleWait, shockVisibleSeconds);
    }

    private object? EndShock()
    {
        HideArc();
        isShocking = false;
        return null;
    }

    internal bool TryPlayShockAnimation(Collider? hitCollider) => TryPlayReaction(hitCollider, customerShockStateName, animatorLayer);

    /// <summary>Finds or makes the arc and styles it: hidden and empty, edge colour at both ends, core colour in the middle.</summary>
    internal void EnsureLineRenderer()
    {
        // Takes the first line renderer found on the gun or below it, whatever its name, even on
        // an inactive object; a new one is made only when there is none.
        if (!electricLine.Exists()) electricLine = GetComponentInChildren<LineRenderer>(includeInactive: true);
        if (!electricLine.Exists()) electricLine = new SceneObject(ArcObjectName, Transform).AddComponent<LineRenderer>();
        var line = electricLine!;
        line.UseWorldSpace = true;
        line.Loop = false;
        line.PositionCount = 0;
        line.StartWidth = lineWidth;
        line.EndWidth = lineWidth * 0.65f;
        line.CapVertices = 2;
        line.CornerVertices = 2;
        line.Enabled = false;
        ItemVisuals.EnsureLineMaterial(line);
        Span<GradientColorKey> colors = stackalloc GradientColorKey[3];
        colors[0] = new(edgeColor, 0f);
        colors[1] = new(coreColor, 0.5f);
        colors[2] = new(edgeColor, 1f);
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[3];
        alphas[0] = new(edgeColor.A, 0f);
        alphas[1] = new(coreColor.A, 0.5f);
        alphas[2] = new(edgeColor.A, 1f);
        line.Gradient ??= new ColorGradient();
        line.Gradient.SetKeys(colors, alphas);
    }

    /// <summary>
    /// The jagged arc, drawn once: exactly from <paramref name="startPoint"/> to
    /// <paramref name="endPoint"/>, each inner point pushed up to the jagged amount across the shot.
    /// </summary>
    internal void DrawElectricLine(Vector3 startPoint, Vector3 endPoint)
    {
        if (!electricLine.Exists()) return;
        var line = electricLine!;
        // The setting counts points, so there is one piece fewer: 8 gives 7 pieces, with points 1
        // to 6 displaced. Below 3 there is no inner point, and the arc is one straight piece.
        var pieces = lineSegments < 3 ? 1 : lineSegments - 1;
        line.PositionCount = pieces + 1;
        line.StartWidth = lineWidth;
        line.EndWidth = lineWidth * 0.65f;
        line.Enabled = true;
        var d = endPoint - startPoint;
        ItemVisuals.CrossAxes(NormalizedOrZero(d), out var side, out var lift);
        var random = World.Random;
        for (var k = 0; k <= pieces; k++)
        {
            // The last point is set to the end directly, so rounding cannot move it off the hit.
            // The float cast keeps the division from truncating to 0 for the points before it.
            var p = k == pieces ? endPoint : startPoint + d * Mathx.Clamp01(k / (float)pieces);
            if (k > 0 && k < pieces)
            {
                var a = random.Range(-jaggedAmount, jaggedAmount);
                var b = random.Range(-jaggedAmount, jaggedAmount);
                p += side * a + lift * b;
            }
            line.SetPosition(k, p);
        }
    }

    private void HideArc()
    {
        // The points stay in the line while it is hidden; the next EnsureLineRenderer empties
        // them.
        if (electricLine.Exists()) electricLine!.Enabled = false;
    }
}
