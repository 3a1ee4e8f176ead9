namespace Velmora.Platform.Rendering;

/// <summary>Pixel formats the game uses: one 8-bit channel, or 8-bit RGBA.</summary>
public enum TextureFormat
{
    RGBA32,
    R8,
}
