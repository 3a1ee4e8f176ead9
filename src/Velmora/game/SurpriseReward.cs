/*
 * Counts from Reward.surpriseRewardCount down to zero, where IsAppear holds until Reset starts the
 * count again.
 */
using System.Text.Json.Serialization;

namespace Velmora;

/// <summary>Levels left until the surprise reward appears.</summary>
public sealed class SurpriseReward
{
    [JsonInclude] private int remainingCount = Reward.surpriseRewardCount;

    public int RemainingCount => remainingCount;

    public void CountDown() => remainingCount = Math.Max(0, remainingCount - 1);

    /// <summary>
    /// Also true for a negative count, which a loaded save can hold.
    /// </summary>
    public bool IsAppear() => remainingCount <= 0;

    public void Reset() => remainingCount = Reward.surpriseRewardCount;
}
