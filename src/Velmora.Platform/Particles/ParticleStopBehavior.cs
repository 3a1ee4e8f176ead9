namespace Velmora.Platform.Particles;

public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; live particles play out.</summary>
    StopEmitting,

    /// <summary>Stop emitting and remove every live particle.</summary>
    StopEmittingAndClear,
}
