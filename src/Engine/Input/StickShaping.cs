using System.Numerics;

namespace Forecourt.Engine.Input;

/// <summary>
/// Turns a raw stick reading into what the game acts on: a radial dead zone (a worn stick rests a
/// little off centre, and that must not walk or turn), with the rest of the travel stretched back
/// to 0..1 so the first push past the dead zone starts gently; readings past the rim are cut to it.
/// </summary>
public static class StickShaping
{
    public const float DefaultDeadZone = 0.2f;

    public static Vector2 Apply(Vector2 raw, float deadZone = DefaultDeadZone)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        deadZone = float.IsFinite(deadZone) ? Math.Clamp(deadZone, 0f, 0.95f) : DefaultDeadZone;
        var length = raw.Length();
        if (length <= deadZone) return Vector2.Zero;
        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * scaled;
    }
}
