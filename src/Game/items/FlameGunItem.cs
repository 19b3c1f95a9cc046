/*
 * Feeds flame values and state into the burst logic of the SprayGun base, and adds one thing of
 * its own: an optional particle effect that ends together with the streaks. Settings, Lines and
 * Busy are the base's way to this object's fields, while the internal methods only forward to the
 * base under flame names. StopVisuals is overridden, so stopping from either side covers both the
 * effect and the streaks.
 */
using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// The flame gun: a burst of wide yellow-to-red streaks, and a character hit winces ("pain").
/// It notices its drop in the next frame (drop watch); its optional flame effect is stopped with
/// the streaks.
/// </summary>
public sealed class FlameGunItem : SprayGun, IUpdatable
{
    private static readonly SprayLook Look = new("FlameLine_{0}", 0.55f, new Color(0.12f, 0.03f, 0.01f), 0.35f, 0.9f,
        0.75f, 1.15f, 0.75f, 1.2f, 0.75f, 0.25f);

    public float flameRange = 4f;
    public int flameMask = LayerMask.All;
    public float flameDuration = 0.65f;
    public LineRenderer?[]? flameLines;
    public int flameLineCount = 5;
    public int flameLineSegments = 7;
    public float flameStartWidth = 0.09f;
    public float flameEndWidth = 0.22f;
    public float flameSpread = 0.35f;
    public float flameJitter = 0.12f;
    public Color flameCoreColor = new(1f, 0.95f, 0.18f, 1f);
    public Color flameOuterColor = new(1f, 0.18f, 0.02f, 0.9f);
    public string customerFlameStateName = "pain";
    /// <summary>
    /// May stay null; the gun then works with its streaks alone.
    /// </summary>
    public ParticleEffect? flameEffect;
    public bool wasHeld;
    public bool isFiring;

    public FlameGunItem() : base("Flame", Look) { }

    /// <summary>
    /// A fresh copy of the current field values on each read; writing to a copy would not change
    /// the gun. Keep the order in step with the SpraySettings constructor, as swapped floats
    /// compile unnoticed.
    /// </summary>
    private protected override SpraySettings Settings => new(flameRange, flameMask, flameDuration, flameLineCount, flameLineSegments,
        flameStartWidth, flameEndWidth, flameSpread, flameJitter, flameCoreColor, flameOuterColor, customerFlameStateName);

    private protected override ref LineRenderer?[]? Lines => ref flameLines;
    /// <summary>
    /// A ref to the public field, so the base and outside readers of isFiring see the same flag.
    /// </summary>
    private protected override ref bool Busy => ref isFiring;

    /// <summary>
    /// Passed by ref so that raised values are written back to the fields. The mask, colours and
    /// state name are not passed and stay as set.
    /// </summary>
    public override void Validate() =>
        RaiseToMinima(ref flameRange, ref flameDuration, ref flameLineCount, ref flameLineSegments, ref flameStartWidth, ref flameEndWidth, ref flameSpread, ref flameJitter);

    public void Update() => ResetToOriginalPoseAfterDrop(ref wasHeld);

    /// <summary>The flame effect first (emission off, particles in flight cleared), then the streaks.</summary>
    private protected override void StopVisuals()
    {
        // The check covers only the effect: without one, the base call below still runs.
        if (flameEffect.Exists()) flameEffect!.Stop(withChildren: true, clear: true);
        base.StopVisuals();
    }

    internal IEnumerator FireRoutine(GasPlayerController? player) => BurstRoutine(player);
    internal void EnsureFlameLines() => EnsureLines();
    internal void ConfigureFlameLine(LineRenderer line, int lineIndex) => ConfigureLine(line, lineIndex);
    internal Vector3 GetFlameEndPointAndBurnCustomer(GasPlayerController? player, Transform firePoint) => GetEndPointAndApplyReaction(player, firePoint);
    internal IEnumerator AnimateFlameLines(Transform firePoint, Vector3 endPoint) => AnimateLines(firePoint, endPoint);
    internal void DrawFlameLines(Vector3 startPoint, Vector3 endPoint) => DrawLines(startPoint, endPoint);
    /// <summary>
    /// Reaches the override above, so the flame effect stops here too, not just the streaks.
    /// </summary>
    internal void StopFlameVisuals() => StopVisuals();
}
