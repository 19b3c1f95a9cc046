namespace Forecourt.Engine.Core;

public static class ObjectExtensions
{
    /// <summary>True for a live component: not null and not destroyed.</summary>
    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
}
