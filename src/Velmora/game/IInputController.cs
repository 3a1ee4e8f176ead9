using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>
/// A control scheme the game manager drives: initialised once with the dropper and the game camera, then run
/// every frame tick with the scaled frame time. Lets the manager treat the pointer control and "no control of
/// its own" (the dropper's tap control is on) alike.
/// </summary>
public interface IInputController
{
    void Initialize(Dropper dropper, Camera gameCamera);

    void ManualUpdate(float deltaTime);
}
