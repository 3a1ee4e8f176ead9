namespace Velmora.Platform.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same scene object draws.</summary>
public sealed class MeshFilter : Core.Component
{
    public Mesh? Mesh { get; set; }
}
