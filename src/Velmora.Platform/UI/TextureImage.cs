using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// A whole texture (a picture, a render target such as a captured view) stretched over the rectangle and tinted by
/// the colour; <see cref="UvRect"/> picks the part shown (texture coordinates, v up). Without a texture, a plain
/// rectangle of the colour.
/// </summary>
public sealed class TextureImage : Graphic
{
    [Stored] private Texture? texture;

    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
