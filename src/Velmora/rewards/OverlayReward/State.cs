namespace Orbisk.Hypercasual.OverlayReward;

/// <summary>Where the presenter is in its show: the claim and decline buttons act only while waiting.</summary>
public enum State
{
    PrePlay = 0,
    Appear = 1,
    WaitClaimOrDecline = 2,
    PlayClaim = 3,
    Close = 4,
}
