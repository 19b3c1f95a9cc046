using TorvexGame.Fuel;

namespace TorvexGame.Career.Upgrades;

/// <summary>Puts a day's plan on a pump: the grades it sells and their buttons, their prices, a sold grade at the nozzle.</summary>
public static class PumpFitting
{
    /// <summary>The grade buttons on a pump's face are named this and the grade.</summary>
    public const string GradeButtonPrefix = "GradeButton_";

    public static void Fit(GasPump pump, StationPlan plan, Func<FuelType, float> priceOf)
    {
        Span<bool> sold = stackalloc bool[3];
        foreach (var g in CareerCatalogue.Grades) sold[(int)g] = plan.Sells(g);
        pump.SellGrades(sold);
        // A grade not sold yet has no button on the pump.
        foreach (var child in pump.Transform.Children)
            foreach (var g in CareerCatalogue.Grades)
                if (child.SceneObject.Name == GradeButtonPrefix + g) child.SceneObject.SetActive(plan.Sells(g));
        pump.unlimitedFuel = false;
        foreach (var g in CareerCatalogue.Grades) pump.SetPrice(g, priceOf(g));
        if (plan.Sells(pump.FuelType)) return;
        foreach (var g in CareerCatalogue.Grades)
            if (plan.Sells(g) && pump.SelectGrade(g)) return;
    }
}
