/*
 * Supplies the shared SprayGun burst with its water values: a fixed look for the streaks, tunable
 * numbers gathered in Settings, and references to the fields that hold the lines and the busy
 * flag. The state therefore sits in public fields here while the base class works on it. Validate
 * raises the tunables to their minima, and a drop stops the use and sends the gun home. The
 * remaining methods are water-named entries to the inherited steps.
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
/// The water gun: a burst of blue streaks, and a character hit winces ("pain"). It hears its
/// drop at once (drop listener) and goes straight home.
/// </summary>
public sealed class WaterGunItem : SprayGun, IHoldableDropListener
{
    private static readonly SprayLook Look = new("WaterLine_{0}", 0.75f, new Color(0.03f, 0.15f, 0.55f), 0.4f, 0.85f,
        0.8f, 1.2f, 0.7f, 1.25f, 0.85f, 0.15f);

    public float shotRange = 4f;
    public int shotMask = LayerMask.All;
    public float shotDuration = 0.5f;
    public LineRenderer?[]? waterLines;
    public int waterLineCount = 5;
    public int waterLineSegments = 7;
    public float waterStartWidth = 0.025f;
    public float waterEndWidth = 0.075f;
    public float waterSpread = 0.18f;
    public float waterJitter = 0.07f;
    public Color waterCoreColor = new(0.75f, 1f, 1f, 1f);
    public Color waterOuterColor = new(0.05f, 0.55f, 1f, 0.9f);
    public string customerWaterStateName = "pain";
    public bool isSpraying;

    public WaterGunItem() : base("Spray", Look) { }

    /// <summary>
    /// Built again from the fields at each read, so a changed field counts from the next read. The
    /// arguments go by position, and swapping two neighbouring floats, such as the start and end
    /// widths, would still compile.
    /// </summary>
    private protected override SpraySettings Settings => new(shotRange, shotMask, shotDuration, waterLineCount, waterLineSegments,
        waterStartWidth, waterEndWidth, waterSpread, waterJitter, waterCoreColor, waterOuterColor, customerWaterStateName);

    /// <summary>
    /// Returned by reference so the base can replace the whole array, not just its elements, and
    /// waterLines shows the new one.
    /// </summary>
    private protected override ref LineRenderer?[]? Lines => ref waterLines;
    private protected override ref bool Busy => ref isSpraying;

    /// <summary>
    /// Passed by reference, so the fields themselves are raised; the mask, colours and state name
    /// are left as they are.
    /// </summary>
    public override void Validate() =>
        RaiseToMinima(ref shotRange, ref shotDuration, ref waterLineCount, ref waterLineSegments, ref waterStartWidth, ref waterEndWidth, ref waterSpread, ref waterJitter);

    public void OnHeldItemDropped() => StopUseAndReturnHome();

    internal IEnumerator SprayRoutine(GasPlayerController? player) => BurstRoutine(player);
    internal void EnsureWaterLines() => EnsureLines();
    internal void ConfigureWaterLine(LineRenderer line, int lineIndex) => ConfigureLine(line, lineIndex);
    internal Vector3 GetSprayEndPointAndApplyReaction(GasPlayerController? player, Transform firePoint) => GetEndPointAndApplyReaction(player, firePoint);
    internal IEnumerator AnimateWaterLines(Transform firePoint, Vector3 endPoint) => AnimateLines(firePoint, endPoint);
    internal void DrawWaterLines(Vector3 startPoint, Vector3 endPoint) => DrawLines(startPoint, endPoint);
    internal void StopWaterVisuals() => StopVisuals();
}
