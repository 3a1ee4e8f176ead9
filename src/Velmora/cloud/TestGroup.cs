namespace Velmora;

/// <summary>The five A/B test slots (1-based) and the experiment each carries.</summary>
public enum TestGroup
{
    NewDragInput = 1,
    InkSoundEffect = 2,
    LevelBundle = 3,
    FlyText = 4,
    RewardPoint = 5,
    Count = 5,
}
