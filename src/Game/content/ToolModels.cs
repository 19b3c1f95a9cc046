using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>
/// The tools and toys on the kiosk's tool rack, built from primitives under an item's object.
/// Each model looks along its object's +Z (a gun's muzzle, the scanner's window, the camera's
/// lens) and returns the points its item kind needs; sizes are in metres at scale 1.
/// </summary>
public static class ToolModels
{
    public static readonly Color ToyBlue = Color.FromBytes(40, 120, 230);
    public static readonly Color ToyOrange = Color.FromBytes(250, 150, 30);
    public static readonly Color FlameRed = Color.FromBytes(200, 40, 30);
    public static readonly Color Gunmetal = Color.FromBytes(52, 54, 60);
    public static readonly Color SprayGreen = Color.FromBytes(110, 200, 60);
    public static readonly Color SprayPurple = Color.FromBytes(130, 60, 170);
    public static readonly Color StunYellow = Color.FromBytes(240, 200, 30);
    public static readonly Color ScannerGrey = Color.FromBytes(150, 154, 162);
    public static readonly Color ScannerWindow = Color.FromBytes(220, 30, 40);
    public static readonly Color ThermoWhite = Color.FromBytes(236, 238, 242);
    public static readonly Color ScreenDark = Color.FromBytes(30, 44, 52);
    public static readonly Color GloveRed = Color.FromBytes(210, 30, 36);
    public static readonly Color Wood = Color.FromBytes(196, 150, 96);
    public static readonly Color CameraBlack = Color.FromBytes(34, 34, 38);
    public static readonly Color Chrome = Color.FromBytes(190, 192, 198);
    public static readonly Color PartyPink = Color.FromBytes(236, 72, 150);
    public static readonly Color PartyGold = Color.FromBytes(250, 204, 60);

    /// <summary>A toy water blaster with a tank on top; returns the muzzle.</summary>
    public static Transform WaterGun(Transform t)
    {
        Shapes.Box("Body", t, new Vector3(0f, 0.02f, 0.02f), new Vector3(0.07f, 0.08f, 0.26f), ToyBlue);
        Shapes.Part("Tank", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, -0.02f), new Vector3(0.09f, 0.07f, 0.09f), ToyOrange, new Vector3(90f, 0f, 0f));
        Shapes.Part("Barrel", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0.2f), new Vector3(0.035f, 0.06f, 0.035f), ToyOrange, new Vector3(90f, 0f, 0f));
        Grip(t, ToyBlue);
        return Muzzle(t, new Vector3(0f, 0.03f, 0.27f));
    }

    /// <summary>A flame thrower with a fuel canister under the barrel; returns the muzzle.</summary>
    public static Transform FlameGun(Transform t)
    {
        Shapes.Box("Body", t, new Vector3(0f, 0.02f, 0f), new Vector3(0.07f, 0.09f, 0.22f), FlameRed);
        Shapes.Part("Canister", t, PrimitiveShape.Cylinder, new Vector3(0f, -0.05f, 0.1f), new Vector3(0.06f, 0.09f, 0.06f), Chrome, new Vector3(90f, 0f, 0f));
        Shapes.Part("Barrel", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0.22f), new Vector3(0.03f, 0.11f, 0.03f), Gunmetal, new Vector3(90f, 0f, 0f));
        Shapes.Part("Nozzle", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0.34f), new Vector3(0.05f, 0.02f, 0.05f), Gunmetal, new Vector3(90f, 0f, 0f));
        Grip(t, Gunmetal);
        return Muzzle(t, new Vector3(0f, 0.03f, 0.37f));
    }

    /// <summary>A spray bottle with a trigger head; returns the nozzle.</summary>
    public static Transform DrunkSpray(Transform t)
    {
        Shapes.Part("Bottle", t, PrimitiveShape.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(0.075f, 0.075f, 0.075f), SprayGreen);
        Shapes.Part("Label", t, PrimitiveShape.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(0.079f, 0.025f, 0.079f), SprayPurple);
        Shapes.Box("Head", t, new Vector3(0f, 0.05f, 0.02f), new Vector3(0.05f, 0.05f, 0.1f), SprayPurple);
        Shapes.Box("Trigger", t, new Vector3(0f, 0.02f, 0.06f), new Vector3(0.02f, 0.05f, 0.015f), Color.White);
        return Muzzle(t, new Vector3(0f, 0.055f, 0.08f));
    }

    /// <summary>A taser with two prongs; returns the point between them.</summary>
    public static Transform StunGun(Transform t)
    {
        Shapes.Box("Body", t, new Vector3(0f, 0.02f, 0.03f), new Vector3(0.06f, 0.07f, 0.17f), StunYellow);
        Shapes.Box("Nose", t, new Vector3(0f, 0.02f, 0.13f), new Vector3(0.065f, 0.075f, 0.04f), Gunmetal);
        foreach (var x in new[] { -0.018f, 0.018f })
            Shapes.Box("Prong", t, new Vector3(x, 0.02f, 0.16f), new Vector3(0.008f, 0.008f, 0.03f), Chrome);
        Grip(t, Gunmetal);
        return Muzzle(t, new Vector3(0f, 0.02f, 0.175f));
    }

    /// <summary>A handheld ID scanner with a red window; returns where its beam starts.</summary>
    public static Transform Scanner(Transform t)
    {
        Shapes.Box("Head", t, new Vector3(0f, 0.03f, 0.04f), new Vector3(0.09f, 0.06f, 0.14f), ScannerGrey);
        Shapes.Box("Window", t, new Vector3(0f, 0.03f, 0.112f), new Vector3(0.07f, 0.035f, 0.006f), ScannerWindow);
        Shapes.Box("Display", t, new Vector3(0f, 0.061f, 0.01f), new Vector3(0.06f, 0.004f, 0.06f), ScreenDark);
        Grip(t, Gunmetal);
        return Muzzle(t, new Vector3(0f, 0.03f, 0.12f));
    }

    /// <summary>An infrared thermometer with its screen facing the holder; returns the lens.</summary>
    public static Transform TemperatureGun(Transform t)
    {
        Shapes.Box("Body", t, new Vector3(0f, 0.025f, 0.03f), new Vector3(0.055f, 0.06f, 0.15f), ThermoWhite);
        Shapes.Part("Lens", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.025f, 0.11f), new Vector3(0.04f, 0.006f, 0.04f), ToyBlue, new Vector3(90f, 0f, 0f));
        Shapes.Box("Screen", t, new Vector3(0f, 0.03f, -0.046f), new Vector3(0.04f, 0.03f, 0.004f), ScreenDark);
        Grip(t, ToyBlue);
        return Muzzle(t, new Vector3(0f, 0.025f, 0.118f));
    }

    /// <summary>An instant camera with its lens forward and a flash on top.</summary>
    public static void Camera(Transform t)
    {
        Shapes.Box("Body", t, Vector3.Zero, new Vector3(0.16f, 0.1f, 0.07f), CameraBlack);
        Shapes.Part("Lens", t, PrimitiveShape.Cylinder, new Vector3(0.02f, 0f, 0.045f), new Vector3(0.06f, 0.012f, 0.06f), Chrome, new Vector3(90f, 0f, 0f));
        Shapes.Part("Glass", t, PrimitiveShape.Cylinder, new Vector3(0.02f, 0f, 0.058f), new Vector3(0.042f, 0.003f, 0.042f), ScreenDark, new Vector3(90f, 0f, 0f));
        Shapes.Box("Flash", t, new Vector3(-0.05f, 0.035f, 0.036f), new Vector3(0.04f, 0.02f, 0.004f), Color.White);
        Shapes.Box("Shutter", t, new Vector3(0.055f, 0.055f, 0f), new Vector3(0.02f, 0.01f, 0.02f), GloveRed);
    }

    /// <summary>A boxing glove, knuckles forward.</summary>
    public static void PunchGlove(Transform t)
    {
        Shapes.Part("Glove", t, PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.03f), new Vector3(0.13f, 0.12f, 0.16f), GloveRed);
        Shapes.Part("Thumb", t, PrimitiveShape.Sphere, new Vector3(-0.055f, -0.01f, 0.02f), new Vector3(0.05f, 0.05f, 0.08f), GloveRed);
        Shapes.Part("Cuff", t, PrimitiveShape.Cylinder, new Vector3(0f, 0f, -0.07f), new Vector3(0.1f, 0.04f, 0.1f), Color.White, new Vector3(90f, 0f, 0f));
    }

    /// <summary>A wooden bat along +Y, the handle at the origin; returns the tip of the barrel.</summary>
    public static Transform Bat(Transform t)
    {
        Shapes.Part("Knob", t, PrimitiveShape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.045f, 0.01f, 0.045f), Wood);
        Shapes.Part("Handle", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.03f, 0.17f, 0.03f), Wood);
        Shapes.Part("Taper", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.38f, 0f), new Vector3(0.045f, 0.06f, 0.045f), Wood);
        Shapes.Part("Barrel", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.065f, 0.17f, 0.065f), Wood);
        Shapes.Part("Tape", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.034f, 0.05f, 0.034f), Gunmetal);
        return Muzzle(t, new Vector3(0f, 0.72f, 0f), "Tip");
    }

    /// <summary>
    /// Over-ear headphones: two red cups either side of the origin joined by a silver band over the top,
    /// for a head about 0.23 m wide centred on the origin.
    /// </summary>
    public static void Headphones(Transform t)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Part("Cup", t, PrimitiveShape.Cylinder, new Vector3(side * 0.128f, 0f, 0f), new Vector3(0.1f, 0.02f, 0.1f), FlameRed, new Vector3(0f, 0f, 90f));
            Shapes.Part("Cushion", t, PrimitiveShape.Cylinder, new Vector3(side * 0.112f, 0f, 0f), new Vector3(0.085f, 0.008f, 0.085f), CameraBlack, new Vector3(0f, 0f, 90f));
        }
        const int pieces = 9;
        for (var i = 0; i < pieces; i++)
        {
            var angle = MathF.PI * (i + 0.5f) / pieces; // 0 at the right cup, pi at the left
            var (sin, cos) = MathF.SinCos(angle);
            var piece = Shapes.Box("Band", t, new Vector3(cos * 0.132f, 0.03f + sin * 0.15f, 0f), new Vector3(0.05f, 0.016f, 0.035f), Chrome);
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle * 180f / MathF.PI - 90f);
        }
    }

    /// <summary>A party popper: a striped tube, a gold cap at the back with its pull string; returns its mouth.</summary>
    public static Transform ConfettiPopper(Transform t)
    {
        Shapes.Part("Tube", t, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.02f), new Vector3(0.06f, 0.08f, 0.06f), PartyPink, new Vector3(90f, 0f, 0f));
        foreach (var z in new[] { -0.02f, 0.04f })
            Shapes.Part("Stripe", t, PrimitiveShape.Cylinder, new Vector3(0f, 0f, z), new Vector3(0.064f, 0.012f, 0.064f), PartyGold, new Vector3(90f, 0f, 0f));
        Shapes.Part("Mouth", t, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.105f), new Vector3(0.075f, 0.008f, 0.075f), PartyGold, new Vector3(90f, 0f, 0f));
        Shapes.Part("Cap", t, PrimitiveShape.Cylinder, new Vector3(0f, 0f, -0.07f), new Vector3(0.045f, 0.012f, 0.045f), PartyGold, new Vector3(90f, 0f, 0f));
        Shapes.Box("String", t, new Vector3(0f, -0.015f, -0.1f), new Vector3(0.006f, 0.006f, 0.05f), Color.White);
        return Muzzle(t, new Vector3(0f, 0f, 0.115f), "PopperMouth");
    }

    /// <summary>Gold glints around the headphones on the rack, drawing the eye until the first pickup.</summary>
    public static ParticleEffect Sparkle(Transform t)
    {
        var o = new SceneObject("Sparkle", t);
        o.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.16f;
        fx.EmissionRate = 14f;
        fx.Lifetime = 0.8f;
        fx.LifetimeVariation = 0.4f;
        fx.StartSpeed = 0.12f;
        fx.StartSize = 0.05f;
        fx.EndSize = 0f;
        fx.StartColor = Color.FromBytes(255, 226, 120);
        fx.EndColor = Color.FromBytes(255, 200, 60, 0);
        fx.MaxParticles = 40;
        fx.Additive = true;
        return fx;
    }

    private static void Grip(Transform t, Color color)
    {
        var grip = Shapes.Box("Grip", t, new Vector3(0f, -0.06f, -0.05f), new Vector3(0.045f, 0.11f, 0.05f), color);
        grip.Transform.LocalEulerAngles = new Vector3(-15f, 0f, 0f);
    }

    private static Transform Muzzle(Transform t, Vector3 at, string name = "Muzzle")
    {
        var muzzle = new SceneObject(name, t).Transform;
        muzzle.LocalPosition = at;
        return muzzle;
    }
}
