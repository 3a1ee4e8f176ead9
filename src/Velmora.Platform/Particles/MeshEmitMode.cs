namespace Velmora.Platform.Particles;

public enum MeshEmitMode
{
    /// <summary>A random vertex.</summary>
    Vertex,

    /// <summary>A random point on a triangle edge, longer edges more often.</summary>
    Edge,

    /// <summary>A random point on the surface, larger triangles more often.</summary>
    Triangle,
}
