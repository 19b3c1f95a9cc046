using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;

namespace Forecourt.Bench;

/// <summary>
/// The gameplay scene with every gun of the tool rack in a hand of its own, each fired again the
/// moment it can be, at the car at the pump (or at the empty bay between customers), for a minute
/// of frames; beside it the same scene with nobody firing. Both run on the headless recorder
/// backend, so sounds end and streaks are counted as the window would draw them.
/// </summary>
public static class GunFireBench
{
    public static readonly string[] Guns =
    [
        ToolRack.WaterGunName, ToolRack.FlameGunName, ToolRack.DrunkSprayName,
        ToolRack.StunGunName, ToolRack.ScannerName, ToolRack.TemperatureGunName,
    ];

    // Round the parked car, clear of the pump: four on the island side, two on the road side.
    private static readonly Vector3[] Stands =
    [
        new(-2.7f, 0f, 2.3f), new(-1.6f, 0f, 2.4f), new(1.6f, 0f, 2.4f), new(2.7f, 0f, 2.0f),
        new(-1.2f, 0f, -2.6f), new(1.2f, 0f, -2.6f),
    ];

    private const int WarmupFrames = 18000; // five minutes: every car of the pool has come and been read
    private const int Frames = 3600;        // one minute at 60 frames a second

    public static BenchResult RunPlain() => Measure("gameplay scene, nobody firing", firing: false);

    public static BenchResult RunFiring() => Measure($"gameplay scene, {Guns.Length} guns firing", firing: true);

    private static BenchResult Measure(string name, bool firing)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 7 });
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step();
        if (firing)
            for (var i = 0; i < Guns.Length; i++) Shooter(host.World, Guns[i], Stands[i]);
        var result = FrameMeter.Measure(name, () => host.World.Step(1f / 60f), targetMs: 1.0, warmup: WarmupFrames, frames: Frames);
        return result with { Note = AllocatingFrames(host) };
    }

    /// <summary>A second player standing by the bay with one gun from the rack, pulling its trigger every frame.</summary>
    private static void Shooter(World world, string gunName, Vector3 at)
    {
        world.MakeCurrent();
        var o = new SceneObject($"Shooter ({gunName})") { Layer = PlayerRig.PlayerLayer };
        o.Transform.Position = at;
        var cc = o.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.3f;
        var player = o.AddComponent<GasPlayerController>();
        player.lockCursorOnDesktop = false;
        var holder = o.AddComponent<PlayerItemHolder>();
        holder.AssignPlayer(player);
        holder.enableDesktopHotkeys = false;
        var gun = world.Scenes.FindByName(gunName)!.GetComponent<HoldableItem>()!;
        if (!holder.TryPickup(gun)) throw new InvalidOperationException($"{gunName} could not be picked up.");
        var trigger = o.AddComponent<Trigger>();
        trigger.holder = holder;
        trigger.player = player;
    }

    private sealed class Trigger : Component, IUpdatable
    {
        public PlayerItemHolder holder = null!;
        public GasPlayerController player = null!;

        public void Update()
        {
            // Keep the crosshair on the driver's seat of the car at the pump.
            var eye = player.PlayerCamera!.Transform.Position;
            var d = new Vector3(0f, 1.2f, 0.3f) - eye;
            player.Transform.Rotation = Mathx.Euler(0f, MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, 0f);
            player.pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathx.Rad2Deg;
            player.cameraPivot!.LocalRotation = Mathx.AngleAxis(player.pitch, Vector3.UnitX);
            holder.UseHeldItem();
        }
    }

    // Which frames allocate, so a stray per-frame allocation shows apart from once-per-customer
    // events; and how much firing there was: lines drawn and characters hurt.
    private static string AllocatingFrames(HeadlessHost host)
    {
        var world = host.World;
        var frames = 0;
        long bytes = 0, lines = 0;
        var hurtBefore = world.Audio.PlayedCount("hurt");
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) { frames++; bytes += used; }
            lines += host.Recorder.LinesDrawn;
        }
        var hurt = world.Audio.PlayedCount("hurt") - hurtBefore;
        return $"{frames} of {Frames} frames allocated ({bytes} bytes in all); {lines / (double)Frames:0.0} lines drawn a frame, {hurt} hurt cues";
    }
}
