/*
 * Builds small scenes on a headless host, lets StaticBatches merge their renderers, and checks
 * what was sent to the graphics side. Store stands in for the GPU: it keeps the arrays of each
 * upload and the index ranges blanked later, so tests can compare them with the scene's meshes.
 * Each fixture loads its scene and runs a first Sync in its constructor, so a test starts with
 * batches already built. A test then changes one part, calls Sync again, and reads IsMerged and
 * the blanked ranges. Parts are found inside an upload by their baked colour, so the colours
 * looked up must stay distinct.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Forecourt.Desktop.Tests;

/// <summary>Merging static scenery and taking parts out again, with the GPU side recorded instead of drawn.</summary>
public class StaticBatchesTests
{
    private sealed class Store : StaticBatches.IStore
    {
        /// <summary>
        /// Entry i belongs to the handle i + 1, because Upload returns the count after adding. The
        /// arrays are those handed over at upload, and a later Blank leaves them as they are.
        /// </summary>
        public readonly List<(Vector3[] Positions, Vector3[] Normals, RlColor[] Colors, ushort[] Indices)> Uploads = new();
        /// <summary>
        /// First and Count are a range in the batch's index array, not vertices: the tests use them
        /// to slice Indices.
        /// </summary>
        public readonly List<(uint Vao, int First, int Count)> Blanked = new();

        public uint Upload(Vector3[] positions, Vector3[] normals, RlColor[] colors, ushort[] indices)
        {
            Uploads.Add((positions, normals, colors, indices));
            // Handles start at 1, so the first batch is 1 and its data is Uploads[0].
            return (uint)Uploads.Count;
        }

        public void Blank(uint vao, int first, int count) => Blanked.Add((vao, first, count));
        /// <summary>
        /// Unloading leaves no record, so these tests see only uploads and blanked ranges.
        /// </summary>
        public void Unload(uint vao) { }
    }

    /// <summary>
    /// An empty component whose mere presence on an object keeps the parts below it out of the
    /// batches, unless that object is marked static.
    /// </summary>
    private sealed class Mover : Component { }

    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Store Store = new();
        public readonly StaticBatches Batches;
        public Transform Layout = null!;
        /// <summary>
        /// Filled by the LoadScene callback, which must have run before the constructor ends, since
        /// the tests read these fields at once.
        /// </summary>
        public MeshRenderer Wall = null!, Kerb = null!, Shrub = null!, Glass = null!, Printed = null!, Carried = null!, Parked = null!;

        public Scene()
        {
            Batches = new StaticBatches(Store);
            Host.LoadScene(_ =>
            {
                Layout = new SceneObject("Layout").Transform;
                Layout.LocalPosition = new Vector3(2f, 0f, 1f);
                // Layout only shifts its children, so the wall's centre lands at (2, 1, 4): (2, 0,
                // 1) plus (0, 1, 3). A batch that baked local positions would fail the place
                // check.
                Wall = Part("Wall", Layout, PrimitiveShape.Cube, new Vector3(0f, 1f, 3f), new Color(0.8f, 0.2f, 0.1f));
                Wall.Transform.LocalScale = new Vector3(4f, 2f, 0.2f);
                // A collider on the part itself does not keep it apart: the wall is still expected
                // in a batch, unlike the door under Mover.
                Wall.SceneObject.AddComponent<BoxCollider>();
                Kerb = Part("Kerb", Layout, PrimitiveShape.Cube, new Vector3(1f, 0.1f, 0f), new Color(0.5f, 0.5f, 0.5f));
                Shrub = Part("Shrub", Layout, PrimitiveShape.Sphere, new Vector3(-1f, 0.5f, 0f), new Color(0.1f, 0.6f, 0.2f));
                Glass = Part("Glass", Layout, PrimitiveShape.Cube, new Vector3(0f, 1f, -1f), new Color(0.6f, 0.8f, 1f, 0.4f));
                Printed = Part("Printed", Layout, PrimitiveShape.Quad, new Vector3(0f, 2f, 0f), Color.White);
                // White is opaque, so the texture is what keeps this part out.
                Printed.Material!.Texture = new Texture(2, 2);
                var car = new SceneObject("Car", Layout);
                car.AddComponent<Mover>();
                Carried = Part("Door", car.Transform, PrimitiveShape.Cube, Vector3.Zero, Color.Black);
                // The lot carries the same Mover as the car, so the static mark alone makes the
                // difference between ParkedBody, merged, and Door, left out.
                var lot = new SceneObject("Lot") { IsStatic = true };
                lot.AddComponent<Mover>();
                Parked = Part("ParkedBody", lot.Transform, PrimitiveShape.Cube, new Vector3(5f, 0.5f, 0f), new Color(0.2f, 0.3f, 0.9f));
            });
            Batches.Sync(Host.World.Rendering, 1000);
        }

        private static MeshRenderer Part(string name, Transform parent, PrimitiveShape shape, Vector3 at, Color color)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = at;
            // Alpha picks the material kind: the glass with 0.4 becomes transparent, and a colour
            // with alpha 1 is lit and opaque.
            return MeshRenderer.AddTo(o, shape, new Material(color, color.A < 1f ? Material.Transparent : Material.Lit));
        }

        public void Dispose() => Batches.Dispose();
    }

    [Fact]
    public void OpaqueUntexturedStaticPartsAreMergedWithTheirPlaceAndColourBakedIn()
    {
        using var s = new Scene();
        var merged = new[] { s.Wall, s.Kerb, s.Shrub, s.Glass, s.Printed, s.Carried, s.Parked }.Where(s.Batches.IsMerged);
        // See-through and textured parts stay apart, so does one under a component, unless marked static.
        Assert.Equal([s.Wall, s.Kerb, s.Shrub, s.Parked], merged);

        // Single also proves that the wall went into exactly one batch; none or two would throw.
        var (positions, normals, colors, indices) = s.Store.Uploads.Single(u => u.Colors.Contains(Rl.Color(s.Wall.Material!.Color)));
        var cube = s.Wall.Mesh!;
        var first = Array.IndexOf(colors, Rl.Color(s.Wall.Material!.Color));
        for (var v = 0; v < cube.VertexCount; v++)
        {
            // The expected place is the mesh vertex taken to world space and then through
            // Rl.Mirror, so the batch must hold mirrored world positions. Vertices must also keep
            // the mesh's order, as v counts along both arrays.
            Assert.True(Vector3.Distance(Rl.Mirror(s.Wall.Transform.TransformPoint(cube.Vertices[v])), positions[first + v]) < 1e-5f);
            Assert.True(Vector3.Distance(Rl.Mirror(cube.Normals[v]), normals[first + v]) < 1e-5f); // the wall is not turned
        }
        // The part's triangles point at its own vertices.
        var firstIndex = Array.IndexOf(indices, (ushort)first);
        // Indices must have been shifted by the part's first vertex. For a part starting at vertex
        // 24, the mesh's index 0 has to be stored as 24.
        Assert.All(indices.Skip(firstIndex).Take(cube.Indices.Count), i => Assert.InRange(i, first, first + cube.VertexCount - 1));
        Assert.Empty(s.Store.Blanked);
    }

    /// <summary>
    /// Each text must match a case in the test's switch. One without a case would change nothing,
    /// and the kerb would still be merged when the test expects it gone.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move it", "move its parent", "recolour its material", "give it another material", "give it another mesh",
        "disable the renderer", "deactivate its object", "destroy it",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APartThatChangesLeavesItsBatchAndTheOthersStay(string change)
    {
        using var s = new Scene();
        s.Host.Step(3);
        s.Batches.Sync(s.Host.World.Rendering, 1000);
        Assert.Empty(s.Store.Blanked); // frames where nothing changes take nothing out

        var kerb = s.Kerb;
        var (_, _, colors, indices) = s.Store.Uploads[0];
        // Read before the switch, because two of the cases change the very colour used to find the
        // kerb.
        var kerbVertex = Array.IndexOf(colors, Rl.Color(kerb.Material!.Color));
        var sphereIndices = s.Shrub.Mesh!.Indices.Count;
        switch (change)
        {
            case "move it": kerb.Transform.LocalPosition += new Vector3(0f, 0f, 0.5f); break;
            case "move its parent": s.Layout.LocalPosition += Vector3.UnitX; break;
            case "recolour its material": kerb.Material!.Color = Color.White; break;
            case "give it another material": kerb.Material = new Material(Color.Black); break;
            case "give it another mesh": kerb.Mesh = Mesh.Create(PrimitiveShape.Sphere); break;
            case "disable the renderer": kerb.Enabled = false; break;
            case "deactivate its object": kerb.SceneObject.SetActive(false); break;
            case "destroy it": kerb.SceneObject.Destroy(); s.Host.Step(); break;
        }
        s.Batches.Sync(s.Host.World.Rendering, 1000);

        Assert.False(s.Batches.IsMerged(kerb));
        // Wall, kerb and shrub all hang under Layout, so moving it takes out all three. ParkedBody
        // hangs under Lot and stays in every case.
        var movedAll = change == "move its parent";
        Assert.Equal(!movedAll, s.Batches.IsMerged(s.Wall));
        Assert.True(s.Batches.IsMerged(s.Parked));
        // Exactly the parts' own triangles were blanked, and nothing else.
        if (movedAll)
        {
            // A cube has 6 faces of 2 triangles, so 36 indices; the two are the wall and the kerb.
            // Sorting by count makes the order in which parts leave irrelevant.
            Assert.Equal([36, 36, sphereIndices], s.Store.Blanked.Select(b => b.Count).Order());
            return;
        }
        var (vao, first, count) = Assert.Single(s.Store.Blanked);
        // Still 36 when the kerb was given a sphere: the range blanked is the one baked at upload,
        // not that of the new mesh.
        Assert.Equal((1u, 36), (vao, count));
        // A cube has 4 vertices on each of 6 faces, 24 in all, hence the last one at + 23.
        Assert.All(indices.Skip(first).Take(count), i => Assert.InRange(i, kerbVertex, kerbVertex + 23));
    }

    /// <summary>Two parked cars in one patch, each a full body and a low mesh with colours of its own.</summary>
    private sealed class ParkedPair : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Store Store = new();
        public readonly StaticBatches Batches;
        public MeshRenderer FullA = null!, FullB = null!, LowA = null!, LowB = null!;

        public ParkedPair()
        {
            Batches = new StaticBatches(Store);
            Host.LoadScene(scene =>
            {
                var lot = new SceneObject("Lot") { IsStatic = true };
                Car("A", lot.Transform, new Vector3(1f, 0f, 1f), out FullA, out LowA);
                Car("B", lot.Transform, new Vector3(5f, 0f, 3f), out FullB, out LowB);
            });
            Batches.Sync(Host.World.Rendering, 0);
        }

        private static void Car(string name, Transform lot, Vector3 at, out MeshRenderer full, out MeshRenderer low)
        {
            var car = new SceneObject(name, lot);
            car.Transform.LocalPosition = at;
            var levels = car.AddComponent<DetailLevels>();
            levels.Radius = 2f;
            full = MeshRenderer.AddTo(new SceneObject("Body", car.Transform), PrimitiveShape.Cube, new Material(new Color(0.2f, 0.4f, 0.8f)));
            var mesh = Mesh.Create(PrimitiveShape.Cube);
            // One colour for each vertex, kept different from the material's so that the baked
            // product can be told from either.
            mesh.SetData(mesh.Vertices.ToArray(), mesh.Indices.ToArray(), mesh.Normals.ToArray(), Enumerable.Repeat(new Color(1f, 0.5f, 0f), mesh.VertexCount).ToArray());
            low = MeshRenderer.AddTo(new SceneObject("LowDetail", car.Transform), PrimitiveShape.Cube, new Material(new Color(0.5f, 1f, 1f)));
            low.Mesh = mesh;
            levels.Assign(full, DetailBand.Full);
            levels.Assign(low, DetailBand.Low);
        }

        public void Dispose() => Batches.Dispose();
    }

    [Fact]
    public void ParkedThingsVersionsAreMergedApartAndChosenTogetherPerPatchWithTheirVertexColours()
    {
        using var pair = new ParkedPair();
        var (batches, store, fullA, fullB, lowA) = (pair.Batches, pair.Store, pair.FullA, pair.FullB, pair.LowA);

        var full = batches.Batches.Single(b => b.Band == DetailBand.Full);
        var low = batches.Batches.Single(b => b.Band == DetailBand.Low);
        Assert.Equal(2, batches.Batches.Count);
        // Each band's batch holds one part from car A and one from car B.
        Assert.Equal((2, 2), (full.LiveMembers, low.LiveMembers));
        // One choice for the patch, whose sphere holds both cars' parts, each car as large as its marker says.
        Assert.Same(full.Detail, low.Detail);
        Assert.Equal(2f, full.Detail!.PartRadius);
        // The cars stand 4 and 2 apart along x and z, about 4.47, so a sphere of radius 2 round
        // car A alone would fail.
        Assert.True(Vector3.Distance(full.Detail.Center, fullB.Transform.Position) + 0.86f <= full.Detail.Radius);
        // A low mesh's own colours are multiplied by its material's.
        var colors = store.Uploads[batches.Batches.ToList().IndexOf(low)].Colors;
        // Each channel is multiplied: 1 x 0.5, 0.5 x 1 and 0 x 1 give (0.5, 0.5, 0). The upload is
        // looked up by the batch's place in the list, so both must share one order.
        Assert.Contains(Rl.Color(new Color(0.5f, 0.5f, 0f)), colors);
        Assert.True(batches.IsMerged(lowA) && batches.IsMerged(fullA));
    }

    // A part of a merged thing that changes is drawn on its own, by the thing's own choice of
    // version; the patch's choice, made for the nearest thing it could hold, may differ from that,
    // so a version left in its batch could show beside the other one. The whole thing leaves.
    [Theory]
    [InlineData("move the full version")]
    [InlineData("recolour the full version")]
    [InlineData("hide the low version")]
    public void APartOfAMergedThingThatChangesTakesTheWholeThingOutOfItsBatchesAndTheOtherThingsStay(string change)
    {
        using var pair = new ParkedPair();
        switch (change)
        {
            case "move the full version": pair.FullA.Transform.LocalPosition += Vector3.UnitY; break;
            case "recolour the full version": pair.FullA.Material!.Color = Color.White; break;
            case "hide the low version": pair.LowA.SceneObject.SetActive(false); break;
        }
        pair.Batches.Sync(pair.Host.World.Rendering, 0);

        Assert.False(pair.Batches.IsMerged(pair.FullA));
        Assert.False(pair.Batches.IsMerged(pair.LowA));
        Assert.True(pair.Batches.IsMerged(pair.FullB) && pair.Batches.IsMerged(pair.LowB));
        // One range comes from the full batch and one from the low batch, although only one of A's
        // versions was changed.
        Assert.Equal(2, pair.Store.Blanked.Count); // A's triangles in each of the two batches
    }
}
