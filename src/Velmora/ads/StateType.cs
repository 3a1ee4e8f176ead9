namespace Orbisk;

public enum StateType
{
    NotInitialized = 0,
    Initializing = 1,

    /// <summary>Named in results and logs only; nothing moves the state machine here.</summary>
    NotStarted = 2,
    Idle = 3,
    WaitingInterstitial = 4,
    PlayingInterstitial = 5,
    WaitingRewarded = 6,
    PlayingRewarded = 7,
}
