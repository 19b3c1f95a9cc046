using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Audio;
using TorvexGame.Career;
using TorvexGame.Career.Upgrades;
using TorvexGame.Content;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;

namespace Forecourt.Game.Tests.Scenes;

/// <summary>The low versions of the forecourt's props: the pumps, their nozzles, the price pylon, the rack's pegs, the cone and the crate.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PropDetailTests : IDisposable
{

    private readonly HeadlessHost host = new(new WorldOptions { Seed = 11 });
    private long frame;

    public PropDetailTests()
    {
        // A working day has both islands and the grade buttons.
        GameOptions.For(host.World).Career = true;
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step();
    }

    public void Dispose() => ClipsContainer.ClearClips();

    private SceneObject Prop(string name) => name switch
    {
        "pump" => host.World.Scenes.FindByName("GasPump")!,
        "second pump" => host.World.Scenes.FindByName(SecondIslandFittings.PumpName)!,
        "nozzle" => Nozzles()[0].Transform.Find("NozzleModel")!.SceneObject,
        "second nozzle" => Nozzles()[1].Transform.Find("NozzleModel")!.SceneObject,
        "pylon" => host.World.Scenes.FindByName("PricePylon")!,
        "cone" => host.World.Scenes.FindByName("TrafficCone")!,
        "crate" => host.World.Scenes.FindByName("WoodenCrate")!,
        "pegs" => host.World.Scenes.FindByName(ToolRack.RackName)!.Transform.Find(ToolRack.PegsName)!.SceneObject,
        _ => throw new ArgumentException(name),
    };

    private List<FuelNozzle> Nozzles()
    {
        var all = new List<FuelNozzle>();
        host.World.Scenes.FindAll(all, includeInactive: true);
        return all.OrderBy(n => n.Transform.IsChildOf(host.World.Scenes.FindByName(SecondIslandFittings.RootName)!.Transform)).ToList();
    }

    /// <summary>The renderers the prop draws while it is shown (hidden shells and unsold grade buttons left out), not those of a thing of its own inside it (the nozzle in the pump).</summary>
    private static List<MeshRenderer> Drawn(SceneObject root, DetailLevels levels)
    {
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(r => r.Mesh is not null && r.Enabled && ShownUnder(r.Transform, root.Transform, levels)).ToList();
    }

    private static bool ShownUnder(Transform t, Transform root, DetailLevels levels)
    {
        for (; t != root; t = t.Parent!)
        {
            if (!t.SceneObject.ActiveSelf) return false;
            if (t.SceneObject.GetComponent<DetailLevels>() is { } other && other != levels) return false;
        }
        return true;
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(IEnumerable<MeshRenderer> parts)
    {
        var (min, max) = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        foreach (var r in parts)
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                var w = Vector3.Transform(v, m);
                (min, max) = (Vector3.Min(min, w), Vector3.Max(max, w));
            }
        }
        return (min, max);
    }

    // The size on screen in a 720-line window through the player's camera, as the renderer works it out.
    private bool ShowsLow(DetailLevels levels, Vector3 eye)
    {
        var pixelsPerRadian = 360f / MathF.Tan(host.World.Rendering.MainCamera!.FieldOfView * 0.5f * Mathx.Deg2Rad);
        return levels.Choose(++frame, levels.Radius / Vector3.Distance(eye, levels.WorldCenter) * pixelsPerRadian);
    }

    // Which props lose triangles too (those with round parts), which are scenery merged with the
    // rest (per version) rather than drawn on their own, and how far off each is seen up close and
    // from across the lot or beyond it.
    [Theory]
    [InlineData("pump", true, false, 6f, 40f)]
    [InlineData("second pump", true, false, 6f, 40f)]
    [InlineData("nozzle", true, false, 1f, 15f)]
    [InlineData("second nozzle", true, false, 1f, 15f)]
    [InlineData("pylon", false, false, 6f, 80f)]
    [InlineData("pegs", true, true, 2f, 12f)]
    [InlineData("cone", true, false, 2f, 20f)]
    [InlineData("crate", false, false, 2f, 25f)]
    public void FarOffAPropIsItsLowVersionInFewerDrawsWithinTheSameBoundsAndColours(string name, bool round, bool merged, float near, float far)
    {
        var root = Prop(name);
        var levels = root.GetComponent<DetailLevels>()!;
        var drawn = Drawn(root, levels);
        Assert.All(drawn, r => Assert.Equal(merged, r.IsStatic));
        var full = drawn.Where(r => r.DetailBand != DetailBand.Low).ToList();
        var low = drawn.Where(r => r.DetailBand != DetailBand.Full).ToList();
        Assert.All(drawn.Where(r => r.DetailBand != DetailBand.Always), r => Assert.Same(levels, r.Detail));
        Assert.True(low.Count < full.Count, $"{low.Count} draws far off against {full.Count}");
        int Triangles(List<MeshRenderer> parts) => parts.Sum(r => r.Mesh!.TriangleCount);
        if (round) Assert.True(Triangles(low) < Triangles(full), $"{Triangles(low)} triangles far off against {Triangles(full)}");
        else Assert.Equal(Triangles(full), Triangles(low));

        // The low version covers what the full one does, and every colour of it is there.
        var fullOnly = drawn.Where(r => r.DetailBand == DetailBand.Full).ToList();
        var lowOnly = drawn.Where(r => r.DetailBand == DetailBand.Low).ToList();
        var (fullMin, fullMax) = WorldBounds(fullOnly);
        var (lowMin, lowMax) = WorldBounds(lowOnly);
        Assert.True(Vector3.Distance(fullMin, lowMin) < 0.01f && Vector3.Distance(fullMax, lowMax) < 0.01f, $"low {lowMin}..{lowMax}, full {fullMin}..{fullMax}");
        var baked = lowOnly.Single(r => r.SceneObject.Name == LowDetail.LowName).Mesh!;
        foreach (var part in fullOnly)
            Assert.True(baked.Colors!.Contains(part.Material!.Color) || lowOnly.Any(l => ReferenceEquals(l.Material, part.Material)),
                $"{part.SceneObject.Name}'s colour is missing far off");

        // Close up the full version, far off the low one, and the full one again on walking back.
        var centre = levels.WorldCenter;
        Assert.False(ShowsLow(levels, centre + new Vector3(near, 0f, 0f)));
        Assert.True(ShowsLow(levels, centre + new Vector3(far, 0f, 0f)));
        Assert.False(ShowsLow(levels, centre + new Vector3(near, 0f, 0f)));
    }

    [Fact]
    public void TheNozzlesLowVersionGoesWithItIntoTheHandAndBackToThePumpAndTheRightOneShowsAtEachPlace()
    {
        var nozzle = Nozzles()[0];
        var root = nozzle.Transform.Find("NozzleModel")!.SceneObject;
        var levels = root.GetComponent<DetailLevels>()!;
        var drawn = Drawn(root, levels);
        var full = drawn.Where(r => r.DetailBand == DetailBand.Full).ToList();
        var low = drawn.Single(r => r.DetailBand == DetailBand.Low);
        // Nothing of it is merged with the scenery, where a copy would stay behind when it moves:
        // both versions are drawn on their own and follow its one choice.
        Assert.All(drawn, r => Assert.False(r.IsStatic, $"{r.SceneObject.Name} would be merged"));
        void LowLiesOverTheFullParts(string where)
        {
            var (fullMin, fullMax) = WorldBounds(full);
            var (lowMin, lowMax) = WorldBounds([low]);
            Assert.True(Vector3.Distance(fullMin, lowMin) < 0.005f && Vector3.Distance(fullMax, lowMax) < 0.005f, $"{where}: low {lowMin}..{lowMax}, full {fullMin}..{fullMax}");
        }

        var hung = nozzle.Transform.Position;
        var across = hung + new Vector3(14f, 0.5f, 0f);
        LowLiesOverTheFullParts("on the pump");
        Assert.True(ShowsLow(levels, across));

        // Within the hose's reach, which would pull the nozzle out of a hand further off.
        var holder = host.World.Scenes.FindFirst<PlayerItemHolder>()!;
        holder.Transform.Position = hung + new Vector3(1f, -1.1f, 0f);
        Assert.True(holder.TryPickup(nozzle.GetComponent<HoldableItem>()));
        host.Step(2);
        Assert.NotEqual(hung, nozzle.Transform.Position);
        LowLiesOverTheFullParts("in the hand");
        Assert.False(ShowsLow(levels, host.World.Rendering.MainCamera!.Transform.Position));

        // The fill pose moves the model alone, into a car's flap.
        root.Transform.LocalPosition = new Vector3(0.1f, -0.2f, 0.3f);
        root.Transform.LocalRotation = Mathx.Euler(0f, 40f, 0f);
        LowLiesOverTheFullParts("in the flap");
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;

        Assert.True(holder.DropHeldItem());
        host.Step(3);
        Assert.True(Vector3.Distance(hung, nozzle.Transform.Position) < 1e-4f, "the nozzle is not back on the pump");
        LowLiesOverTheFullParts("back on the pump");
        Assert.True(ShowsLow(levels, across));
        Assert.False(ShowsLow(levels, hung + new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void WhatThePumpsDisplaysChangeShowsTheSameInBothVersionsAndWhatThePlayerAimsAtIsLeftAlone()
    {
        var root = Prop("pump");
        var pump = root.GetComponent<GasPump>()!;
        var levels = root.GetComponent<DetailLevels>()!;
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all, includeInactive: true);
        all.RemoveAll(r => !ShownUnder(r.Transform, root.Transform, levels) && r.SceneObject.Name != HighlightShell.ShellName);
        var before = all.ToDictionary(r => r, r => (r.Material?.Color, r.Material?.Texture, r.Transform.LocalToWorld));

        // Another grade at the nozzle, its stock run dry (the column drops, the lamp blinks), a sale on the screens.
        pump.SellGrades([true, true, true]);
        Assert.True(pump.GetComponent<PumpGradeSelector>()!.Select(FuelType.Premium));
        pump.SetStock(FuelType.Premium, 0f);
        var changed = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            foreach (var r in all)
                if (before[r] != (r.Material?.Color, r.Material?.Texture, r.Transform.LocalToWorld)) changed.Add(r);
        }
        Assert.Contains(changed, r => r.SceneObject.Name == "GradeBand");
        Assert.Contains(changed, r => r.SceneObject.Name == "StockGaugeColumn");
        Assert.Contains(changed, r => r.SceneObject.Name == "StockLamp");
        foreach (var r in changed.Concat(all.Where(r => r.Material?.Texture is not null)))
        {
            // Drawn as it is at every distance, or with its counterpart in the other version in the very same material.
            var other = r.DetailBand == DetailBand.Full ? DetailBand.Low : DetailBand.Full;
            Assert.True(r.DetailBand == DetailBand.Always || all.Any(o => o.DetailBand == other && ReferenceEquals(o.Material, r.Material)),
                $"{r.SceneObject.Name} changes in play and shows a stale copy far off");
        }

        // The grade buttons and every glow shell are drawn as they were.
        Assert.All(all.Where(r => r.SceneObject.Name.StartsWith(PumpFitting.GradeButtonPrefix, StringComparison.Ordinal) || r.SceneObject.Name == HighlightShell.ShellName),
            r => Assert.Equal(DetailBand.Always, r.DetailBand));
    }
}
