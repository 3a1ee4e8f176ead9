using Velmora.Platform.Core;

namespace Velmora.Platform.Input;

/// <summary>
/// The platform's on-screen keyboard for one world. <see cref="Open"/> hands out a keyboard; the service feeds it
/// the frame's typed characters and keys in the Input phase, right after the input system has sampled. Only the
/// latest keyboard takes input: opening another makes the previous one lose focus. The backend draws
/// <see cref="Current"/> while it is active and should keep its own key shortcuts quiet while <see cref="IsCapturingKeys"/>.
/// </summary>
public sealed class OnScreenKeyboardService : IFrameSystem
{
    private readonly InputSystem input;

    public OnScreenKeyboardService(InputSystem input) => this.input = input;

    /// <summary>The keyboard service of <paramref name="world"/>, registered after its input system on first use.</summary>
    public static OnScreenKeyboardService Of(World world) => world.GetService(static w =>
    {
        var service = new OnScreenKeyboardService(InputSystem.Of(w));
        w.AddSystem(FramePhase.Input, service, InputSystem.PhaseOrder + 1);
        return service;
    });

    /// <summary>The keyboard opened last, or none.</summary>
    public OnScreenKeyboard? Current { get; private set; }

    public bool IsCapturingKeys => Current is { Active: true };

    public OnScreenKeyboard Open(string text, KeyboardOptions? options = null)
    {
        if (Current is { Active: true } previous) previous.LoseFocus();
        Current = new OnScreenKeyboard(text, options ?? new KeyboardOptions());
        return Current;
    }

    public void RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.Input) Current?.Feed(input);
    }
}
