/*
 * Maps a currency type to its balance and change event in PlayerPrefsHolder, so callers need no
 * switch of their own. It holds no state: Add reads through Get and writes through Set, and
 * Subscribe starts with Unsubscribe. In each switch a value other than Gold or Diamond counts as
 * Cash, so a new currency needs its own case in all four.
 */
namespace TorvexGame.Frontend;

/// <summary>The balance of a currency by its <see cref="DigitalCurrencyType"/>, through <see cref="PlayerPrefsHolder"/>.</summary>
public static class DigitalCurrencyBalance
{
    public static int Get(DigitalCurrencyType type) => type switch
    {
        DigitalCurrencyType.Gold => PlayerPrefsHolder.Gold,
        DigitalCurrencyType.Diamond => PlayerPrefsHolder.Diamond,
        _ => PlayerPrefsHolder.Cash,
    };

    /// <summary>Stores a balance; the currency's own change event tells the displays.</summary>
    public static void Set(DigitalCurrencyType type, int value)
    {
        switch (type)
        {
            case DigitalCurrencyType.Gold: PlayerPrefsHolder.Gold = value; break;
            case DigitalCurrencyType.Diamond: PlayerPrefsHolder.Diamond = value; break;
            default: PlayerPrefsHolder.Cash = value; break;
        }
    }

    /// <summary>
    /// A negative amount spends: with a balance of 50, adding -20 stores 30.
    /// </summary>
    public static void Add(DigitalCurrencyType type, int amount) => Set(type, Get(type) + amount);

    public static void Subscribe(DigitalCurrencyType type, Action<int> handler)
    {
        // Removing first leaves the handler attached once however often it subscribes; the removal
        // does nothing if it was absent.
        Unsubscribe(type, handler);
        switch (type)
        {
            case DigitalCurrencyType.Gold: PlayerPrefsHolder.OnGoldUpdate += handler; break;
            case DigitalCurrencyType.Diamond: PlayerPrefsHolder.OnDiamondUpdate += handler; break;
            default: PlayerPrefsHolder.OnCashUpdate += handler; break;
        }
    }

    public static void Unsubscribe(DigitalCurrencyType type, Action<int> handler)
    {
        switch (type)
        {
            case DigitalCurrencyType.Gold: PlayerPrefsHolder.OnGoldUpdate -= handler; break;
            case DigitalCurrencyType.Diamond: PlayerPrefsHolder.OnDiamondUpdate -= handler; break;
            default: PlayerPrefsHolder.OnCashUpdate -= handler; break;
        }
    }
}
