/// <summary>How a locked game mode is unlocked. A value not listed here counts as <see cref="Free"/>.</summary>
public enum PurchaseType
{
    Free = 0,
    /// <summary>Watch a rewarded video.</summary>
    OnVideo = 1,
    /// <summary>Pay with one of the currencies.</summary>
    InGameDigitalCurrency = 3,
    /// <summary>Unlocked by other game logic.</summary>
    OtherWay = 5,
}
