using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

/// <summary>
/// The level screen of a level-based mode: one button per level, playable ones interactable and
/// the others locked, the selected one marked; choosing a level starts loading.
/// </summary>
public sealed class LvlselectionHandler : Component
{
    /// <summary>One per level, in level order.</summary>
    public Button?[] levelButtons = [];
    public SceneObject?[] lockIcons = [];
    public SceneObject?[] selectedIndicators = [];

    private static LvlselectionHandler? instance;

    public static LvlselectionHandler? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    // The levels belong to the mode selected at the moment, which can change between two
    // visits of the screen: it is brought up to date each time it is shown, not only once.
    protected override void OnEnabled() => Refresh();

    protected override void OnStarted()
    {
        instance = this;
        Refresh();
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    /// <summary>Levels below the playable count of the selected mode are open; the selected level is marked.</summary>
    public void Refresh()
    {
        var playable = PlayerPrefsHolder.UnlockedLvls;
        var selected = PlayerPrefsHolder.SelectedLvl;
        for (var j = 0; j < (levelButtons?.Length ?? 0); j++)
        {
            var open = j < playable;
            if (levelButtons![j] is { } button) button.Interactable = open;
            At(lockIcons, j)?.SetActive(!open);
            At(selectedIndicators, j)?.SetActive(j == selected);
        }
    }

    private static SceneObject? At(SceneObject?[]? list, int i) => list is not null && i < list.Length ? list[i] : null;

    public void OpenlvlSelection()
    {
        MainMenuManagerScript.SwitchUiPanel(PanelName.LvlSelection);
        SoundManager.PlayBtnClick();
    }

    public void BackFromLvlSelection()
    {
        ModeSelection.Instance?.ModeSelectionOpen();
        SoundManager.PlayBtnClick();
    }

    public void SelectLvl(int lvlIndex)
    {
        PlayerPrefsHolder.SelectedLvl = lvlIndex;
        MainMenuManagerScript.SwitchUiPanel(PanelName.Loading);
        SoundManager.PlayBtnClick();
    }
}
