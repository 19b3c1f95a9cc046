/*
 * Checks how long a popup note stays on screen, with time paused and with a second note arriving
 * early. Start builds the popup in a scene and steps once, since the panel is hidden by the
 * popup's own start-up; xUnit makes a new instance, and so a new host, for each test.
 */
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Frontend;

[Collection(FrontendCollection.Name)]
public class NotePopupAlertTests : IDisposable
{
    private readonly FrontendHost f = new();

    public void Dispose() => f.Dispose();

    private NotePopupAlert Start()
    {
        NotePopupAlert popup = null!;
        f.Host.LoadScene(_ => popup = NotePopupPrefab.Build(sortOrder: 20));
        f.Host.Step();
        return popup;
    }

    [Fact]
    public void StartHidesThePanelAndANoteShowsForTwoSecondsOfRealTimeWhilePaused()
    {
        var popup = Start();
        Assert.Same(popup, NotePopupAlert.Instance);
        Assert.False(popup.uiPopupPanel!.ActiveSelf);
        f.World.Time.TimeScale = 0f;
        popup.AlertNote(" NOT ENOUGH CASH!");
        Assert.True(popup.uiPopupPanel.ActiveSelf);
        Assert.Equal(" NOT ENOUGH CASH!", popup.txtNoteDisplay!.Content);
        // 39 frames of 0.05 s end just before the two seconds are up, and the next two frames pass
        // them.
        f.Host.StepSeconds(1.95f, 0.05f);
        Assert.True(popup.uiPopupPanel.ActiveSelf);
        f.Host.StepSeconds(0.1f, 0.05f);
        Assert.False(popup.uiPopupPanel.ActiveSelf);
        Assert.Equal("", popup.txtNoteDisplay.Content);
    }

    [Fact]
    public void ASecondNoteDoesNotExtendTheFirstNotesTimer()
    {
        var popup = Start();
        popup.AlertNote(" FIRST");
        f.Host.StepSeconds(1.5f, 0.05f);
        popup.AlertNote(" SECOND");
        f.Host.StepSeconds(0.45f, 0.05f);
        Assert.Equal(" SECOND", popup.txtNoteDisplay!.Content);
        // 1.5 + 0.45 + 0.1 = 2.05 s since the first note, so its timer clears the second note too.
        f.Host.StepSeconds(0.1f, 0.05f);
        Assert.False(popup.uiPopupPanel!.ActiveSelf); // 0.5 s after the second note appeared
    }
}
