/*
 * Checks the pump's sale screen, the price pylon and the order HUD's pay line against the pump,
 * the order and the customer they report on. A ServiceRig supplies the running station, and the
 * displays are attached in its extras callback while the rig is being built. SaleRig covers the
 * tests of the sale screen's figures; the other tests attach their own components. After that a
 * test changes state, steps the host so the displays can take it up, and reads figures, textures
 * or the picture's Version, which tells whether a redraw took place.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Service;

/// <summary>The pump's sale screen, the price pylon and the pay line of the order HUD.</summary>
[Collection(StaticStateCollection.Name)]
public class StationDisplaysTests
{
    /// <summary>
    /// The screen is captured from the extras callback, so it exists only once the ServiceRig
    /// constructor has run it. With pays left null the rig's own rewardPerLiter stands, and the
    /// customer's payment need not match price; a test comparing the two must pass both.
    /// </summary>
    private static (ServiceRig Rig, PumpSaleDisplay Screen) SaleRig(float liters, float price = 1.5f, float patience = 45f, float? pays = null)
    {
        PumpSaleDisplay screen = null!;
        var rig = new ServiceRig(liters, configure: s =>
        {
            s.waitSeconds = patience;
            if (pays is { } perLiter) s.rewardPerLiter = perLiter;
        }, extras: r =>
        {
            r.Pump.pricePerLiter = price;
            screen = r.Pump.SceneObject.AddComponent<PumpSaleDisplay>();
        });
        return (rig, screen);
    }

    [Fact]
    public void TheSaleScreenRunsUpWithTheFuelOfThisCustomerAndStartsAgainForTheNext()
    {
        var (rig, screen) = SaleRig(liters: 6f, price: 2f, patience: 4f);
        Assert.Equal(0f, screen.SaleLiters);
        rig.HoldNozzle();
        Assert.True(rig.Holder.UseHeldItem());
        // Two seconds of flow put in about 3 of the 6 litres, so the screen is read in the middle
        // of a sale.
        rig.Host.StepSeconds(2f);
        Assert.Equal(rig.Pump.SessionLiters, screen.SaleLiters, 3);
        Assert.InRange(screen.SaleLiters, 2.8f, 3.2f); // 1.5 litres a second
        Assert.Equal(screen.SaleLiters * 2f, screen.SaleCost, 3);

        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Leaving, 1200));
        // Kept for the last assertion: the first sale starts from zero, so here the screen and the
        // pump's session total agree, and they part only when the next customer comes.
        var sold = rig.Pump.SessionLiters;
        Assert.Equal(6f, sold, 1);
        Assert.Equal(sold, screen.SaleLiters, 3); // still shown while the car leaves

        // The count goes up when a customer is sent in, so 2 means the second one is there with
        // nothing filled yet. The extra step gives the screen a frame to notice the change.
        Assert.True(rig.Host.StepUntil(() => rig.Station.servedCustomers == 2, 1200));
        rig.Host.Step();
        Assert.Equal(0f, screen.SaleLiters);
        Assert.Equal(0f, screen.SaleCost);
        Assert.Equal(sold, rig.Pump.SessionLiters, 3); // the pump's own totals run on
    }

    /// <summary>
    /// Four of these products fall on half a cent, such as 8.05 x 1.5 = 12.075 and 13.3 x 1.65 =
    /// 21.945, where two separate roundings could end a cent apart. The first, 8.1 x 1.49 = 12.069,
    /// is an ordinary case.
    /// </summary>
    [Theory]
    [InlineData(8.1f, 1.49f)]
    [InlineData(8.05f, 1.5f)]
    [InlineData(13.3f, 1.65f)]
    [InlineData(21.3f, 1.85f)]
    [InlineData(17.7f, 1.15f)]
    public void AFinishedSaleShowsWhatTheCustomerPays(float liters, float price)
    {
        // The customer pays the pump's price, as every mode's customers do.
        var (rig, screen) = SaleRig(liters, price, pays: price);
        rig.Station.automaticFuelFill = true;
        rig.Station.AcceptAutomaticFuel();
        // Compared without a tolerance below: the figure on the screen has to be the very amount
        // of the order, not one that is merely close.
        var pays = rig.Car.CurrentOrder.Reward;
        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Leaving, 2400));
        rig.Host.Step();
        Assert.Equal(pays, screen.ShownCost);
    }

    [Fact]
    public void AnAutomaticFillIsASaleToo()
    {
        // No nozzle is held here, so the litres come from the automatic run alone: 3 litres at the
        // rig's default price of 1.5 make 4.50.
        var (rig, screen) = SaleRig(liters: 3f);
        rig.Station.automaticFuelFill = true;
        rig.Station.AcceptAutomaticFuel();
        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Leaving, 1200));
        rig.Host.Step();
        Assert.Equal(3f, screen.SaleLiters, 1);
        Assert.Equal(4.5f, screen.SaleCost, 1);
    }

    [Fact]
    public void TheSalePictureIsRedrawnOnlyWhenAShownFigureChanges()
    {
        var (rig, screen) = SaleRig(liters: 12f);
        var picture = screen.Picture!;
        // The first ten frames let the start-up drawing settle, so the version taken afterwards is
        // a fair baseline for the idle frames.
        rig.Host.Step(10);
        var idle = picture.Version;
        rig.Host.Step(30);
        Assert.Equal(idle, picture.Version);
        // A copy is needed: if the redraw writes into the same array, a plain reference would be
        // compared with itself.
        var blank = (byte[])picture.Pixels.Clone();

        rig.HoldNozzle();
        Assert.True(rig.Holder.UseHeldItem());
        rig.Host.Step(30);
        Assert.True(picture.Version > idle, "the figures ran up but the screen was not redrawn");
        Assert.NotEqual(blank, picture.Pixels);
    }

    [Fact]
    public void TheFacesOfTheScreensShowTheDisplaysPictures()
    {
        PumpSaleDisplay screen = null!;
        PricePylonDisplay pylon = null!;
        var faces = new MeshRenderer[3];
        _ = new ServiceRig(extras: r =>
        {
            for (var i = 0; i < faces.Length; i++)
            {
                // A separate material per face means that a texture set on one cannot make another
                // pass by accident.
                faces[i] = new SceneObject("Face" + i).AddComponent<MeshRenderer>();
                faces[i].Material = new Material(Color.White, Material.Unlit);
            }
            screen = r.Pump.SceneObject.AddComponent<PumpSaleDisplay>();
            screen.faces = [faces[0], faces[1]];
            pylon = new SceneObject("Pylon").AddComponent<PricePylonDisplay>();
            pylon.faces = [faces[2]];
        });
        // Same, not Equal: both sides of the pump share one picture object, so a single redraw
        // reaches them both.
        Assert.Same(screen.Picture, faces[0].Material!.Texture);
        Assert.Same(screen.Picture, faces[1].Material!.Texture);
        Assert.Same(pylon.Picture, faces[2].Material!.Texture);
        // A picture of one flat colour would mean nothing had been drawn on it.
        Assert.False(screen.Picture!.IsUniform());
        Assert.False(pylon.Picture!.IsUniform());
    }

    [Fact]
    public void ThePylonShowsThePumpsPriceForItsGradeAndTheListedPricesForTheOthers()
    {
        PricePylonDisplay pylon = null!;
        var rig = new ServiceRig(extras: r =>
        {
            // The pump sells Premium at 2.05 while the list says 1.9 for it, so the 2.05 read back
            // can only come from the pump. The list is indexed by grade: Regular first, then
            // Premium, then Diesel.
            r.Pump.fuelType = FuelType.Premium;
            r.Pump.pricePerLiter = 2.05f;
            pylon = new SceneObject("Pylon").AddComponent<PricePylonDisplay>();
            pylon.listedPrices = [1.4f, 1.9f, -3f];
        });
        Assert.Equal(1.4f, pylon.PriceOf(FuelType.Regular));
        Assert.Equal(2.05f, pylon.PriceOf(FuelType.Premium));
        Assert.Equal(0f, pylon.PriceOf(FuelType.Diesel)); // a negative listed price is shown as free

        var picture = pylon.Picture!;
        var before = picture.Version;
        rig.Host.Step(5);
        Assert.Equal(before, picture.Version);
        rig.Pump.pricePerLiter = 2.15f;
        rig.Host.Step();
        Assert.True(picture.Version > before, "a new pump price was not put up");
    }

    [Fact]
    public void TheOrderLineSaysWhatTheCustomerPaysAndIsEmptyBetweenCustomers()
    {
        Text pay = null!;
        var rig = new ServiceRig(liters: 12.4f, configure: s => s.waitSeconds = 1f, extras: _ =>
        {
            var hud = SceneObject.CreateUi("OrderHud");
            hud.AddComponent<Canvas>();
            // The text is never handed to the HUD, which finds it by name, so it is in place
            // before the HUD component is added.
            pay = SceneObject.CreateUi(CustomerOrderHud.PayTextName, hud.Transform).AddComponent<Text>();
            hud.AddComponent<CustomerOrderHud>();
        });
        Assert.Equal("Pays $18.60", pay.Content); // 12.4 litres at 1.5
        // With one second of patience the unserved customer soon gives up and drives off, which
        // brings the gap between customers.
        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Finished, 1200));
        Assert.Equal("", pay.Content);
    }
}
