using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>Texture operations that go through the world's render backend.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, through the material's shader when one is given.</summary>
    public static void Blit(World world, Texture source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        RenderWorld.Of(world).Backend.Blit(source, destination, material);
    }

    public static bool SupportsFormat(World world, TextureFormat format) => RenderWorld.Of(world).Backend.SupportsFormat(format);
}
