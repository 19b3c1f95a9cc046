using Forecourt.Engine.Core;

/// <summary>One game mode of the mode screen, as scene data sets it up; its index in the list is its mode index.</summary>
public sealed class ModeClass
{
    /// <summary>Shown while the mode is the selected one.</summary>
    public SceneObject? modeSelectedImg;

    /// <summary>Shown when the player picks the mode while it is locked.</summary>
    public SceneObject? modeLockedImg;

    /// <summary>Shown for as long as the mode is locked, so the screen tells locked modes apart before they are picked.</summary>
    public SceneObject? modeLockBadge;

    public PurchaseType purchaseType = PurchaseType.Free;

    /// <summary>Currency of the <see cref="PurchaseType.InGameDigitalCurrency"/> route.</summary>
    public DigitalCurrencyType digitalCurancyType;

    /// <summary>Videos of the video route (kept for scene data; one video unlocks).</summary>
    public int noOfAds;

    /// <summary>Price of the <see cref="PurchaseType.InGameDigitalCurrency"/> route.</summary>
    public int amountOfDigitalCurrency;

    /// <summary>The mode has levels and goes through the level screen.</summary>
    public bool isLvlBase;
}
