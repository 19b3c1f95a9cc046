using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.RenderBench;

/// <summary>
/// Deterministic screenshots of the bench scenes (fixed 1/60 s frames, fixed seed, a few camera
/// poses), so two builds of the renderer can be compared pixel by pixel with <see cref="Compare"/>.
/// </summary>
internal static class Shots
{
    private static readonly int[] Frames = [3, 240, 900, 1500];

    // Extra views besides the scene's own camera: position and a point looked at.
    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] Poses =
    [
        ("own", default, default),
        ("high", new(-18f, 14f, -26f), new(0f, 0f, 2f)),
        ("kiosk", new(3f, 1.7f, -4f), new(0f, 1.5f, 12f)),
        ("road", new(-30f, 1.6f, -12f), new(10f, 1f, -6f)),
    ];

    // After this frame's pictures some scenery is moved, recoloured and hidden, so the later
    // pictures show that a renderer copes with scenery that does not stay as it was built.
    private const int ChangeAfter = 900;

    private static void ChangeScenery(World world)
    {
        var scenes = world.Scenes;
        if (scenes.FindByName("Kiosk") is { } kiosk) kiosk.Transform.Position += new Vector3(0f, 1f, 0f);
        if (scenes.FindByName("Sphere") is { } sphere) sphere.Transform.Position += new Vector3(0f, 1f, 0f);
        foreach (var name in new[] { "Shrub", "Cylinder" })
            if (scenes.FindByName(name)?.GetComponent<MeshRenderer>()?.Material is { } m) m.Color = new Color(0.9f, 0.2f, 0.6f);
        foreach (var name in new[] { "Planter", "Capsule" })
            scenes.FindByName(name)?.SetActive(false);
    }

    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var c in BenchScenes.Pictured)
        {
            using var run = new BenchWorld(c);
            var frame = 0;
            foreach (var shotFrame in Frames)
            {
                while (frame < shotFrame) { run.Frame(); frame++; }
                foreach (var (pose, eye, target) in Poses)
                {
                    var cam = run.World.Rendering.MainCamera;
                    if (cam is null) continue;
                    var t = cam.Transform;
                    var (savedPos, savedRot) = (t.Position, t.Rotation);
                    if (pose != "own") t.SetPositionAndRotation(eye, Mathx.LookRotation(target - eye));
                    // Held for three frames, so the picture is the one a still view settles on
                    // (its scenery kept in a layer) rather than the first frame of a new view.
                    Engine.Rendering.Texture? shot = null;
                    for (var still = 0; still < 3; still++)
                    {
                        run.Backend.Draw(run.World);
                        if (still == 2) shot = run.Backend.ReadScreen();
                        run.Backend.Present();
                    }
                    t.SetPositionAndRotation(savedPos, savedRot);
                    if (shot is not null) PngFile.Write(shot, Path.Combine(dir, $"{c.Label.Replace(' ', '-')}-{shotFrame:D4}-{pose}.png"));
                }
                if (shotFrame == ChangeAfter) ChangeScenery(run.World);
            }
        }
    }

    /// <summary>A picture of frame <paramref name="frame"/> of the first bench case whose label contains <paramref name="label"/>, as the game draws it.</summary>
    public static void WriteCase(string label, int frame, string path)
    {
        var c = BenchScenes.All.First(x => x.Label.Contains(label, StringComparison.OrdinalIgnoreCase));
        using var run = new BenchWorld(c);
        for (var i = 1; i < frame; i++) run.Frame();
        run.World.Step(1f / 60f);
        var shot = run.Backend.ReadScreen();
        run.Backend.Present();
        Console.WriteLine($"{c.Label}, frame {frame}: view hidden by a cover: {run.Backend.ViewHidden}");
        if (shot is not null) PngFile.Write(shot, path);
    }

    /// <summary>Prints, for every picture in both folders, how many pixels differ and by how much; returns false when any exceeds the tolerance.</summary>
    public static bool Compare(string before, string after, int tolerance, double allowedFraction, string? marks = null)
    {
        if (marks is not null) Directory.CreateDirectory(marks);
        var ok = true;
        foreach (var a in Directory.GetFiles(before, "*.png").Order())
        {
            var b = Path.Combine(after, Path.GetFileName(a));
            if (!File.Exists(b)) { Console.WriteLine($"{Path.GetFileName(a)}: missing after"); ok = false; continue; }
            var pa = PngFile.Read(a);
            var pb = PngFile.Read(b);
            if (pa.Width != pb.Width || pa.Height != pb.Height) { Console.WriteLine($"{Path.GetFileName(a)}: sizes differ"); ok = false; continue; }
            int differing = 0, beyond = 0, max = 0;
            var x = pa.Pixels;
            var y = pb.Pixels;
            for (var i = 0; i < x.Length; i += 4)
            {
                var d = Math.Max(Math.Abs(x[i] - y[i]), Math.Max(Math.Abs(x[i + 1] - y[i + 1]), Math.Abs(x[i + 2] - y[i + 2])));
                if (d == 0) continue;
                differing++;
                if (d > tolerance) beyond++;
                max = Math.Max(max, d);
            }
            var pixels = x.Length / 4;
            if (marks is not null && beyond > 0) WriteMarks(pa, pb, tolerance, Path.Combine(marks, Path.GetFileName(a)));
            var fraction = (double)beyond / pixels;
            var pass = fraction <= allowedFraction;
            ok &= pass;
            Console.WriteLine($"{Path.GetFileName(a),-36} differ {differing,7} ({100.0 * differing / pixels,6:F3} %), beyond {tolerance}: {beyond,6} ({100 * fraction:F3} %), max {max,3} {(pass ? "" : "<- too different")}");
        }
        return ok;
    }

    /// <summary>A part of a picture, each pixel made <c>s</c> × <c>s</c> (x, y, width, height, s), to look at closely.</summary>
    public static void Crop(string input, string output, int[] r)
    {
        var src = PngFile.Read(input);
        var dst = new Texture(r[2] * r[4], r[3] * r[4]);
        for (var y = 0; y < dst.Height; y++)
            for (var x = 0; x < dst.Width; x++)
                Array.Copy(src.Pixels, ((r[1] + y / r[4]) * src.Width + r[0] + x / r[4]) * 4, dst.Pixels, (y * dst.Width + x) * 4, 4);
        PngFile.Write(dst, output);
    }

    /// <summary>The "after" picture dimmed, with every pixel that differs by more than the tolerance in magenta.</summary>
    private static void WriteMarks(Texture a, Texture b, int tolerance, string path)
    {
        var px = new byte[a.Pixels.Length];
        for (var i = 0; i < px.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(a.Pixels[i] - b.Pixels[i]), Math.Max(Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]), Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2])));
            var hot = d > tolerance;
            px[i] = hot ? (byte)255 : (byte)(b.Pixels[i] / 3);
            px[i + 1] = hot ? (byte)0 : (byte)(b.Pixels[i + 1] / 3);
            px[i + 2] = hot ? (byte)255 : (byte)(b.Pixels[i + 2] / 3);
            px[i + 3] = 255;
        }
        PngFile.Write(new Texture(a.Width, a.Height, px), path);
    }
}
