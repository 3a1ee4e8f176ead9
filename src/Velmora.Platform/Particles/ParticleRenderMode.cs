namespace Velmora.Platform.Particles;

public enum ParticleRenderMode
{
    /// <summary>A quad facing the camera, Size.X wide and Size.Y high, rolled by Rotation.Z.</summary>
    Billboard,

    /// <summary>The renderer's mesh, scaled by Size and turned by Rotation per particle.</summary>
    Mesh,
}
