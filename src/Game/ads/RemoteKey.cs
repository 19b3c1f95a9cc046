namespace TorvexGame.Ads;

/// <summary>
/// One remote ad switch: its key on the service, the <see cref="AdsStaticVariable"/> property that
/// reads it, the value that applies before the service is ready and the default registered with
/// the service (null: none is registered).
/// </summary>
public sealed record RemoteKey(string Key, string Property, bool IsNumber, object BeforeReady, object? Registered)
{
    /// <summary>The value the game uses now (the property's answer).</summary>
    public object InForce() => IsNumber ? AdsStaticVariable.ReadNumber(this) : AdsStaticVariable.ReadBool(this);
}
