namespace Velmora.Platform.Rendering;

/// <summary>A named blend shape: frames in rising weight; weights between frames interpolate their offsets.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name) => Name = name;

    public string Name { get; }

    internal List<BlendShapeFrame> Frames { get; } = new();

    public IReadOnlyList<BlendShapeFrame> FrameList => Frames;
}
