using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Fuel;

namespace TorvexGame.Station;

/// <summary>
/// While the player fills a tank by hand, the nozzle's model sits in the car's fuel flap,
/// spout in and tilted down as a nozzle hangs in a filler neck, with the hose following it;
/// when the flow stops it is back in the hand. The nozzle itself (what is held, used and
/// targeted) never moves for this: only its model does, so nothing in play depends on it.
/// </summary>
public sealed class NozzleFillPose : Component, ILateUpdatable
{
    public FuelNozzle? nozzle;
    /// <summary>The nozzle's visible parts, a child of the nozzle at rest in its own space.</summary>
    public Transform? model;
    /// <summary>How far the model's origin stands out of the flap, along the spout.</summary>
    public float insertionDepth = 0.24f;
    /// <summary>Degrees the spout points down from level as it goes in.</summary>
    public float spoutTilt = 35f;
    /// <summary>Seconds to move between the hand and the flap.</summary>
    public float moveTime = 0.15f;

    private float blend;
    private VehicleFuelTank? lastTank;

    /// <summary>0 in the hand, 1 in the flap.</summary>
    public float Blend => blend;

    public override void Validate()
    {
        if (insertionDepth < 0f) insertionDepth = 0f;
        if (moveTime < 0.01f) moveTime = 0.01f;
    }

    protected override void OnCreated()
    {
        if (!nozzle.Exists()) nozzle = GetComponent<FuelNozzle>();
    }

    public void LateUpdate()
    {
        if (!model.Exists() || !nozzle.Exists()) return;
        var tank = nozzle!.IsFueling ? nozzle.ActiveTank : null;
        if (tank is not null) lastTank = tank;
        blend = Mathx.MoveTowards(blend, tank is null ? 0f : 1f, World.Time.Delta / moveTime);
        if (blend <= 0f || !lastTank.Exists() || !FillPose(lastTank!, out var position, out var rotation))
        {
            blend = 0f;
            model!.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
            return;
        }
        // Eased from the nozzle's own pose (in the hand) to the flap and back.
        var home = Transform;
        var t = Mathx.SmoothStep01(blend);
        model!.SetPositionAndRotation(Vector3.Lerp(home.Position, position, t), Quaternion.Slerp(home.Rotation, rotation, t));
    }

    /// <summary>
    /// The model's pose in the flap of <paramref name="tank"/>: the spout goes into the car
    /// through the flap (across the flap's thin side, towards the car's middle) and down.
    /// </summary>
    public bool FillPose(VehicleFuelTank tank, out Vector3 position, out Quaternion rotation) =>
        FillPose(tank, spoutTilt, insertionDepth, out position, out rotation);

    /// <summary>The same pose for any nozzle model: spout tilted down by <paramref name="tilt"/> degrees, its origin <paramref name="depth"/> out of the flap.</summary>
    public static bool FillPose(VehicleFuelTank tank, float tilt, float depth, out Vector3 position, out Quaternion rotation)
    {
        var t = tank.Transform;
        var flap = t.Position;
        var inward = t.TransformDirection(Vector3.UnitX);
        var middle = t.Parent?.Position ?? flap + inward;
        if (Vector3.Dot(inward, middle - flap) < 0f) inward = -inward;
        inward.Y = 0f;
        position = default;
        rotation = Quaternion.Identity;
        if (inward.LengthSquared() < 1e-6f) return false;
        inward = Vector3.Normalize(inward);
        var (sin, cos) = MathF.SinCos(tilt * Mathx.Deg2Rad);
        var spout = inward * cos - Vector3.UnitY * sin;
        rotation = Mathx.LookRotation(spout);
        position = flap - spout * depth;
        return true;
    }
}
