using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// A pointing hand of the first levels' tutorial: a tapping hand animated from a row of sprites and a text
/// bubble that bobs above it, both fading in and out. The game screen places it and shows and hides it in step
/// with the player's first suck and first insert.
/// </summary>
[StoredType("TutorialHand")]
public sealed class TutorialHand : Behaviour
{
    public const float BobDepth = 35f;

    [Stored] private Image? hand;
    [Stored] private Image? textBox;
    [Stored] private Sprite?[] handSprites = Array.Empty<Sprite?>();
    [Stored] private float handLoopSpeed = 2f;
    [Stored] private float textBoxLoopDuration = 0.5f;

    private float handAnimationIndex;

    /// <summary>Animation position in frames, 0 up to the number of sprites.</summary>
    public float HandAnimationIndex => handAnimationIndex;

    public Image? Hand => hand;

    public Image? TextBox => textBox;

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(Image handImage, Image bubble, IReadOnlyList<Sprite> frames, float loopSpeed = 2f, float bobDuration = 0.5f)
    {
        hand = handImage;
        textBox = bubble;
        handSprites = frames.ToArray<Sprite?>();
        handLoopSpeed = loopSpeed;
        textBoxLoopDuration = bobDuration;
    }

    public void Show(float duration)
    {
        SceneObject.SetActive(true);
        Fade(hand, 0f, 1f, duration);
        Fade(textBox, 0f, 1f, duration);
    }

    public void Hide(float duration)
    {
        Fade(hand, 1f, 0f, duration);
        var fade = Fade(textBox, 1f, 0f, duration);
        if (fade == null) SceneObject.SetActive(false);
        else fade.OnComplete(() => SceneObject.SetActive(false));
    }

    protected override void OnUpdate()
    {
        int count = handSprites.Length;
        if (count == 0 || hand == null) return;
        handAnimationIndex += World.Time.DeltaTime * handLoopSpeed;
        // The remainder keeps a long frame on a valid sprite.
        handAnimationIndex %= count;
        if (handAnimationIndex < 0) handAnimationIndex += count;
        hand.Sprite = handSprites[Math.Min(count - 1, (int)MathF.Floor(handAnimationIndex))];
    }

    protected override void OnEnable()
    {
        if (textBox == null) return;
        var t = textBox.Transform;
        var rest = t.LocalPosition;
        t.LocalMoveTo(rest, textBoxLoopDuration)
            .From(rest - new Vector3(0, BobDepth, 0))
            .SetEase(Ease.InCubic)
            .SetLoops(-1, LoopType.Yoyo);
    }

    // Stopped where it stands: the next show bobs around that point.
    protected override void OnDisable() => textBox?.Transform.KillTweens();

    private ValueTween<float>? Fade(Graphic? graphic, float from, float to, float duration)
    {
        if (graphic == null) return null;
        // A fade-out still running would hide the hand just shown.
        TweenEngine.Of(World).Kill(graphic);
        return graphic.FadeTo(to, duration).From(from);
    }
}
