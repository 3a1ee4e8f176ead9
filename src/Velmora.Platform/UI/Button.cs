using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// Makes its object clickable: a press released over the same object raises <see cref="Clicked"/> (and
/// <see cref="OnClick"/>) while the button and its groups are interactable. Needs a graphic with raycast target
/// on the object or below it to be hit.
/// </summary>
public sealed class Button : Behaviour, IPointerClickTarget
{
    private readonly Subject<Unit> clicks = new();

    public event Action? Clicked;

    [Stored] private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>One value per click; completes when the button is destroyed.</summary>
    public Observable<Unit> OnClick => clicks;

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>Raises the click as if the user had clicked (for tests and keyboard shortcuts); ignored while not interactable.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled || !UiSystem.IsInteractable(SceneObject)) return;
        Clicked?.Invoke();
        clicks.OnNext(Unit.Default);
    }

    protected override void OnDestroy()
    {
        clicks.OnCompleted();
        clicks.Dispose();
    }
}
