namespace Velmora.Platform.Input;

/// <summary>Where a finger is in its press, as seen in one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger lifted this frame; the position is where it was last seen.</summary>
    Ended,
    /// <summary>The system took the touch away (for example a gesture of the OS); no end will follow.</summary>
    Canceled,
}
