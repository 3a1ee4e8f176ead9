using Velmora.Platform.Maths;

namespace Velmora.Platform.UI;

/// <summary>
/// One developer widget to draw this frame. <see cref="Rect"/> is in window pixels measured from the top-left corner
/// with y downward, as developer screens are laid out; <see cref="Pressed"/> marks a button held down right now.
/// </summary>
public readonly record struct DebugGuiItem(DebugGuiItemKind Kind, Rect Rect, string Text, bool Pressed);
