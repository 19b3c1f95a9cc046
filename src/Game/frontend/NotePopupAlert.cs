using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TavCode.MethodDispatcher;
using TorvexGame.Frontend;

/// <summary>
/// Shows a short note to the player for two seconds of real time. Earlier close timers are not
/// cancelled, so after notes in quick succession the popup closes two seconds after the first.
/// </summary>
public sealed class NotePopupAlert : Component
{
    public const float ShowSeconds = 2f;

    public SceneObject? uiPopupPanel;
    public Text? txtNoteDisplay;

    private static NotePopupAlert? instance;

    /// <summary>The registered popup, else the first one in the loaded scenes.</summary>
    public static NotePopupAlert? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => Close();

    public void AlertNote(string msg)
    {
        if (txtNoteDisplay is not null) txtNoteDisplay.Content = msg;
        uiPopupPanel?.SetActive(true);
        if (IsActiveAndEnabled) StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return MainThreadDispatcher.GetWaitForRealTimeSeconds(ShowSeconds);
        Close();
    }

    private void Close()
    {
        uiPopupPanel?.SetActive(false);
        if (txtNoteDisplay is not null) txtNoteDisplay.Content = "";
    }
}
