using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Items;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// Blob shadows for the forecourt, added once everything else is built: under every car of the
/// pool and every walker (from the middle quality level), and under the loose props and the
/// station's fittings (at the highest). They follow what they are under; see <see cref="BlobShadow"/>.
/// </summary>
public static class ForecourtShadows
{
    public const string RootName = "BlobShadows";

    public static void Build(CustomerServiceStation station)
    {
        var root = new SceneObject(RootName).Transform;
        var scenes = World.Current.Scenes;

        foreach (var car in station.customerVehicles ?? [])
        {
            if (car?.GetComponent<BoxCollider>() is not { } body) continue;
            // A little wider and longer than the body: the blob's soft edge starts inside it.
            BlobShadow.Add(root, car.Transform, new Vector2(body.Size.X + 0.7f, body.Size.Z + 0.9f), BlobShadowTier.Main, longBlob: true, opacity: 0.7f, lean: 0.45f);
        }

        var walkers = new List<LoopPointWalker>();
        scenes.FindAll(walkers, includeInactive: true);
        foreach (var w in walkers) BlobShadow.Add(root, w.Transform, new Vector2(0.9f, 0.9f), BlobShadowTier.Main, opacity: 0.6f, lean: 0.3f);

        var items = new List<HoldableItem>();
        scenes.FindAll(items, includeInactive: true);
        var groundMask = LayerMask.All & ~(1 << PlayerRig.PlayerLayer | 1 << ForecourtLayout.GatewayBlockerLayer);
        foreach (var item in items)
        {
            // Loose props fall and get thrown; the rest hang on the pump or sit on a table.
            if (item.GetComponent<Rigidbody>() is null || item.GetComponent<BoxCollider>() is not { } box) continue;
            var shadow = BlobShadow.Add(root, item.Transform, new Vector2(box.Size.X * 1.8f, box.Size.Z * 1.8f), BlobShadowTier.All, findGround: true);
            shadow.groundMask = groundMask;
        }

        foreach (var (at, size, yaw, longBlob) in Fittings)
        {
            var foot = new SceneObject("ShadowAnchor", root).Transform;
            foot.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
            BlobShadow.Add(root, foot, size, BlobShadowTier.All, longBlob: longBlob);
        }
    }

    /// <summary>Where the fixed fittings meet the ground, with the blob's size and turn.</summary>
    private static IEnumerable<(Vector3 At, Vector2 Size, float Yaw, bool Long)> Fittings
    {
        get
        {
            var apron = 0.022f;
            yield return (ForecourtLayout.PumpPosition + new Vector3(0f, 0.15f, 0f), new Vector2(1.7f, 1.1f), ForecourtLayout.PumpYaw, true);
            yield return (ServiceFittings.CounterPosition with { Y = apron }, new Vector2(1.2f, 0.95f), ServiceFittings.CounterYaw, true);
            foreach (var x in new[] { -5.6f, 5.6f })
                foreach (var z in new[] { -3.6f, 3.2f })
                    yield return (new Vector3(x, apron, z + 1.5f), new Vector2(1.4f, 1.4f), 0f, false);
            foreach (var side in new[] { -1f, 1f })
                yield return (new Vector3(side * 7.6f, apron, 8.2f), new Vector2(1.9f, 1.9f), 0f, true);
            yield return (new Vector3(-8.15f, apron, 5.2f), new Vector2(2.3f, 1.3f), 0f, true);
            yield return (new Vector3(-9.5f, apron, -4.6f), new Vector2(2f, 1f), 0f, true);
        }
    }
}
