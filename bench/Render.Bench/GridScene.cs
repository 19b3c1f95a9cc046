/*
 * Registers a scene by name with a build callback, which sets up the camera and sun first and then
 * fills 25 rows of 20 cells, handing every cell one of the same two materials.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Scenes;

namespace Forecourt.RenderBench;

/// <summary>A draw-call-heavy scene: 500 lit cubes and spheres in a grid under a sun.</summary>
internal static class GridScene
{
    public const string Name = "BenchGrid";

    public static void Register(World world) => world.Scenes.Register(Name, 900, Build);

    private static void Build(Scene _)
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 14f, -22f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 8f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        var cube = new Material(new Color(0.8f, 0.3f, 0.2f));
        var ball = new Material(new Color(0.2f, 0.5f, 0.9f));
        for (var z = 0; z < 25; z++)
            for (var x = 0; x < 20; x++)
            {
                var o = new SceneObject($"cell {x},{z}");
                // Subtracting 9.5, the middle of 0 to 19, centres the columns on the camera's x:
                // they run from -15.2 to 15.2, while rows recede from z 0 to 38.4.
                o.Transform.Position = new Vector3((x - 9.5f) * 1.6f, 0.5f, z * 1.6f);
                // Even sums give a checkerboard: cell 0,0 is a sphere, 1,0 a cube, 250 of each.
                var sphere = (x + z) % 2 == 0;
                MeshRenderer.AddTo(o, sphere ? PrimitiveShape.Sphere : PrimitiveShape.Cube, sphere ? ball : cube);
            }
    }
}
