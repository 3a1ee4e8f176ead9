namespace Velmora.Platform.Particles;

public enum ParticleShapeType
{
    /// <summary>From the shape's centre along its forward axis.</summary>
    None,

    /// <summary>From inside a sphere (its shell when the thickness is 0), outwards.</summary>
    Sphere,

    /// <summary>From a disc facing forward, spreading up to the cone angle at its rim.</summary>
    Cone,

    /// <summary>From a mesh's vertices, edges or triangles, along its normals.</summary>
    Mesh,
}
