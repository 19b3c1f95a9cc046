using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace TorvexGame.Station;

/// <summary>
/// The pump's sale screen: the price and the litres of the running sale, and the pump's grade
/// with its price per litre. A sale starts when a new customer arrives, so the figures run up
/// while that car is filled (by hand or by the automatic nozzle) and stay until the next one
/// comes. It reads the pump's dispensed totals and changes nothing; the picture is redrawn
/// only when a shown figure changes.
/// </summary>
public sealed class PumpSaleDisplay : Component, ILateUpdatable
{
    public const int ScreenWidth = 200;
    public const int ScreenHeight = 100;

    public GasPump? pump;
    public CustomerServiceStation? station;
    /// <summary>The faces that show the screen (a pump has one each side); each gets the screen's picture.</summary>
    public MeshRenderer?[] faces = [];

    private PixelScreen? screen;
    private int saleCustomer = -1;
    private float saleStartLiters;
    private float saleStartCost;
    private long shownCentilitres = -1;
    private long shownCents = -1;
    private long shownPriceCents = -1;
    private FuelType shownGrade;

    /// <summary>Litres dispensed in the running sale.</summary>
    public float SaleLiters => pump.Exists() ? MathF.Max(0f, pump!.SessionLiters - saleStartLiters) : 0f;

    /// <summary>What the screen shows for the running sale, in dollars.</summary>
    public float ShownCost => shownCents < 0 ? 0f : shownCents / 100f;

    /// <summary>What the running sale costs at the pump's price.</summary>
    public float SaleCost => pump.Exists() ? MathF.Max(0f, pump!.SessionCost - saleStartCost) : 0f;

    /// <summary>The screen's picture, shared by every face.</summary>
    public Texture? Picture => screen?.Texture;

    protected override void OnCreated()
    {
        if (!pump.Exists()) pump = GetComponentInParent<GasPump>();
        screen = new PixelScreen(ScreenWidth, ScreenHeight, "PumpSaleScreen");
        foreach (var face in faces)
            if (face.Exists() && face!.Material is { } material) material.Texture = screen.Texture;
        LateUpdate();
    }

    public void LateUpdate()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        if (!pump.Exists() || screen is null) return;
        var p = pump!;
        var customer = station.Exists() ? station!.ActiveVehicle?.CustomerNumber ?? 0 : 0;
        // A pump whose totals were reset starts its sale again from nothing.
        if (customer != saleCustomer || p.SessionLiters < saleStartLiters)
        {
            saleCustomer = customer;
            saleStartLiters = p.SessionLiters;
            saleStartCost = p.SessionCost;
        }
        var centilitres = (long)MathF.Round(SaleLiters * 100f);
        // The sale is priced from the litres shown, rounded as the customer's payment is, so the
        // screen never differs from what is paid by the cent a running float total can drift.
        var cents = (long)MathF.Round(CustomerFuelOrder.RoundMoney(centilitres / 100f * p.PricePerLiter) * 100f);
        var priceCents = (long)MathF.Round(p.PricePerLiter * 100f);
        if (centilitres == shownCentilitres && cents == shownCents && priceCents == shownPriceCents && p.FuelType == shownGrade) return;
        shownCentilitres = centilitres;
        shownCents = cents;
        shownPriceCents = priceCents;
        shownGrade = p.FuelType;
        Draw(screen, centilitres / 100f, cents / 100f, priceCents / 100f, p.FuelType);
    }

    private static readonly Color Seam = Color.Lerp(StationPalette.PumpScreen, StationPalette.ScreenLabel, 0.35f);

    private static void Draw(PixelScreen s, float liters, float cost, float price, FuelType grade)
    {
        const int margin = 6;
        s.Clear(StationPalette.PumpScreen);
        Span<char> figure = stackalloc char[16];

        s.Text("SALE", margin, 12, 2, StationPalette.ScreenLabel);
        s.TextRight(ScreenFigures.Money(cost, figure), ScreenWidth - margin, 6, 3, StationPalette.ScreenDigits);
        s.FillRect(margin, 32, ScreenWidth - 2 * margin, 1, Seam);
        s.Text("LITRES", margin, 44, 2, StationPalette.ScreenLabel);
        s.TextRight(ScreenFigures.Number(liters, figure), ScreenWidth - margin, 38, 3, StationPalette.ScreenDigits);
        s.FillRect(margin, 64, ScreenWidth - 2 * margin, 1, Seam);

        Span<char> name = stackalloc char[12];
        s.Text(ScreenFigures.GradeName(grade, name), margin, 76, 2, StationPalette.ScreenLabel);
        var perLiter = ScreenFigures.Number(price, figure);
        Span<char> unit = stackalloc char[perLiter.Length + 2];
        perLiter.CopyTo(unit);
        "/L".AsSpan().CopyTo(unit[perLiter.Length..]);
        s.TextRight(unit, ScreenWidth - margin, 76, 2, StationPalette.ScreenLabel);
        s.Commit();
    }
}
