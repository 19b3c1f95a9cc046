using Forecourt.Engine.Core;

namespace TorvexGame.Frontend;

/// <summary>Keeps another object hidden for as long as its own object is shown (the menu's backdrop while the 3D garage is open).</summary>
public sealed class HideWhileShown : Component
{
    public SceneObject? target;

    protected override void OnEnabled() => target?.SetActive(false);

    protected override void OnDisabled()
    {
        if (target is { IsDestroyed: false }) target.SetActive(true);
    }
}
