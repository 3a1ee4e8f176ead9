using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Templates;

namespace Velmora.Platform.UI;

/// <summary>
/// Something a canvas draws in a rectangle: an image, a texture or a text label. Has a tint <see cref="Color"/>
/// (its alpha multiplied by the enclosing <see cref="AlphaGroup"/>s when drawn) and is hit by pointer presses while
/// <see cref="RaycastTarget"/> is set. Added to objects under a <see cref="Canvas"/>; a <see cref="UiRect"/> comes with it.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Stored] private Color color = Color.White;
    [Stored] private bool raycastTarget = true;
    private UiRect? rect;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Pointer presses stop here (and go to this object's handlers) instead of passing to what lies below.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = UiRect.Of(SceneObject);

    protected override void OnCreate() => _ = Rect;
}
