namespace Velmora;

/// <summary>Where a rewarded ad is offered; the member's name is the placement sent to analytics.</summary>
public enum AdPlacement
{
    PointReward = 0,
}
