using TavCode.MethodDispatcher;
using TorvexGame.Scenes.Ads;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The managers that live across scene loads, the ad and analytics layers among them. Every
/// front-end scene asks for them, so a game started in any scene has them, and one started at the
/// splash makes them once.
/// </summary>
public static class PersistentManagers
{
    public static void Ensure()
    {
        _ = PlayerPrefsHolder.Instance;
        _ = MainThreadDispatcher.Instance;
        AdLayerPrefabs.Ensure();
    }
}
