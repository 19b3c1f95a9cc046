using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>The pump nozzle's visible parts, spout along +Z, grip and hose at the back.</summary>
public static class NozzleModel
{
    /// <summary>Radius on screen, in pixels, below which the nozzle shows its low version: it is a tool's size, and switches as the tools do.</summary>
    public const float LowDetailPixels = 20f;

    /// <summary>Builds the parts under <paramref name="model"/>; returns the point where the hose joins the grip.</summary>
    public static Transform Build(Transform model)
    {
        Shapes.Box("Grip", model, new Vector3(0f, 0f, -0.02f), new Vector3(0.06f, 0.08f, 0.2f), StationPalette.Hose);
        Shapes.Box("Guard", model, new Vector3(0f, -0.07f, -0.02f), new Vector3(0.05f, 0.02f, 0.2f), StationPalette.Hose);
        Shapes.Box("Lever", model, new Vector3(0f, -0.05f, 0f), new Vector3(0.035f, 0.03f, 0.13f), StationPalette.PumpAccent);
        Shapes.Box("Body", model, new Vector3(0f, 0.01f, 0.1f), new Vector3(0.08f, 0.11f, 0.09f), StationPalette.NozzleGreen);
        Shapes.Part("Spout", model, PrimitiveShape.Cylinder, new Vector3(0f, -0.01f, 0.2f), new Vector3(0.03f, 0.07f, 0.03f), StationPalette.Hub, new Vector3(95f, 0f, 0f));
        var hoseEnd = new SceneObject("HoseEnd", model).Transform;
        hoseEnd.LocalPosition = new Vector3(0f, 0f, -0.13f);
        return hoseEnd;
    }
}
