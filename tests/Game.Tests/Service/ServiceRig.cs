/*
 * Builds the small scene that the nozzle and hose tests share and exposes its objects as fields.
 * The constructor creates everything inside the scene callback, lets the caller adjust it through
 * configure and extras, then runs one frame, so a test starts with components that are already
 * running. Look and HoldNozzle put the player in position, Played and Now read the results, and
 * AtRest tells whether the nozzle is back on the pump.
 */
using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Service;

/// <summary>
/// A player at the origin looking along +Z at a parked car's tank 1.5 m ahead, the pump behind
/// the player with the nozzle hanging on it, and a station serving that one car. The car parks
/// where it spawns unless a spawn distance is given. Cues are heard through a sound player, each
/// under the name of its cue ("pickup", "drop", "use", "success"); tests using the rig run in the
/// class-wide state collection because of that clip table.
/// </summary>
internal sealed class ServiceRig
{
    /// <summary>
    /// Taken out of the nozzle's tankMask, so aiming cannot hit the player's own body.
    /// </summary>
    public const int PlayerLayer = 8;
    /// <summary>
    /// In the pump's space. With the pump at z = -1.5 this is (0, 1, -1.2) in the world; the scene
    /// and AtRest both use it, so they cannot drift apart.
    /// </summary>
    public static readonly Vector3 RestingLocalPosition = new(0f, 1f, 0.3f);

    public readonly HeadlessHost Host;
    /// <summary>
    /// The null! fields are filled in the scene callback, so they are set by the time the
    /// constructor returns.
    /// </summary>
    public GasPlayerController Player = null!;
    public PlayerItemHolder Holder = null!;
    public CustomerServiceStation Station = null!;
    public CustomerVehicle Car = null!;
    public VehicleFuelTank Tank = null!;
    public GasPump Pump = null!;
    public FuelNozzle Nozzle = null!;
    public HoldableItem NozzleItem = null!;
    public BoxCollider NozzleCollider = null!;

    public ServiceRig(float liters = 12f, bool autoStart = true, float spawnDistance = 0f,
        Action<CustomerServiceStation>? configure = null, Action<ServiceRig>? extras = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 5 });
        Host.LoadScene(_ =>
        {
            // The clip names are what Played counts by. The samples are silent, since only the
            // fact of playing matters.
            var clips = new SceneObject("Clips").AddComponent<ClipsContainer>();
            clips._pickup = AudioClip.Create("pickup", new float[64]);
            clips._drop = AudioClip.Create("drop", new float[64]);
            clips._vfxPlay = AudioClip.Create("use", new float[64]);
            clips._miniGameComplete = AudioClip.Create("success", new float[64]);
            SoundManagerPrefab.Create();

            var floor = new SceneObject("Floor");
            // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0, where the player
            // and the car stand.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

            var player = new SceneObject("Player") { Layer = PlayerLayer };
            var cc = player.AddComponent<CharacterController>();
            cc.Height = 1.8f;
            cc.Radius = 0.32f;
            Player = player.AddComponent<GasPlayerController>();
            Holder = player.AddComponent<PlayerItemHolder>();

            var pumpObject = new SceneObject("Pump");
            pumpObject.Transform.Position = new Vector3(0f, 0f, -1.5f);
            Pump = pumpObject.AddComponent<GasPump>();
            var nozzleObject = new SceneObject("Nozzle", pumpObject.Transform);
            nozzleObject.Transform.LocalPosition = RestingLocalPosition;
            nozzleObject.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
            NozzleCollider = nozzleObject.AddComponent<BoxCollider>();
            NozzleCollider.Size = new Vector3(0.1f, 0.1f, 0.25f);
            NozzleItem = nozzleObject.AddComponent<HoldableItem>();
            NozzleItem.itemName = "Nozzle";
            Nozzle = nozzleObject.AddComponent<FuelNozzle>();
            // 1 << 8 is the bit of the player's layer; inverting it keeps every other layer in the
            // mask.
            Nozzle.tankMask = LayerMask.All & ~(1 << PlayerLayer);

            var parking = Point("Parking", new Vector3(0f, 0f, 2f));
            // With the default 0 the car spawns on its parking point. A distance of 8 puts it at z
            // = 10, so it has to drive 8 m first.
            var spawn = Point("Spawn", new Vector3(0f, 0f, 2f + spawnDistance));
            var exit = Point("Exit", new Vector3(20f, 0f, 2f));
            var carObject = new SceneObject("Car");
            Car = carObject.AddComponent<CustomerVehicle>();
            var tankObject = new SceneObject("Tank", carObject.Transform);
            // At eye height, so a level gaze along +Z meets the tank. Its z is 2 - 0.5 = 1.5.
            tankObject.Transform.LocalPosition = new Vector3(0f, GasPlayerController.DefaultEyeHeight, -0.5f);
            tankObject.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            Tank = tankObject.AddComponent<VehicleFuelTank>();

            Station = new SceneObject("Station").AddComponent<CustomerServiceStation>();
            Station.AssignVehicle(Car);
            Station.AssignPoints(spawn, parking, exit);
            // Equal limits leave the random draw one possible outcome, which fixes the size of the
            // order.
            Station.minRequiredLiters = Station.maxRequiredLiters = liters;
            Station.autoStart = autoStart;
            // configure sees only the station, and extras comes last with the fields above set, so
            // extras can build on the rig or override it.
            configure?.Invoke(Station);
            extras?.Invoke(this);
        });
        Host.Step();
    }

    public static Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    public float Now => (float)Host.World.Time.Time;

    public int Played(string cue) => Host.World.Audio.PlayedCount(cue);

    public void Look(float yaw, float pitch)
    {
        Player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        // Pitch is written to the controller's field and to the camera pivot, so both agree at
        // once without waiting for a frame. Negative values look up: -60 faces the sky.
        Player.pitch = pitch;
        Player.cameraPivot!.LocalRotation = Mathx.AngleAxis(pitch, Vector3.UnitX);
    }

    /// <summary>Nozzle in hand, aimed at the tank straight ahead.</summary>
    public void HoldNozzle()
    {
        Look(0f, 0f);
        // A refused pickup fails here, before the test goes on with an empty hand.
        Assert.True(Holder.TryPickup(NozzleItem));
    }

    /// <summary>
    /// The parent is checked first, because the local position and rotation mean something only
    /// relative to the pump. The 60 degrees match the tilt given to the nozzle when the scene is
    /// built.
    /// </summary>
    public bool AtRest =>
        Nozzle.Transform.Parent == Pump.Transform
        && Vector3.Distance(Nozzle.Transform.LocalPosition, RestingLocalPosition) < 1e-4f
        && Mathx.Angle(Nozzle.Transform.LocalRotation, Mathx.Euler(60f, 0f, 0f)) < 0.01f;
}
