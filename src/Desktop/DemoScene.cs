/*
 * Registers a scene whose Build method creates its objects in code and sets the current world's
 * ambient light and fog. Shape makes the solid objects, with Paving and Checker generating
 * textures pixel by pixel, so no image files are read here. Once built, the motion comes from
 * physics and from components such as DemoCrate and DemoSpinner. One sound bank is created near
 * the end and shared by the music source and the UI canvas.
 */
using System.Numerics;
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Scenes;

namespace Forecourt.Desktop;

/// <summary>
/// A scene made only of engine parts, shown until the game registers its own: a forecourt
/// slab under a sun, a few lit shapes (one spinning, one see-through, one textured), a crate
/// that falls onto the slab, a point light, a gradient line, a spark fountain, a UI canvas,
/// looping music and an overlay with the frame rate.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";
    public const int BuildIndex = 99; // after the game's own scenes

    /// <summary>
    /// Hands Build over as a callback. Build reads World.Current, so the world must be current by
    /// the time the scene is built.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var world = World.Current;
        world.Rendering.AmbientColor = new Color(0.36f, 0.38f, 0.45f);
        world.Rendering.FogEnabled = true;
        world.Rendering.FogColor = new Color(0.62f, 0.72f, 0.84f);
        world.Rendering.FogStart = 25f;
        world.Rendering.FogEnd = 80f;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        // The background matches the fog, so distant parts of the ground fade into it without a
        // visible edge.
        cam.ClearColor = world.Rendering.FogColor;
        camObj.Transform.Position = new Vector3(0f, 3.4f, -8.5f);
        // The aim is worked out from the camera's position, so the position has to be set first.
        camObj.Transform.LookAt(new Vector3(0f, 1f, 2.5f));
        camObj.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.95f;
        sun.Transform.Rotation = Mathx.Euler(45f, -30f, 0f);

        var ground = Shape("Forecourt", PrimitiveShape.Plane, new Vector3(0f, 0f, 4f), new Material(Color.White) { Texture = Paving(), TextureScale = new Vector2(30f, 30f) });
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(10f, 0.1f, 10f);
        // Half of the 0.1 height below the origin, which puts the top face at Y = 0, level with
        // the visible ground. Changing the height means changing this offset too.
        groundBox.Center = new Vector3(0f, -0.05f, 0f);

        var crate = Shape("Falling crate", PrimitiveShape.Cube, new Vector3(-1.6f, 4.5f, 1.2f), new Material(new Color(0.72f, 0.5f, 0.28f)));
        crate.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        // The same angles that DemoCrate restores on each reset. Change both together, or the
        // first drop will differ from the later ones.
        crate.Transform.Rotation = Mathx.Euler(20f, 30f, 10f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<DemoCrate>();

        var cube = Shape("Spinning cube", PrimitiveShape.Cube, new Vector3(-3f, 0.8f, 2f), new Material(new Color(0.85f, 0.2f, 0.18f)));
        cube.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        cube.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(0f, 45f, 20f);

        Shape("Sphere", PrimitiveShape.Sphere, new Vector3(-1.2f, 0.5f, 3.5f), new Material(new Color(0.2f, 0.45f, 0.9f)));
        Shape("Cylinder", PrimitiveShape.Cylinder, new Vector3(1.4f, 1f, 3.6f), new Material(new Color(0.95f, 0.78f, 0.15f))).Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        Shape("Capsule", PrimitiveShape.Capsule, new Vector3(3.3f, 1f, 2.2f), new Material(new Color(0.92f, 0.92f, 0.9f)));
        Shape("Glass ball", PrimitiveShape.Sphere, new Vector3(0.2f, 0.9f, 0.6f), new Material(new Color(0.4f, 0.9f, 1f, 0.35f), Material.Transparent)).Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);

        var pump = Shape("Pump", PrimitiveShape.Cube, new Vector3(0f, 1f, 7f), new Material(new Color(0.1f, 0.55f, 0.3f)));
        // Two units tall and centred at Y = 1, so the box stands on the ground.
        pump.Transform.LocalScale = new Vector3(1.2f, 2f, 0.7f);
        var sign = Shape("Price board", PrimitiveShape.Quad, new Vector3(-4.2f, 2.4f, 6.4f), new Material(Color.White, Material.Textured) { Texture = Checker(), DoubleSided = true });
        sign.Transform.LocalScale = new Vector3(2.4f, 1.5f, 1f);
        sign.Transform.Rotation = Mathx.Euler(0f, -15f, 0f);

        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.55f, 0.2f);
        lamp.Intensity = 1.4f;
        lamp.Range = 5f;
        lamp.Transform.Position = new Vector3(2.2f, 1.2f, 1.2f);

        var arc = new SceneObject("Arc").AddComponent<LineRenderer>();
        arc.StartWidth = 0.18f;
        arc.EndWidth = 0.06f;
        arc.CapVertices = 4;
        arc.Gradient = new ColorGradient();
        // Colour and opacity have separate keys: red through yellow at the middle to green, with
        // alpha at 1 throughout.
        arc.Gradient.SetKeys(
            [new(new Color(1f, 0.2f, 0.2f), 0f), new(new Color(1f, 0.9f, 0.1f), 0.5f), new(new Color(0.2f, 0.9f, 0.3f), 1f)],
            [new(1f, 0f), new(1f, 1f)]);
        // The inclusive bound gives 25 points for 24 segments, so both ends are reached. X runs
        // evenly from -4.5 to 4.5 while half a sine wave lifts Y: at i = 12, t is 0.5 and the
        // point is (0, 3.35, 5), and both ends sit at Y = 0.15.
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            arc.Positions.Add(new Vector3(Mathx.LerpUnclamped(-4.5f, 4.5f, t), 0.15f + 3.2f * MathF.Sin(MathF.PI * t), 5f));
        }

        var sparks = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        // Shares the cylinder's X and Z, so the fountain rises along its centre line. Move the two
        // together.
        sparks.Transform.Position = new Vector3(1.4f, 2.05f, 3.6f);
        sparks.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f); // forward points up
        sparks.EmissionRate = 60f;
        // Leaves headroom: 60 a second living about 1.5 s is some 90 particles, plus the burst of
        // 40. A higher rate or a longer lifetime needs this checked again.
        sparks.MaxParticles = 300;
        sparks.Lifetime = 1.5f;
        sparks.LifetimeVariation = 0.4f;
        sparks.StartSpeed = 3.5f;
        sparks.SpeedVariation = 0.3f;
        sparks.ConeAngle = 20f;
        sparks.GravityScale = 0.45f;
        sparks.StartSize = 0.22f;
        sparks.EndSize = 0.05f;
        sparks.StartColor = new Color(1f, 0.62f, 0.15f, 0.95f);
        // Alpha ends at zero, so sparks fade out instead of vanishing abruptly.
        sparks.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        sparks.Additive = false;
        sparks.Bursts.Add(new ParticleBurst(0f, 40));

        new SceneObject("Overlay").AddComponent<DemoOverlay>();

        var sounds = new SoundBank();
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = sounds.Get("music");
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnCreated = true;
        DemoCanvas.Build(sounds);
    }

    /// <summary>
    /// Leaves scale and rotation at their defaults and returns the object, so callers can adjust it
    /// or add colliders and behaviour.
    /// </summary>
    private static SceneObject Shape(string name, PrimitiveShape shape, Vector3 position, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        MeshRenderer.AddTo(o, shape, material);
        return o;
    }

    /// <summary>Concrete slabs with darker joints.</summary>
    private static Texture Paving() => Texture.Create(64, 64, (x, y) =>
    {
        // Joints are two pixels wide and repeat every 32, at 0, 1, 32 and 33. As 64 is a multiple
        // of 32, the pattern continues unbroken when the texture is tiled.
        var joint = x % 32 < 2 || y % 32 < 2;
        // A repeatable hash of the pixel's position instead of a random number, so the texture is
        // the same on each run. The product for X can overflow and wrap, but the mask still leaves
        // 0 to 15, which brightens a slab from 0.58 to at most 0.63.
        var grain = ((x * 73856093) ^ (y * 19349663)) & 15;
        var v = joint ? 0.38f : 0.58f + grain / 300f;
        return new Color(v, v, v * 1.02f);
    });

    private static Texture Checker()
    {
        // One pixel per square, yellow where x + y is even. Eight by five matches the sign's 2.4
        // by 1.5 proportions, so the squares come out square, at 0.3 units a side.
        var t = Texture.Create(8, 5, (x, y) => (x + y) % 2 == 0 ? new Color(0.95f, 0.85f, 0.2f) : new Color(0.12f, 0.12f, 0.16f));
        t.Smooth = false; // crisp squares
        return t;
    }
}
