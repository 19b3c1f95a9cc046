using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Desktop;

/// <summary>Turns its object at a steady rate (demo scene).</summary>
internal sealed class DemoSpinner : Component, IUpdatable
{
    public Vector3 DegreesPerSecond { get; set; }

    public void Update()
    {
        var dt = World.Time.Delta;
        Transform.LocalRotation = Transform.LocalRotation * Mathx.Euler(DegreesPerSecond * dt);
    }
}
