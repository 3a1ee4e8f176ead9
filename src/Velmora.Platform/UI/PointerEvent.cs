using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>
/// The state of one press as handlers see it. The event system reuses one instance per pointer, so a handler that
/// keeps data past its call copies the values it needs. Positions are screen pixels, origin lower-left, y up.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>−1 for the mouse (and the first finger acting as it).</summary>
    public int PointerId { get; internal set; } = -1;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The ray-cast result under the current position.</summary>
    public PointerHit CurrentHit { get; internal set; }

    /// <summary>The ray-cast result when the press went down.</summary>
    public PointerHit PressHit { get; internal set; }

    /// <summary>The press has passed the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Object that took the press (its down handler), or none.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>Object that takes the drag events of this press, or none.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>Game time when the press went down.</summary>
    public double PressTime { get; internal set; }
}
