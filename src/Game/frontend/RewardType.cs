/// <summary>What a day of the daily reward gives.</summary>
public enum RewardType
{
    /// <summary>Cash.</summary>
    DigitalCurrency = 0,
    /// <summary>An item of the store; the reward only logs its type.</summary>
    OtherStoreItem = 1,
}
