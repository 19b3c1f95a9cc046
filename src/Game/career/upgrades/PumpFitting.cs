using TorvexGame.Fuel;

namespace TorvexGame.Career.Upgrades;

/// <summary>Puts a day's spec on a pump: the grades it sells, their prices, a sold grade at the nozzle.</summary>
public static class PumpFitting
{
    public static void Fit(GasPump pump, StationSpec spec, Func<FuelType, float> priceOf)
    {
        Span<bool> sold = stackalloc bool[3];
        foreach (var g in CareerCatalogue.Grades) sold[(int)g] = spec.Sells(g);
        pump.SellGrades(sold);
        pump.unlimitedFuel = false;
        foreach (var g in CareerCatalogue.Grades) pump.SetPrice(g, priceOf(g));
        if (spec.Sells(pump.FuelType)) return;
        foreach (var g in CareerCatalogue.Grades)
            if (spec.Sells(g) && pump.SelectGrade(g)) return;
    }
}
