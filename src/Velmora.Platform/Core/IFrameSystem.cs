namespace Velmora.Platform.Core;

/// <summary>A platform subsystem that runs once per frame at the phase it was registered for.</summary>
public interface IFrameSystem
{
    void RunPhase(World world, FramePhase phase);
}
