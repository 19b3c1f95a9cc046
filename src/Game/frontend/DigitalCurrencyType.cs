/// <summary>The three currencies of the game.</summary>
public enum DigitalCurrencyType
{
    Cash = 0,
    Gold = 1,
    Diamond = 2,
}
