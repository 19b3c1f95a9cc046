using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The screens in the pump's head, one on each face, and the displays that draw on them. A
/// new display takes its own pair of faces at its own height with <see cref="AddFaces"/> and
/// draws its picture onto them.
/// </summary>
public static class PumpScreens
{
    /// <summary>The pump's faces, in its own frame: the nozzle side is -Z.</summary>
    public const float FaceZ = 0.32f;

    public const float SaleScreenHeight = 1.7f;
    public static readonly Vector2 SaleScreenSize = new(0.62f, 0.31f);

    /// <summary>
    /// A dark bezel with a picture quad in it on both faces of the pump, centred at
    /// <paramref name="height"/>; returns the two quads' renderers (nozzle side first), whose
    /// material's texture the display sets.
    /// </summary>
    public static MeshRenderer[] AddFaces(Transform pump, string name, float height, Vector2 size)
    {
        var faces = new MeshRenderer[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            Shapes.Box(name + "Bezel", pump, new Vector3(0f, height, side * (FaceZ + 0.01f)), new Vector3(size.X + 0.08f, size.Y + 0.08f, 0.02f), StationPalette.PumpTrim);
            // A quad faces -Z: the far face is turned round to look out of its side.
            var quad = Shapes.Picture(name, pump, new Vector3(0f, height, side * (FaceZ + 0.022f)), size,
                Texture.Solid(1, 1, StationPalette.PumpScreen), side < 0f ? null : new Vector3(0f, 180f, 0f));
            faces[i] = quad.GetComponent<MeshRenderer>()!;
        }
        return faces;
    }

    /// <summary>The sale screen: the running sale's price and litres, the grade and its price per litre.</summary>
    public static PumpSaleDisplay AddSaleScreen(GasPump pump)
    {
        var display = pump.SceneObject.AddComponent<PumpSaleDisplay>();
        display.pump = pump;
        display.faces = AddFaces(pump.Transform, "SaleScreen", SaleScreenHeight, SaleScreenSize);
        return display;
    }
}
