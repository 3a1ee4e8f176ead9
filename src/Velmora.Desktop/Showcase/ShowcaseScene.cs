using Velmora.Platform.Core;

namespace Velmora.Desktop.Showcase;

/// <summary>The backend's visual check: one scene that exercises every drawing, text and sound path at once.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(World world)
    {
        world.CreateObject("Showcase");
    }
}
