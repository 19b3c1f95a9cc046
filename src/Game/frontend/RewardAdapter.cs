/// <summary>The reward of one day of the daily reward cycle.</summary>
public sealed class RewardAdapter
{
    public RewardType rewardType;
    public int cashAmount;
}
