using Forecourt.Engine.Core;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// Something the backend draws in the 3D pass. It is listed in its world's
/// <see cref="RenderRegistry"/> while enabled and active, so hiding it is setting
/// <see cref="Component.Enabled"/> to false.
/// </summary>
public abstract class Renderer : Component
{
    // Slot in the registry's list, for removal without a search.
    internal int RegistryIndex = -1;

    protected internal override void OnEnabled() => World.Rendering.Register(this);

    protected internal override void OnDisabled() => World.Rendering.Unregister(this);
}
