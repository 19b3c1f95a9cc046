namespace TorvexGame.Content;

/// <summary>The body styles of the customer cars.</summary>
public enum CarShape
{
    Sedan,
    Hatchback,
    Pickup,
    Van,
}
