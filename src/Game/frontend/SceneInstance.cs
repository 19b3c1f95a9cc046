using Forecourt.Engine.Core;

namespace TorvexGame.Frontend;

/// <summary>
/// The class-wide <c>Instance</c> rule of the managers: a registered instance counts while it is
/// alive and belongs to the world running now; otherwise the loaded scenes are searched (and,
/// for some managers, a new object is made).
/// </summary>
public static class SceneInstance
{
    /// <summary>The cached instance, else the first one in the loaded scenes (cached); null when there is none.</summary>
    public static T? Find<T>(ref T? cache, bool includeInactive = false) where T : Component
    {
        var world = World.CurrentOrNull;
        if (world is null) return null;
        if (IsLive(cache, world)) return cache;
        return cache = world.Scenes.FindFirst<T>(includeInactive);
    }

    /// <summary>As <see cref="Find{T}"/>, but when there is none a new object of that name carrying one is made and cached.</summary>
    public static T FindOrCreate<T>(ref T? cache, string objectName, bool includeInactive = false) where T : Component, new()
    {
        return Find(ref cache, includeInactive) ?? (cache = new SceneObject(objectName).AddComponent<T>());
    }

    /// <summary>
    /// Registers <paramref name="newer"/>, destroying the object of a different live instance
    /// registered before it (the newest one takes over), and keeps it across scene loads.
    /// </summary>
    public static void TakeOver<T>(ref T? registered, T newer) where T : Component
    {
        var older = registered;
        if (older is not null && older != newer && older.SceneObject != newer.SceneObject && IsLive(older, newer.World))
            older.SceneObject.Destroy();
        registered = newer;
        newer.SceneObject.KeepAcrossLoads();
    }

    /// <summary>Forgets the registration when it is this instance (a destroyed one counts as missing anyway).</summary>
    public static void Forget<T>(ref T? registered, T leaving) where T : Component
    {
        if (registered == leaving) registered = null;
    }

    private static bool IsLive<T>(T? c, World world) where T : Component => c.Exists() && c!.World == world;
}
