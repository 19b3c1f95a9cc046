/*
 * Builds the small world that player tests share and offers helpers to drive it. The constructor
 * loads a scene with a floor and a player, runs configure and then extras inside the scene
 * callback, and by default steps until the player is grounded. The helpers afterwards advance the
 * same host frame by frame.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Physics;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Player;

/// <summary>A player on a wide floor (its camera made by the controller), with optional extras built alongside.</summary>
internal sealed class PlayerRig
{
    public const int PlayerLayer = 8;

    public readonly HeadlessHost Host;
    public GasPlayerController Player = null!;
    public CharacterController Controller = null!;

    /// <summary>
    /// Pass settle false to watch the first frames yourself, such as a fall from a raised start; no
    /// frame has been stepped then.
    /// </summary>
    public PlayerRig(Vector3? start = null, Action<GasPlayerController>? configure = null, Action? extras = null, bool settle = true)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 1 });
        Host.LoadScene(_ =>
        {
            Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
            var o = new SceneObject("Player") { Layer = PlayerLayer };
            o.Transform.Position = start ?? Vector3.Zero;
            Controller = o.AddComponent<CharacterController>();
            Controller.Height = 1.8f;
            Controller.Radius = 0.32f;
            Player = o.AddComponent<GasPlayerController>();
            configure?.Invoke(Player);
            extras?.Invoke();
        });
        if (settle) Host.StepUntil(() => Player.IsGrounded, 120);
    }

    public float Yaw => Player.Transform.EulerAngles.Y;
    public Vector3 Position => Player.Transform.Position;

    public static BoxCollider Solid(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Frames until the player first stands on the floor.</summary>
    public int StepUntilGrounded(int max = 600)
    {
        // Counts from 1, so landing in the first step gives 1; -1 means the player never stood
        // within max frames.
        for (var i = 1; i <= max; i++)
        {
            Host.Step();
            if (Player.IsGrounded) return i;
        }
        return -1;
    }

    /// <summary>Counts the frames in which a jump was taken (the vertical speed turned upward).</summary>
    public int CountJumps(int frames)
    {
        var jumps = 0;
        var before = Player.verticalVelocity;
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            // Counts only the crossing of 1 from below: speeds 0, 5, 4, 0.5, 5 give two jumps,
            // since 5 to 4 stays above the limit.
            if (Player.verticalVelocity > 1f && before <= 1f) jumps++;
            before = Player.verticalVelocity;
        }
        return jumps;
    }
}
