using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Storage;
using Forecourt.Engine.UI;
using Forecourt.Game.Tests.Frontend;
using TavCode.AdsManager;
using TorvexGame.Frontend;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Menu;

/// <summary>
/// The real main menu scene in a headless world with a pinned wall clock, its preferences in a
/// temp file, and the ad layer's interstitial requests and switches recorded.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 10, 20, 0, 0);

    public MenuRig(TempDir? dir = null, DateTime? now = null, Action<PreferencesStore>? seed = null, bool gameplay = true)
    {
        Host = new FrontendHost(dir);
        World.Clock.Set(now ?? Start);
        seed?.Invoke(World.Prefs);
        MenuAds.ShowInter = () => Interstitials++;
        MenuAds.ScreenInterSwitch = screen => !SwitchedOff.Contains(screen);
        AdCallController.CustomActionVideo = null;
        if (gameplay) GameScenes.Register(World);
        else World.Scenes.Register(MainMenuScene.Name, MainMenuScene.BuildIndex, MainMenuScene.Build);
        World.Scenes.LoadNow(MainMenuScene.Name);
        Step();
    }

    public FrontendHost Host { get; }
    public World World => Host.World;
    public int Interstitials { get; private set; }

    public void ResetInterstitials() => Interstitials = 0;
    public HashSet<int> SwitchedOff { get; } = new();

    public MainMenuManagerScript Manager => MainMenuManagerScript.Instance!;
    public MenuKeyboardFocus Keys => Manager.GetComponent<MenuKeyboardFocus>()!;
    public PanelName? Open => Manager.OpenPanel?.panelName;
    public PanelName[] Stack => Manager.PanelStack.Select(p => p.panelName).ToArray();
    public string Log => string.Join("\n", Host.Host.LogSink.Entries.Select(e => e.Message));

    public void Step(int frames = 1) => Host.Host.Step(frames);
    public void StepSeconds(float seconds) => Host.Host.StepSeconds(seconds);

    /// <summary>Lets the ad layer's two-second re-entry lock run out before the next request.</summary>
    /// <remarks>The lock counts game time, which stands still under the loading notice and a card, so the frames run until it is free (at most ten seconds).</remarks>
    public void AfterAdLock()
    {
        StepSeconds(2.1f);
        for (var i = 0; i < 600 && AdCallController.Registered is { isCalledAd: true }; i++) Step();
    }

    /// <summary>The named object inside the panel of <paramref name="panel"/>; "A/B" is a B somewhere below an A.</summary>
    public SceneObject In(PanelName panel, string name)
    {
        Transform? t = Manager.uiPanels.First(p => p?.panelName == panel)!.uiCanvas!.Transform;
        foreach (var part in name.Split('/')) t = t?.FindDeep(part);
        return t?.SceneObject ?? throw new InvalidOperationException($"{name} is not on the {panel} panel");
    }

    public Button ButtonIn(PanelName panel, string name) => In(panel, name).GetComponent<Button>()!;

    public string TextIn(PanelName panel, string name) => In(panel, name).GetComponent<Text>()!.Content;

    /// <summary>Clicks a button as the pointer does (only an interactable, shown button reacts), then lets a frame pass.</summary>
    public void Click(PanelName panel, string name)
    {
        var button = ButtonIn(panel, name);
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"{name} on {panel} cannot be pressed");
        button.OnClick.Invoke();
        Step();
    }

    /// <summary>One press of a key: down for a frame, then up for a frame, so that the next press counts as new.</summary>
    public void Tap(KeyCode key)
    {
        Host.Host.Tap(key);
        Step(2);
    }

    public string? Note
    {
        get
        {
            var popup = NotePopupAlert.Instance!;
            return popup.uiPopupPanel!.ActiveSelf ? popup.txtNoteDisplay!.Content : null;
        }
    }

    public void Dispose()
    {
        MenuAds.Reset();
        AdCallController.CustomActionVideo = null;
        Host.Dispose();
    }
}
