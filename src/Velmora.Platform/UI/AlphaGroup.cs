using Velmora.Platform.Core;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// Fades and gates a UI subtree as one: <see cref="Alpha"/> multiplies the alpha of every graphic below it (and of
/// nested groups), <see cref="BlocksRaycasts"/> false lets pointer presses pass through its graphics, and
/// <see cref="Interactable"/> false keeps its buttons and sliders from reacting. Driven by widget code and tweens.
/// </summary>
public sealed class AlphaGroup : Behaviour
{
    [Stored] private float alpha = 1f;
    [Stored] private bool blocksRaycasts = true;
    [Stored] private bool interactable = true;
    [Stored] private bool ignoreParentGroups;

    /// <summary>0..1, clamped; tween it to fade the group.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Start a fresh chain here: groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }
}
