using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// A sprite (a texture region) stretched over the rectangle and tinted by the colour; without a sprite, a plain
/// rectangle of the colour. With <see cref="PreserveAspect"/> the sprite keeps its proportions, centred.
/// </summary>
public sealed class Image : Graphic
{
    [Stored] private Sprite? sprite;
    [Stored] private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }
}
