/*
 * Supplies the tuning values and the stored state for a spray whose firing, drawing and character
 * reaction run in the SprayGun base. The base reads the numbers through Settings and reaches this
 * object's line array and busy flag through Lines and Busy. The internal methods add no logic:
 * each forwards to its base counterpart under a name that fits this item.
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
/// The drunk spray: a burst of green-to-cyan streaks, and a character hit reels about
/// ("Drunk"). It notices its drop in the next frame (drop watch).
/// </summary>
public sealed class DrunkenGunItem : SprayGun, IUpdatable
{
    /// <summary>
    /// Static, so every gun of this kind shares one look; the public fields below are what can
    /// differ per gun.
    /// </summary>
    private static readonly SprayLook Look = new("DrunkSprayLine_{0}", 0.65f, new Color(0.35f, 0.12f, 0.65f), 0.35f, 0.85f,
        0.75f, 1.15f, 0.75f, 1.25f, 0.75f, 0.25f);

    public float shotRange = 4f;
    public int shotMask = LayerMask.All;
    public float shotDuration = 0.45f;
    public LineRenderer?[]? sprayLines;
    public int sprayLineCount = 4;
    public int sprayLineSegments = 6;
    public float sprayStartWidth = 0.035f;
    public float sprayEndWidth = 0.11f;
    public float spraySpread = 0.22f;
    public float sprayJitter = 0.08f;
    public Color sprayCoreColor = new(0.65f, 1f, 0.25f, 1f);
    public Color sprayOuterColor = new(0.15f, 0.9f, 1f, 0.9f);
    public string customerDrunkStateName = "Drunk";
    public bool wasHeld;
    public bool isSpraying;

    public DrunkenGunItem() : base("Spray", Look) { }

    /// <summary>
    /// Built anew from the fields on each read, so a changed field shows up in the next read. The
    /// arguments are positional and several neighbours are floats: swapping the start and end
    /// widths would still compile.
    /// </summary>
    private protected override SpraySettings Settings => new(shotRange, shotMask, shotDuration, sprayLineCount, sprayLineSegments,
        sprayStartWidth, sprayEndWidth, spraySpread, sprayJitter, sprayCoreColor, sprayOuterColor, customerDrunkStateName);

    /// <summary>
    /// Returned by ref, so an array the base assigns here lands in sprayLines itself.
    /// </summary>
    private protected override ref LineRenderer?[]? Lines => ref sprayLines;
    private protected override ref bool Busy => ref isSpraying;

    public override void Validate() =>
        RaiseToMinima(ref shotRange, ref shotDuration, ref sprayLineCount, ref sprayLineSegments, ref sprayStartWidth, ref sprayEndWidth, ref spraySpread, ref sprayJitter);

    /// <summary>
    /// Passed by ref so that wasHeld can carry the held state from one frame to the next.
    /// </summary>
    public void Update() => ResetToOriginalPoseAfterDrop(ref wasHeld);

    internal IEnumerator SprayRoutine(GasPlayerController? player) => BurstRoutine(player);
    internal void EnsureSprayLines() => EnsureLines();
    internal void ConfigureSprayLine(LineRenderer line, int lineIndex) => ConfigureLine(line, lineIndex);
    internal Vector3 GetSprayEndPointAndApplyDrunk(GasPlayerController? player, Transform firePoint) => GetEndPointAndApplyReaction(player, firePoint);
    internal IEnumerator AnimateSprayLines(Transform firePoint, Vector3 endPoint) => AnimateLines(firePoint, endPoint);
    internal void DrawSprayLines(Vector3 startPoint, Vector3 endPoint) => DrawLines(startPoint, endPoint);
    internal void StopSprayVisuals() => StopVisuals();
}
