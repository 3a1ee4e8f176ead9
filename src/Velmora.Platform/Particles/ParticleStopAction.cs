namespace Velmora.Platform.Particles;

/// <summary>What happens to the system's scene object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
