using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace TorvexGame.Player;

/// <summary>
/// Puts the player back where they started when they have fallen well below the ground, which
/// only happens off the edge of the world: without it they would fall for ever.
/// </summary>
public sealed class PlayerFallRecovery : Component, ILateUpdatable
{
    public GasPlayerController? player;
    /// <summary>How far below the start the player may fall before being put back, in metres.</summary>
    public float fallDistance = 8f;
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;
    public float startPitch;

    public override void Validate()
    {
        if (fallDistance < 1f) fallDistance = 1f;
    }

    protected override void OnCreated()
    {
        if (!player.Exists()) player = GetComponent<GasPlayerController>();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        startPitch = player.Exists() ? player!.pitch : 0f;
    }

    public void LateUpdate()
    {
        if (Transform.Position.Y >= startPosition.Y - fallDistance) return;
        Transform.SetPositionAndRotation(startPosition, startRotation);
        if (player.Exists())
        {
            var p = player!;
            p.horizontalVelocity = Vector3.Zero;
            p.verticalVelocity = 0f;
            p.pitch = startPitch;
            if (p.cameraPivot.Exists()) p.cameraPivot!.LocalRotation = Mathx.AngleAxis(startPitch, Vector3.UnitX);
        }
        World.Log.Info($"'{Name}' fell off the world and was put back at the start.");
    }
}
