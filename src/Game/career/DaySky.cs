using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Career;

/// <summary>
/// The working day's sky and lights, set from its clock: the sun climbs from the east at
/// opening, stands high at noon and sets in the west by the evening, its colour and strength,
/// the ambient light, the fog and the sky following it through dawn, day, dusk and night. From
/// dusk the station's own lights are on: brighter canopy lamps and a glowing light strip, a lamp
/// over the pump and one at the price pylon, and the pump's and the pylon's screens at full
/// brightness (dimmed a little by day, when the sun outshines them). All of it is scene data:
/// the sun, the lamps, the camera's sky and the materials.
/// </summary>
public sealed class DaySky : Component, ILateUpdatable
{
    /// <summary>The station's lights come on at this hour.</summary>
    public const float DuskHour = 19f;

    /// <summary>One moment of the day's look; the sky between two of them is blended.</summary>
    public readonly record struct Key(float Hour, Color Sky, Color Sun, float SunIntensity, float Elevation, Color Ambient);

    public static readonly Key[] Keys =
    [
        new(6f, Color.FromBytes(238, 176, 142), Color.FromBytes(255, 178, 120), 0.55f, 6f, new Color(0.34f, 0.32f, 0.36f)),
        new(9f, Color.FromBytes(160, 200, 232), Color.FromBytes(255, 236, 206), 0.95f, 38f, new Color(0.42f, 0.46f, 0.52f)),
        new(13f, Color.FromBytes(146, 198, 234), Color.FromBytes(255, 244, 224), 1.1f, 62f, new Color(0.46f, 0.5f, 0.56f)),
        new(17f, Color.FromBytes(156, 196, 226), Color.FromBytes(255, 226, 186), 0.95f, 32f, new Color(0.42f, 0.44f, 0.5f)),
        new(19f, Color.FromBytes(236, 142, 96), Color.FromBytes(255, 138, 78), 0.6f, 7f, new Color(0.3f, 0.26f, 0.3f)),
        new(20.5f, Color.FromBytes(72, 62, 112), Color.FromBytes(170, 120, 150), 0.22f, 3f, new Color(0.2f, 0.2f, 0.28f)),
        new(22f, Color.FromBytes(16, 20, 42), Color.FromBytes(120, 140, 200), 0.1f, 3f, new Color(0.14f, 0.16f, 0.24f)),
    ];

    private static readonly Color ScreenByDay = new(0.78f, 0.78f, 0.78f);

    public CareerDay? day;
    public Light? sun;
    public Camera? camera;
    public Light?[] canopyLamps = [];
    /// <summary>Lamps that are off by day: over the pump, at the pylon.</summary>
    public Light?[] duskLamps = [];
    /// <summary>The canopy's light strip: lit by the lamps by day, glowing by night.</summary>
    public MeshRenderer?[] lightStrips = [];
    /// <summary>The pump's and the pylon's screens.</summary>
    public MeshRenderer?[] screens = [];
    public float canopyLampDay = 0.5f;
    public float canopyLampNight = 1.1f;
    public float duskLampIntensity = 0.9f;

    private float shownHour = -1f;
    private bool? lightsShown;

    public bool LightsOn => day.Exists() && day!.Hour >= DuskHour;

    /// <summary>
    /// The sky moves on a minute of the day's clock at a time (a third of a second of play in a
    /// six-minute day): each step turns the sun by a fifth of a degree and shifts the colours by
    /// less than a level, too little to see, and the frames between are lit alike, so the
    /// renderer can keep a still view's scenery between the steps instead of drawing it anew.
    /// </summary>
    public static float ShownHour(float hour) => MathF.Floor(hour * 60f) / 60f;

    public void LateUpdate()
    {
        if (!day.Exists()) return;
        var hour = ShownHour(day!.Hour);
        if (hour == shownHour) return;
        shownHour = hour;
        var look = At(hour);
        var rendering = World.Rendering;
        rendering.AmbientColor = look.Ambient;
        rendering.FogColor = look.Sky;
        if (camera.Exists()) camera!.ClearColor = look.Sky;
        if (sun.Exists())
        {
            sun!.Color = look.Sun;
            sun.Intensity = look.SunIntensity;
            sun.Transform.Rotation = Mathx.Euler(look.Elevation, SunYaw(hour), 0f);
        }
        SetLights(hour >= DuskHour);
    }

    /// <summary>The sun swings from the east at opening to the west at closing.</summary>
    public static float SunYaw(float hour) => -35f + (hour - 13f) * 12f;

    /// <summary>The look at <paramref name="hour"/>, blended between the two keys around it.</summary>
    public static Key At(float hour)
    {
        if (hour <= Keys[0].Hour) return Keys[0];
        for (var i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (hour > b.Hour) continue;
            var a = Keys[i - 1];
            var t = (hour - a.Hour) / (b.Hour - a.Hour);
            return new Key(hour, Color.Lerp(a.Sky, b.Sky, t), Color.Lerp(a.Sun, b.Sun, t), Mathx.Lerp(a.SunIntensity, b.SunIntensity, t),
                Mathx.Lerp(a.Elevation, b.Elevation, t), Color.Lerp(a.Ambient, b.Ambient, t));
        }
        return Keys[^1];
    }

    private void SetLights(bool on)
    {
        if (lightsShown == on) return;
        lightsShown = on;
        foreach (var lamp in canopyLamps)
            if (lamp.Exists()) lamp!.Intensity = on ? canopyLampNight : canopyLampDay;
        foreach (var lamp in duskLamps)
            if (lamp.Exists()) lamp!.Intensity = on ? duskLampIntensity : 0f;
        foreach (var strip in lightStrips)
            if (strip.Exists() && strip!.Material is { } m) m.ShaderName = on ? Material.Unlit : Material.Lit;
        foreach (var screen in screens)
            if (screen.Exists() && screen!.Material is { } m) m.Color = on ? Color.White : ScreenByDay;
        World.Log.Info(on ? "The station's lights are on." : "The station's lights are off for the day.");
    }
}
