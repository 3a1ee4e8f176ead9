using Velmora.Platform.Core;

namespace Velmora;

/// <summary>
/// Something the <see cref="Autoplayer"/> can play: a play field with its dropper, and the level that is open for
/// moves right now. A new level there gets a new plan; while there is none (loading, completing, finished) the
/// autoplayer waits.
/// </summary>
public interface IAutoplayTarget
{
    World World { get; }

    PlayField Field { get; }

    /// <summary>The level waiting for the player's moves; null while none is.</summary>
    Level? PlayableLevel { get; }
}
