using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using Forecourt.Game.Tests.Frontend;
using TavCode.UiAnim;
using TorvexGame.Frontend;
using TorvexGame.Scenes.Frontend;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Menu;

/// <summary>The forecourt behind the menu, the garage's view in its place, and the panels' entrances.</summary>
[Collection(FrontendCollection.Name)]
public sealed class MenuBackdropTests : IDisposable
{
    private readonly MenuRig m = new();

    public void Dispose() => m.Host.Dispose();

    private SceneObject Named(string name) => m.World.Scenes.FindByName(name)!;

    [Fact]
    public void BehindThePanelsIsTheForecourtAndTheGarageTakesItsPlaceWhileOpen()
    {
        var r = m.World.Rendering;
        var forecourt = Named("MenuForecourt");
        var garageCamera = Named(GarageStage.CameraName).GetComponent<Camera>()!;
        Assert.True(forecourt.ActiveInHierarchy);
        Assert.Equal("ForecourtCamera", r.MainCamera!.Name);
        Assert.True(r.FogEnabled);
        Assert.Equal("MenuSun", r.Sun!.Name);
        // The main menu's backdrop lets the 3D view through: its fill is clear.
        Assert.Equal(0f, Named("MenuBackdrop").Transform.Find("Backdrop")!.GetComponent<Image>()!.Color.A);

        m.Click(PanelName.DailyReward, "Close");
        GameVehicleSelection.Instance!.OpenGarage();
        m.Step();
        Assert.False(forecourt.ActiveInHierarchy);
        Assert.Same(garageCamera, r.MainCamera);
        Assert.False(r.FogEnabled);
        Assert.Equal(GarageStage.LightName, r.Sun!.Name);

        m.Tap(KeyCode.Escape); // back to the main menu
        Assert.Equal(PanelName.MainMenu, m.Open);
        Assert.True(forecourt.ActiveInHierarchy);
        Assert.Equal("ForecourtCamera", r.MainCamera!.Name);
    }

    [Fact]
    public void TheCarAtThePumpIsFilledSoThePumpsSaleRunsAndStartsAgain()
    {
        var sale = Named("MenuForecourt").GetComponentInChildren<PumpSaleDisplay>()!;
        var fueling = Named("MenuForecourt").GetComponent<BackdropFueling>()!;
        m.StepSeconds(4f);
        Assert.InRange(sale.SaleLiters, 5.5f, 6.5f); // 1.5 litres a second
        m.StepSeconds(fueling.saleSeconds - 4f + 1f);
        Assert.InRange(sale.SaleLiters, 0.5f, 2f); // a new sale, a second old
    }

    [Fact]
    public void APanelComesInAsItIsShownAndCanBeUsedMeanwhile()
    {
        m.Click(PanelName.DailyReward, "Close");
        m.StepSeconds(0.6f); // the first entrance, with the scene, is over
        var buttons = m.In(PanelName.MainMenu, "Buttons"); // the whole panel, frame and all
        var home = buttons.RectTransform!.AnchoredPosition;
        Assert.False(buttons.GetComponent<TavUiAnimator>()!.IsPlaying);

        GameVehicleSelection.Instance!.OpenGarage();
        m.Step();
        Assert.False(buttons.ActiveInHierarchy);
        m.Tap(KeyCode.Escape); // the main menu again: its panel slides in from the right
        Assert.True(buttons.RectTransform.AnchoredPosition.X > home.X + 50f, $"at {buttons.RectTransform.AnchoredPosition}, home {home}");
        Assert.True(buttons.GetComponent<CanvasGroup>()!.Alpha < 0.9f);
        Assert.True(m.ButtonIn(PanelName.MainMenu, "Settings").IsInteractable());

        m.StepSeconds(0.6f);
        Assert.Equal(home, buttons.RectTransform.AnchoredPosition);
        Assert.Equal(1f, buttons.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(Vector3.One, m.In(PanelName.MainMenu, "Settings").Transform.LocalScale);
    }
}
