namespace Velmora;

public partial class LevelMaker
{
    /// <summary>
    /// A closed loop of a region's own boundary pixels in tracing order, region on the left; the last
    /// point runs back to the first. A pixel recurs where the loop passes a one-pixel neck.
    /// </summary>
    public sealed class Border
    {
#pragma warning disable CA1051 // the maker's records keep their field names
        public List<IVec2> points = new();
#pragma warning restore CA1051
    }
}
