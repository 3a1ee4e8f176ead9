using Velmora.Platform.Maths;

namespace Velmora;

public partial class LevelMaker
{
    /// <summary>One 4-connected patch of a single exact colour, with every closed boundary traced around it.</summary>
    public sealed class Region
    {
#pragma warning disable CA1051 // the maker's records keep their field names
        public Color32 color;
        public IVec2 origin;
        public List<Border> borders = new();
        public int pixelCount;
#pragma warning restore CA1051

        public Region(IVec2 origin, Color32 color)
        {
            this.origin = origin;
            this.color = color;
        }
    }
}
