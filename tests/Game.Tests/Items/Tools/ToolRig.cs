using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Items.Tools;

/// <summary>
/// A player at the origin looking along +Z (eye about 1.6 m up) with a hand, a sound player that
/// plays each cue under its own name ("pickup", "drop", "use", "hurt", "electric", "punch", "pop",
/// "camera"), and helpers for tools on a shelf and characters to aim them at. Tests using it run
/// in the class-wide state collection because of the clip table.
/// </summary>
internal sealed class ToolRig
{
    public const int PlayerLayer = ItemRig.PlayerLayer;
    public static readonly Vector3 ShelfPosition = new(-1f, 1f, 0.5f);

    public readonly ItemRig Items;

    public ToolRig(Action<ToolRig> build)
    {
        Items = new ItemRig(rig =>
        {
            var clips = new SceneObject("Clips").AddComponent<ClipsContainer>();
            clips._pickup = Clip("pickup");
            clips._drop = Clip("drop");
            clips._vfxPlay = Clip("use");
            clips._Hurt = Clip("hurt");
            clips._electric = Clip("electric");
            clips._punch = Clip("punch");
            clips._camera = Clip("camera");
            clips._balloonBlast = Clip("pop");
            SoundManagerPrefab.Create();
            Shelf = new SceneObject("Shelf").Transform;
            Shelf.Position = ShelfPosition;
            build(this);
        });
        Items.Look(0f, 0f);
    }

    public Transform Shelf { get; private set; } = null!;
    public HeadlessHost Host => Items.Host;
    public World World => Host.World;
    public GasPlayerController Player => Items.Player;
    public PlayerItemHolder Holder => Items.Holder;
    public Vector3 Eye => Items.Eye;

    public int Played(string clip) => World.Audio.PlayedCount(clip);
    public string? LastSound => World.Audio.LastPlayedClip;

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64]);

    /// <summary>A small tool standing on the shelf, turned a little so its home pose is not the identity.</summary>
    public T Tool<T>(string name, Vector3 localPosition) where T : ItemKindCompanion, new()
    {
        var o = new SceneObject(name, Shelf);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        o.Transform.LocalScale = new Vector3(1.5f);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.15f);
        o.AddComponent<HoldableItem>().itemName = name;
        return o.AddComponent<T>();
    }

    public HoldableItem Pick(ItemKindCompanion tool)
    {
        var item = tool.GetComponent<HoldableItem>()!;
        Assert.True(Holder.TryPickup(item));
        return item;
    }

    /// <summary>
    /// A standing person <paramref name="distance"/> metres ahead on the line of sight: a body
    /// collider on the object, the seated driver figure (skeleton and reactions) below it.
    /// </summary>
    public static AnimationController Person(string name, float distance, Transform? parent = null)
    {
        var body = new SceneObject(name, parent);
        body.Transform.Position = new Vector3(0f, 0f, distance);
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(0.6f, 2f, 0.4f);
        return DriverFigure.Build("Figure", body.Transform, Color.White, Color.White);
    }

    /// <summary>A car with a tank, its driver figure and a body collider that the line of sight meets.</summary>
    public static (CustomerVehicle Car, AnimationController Driver) CarWithDriver(string name, float distance, Vector3 sideways = default)
    {
        var car = Station.StationRig.MakeCar(name);
        car.Transform.Position = new Vector3(0f, 0f, distance) + sideways;
        var box = car.SceneObject.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(1.8f, 2f, 1f);
        var seat = new SceneObject("Seat", car.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        return (car, DriverFigure.Build("Driver", seat.Transform, Color.White, Color.White));
    }
}
