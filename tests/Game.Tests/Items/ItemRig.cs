using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Items;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Items;

/// <summary>
/// A player standing on a wide floor at the origin, looking along +Z, with an item holder;
/// items and other extras are built alongside.
/// </summary>
internal sealed class ItemRig
{
    public const int PlayerLayer = 8;

    public readonly HeadlessHost Host;
    public GasPlayerController Player = null!;
    public PlayerItemHolder Holder = null!;

    public ItemRig(Action<ItemRig>? extras = null, bool withHolder = true, Action<PlayerItemHolder>? configureHolder = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 3 });
        Host.LoadScene(_ =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            var o = new SceneObject("Player") { Layer = PlayerLayer };
            var cc = o.AddComponent<CharacterController>();
            cc.Height = 1.8f;
            cc.Radius = 0.32f;
            Player = o.AddComponent<GasPlayerController>();
            if (withHolder)
            {
                Holder = o.AddComponent<PlayerItemHolder>();
                configureHolder?.Invoke(Holder);
            }
            extras?.Invoke(this);
        });
        Host.Step();
    }

    public Camera Camera => Player.PlayerCamera!;
    public Vector3 Eye => Camera.Transform.Position;

    /// <summary>Turns the view without mouse input: yaw on the body, pitch on the pivot.</summary>
    public void Look(float yaw, float pitch)
    {
        Player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        Player.pitch = pitch;
        Player.cameraPivot!.LocalRotation = Mathx.AngleAxis(pitch, Vector3.UnitX);
    }

    /// <summary>A box item with a collider, optionally a rigid body, at a world position.</summary>
    public static HoldableItem Item(string name, Vector3 at, bool rigidbody = false, bool kinematic = false, bool gravity = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        if (rigidbody)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
            rb.UseGravity = gravity;
        }
        var item = o.AddComponent<HoldableItem>();
        item.itemName = name;
        return item;
    }
}
