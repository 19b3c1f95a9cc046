using Forecourt.Engine.Core;

namespace TorvexGame.Frontend;

/// <summary>Turns the garage's stand (and the vehicle on it) about the vertical axis at a steady rate.</summary>
public sealed class GarageTurntable : Component, IUpdatable
{
    /// <summary>Degrees per second of game time; negative turns the other way.</summary>
    public float degreesPerSecond = 18f;

    public void Update() => Transform.RotateLocal(System.Numerics.Vector3.UnitY, degreesPerSecond * World.Time.Delta);
}
