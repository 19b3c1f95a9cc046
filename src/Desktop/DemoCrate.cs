/*
 * Remembers where the scene placed the crate, then puts it back there on a timer or a key press.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;

namespace Forecourt.Desktop;

/// <summary>A physics crate that drops again every few seconds, or when R is pressed (demo scene).</summary>
internal sealed class DemoCrate : Component, IUpdatable
{
    private const float Period = 5f;
    private Vector3 start;
    private float timer;

    protected override void OnStarted() => start = Transform.Position;

    public void Update()
    {
        timer += World.Time.Delta;
        if (timer < Period && !World.Input.GetKeyDown(KeyCode.R)) return;
        timer = 0f;
        Transform.Position = start;
        Transform.Rotation = Mathx.Euler(20f, 30f, 10f);
        // Without clearing both velocities the crate would carry its old fall and spin into the
        // next drop, and a body that has come to rest may be asleep.
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }
}
