namespace Forecourt.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (mass matters).</summary>
    Force = 0,
    /// <summary>Metres per second squared, applied over the next physics step (mass ignored).</summary>
    Acceleration = 1,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse = 2,
    /// <summary>Metres per second, applied at once (mass ignored).</summary>
    VelocityChange = 3,
}
