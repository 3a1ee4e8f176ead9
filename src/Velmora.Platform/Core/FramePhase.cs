namespace Velmora.Platform.Core;

/// <summary>
/// The fixed order of one frame. <see cref="World.Step(double)"/> runs the phases top to bottom;
/// platform subsystems hook in as <see cref="IFrameSystem"/>s at their phase.
/// </summary>
public enum FramePhase
{
    /// <summary>Input devices are sampled (pointer, touches, keys, accelerometer).</summary>
    Input,
    /// <summary>Behaviours enabled since the last frame get their start callback.</summary>
    Start,
    /// <summary>Frame ticks of enabled behaviours, in the order they were first enabled.</summary>
    Update,
    /// <summary>Resumable routines and delayed calls resume.</summary>
    Routines,
    /// <summary>Tweens advance.</summary>
    Tweens,
    /// <summary>Late ticks of enabled behaviours.</summary>
    LateUpdate,
    /// <summary>Cameras render in depth order; each runs its after-render hooks.</summary>
    Render,
    /// <summary>Work waiting for the end of the frame (routines, captures).</summary>
    EndOfFrame,
    /// <summary>Deferred destruction of scene objects and components.</summary>
    Destroy,
}
