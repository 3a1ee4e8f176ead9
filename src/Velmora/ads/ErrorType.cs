namespace Orbisk;

/// <summary>The outcome of every ad operation and the end result of every show; <see cref="None"/> is success.</summary>
public enum ErrorType
{
    None = 0,

    // The spelling is part of the log and analytics texts.
    NotInitiailized = 1,
    SdkNotReady = 2,
    NotStarted = 3,
    AlreadyPlaying = 4,
    NotLoaded = 5,
    InterstitialLoadFailed = 6,
    RewardedLoadFailed = 7,
    InterstitialDisplayFailed = 8,
    RewardedDisplayFailed = 9,
    Skipped = 10,
    Timeout = 11,
    Unknown = 12,
}
