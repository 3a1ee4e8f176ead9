namespace Orbisk;

/// <summary>How the client's most recent remote-config fetch ended.</summary>
public enum LastFetchStatus
{
    /// <summary>No fetch has ended yet.</summary>
    Pending,
    Success,
    Failure,
}
