namespace TorvexGame.Career;

/// <summary>
/// What a paying customer adds for quick service: nothing with half their patience gone or
/// more, then a share of the order that grows with the patience left, up to
/// <see cref="MaxShare"/> for a customer served at once. In whole cents.
/// </summary>
public static class TipRule
{
    public const float MaxShare = 0.15f;
    /// <summary>At or below this share of patience left there is no tip.</summary>
    public const float FromPatienceLeft = 0.5f;

    public static float Tip(float orderReward, float patienceLeft)
    {
        if (!(orderReward > 0f) || !float.IsFinite(orderReward) || !(patienceLeft > FromPatienceLeft)) return 0f;
        var share = MaxShare * MathF.Min(1f, (patienceLeft - FromPatienceLeft) / (1f - FromPatienceLeft));
        return MathF.Round(orderReward * share * 100f, MidpointRounding.AwayFromZero) / 100f;
    }
}
