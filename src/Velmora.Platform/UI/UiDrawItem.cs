using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.UI;

/// <summary>
/// One graphic to draw, as laid out this frame: the graphic (the backend draws by its type), its rectangle in its
/// own space, the matrix to screen pixels (p × M), and its tint with the enclosing group alphas multiplied in.
/// For a text label with an outline, the outline and its colour (also group-faded) come along.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Rect Rect,
    Matrix4x4 LocalToScreen,
    Color Color,
    float GroupAlpha,
    bool Raycastable,
    TextOutline? Outline,
    Color OutlineColor)
{
    /// <summary>Screen-pixel bounds of the rectangle.</summary>
    public Rect ScreenRect => UiRect.Bounds(Rect, LocalToScreen);
}
