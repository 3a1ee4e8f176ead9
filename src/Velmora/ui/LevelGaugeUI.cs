using System.Collections;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Routines;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// The level gauge at the top of the game screen: the level number and a bar cut into one segment per floor
/// that fills as floors get their own colour. The game screen sets it up for each level, feeds it the level's
/// progress, and fades it in and out around play.
/// </summary>
[StoredType("LevelGaugeUI")]
public sealed class LevelGaugeUI : Behaviour
{
    public const float BarDuration = 0.25f;
    public const float ShowDuration = 0.5f;

    [Stored] private AlphaGroup? canvasGroup;
    [Stored] private Slider? gauge;
    [Stored] private NumberImageUI? currentNumber;
    [Stored] private UiRect? gaugeSeparatorsRoot;
    [Stored] private ObjectTemplate? gaugeSeparatorTemplate;

    private readonly List<SceneObject> gaugeSeparators = new();
    private Tween? barTweener;

    public IReadOnlyList<SceneObject> Separators => gaugeSeparators;

    public float Value => gauge?.Value ?? 0f;

    /// <summary>True while the bar is still moving to the last progress value.</summary>
    public bool IsBarMoving => barTweener is { IsActive: true };

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(AlphaGroup group, Slider bar, NumberImageUI number, UiRect separatorsRoot, ObjectTemplate separatorTemplate)
    {
        canvasGroup = group;
        gauge = bar;
        currentNumber = number;
        gaugeSeparatorsRoot = separatorsRoot;
        gaugeSeparatorTemplate = separatorTemplate;
    }

    /// <summary>Resets for a new level: hidden, empty, showing <paramref name="number"/>, with <paramref name="colorCount"/> segments.</summary>
    public void Setup(int number, int colorCount)
    {
        // A bar move left from the last level would refill the emptied bar.
        barTweener?.Kill();
        barTweener = null;
        if (canvasGroup != null)
        {
            TweenEngine.Of(World).Kill(canvasGroup);
            canvasGroup.Alpha = 0f;
        }

        if (gauge != null) gauge.Value = 0f;
        currentNumber?.SetNumber(number);

        foreach (var separator in gaugeSeparators) World.Destroy(separator);
        gaugeSeparators.Clear();
        if (gaugeSeparatorsRoot == null || gaugeSeparatorTemplate == null) return;
        float width = gaugeSeparatorsRoot.Rect.Width;
        for (int i = 1; i < colorCount; i++)
        {
            var separator = gaugeSeparatorTemplate.Instantiate(gaugeSeparatorsRoot.Transform);
            UiRect.Of(separator).AnchoredPosition = new Vector2(width / colorCount * i, 0);
            gaugeSeparators.Add(separator);
        }
    }

    /// <summary>Moves the bar to <paramref name="val"/>; a move still running jumps to its end first.</summary>
    public void SetLevelProgress(float val)
    {
        if (gauge == null) return;
        if (barTweener is { IsActive: true }) barTweener.Complete();
        barTweener = gauge.ValueTo(val, BarDuration);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        if (canvasGroup == null) return;
        TweenEngine.Of(World).Kill(canvasGroup);
        canvasGroup.FadeTo(1f, ShowDuration).From(0f);
    }

    /// <summary>Routine: lets the last bar move finish, fades out, then hides the gauge.</summary>
    public IEnumerator Hide(float duration)
    {
        while (barTweener is { IsActive: true }) yield return Wait.EndOfFrame;
        if (canvasGroup != null)
        {
            TweenEngine.Of(World).Kill(canvasGroup);
            yield return canvasGroup.FadeTo(0f, duration).From(1f);
        }

        SceneObject.SetActive(false);
    }
}
