using Forecourt.Engine.Core;

namespace TorvexGame.Ads;

/// <summary>
/// The registration rule of the ad and analytics managers: the first one of a world keeps its
/// place and its object survives scene loads; one made later on another object must remove itself.
/// </summary>
internal static class SingleInstance
{
    /// <summary>True when <paramref name="candidate"/> now holds the place; false when an older live one does.</summary>
    public static bool Claim<T>(ref T? registered, T candidate) where T : Component
    {
        var older = registered;
        if (older.Exists() && older != candidate && older!.SceneObject != candidate.SceneObject && older.World == candidate.World) return false;
        registered = candidate;
        candidate.SceneObject.KeepAcrossLoads();
        return true;
    }

    /// <summary>Takes a later duplicate out at once (disabled, so it never starts) and destroys it at the end of the frame.</summary>
    public static void Remove(Component duplicate, bool withObject = false)
    {
        duplicate.Enabled = false;
        if (withObject) duplicate.SceneObject.Destroy();
        else duplicate.Destroy();
    }
}
