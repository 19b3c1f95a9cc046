using Forecourt.Engine.Core;

namespace TorvexGame.Frontend;

/// <summary>A settings page that shows the player's settings: it redraws itself whenever one changes, and when it is shown.</summary>
public abstract class PlayerSettingsPage : Component
{
    private readonly Action<string?> changed;

    protected PlayerSettingsPage() => changed = _ => Refresh();

    protected PlayerSettings Settings => PlayerSettings.For(World);

    protected override void OnEnabled()
    {
        Settings.Changed -= changed;
        Settings.Changed += changed;
        Refresh();
    }

    protected override void OnDisabled() => Settings.Changed -= changed;

    protected abstract void Refresh();
}
