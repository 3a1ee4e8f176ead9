using Velmora.Platform.Rendering;

namespace Velmora.Platform.UI;

/// <summary>
/// A sprite (a texture region) stretched over the rectangle and tinted by the colour; without a sprite, a plain
/// rectangle of the colour. With <see cref="PreserveAspect"/> the sprite keeps its proportions, centred.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public bool PreserveAspect { get; set; }
}
