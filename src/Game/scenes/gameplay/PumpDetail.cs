using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Career;
using TorvexGame.Content;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// A pump's low version, shown while it is small on screen: its cabinet, head, trim, keypad,
/// holster, bezels and fittings baked into one mesh (the hose boot with fewer sides), and the
/// stock lamp a sphere with fewer sides in the lamp's own material. What the pump's displays
/// drive stays as it is at every distance: the screens' pictures, the grade bands' colour and
/// the stock column. The nozzle and the grade buttons are things of their own.
/// </summary>
public static class PumpDetail
{
    /// <summary>
    /// The low version keeps every part and only the hose boot and the lamp lose sides, which by
    /// this size on screen (about ten metres off) are a few pixels across: so a pump seen from
    /// across the lot is one draw and its displays.
    /// </summary>
    public const float LowDetailPixels = 80f;

    /// <summary>Every pump of the scene being built, once all its fittings are on it.</summary>
    public static void AddToAll()
    {
        var pumps = new List<GasPump>();
        World.Current.Scenes.FindAll(pumps, includeInactive: true);
        foreach (var pump in pumps) Add(pump);
    }

    public static DetailLevels Add(GasPump pump)
    {
        var driven = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        var lamps = new List<MeshRenderer>();
        var o = pump.SceneObject;
        foreach (var display in Find<PumpSaleDisplay>(o)) Keep(driven, display.faces);
        foreach (var selector in Find<PumpGradeSelector>(o)) Keep(driven, selector.gradeMarks);
        foreach (var gauge in Find<PumpStockGauge>(o))
        {
            Keep(driven, [gauge.columnRenderer]);
            if (gauge.lamp.Exists() && gauge.lamp!.Transform.IsChildOf(pump.Transform)) lamps.Add(gauge.lamp);
        }
        var renderers = new List<MeshRenderer>();
        o.GetComponentsInChildren(renderers, includeInactive: true);
        var parts = renderers.Where(r => r.Mesh is not null && !driven.Contains(r) && !lamps.Contains(r)
            && r.Material is not ({ Texture: not null } or { IsBlended: true }) && !OfAThingOfItsOwn(r, pump.Transform)).ToList();
        var levels = LowDetail.Add(o, parts, parts, LowDetailPixels);
        foreach (var lamp in lamps) LowDetail.AddLowCopy(levels, lamp);
        return levels;
    }

    private static List<T> Find<T>(SceneObject o) where T : Component
    {
        var found = new List<T>();
        o.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    private static void Keep(HashSet<MeshRenderer> driven, MeshRenderer?[] renderers)
    {
        foreach (var r in renderers)
            if (r.Exists()) driven.Add(r!);
    }

    /// <summary>True for a part under an object with behaviour of its own between it and the pump (the nozzle, a grade button, the stock column).</summary>
    private static bool OfAThingOfItsOwn(MeshRenderer part, Transform pump)
    {
        for (var t = part.Transform; t is not null && t != pump; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is not (Transform or MeshRenderer or Collider)) return true;
        return false;
    }
}
