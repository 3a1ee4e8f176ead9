using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>Takes the pointer control's place while the dropper's own tap control is in charge.</summary>
public sealed class DummyInputController : IInputController
{
    public void Initialize(Dropper dropper, Camera gameCamera)
    {
    }

    public void ManualUpdate(float deltaTime)
    {
    }
}
