namespace TorvexGame.Career;

/// <summary>
/// How customers answer a grade's price, as a factor of its list price: the rate they come at
/// and their patience. Dearer fuel sends fewer and shorter-tempered customers, cheaper fuel more
/// and calmer ones. The one place the rule lives.
/// </summary>
public static class DemandRule
{
    /// <summary>Customers come at this multiple of the hour's rate: the inverse cube of the price factor.</summary>
    public static float ArrivalFactor(float priceFactor)
    {
        var p = CareerCatalogue.ClampPriceFactor(priceFactor);
        return 1f / (p * p * p);
    }

    /// <summary>Customers wait this multiple of their patience: the inverse of the price factor.</summary>
    public static float PatienceFactor(float priceFactor) => 1f / CareerCatalogue.ClampPriceFactor(priceFactor);
}
