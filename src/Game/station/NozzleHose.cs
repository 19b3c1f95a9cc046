using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;
using TorvexGame.Items;

namespace TorvexGame.Station;

/// <summary>
/// Draws the pump's hose as a line from its fitting on the pump to the back of the nozzle,
/// sagging by the slack it has left, so it hangs in a loop while the nozzle rests on the pump
/// and runs straighter as the nozzle is carried or flies away. With <see cref="limitReach"/> on,
/// the hose also holds the nozzle back: carried further from the fitting than the hose is
/// long, the nozzle is pulled out of the hand and goes back onto the pump.
/// </summary>
public sealed class NozzleHose : Component, ILateUpdatable
{
    public const string PulledBackMessage = "The hose is at full stretch: the nozzle went back onto the pump.";
    public const string PulledBackNote = " THE HOSE IS AT FULL STRETCH: THE NOZZLE WENT BACK ONTO THE PUMP. ";

    public Transform? pumpEnd;
    public Transform? nozzleEnd;
    public float hoseLength = 2.4f;
    /// <summary>Off: the hose only looks. On: walking further than <see cref="hoseLength"/> from the pump with the nozzle drops it.</summary>
    public bool limitReach;
    /// <summary>The nozzle's holdable; found above <see cref="nozzleEnd"/> when unset.</summary>
    public HoldableItem? nozzleItem;
    public int segments = 16;
    /// <summary>The hose lies on the ground rather than sinking into it.</summary>
    public float groundHeight;
    public LineRenderer? line;

    public override void Validate()
    {
        if (hoseLength < 0.1f) hoseLength = 0.1f;
        if (segments < 2) segments = 2;
    }

    protected override void OnCreated()
    {
        if (!line.Exists()) line = GetComponent<LineRenderer>();
        if (line.Exists()) line!.PositionCount = segments + 1;
        LateUpdate();
    }

    public void LateUpdate()
    {
        if (limitReach) HoldBack();
        if (!line.Exists() || !pumpEnd.Exists() || !nozzleEnd.Exists()) return;
        var a = pumpEnd!.Position;
        var b = nozzleEnd!.Position;
        // The sag of a string of this length hung between the two ends, as a parabola.
        var span = Vector3.Distance(a, b);
        var sag = 0.5f * MathF.Sqrt(MathF.Max(0f, hoseLength * hoseLength - span * span));
        if (line!.PositionCount != segments + 1) line.PositionCount = segments + 1;
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var p = Vector3.Lerp(a, b, t) - Vector3.UnitY * (sag * 4f * t * (1f - t));
            if (p.Y < groundHeight) p.Y = groundHeight;
            line.SetPosition(i, p);
        }
    }

    /// <summary>
    /// A held nozzle beyond the hose's reach leaves the hand; its drop puts it back on the pump.
    /// The reach is measured to the nozzle itself, in the hand, wherever its model is shown.
    /// </summary>
    private void HoldBack()
    {
        if (!nozzleItem.Exists() && nozzleEnd.Exists()) nozzleItem = nozzleEnd!.GetComponentInParent<HoldableItem>();
        if (!nozzleItem.Exists() || !pumpEnd.Exists()) return;
        var holder = nozzleItem!.CurrentHolder;
        if (holder is null) return;
        if (Vector3.DistanceSquared(nozzleItem.Transform.Position, pumpEnd!.Position) <= hoseLength * hoseLength) return;
        if (holder.HeldItem != nozzleItem || !holder.DropHeldItem()) return;
        World.Log.Info(PulledBackMessage);
        NotePopupAlert.Instance?.AlertNote(PulledBackNote); // on screen too: the nozzle left the hand for a reason
    }
}
