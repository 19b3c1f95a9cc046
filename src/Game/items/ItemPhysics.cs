using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;

namespace TorvexGame.Items;

/// <summary>
/// The physics switches that held things share: a rigid body stopped or frozen in place, and a
/// set of colliders switched off and later given back the enabled flags they had.
/// </summary>
internal static class ItemPhysics
{
    public static void Halt(Rigidbody? body)
    {
        if (!body.Exists()) return;
        body!.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Stopped, kinematic and without gravity: moved only by code.</summary>
    public static void Freeze(Rigidbody? body)
    {
        if (!body.Exists()) return;
        Halt(body);
        body!.IsKinematic = true;
        body.UseGravity = false;
    }

    /// <summary>Whether each entry is enabled now (false for a missing one); reuses the array when it fits.</summary>
    public static bool[] CaptureEnabled(Collider?[] colliders, bool[]? reuse)
    {
        var states = reuse is not null && reuse.Length == colliders.Length ? reuse : new bool[colliders.Length];
        for (var i = 0; i < colliders.Length; i++) states[i] = colliders[i].Exists() && colliders[i]!.Enabled;
        return states;
    }

    /// <summary>Each present collider gets its captured flag; one without a captured flag stays off.</summary>
    public static void RestoreEnabled(Collider?[]? colliders, bool[] states)
    {
        if (colliders is null) return;
        for (var i = 0; i < colliders.Length; i++)
            if (colliders[i].Exists()) colliders[i]!.Enabled = i < states.Length && states[i];
    }

    public static void SetEnabled(Collider?[]? colliders, bool enabled)
    {
        if (colliders is null) return;
        foreach (var c in colliders)
            if (c.Exists()) c!.Enabled = enabled;
    }
}
