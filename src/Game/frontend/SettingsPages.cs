using Forecourt.Engine.Core;

namespace TorvexGame.Frontend;

/// <summary>
/// The settings screen's pages: one shows at a time under its tab, whose mark lights; the
/// screen opens on the first. Reset puts every setting of every page back to its default.
/// </summary>
public sealed class SettingsPages : Component
{
    public SceneObject?[] pages = [];
    /// <summary>The mark under each tab, in the pages' order.</summary>
    public SceneObject?[] tabMarks = [];

    public int Shown { get; private set; }

    protected override void OnEnabled() => Show(0);

    public void Show(int index)
    {
        if (pages.Length == 0) return;
        Shown = Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == Shown);
        for (var i = 0; i < tabMarks.Length; i++) tabMarks[i]?.SetActive(i == Shown);
    }

    /// <summary>Sound, volumes, quality, the FPS counter, the look, the keys and the window, all to their defaults.</summary>
    public void ResetToDefaults()
    {
        World.Log.Info("Settings reset to their defaults.");
        GameSettingsHandler.Instance?.ResetToDefaults();
        PlayerSettings.For(World).ResetToDefaults();
        TorvexGame.Controls.ControlBindings.For(World).ResetToDefaults();
    }
}
