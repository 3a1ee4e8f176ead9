using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// One word of praise that rises from where a floor was finished and fades: three stacked labels of the same
/// text, the lower two outlined, fading at different speeds so the word seems to dissolve from its edges in.
/// Pooled and played by <see cref="FlyTextManager"/>.
/// </summary>
[StoredType("FlyText")]
public sealed class FlyText : Behaviour
{
    public const float Rise = 500f;
    public const float RiseDuration = 2f;
    public const float Scatter = 50f;

    [Stored] private TextLabel? baseLabel;
    [Stored] private TextLabel? midLabel;
    [Stored] private TextLabel? topLabel;

    private TextOutline? baseOutline;
    private TextOutline? midOutline;
    private UiRect? rectTransform;

    public string Text => topLabel?.Text ?? baseLabel?.Text ?? "";

    public TextLabel? BaseLabel => baseLabel;

    public TextLabel? MidLabel => midLabel;

    public TextLabel? TopLabel => topLabel;

    public TextOutline? BaseOutline => baseOutline;

    public TextOutline? MidOutline => midOutline;

    public UiRect Rect => rectTransform ??= UiRect.Of(SceneObject);

    /// <summary>Wiring for code that builds the widget (the widget templates, tests); before the item comes alive.</summary>
    public void Bind(TextLabel bottom, TextLabel middle, TextLabel top)
    {
        baseLabel = bottom;
        midLabel = middle;
        topLabel = top;
        baseOutline = bottom.GetComponent<TextOutline>();
        midOutline = middle.GetComponent<TextOutline>();
    }

    public void Show(string text, Vector2 position)
    {
        foreach (var label in Labels) label.Text = text;

        FadeLabel(baseLabel, 2f);
        FadeOutline(baseOutline);
        FadeLabel(midLabel, 2f);
        FadeOutline(midOutline);
        FadeLabel(topLabel, 3f);

        SceneObject.SetActive(true);
        // A reused item stops its earlier rise where it was and starts over from the new place.
        Rect.Transform.KillTweens();
        float x = Device.Current.Random.Range(-Scatter, Scatter);
        Rect.AnchoredPosition = position + new Vector2(x, 0);
        Rect.AnchoredMoveBy(new Vector2(0, Rise), RiseDuration)
            .SetEase(Ease.OutSine)
            .OnComplete(() => SceneObject.SetActive(false));
    }

    protected override void OnCreate()
    {
        rectTransform = UiRect.Of(SceneObject);
        baseOutline = baseLabel?.GetComponent<TextOutline>();
        midOutline = midLabel?.GetComponent<TextOutline>();
        SceneObject.SetActive(false);
    }

    private IEnumerable<TextLabel> Labels
    {
        get
        {
            if (baseLabel != null) yield return baseLabel;
            if (midLabel != null) yield return midLabel;
            if (topLabel != null) yield return topLabel;
        }
    }

    private void FadeLabel(TextLabel? label, float duration)
    {
        if (label == null) return;
        TweenEngine.Of(World).Kill(label);
        label.FadeTo(0f, duration).From(1f).SetEase(Ease.OutQuad);
    }

    // The outline shows at full strength at once and is gone within a second, before the letters.
    private void FadeOutline(TextOutline? outline)
    {
        if (outline == null) return;
        TweenEngine.Of(World).Kill(outline);
        outline.FadeTo(0f, 1f).From(1f).SetEase(Ease.OutQuad);
    }
}
