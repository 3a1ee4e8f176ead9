using System.Collections;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The small framed picture of the solved level beside the gauge, so the player knows which colour goes where.
/// The game screen shows it with the gauge and hides it when the level is done.
/// </summary>
[StoredType("ObjectiveImage")]
public sealed class ObjectiveImage : Behaviour
{
    public const float AnimationStartScale = 5f;

    [Stored] private TextureImage? objective;
    [Stored] private Image? frame;
    [Stored] private AlphaGroup? group;

    private UiRect? rectTransform;
    private Vector2 originPosition;
    private Vector3 originScale = Vector3.One;

    public Texture? Texture => objective?.Texture;

    /// <summary>The picture itself, inside the frame.</summary>
    public TextureImage? Picture => objective;

    public Image? Frame => frame;

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(TextureImage picture, Image pictureFrame, AlphaGroup alphaGroup)
    {
        objective = picture;
        frame = pictureFrame;
        group = alphaGroup;
    }

    public void Show(Texture objectiveTexture, float duration)
    {
        SceneObject.SetActive(true);
        SetPicture(objectiveTexture);
        Fade(0f, 1f, duration);
    }

    public void Hide(float duration)
    {
        var fade = Fade(1f, 0f, duration);
        if (fade == null) SceneObject.SetActive(false);
        else fade.OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Shows the picture five times larger at <paramref name="startPosition"/>, ready to fly to its place.</summary>
    public void InitializeForAnimation(Texture objectiveTexture, Vector2 startPosition)
    {
        SceneObject.SetActive(true);
        SetPicture(objectiveTexture);
        Transform.LocalScale = new Vector3(AnimationStartScale);
        Rect.AnchoredPosition = startPosition;
        if (group != null) group.Alpha = 1f;
    }

    /// <summary>Routine: moves and shrinks back to the authored place.</summary>
    public IEnumerator AnimateToOrigin(float transitionTime)
    {
        Transform.ScaleTo(originScale, transitionTime).SetEase(Ease.OutCubic);
        yield return Rect.AnchoredMoveTo(originPosition, transitionTime).SetEase(Ease.OutCubic);
    }

    protected override void OnCreate()
    {
        rectTransform = UiRect.Of(SceneObject);
        originPosition = rectTransform.AnchoredPosition;
        originScale = Transform.LocalScale;
    }

    private UiRect Rect => rectTransform ??= UiRect.Of(SceneObject);

    private void SetPicture(Texture texture)
    {
        if (objective == null) return;
        objective.Texture = texture;
        objective.Color = Color.White;
    }

    private ValueTween<float>? Fade(float from, float to, float duration)
    {
        if (group == null) return null;
        // A fade-out still running would hide the picture just shown.
        TweenEngine.Of(World).Kill(group);
        return group.FadeTo(to, duration).From(from);
    }
}
