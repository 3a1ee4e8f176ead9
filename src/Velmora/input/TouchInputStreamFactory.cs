using System.Numerics;
using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Reactive;
using Velmora.Platform.Rendering;

namespace HC.Reactive.Input;

/// <summary>
/// Builds the game's gesture streams. The mouse adapter serves every platform: the input system reports the
/// first finger as button 0, so touch screens need no adapter of their own.
/// </summary>
public static class TouchInputStreamFactory
{
    /// <summary>
    /// Gesture streams sampled on the frame ticks of <paramref name="updateSource"/>'s scene object; they
    /// complete when that object is destroyed. Time stamps are the world's game clock; swipes are normalized
    /// by the screen size as it is when a press ends. While the game is paused they see no press, and a press held
    /// through the pause (the click on the pause screen's button) counts for nothing.
    /// </summary>
    public static ITouchInputStream Create(Component updateSource)
    {
        ArgumentNullException.ThrowIfNull(updateSource);
        var world = updateSource.World;
        var screen = Screen.Of(world);
        var pause = GamePause.Of(world);
        var adapter = new MouseInputStreamAdapter(updateSource.FrameTickAsObservable(), InputSystem.Of(world), () => pause.IsPaused);
        return new TouchInputStream(adapter, () => world.Time.Time, () => new Vector2(screen.Width, screen.Height));
    }
}
