/*
 * Runs one reward show as a routine that steps through timed tweens, then polls _state each frame
 * until a decline or the caller's Claim changes it. The Prepare methods reset through Format and
 * choose between present box and opened reward; the SetReward overloads fill in the coin or item,
 * and Play stores the callbacks and starts Present. Clicks arrive through handlers wired in
 * OnCreate or Bind and count only while the state is WaitClaimOrDecline. The claim branch plays an
 * animation chosen by whether the box is active; declining skips it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Platform.Routines;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Orbisk.Hypercasual.OverlayReward;

/// <summary>
/// Full-screen "you got a reward" moment: backdrop, header, the reward (an item, a coin amount, or a present box
/// that opens into one) spinning before a turning shine, a claim button and a late decline button. The caller
/// decides what a claim costs and calls <see cref="Claim"/> once it has been granted; until then the presenter
/// keeps waiting. Call order: a Prepare…, then SetReward / SetHeader / SetClaimHeader, then <see cref="Play"/>.
/// </summary>
public sealed class Manager : Behaviour
{
    public delegate void ClaimDelegete();

    public delegate void DeclineDelegate();

    public delegate void CompleteDelegate();

    public const float PopInTime = 0.35f;

    /// <summary>Side of the square texture the stage camera draws into.</summary>
    public const int StageTextureSize = 512;

    /// <summary>
    /// The path ends at zero, so from a root resting at zero each Restart of the loop joins the
    /// last one without a jump.
    /// </summary>
    private static readonly Vector3[] BobPath = [new(0f, 0.1f, 0f), Vector3.Zero];

    [Stored] private Graphic? _background;
    [Stored] private TextLabel? _header;
    [Stored] private Transform? _rewardRoot;
    [Stored] private Transform? _presentBox;
    [Stored] private SceneObject? _openedRoot;
    [Stored] private Transform? _coinReward;
    [Stored] private Transform? _itemRoot;
    [Stored] private SpriteRenderer? _shine;
    [Stored] private SpriteRenderer? _flash;
    [Stored] private TextLabel? _coinNumber;
    [Stored] private Graphic? _claimButton;
    [Stored] private Graphic? _declineButton;
    [Stored] private Camera? _stageCamera;
    [Stored] private TextureImage? _stageView;

    private ClaimDelegete? _onClaim;
    private DeclineDelegate? _onDecline;
    private CompleteDelegate? _onComplete;
    /// <summary>
    /// Carries decisions into the running show: Claim and Decline write it, and Present acts on it
    /// at its next poll.
    /// </summary>
    private State _state;
    private SceneObject? _item;
    private int _coin;
    private string? _claimHeaderMessage;

    public State CurrentState => _state;

    /// <summary>The item instantiated by the last <see cref="SetReward(SceneObject, Vector3, Vector3, Vector3)"/>; null after <see cref="Format"/>.</summary>
    public SceneObject? Item => _item;

    public TextLabel Header => _header!;

    public TextLabel CoinNumber => _coinNumber!;

    public Graphic ClaimButton => _claimButton!;

    public Graphic DeclineButton => _declineButton!;

    public Transform RewardRoot => _rewardRoot!;

    public Transform PresentBox => _presentBox!;

    public SceneObject OpenedRoot => _openedRoot!;

    public Transform ItemRoot => _itemRoot!;

    public Transform CoinReward => _coinReward!;

    public SpriteRenderer Shine => _shine!;

    public SpriteRenderer Flash => _flash!;

    public Graphic Background => _background!;

    public Camera StageCamera => _stageCamera!;

    /// <summary>What the stage camera draws into and the stage view shows; made when the presenter is created.</summary>
    public RenderTexture? StageTexture { get; private set; }

    /// <summary>For the builder of the widget tree; the references are otherwise stored in the template.</summary>
    public void Bind(Graphic background, TextLabel header, Transform rewardRoot, Transform presentBox, SceneObject openedRoot,
        Transform coinReward, Transform itemRoot, SpriteRenderer shine, SpriteRenderer flash, TextLabel coinNumber,
        Graphic claimButton, Graphic declineButton, Camera stageCamera, TextureImage stageView)
    {
        _background = background;
        _header = header;
        _rewardRoot = rewardRoot;
        _presentBox = presentBox;
        _openedRoot = openedRoot;
        _coinReward = coinReward;
        _itemRoot = itemRoot;
        _shine = shine;
        _flash = flash;
        _coinNumber = coinNumber;
        // The old buttons must be unhooked while the fields still point at them; after the
        // assignments below UnwireButtons would only see the new ones.
        UnwireButtons();
        _claimButton = claimButton;
        _declineButton = declineButton;
        _stageCamera = stageCamera;
        _stageView = stageView;
        WireButtons();
    }

    // A render target is no asset, so each presenter makes its own rather than taking one from its template.
    protected override void OnCreate()
    {
        WireButtons();
        if (_stageCamera == null) return;
        StageTexture = new RenderTexture(StageTextureSize, StageTextureSize, 16) { Name = "OverlayRewardStage" };
        _stageCamera.TargetTexture = StageTexture;
        if (_stageView != null) _stageView.Texture = StageTexture;
    }

    protected override void OnDestroy()
    {
        UnwireButtons();
        StageTexture?.Release();
    }

    private void WireButtons()
    {
        // Removing first keeps one handler per button when both Bind and OnCreate run; a second
        // one would invoke the claim callback twice per click.
        UnwireButtons();
        if (_claimButton?.GetComponent<Button>() is { } claim) claim.Clicked += OnClickClaim;
        if (_declineButton?.GetComponent<Button>() is { } decline) decline.Clicked += OnClickDecline;
    }

    private void UnwireButtons()
    {
        // Buttons may already be destroyed when this runs from OnDestroy, so they are checked
        // before their components are asked for.
        if (_claimButton is { IsDestroyed: false } && _claimButton.GetComponent<Button>() is { } claim) claim.Clicked -= OnClickClaim;
        if (_declineButton is { IsDestroyed: false } && _declineButton.GetComponent<Button>() is { } decline) decline.Clicked -= OnClickDecline;
    }

    /// <summary>Back to the hidden, empty state.</summary>
    public void Format()
    {
        _state = State.PrePlay;
        _coin = 0;
        _claimHeaderMessage = null;
        ClearItem();

        SceneObject.SetActive(false);
        _background!.SceneObject.SetActive(false);
        _header!.SceneObject.SetActive(false);
        _rewardRoot!.SceneObject.SetActive(false);
        _presentBox!.SceneObject.SetActive(false);
        _openedRoot!.SetActive(false);
        _coinReward!.SceneObject.SetActive(false);
        _itemRoot!.SceneObject.SetActive(false);

        // The spin and bob loop forever; left running they would pile up under the next show's own.
        _rewardRoot.KillTweens();
        _shine!.Transform.KillTweens();
        _shine.SceneObject.SetActive(false);
        _flash!.SceneObject.SetActive(false);
        _coinNumber!.SceneObject.SetActive(false);
        _claimButton!.SceneObject.SetActive(false);
        _declineButton!.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The active box also serves as the mode flag that IsUsingPresentBox reads at claim time.
    /// SetReward has to come after this call, because Format destroys the item and zeroes the coin
    /// amount.
    /// </summary>
    public void PrepareByPresentBox()
    {
        Format();
        _presentBox!.SceneObject.SetActive(true);
    }

    public void PrepareByOpenedCoin(int coin)
    {
        Format();
        _openedRoot!.SetActive(true);
        // Must follow Format, which would clear the amount and hide the coin object again.
        SetReward(coin);
    }

    public void PrepareByOpenedItem()
    {
        Format();
        _openedRoot!.SetActive(true);
    }

    public void SetReward(SceneObject template) => SetReward(template, Vector3.Zero, Vector3.Zero, Vector3.One);

    public void SetReward(ObjectTemplate template) => SetReward(template, Vector3.Zero, Vector3.Zero, Vector3.One);

    /// <summary>Shows a copy of a live object (the caller's own model) as the reward.</summary>
    public void SetReward(SceneObject template, Vector3 offsetPosition, Vector3 rotation, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(template);
        ClearItem();
        PlaceItem(ObjectTemplate.Clone(template, _itemRoot), offsetPosition, rotation, scale);
    }

    public void SetReward(ObjectTemplate template, Vector3 offsetPosition, Vector3 rotation, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(template);
        ClearItem();
        PlaceItem(template.Instantiate(World, _itemRoot), offsetPosition, rotation, scale);
    }

    /// <summary>
    /// Hides the item root but keeps an item placed earlier until the next ClearItem. An amount of
    /// 250 reads "+250" whatever the culture; the label itself is switched on by Present.
    /// </summary>
    public void SetReward(int coin)
    {
        _itemRoot!.SceneObject.SetActive(false);
        _coinReward!.SceneObject.SetActive(true);
        _coin = coin;
        _coinNumber!.Text = "+" + coin.ToString(CultureInfo.InvariantCulture);
    }

    public void SetHeader(string message) => _header!.Text = message ?? "";

    /// <summary>
    /// Kept aside until the claim animation, when it replaces the header; null or empty leaves the
    /// header as it was.
    /// </summary>
    public void SetClaimHeader(string message) => _claimHeaderMessage = message;

    /// <summary>Starts the show; the routine ends with the presenter hidden and <paramref name="onComplete"/> called.</summary>
    public Routine Play(ClaimDelegete? onClaim, DeclineDelegate? onDecline, CompleteDelegate? onComplete)
    {
        _onClaim = onClaim;
        _onDecline = onDecline;
        _onComplete = onComplete;
        SceneObject.SetActive(true);
        return StartRoutine(Present());
    }

    /// <summary>The caller has granted the claim: the presenter plays its claim animation and closes.</summary>
    public void Claim() => _state = State.PlayClaim;

    /// <summary>
    /// The state does not change here: the show goes on waiting until the caller answers with
    /// Claim, so onClaim can run more than once if the player clicks again.
    /// </summary>
    public void OnClickClaim()
    {
        if (_state != State.WaitClaimOrDecline) return;
        _onClaim?.Invoke();
    }

    public void OnClickDecline()
    {
        if (_state != State.WaitClaimOrDecline) return;
        _onDecline?.Invoke();
        // Set after the callback, so Close wins even if onDecline itself called Claim.
        Decline();
    }

    private void Decline() => _state = State.Close;

    /// <summary>
    /// Holds only until Present hides the box at its opening, so it is read before that.
    /// </summary>
    private bool IsUsingPresentBox() => _presentBox!.SceneObject.ActiveSelf;

    private void ClearItem()
    {
        if (_item != null && !_item.IsDestroyed) World.DestroyImmediate(_item);
        _item = null;
    }

    private void PlaceItem(SceneObject item, Vector3 offsetPosition, Vector3 rotation, Vector3 scale)
    {
        _item = item;
        _itemRoot!.SceneObject.SetActive(true);
        _coinReward!.SceneObject.SetActive(false);
        item.ChangeLayerWithChildren(SceneObject.Layer);
        item.Transform.LocalPosition = offsetPosition;
        item.Transform.LocalRotation = Euler.ToQuaternion(rotation);
        item.Transform.LocalScale = scale;
    }

    /// <summary>
    /// Scale drops to zero in the same step as activation, so the widget does not show at full size
    /// first. Present ignores the returned tween and lets its 0.35 seconds overlap the next
    /// 0.25-second wait.
    /// </summary>
    private ValueTween<Vector3> PopIn(Transform widget)
    {
        widget.SceneObject.SetActive(true);
        widget.LocalScale = Vector3.Zero;
        return widget.ScaleTo(Vector3.One, PopInTime).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Four steps of 0.25 seconds come before the buttons are live, so clicks count from about one
    /// second after Play.
    /// </summary>
    private IEnumerator Present()
    {
        var background = _background!;
        var header = _header!;
        var rewardRoot = _rewardRoot!;
        var shine = _shine!;
        var flash = _flash!;

        _state = State.Appear;
        background.SceneObject.SetActive(true);
        background.SetAlpha(0f);
        yield return background.FadeTo(1f, 0.25f);

        header.SceneObject.SetActive(true);
        header.SetAlpha(1f);
        PopIn(header.Transform);
        yield return Wait.Seconds(0.25f);

        PopIn(rewardRoot);
        shine.SceneObject.SetActive(true);
        shine.SetAlpha(0f);
        // A full turn ends where it began, so a linear Restart loop spins evenly, once per 11
        // seconds. It has no end of its own; Format kills it.
        shine.Transform.LocalRotateBy(new Vector3(0f, 0f, -360f), 11f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        shine.FadeTo(1f, 0.5f);
        yield return Wait.Seconds(0.25f);

        if (_coin >= 1) _coinNumber!.SceneObject.SetActive(true);
        rewardRoot.LocalRotateBy(new Vector3(0f, 360f, 0f), 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        rewardRoot.LocalPathTo(BobPath, 2.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        yield return Wait.Seconds(0.25f);

        // Clicks count from here. A Claim call made earlier in the show is overwritten by this
        // line, so the caller should answer onClaim rather than call ahead.
        _state = State.WaitClaimOrDecline;
        PopIn(_claimButton!.Transform);
        _declineButton!.SceneObject.SetActive(true);
        _declineButton.SetAlpha(0f);
        // Decline becomes visible late: two seconds of delay, then a one-second fade, so it is
        // opaque about three seconds after the claim button appears.
        _declineButton.FadeTo(1f, 1f).SetDelay(2f);

        while (_state == State.WaitClaimOrDecline) yield return null;
        _claimButton.SceneObject.SetActive(false);
        _declineButton.SceneObject.SetActive(false);

        if (_state == State.PlayClaim)
        {
            if (IsUsingPresentBox())
            {
                rewardRoot.ScaleTo(1.5f, 0.1f);
                yield return Wait.Seconds(0.1f);
                rewardRoot.ScaleTo(1.2f, 0.1f).SetEase(Ease.InCubic);
                yield return Wait.Seconds(0.1f);

                // Spin, bob and scale tweens must stop before the pose is reset, or they would go
                // on writing over it; the punch then starts from scale one.
                rewardRoot.KillTweens();
                rewardRoot.LocalPosition = Vector3.Zero;
                rewardRoot.LocalRotation = Quaternion.Identity;
                rewardRoot.LocalScale = Vector3.One;
                rewardRoot.PunchScale(new Vector3(0.1f), 0.5f, vibrato: 20f, elasticity: 1f);
                _presentBox!.SceneObject.SetActive(false);
                _openedRoot!.SetActive(true);
                ShowFlash(flash, 1f, Tween.DefaultEase);
                ShowClaimHeader(header);
                if (_coin >= 1) _coinNumber!.SceneObject.SetActive(true);
            }
            else
            {
                // The bob's position stays: only the spin and scale are reset before the drop.
                rewardRoot.KillTweens();
                rewardRoot.LocalRotation = Quaternion.Identity;
                // Starts at five times size and bounces down to one within half a second, so the
                // reward seems to drop into place.
                rewardRoot.LocalScale = new Vector3(5f);
                ShowFlash(flash, 0.25f, Ease.InCirc);
                ShowClaimHeader(header);
                rewardRoot.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBounce);
            }

            // Leaves time for the longest claim effect, the one-second flash of the box branch,
            // and then a further second to look at the reward.
            yield return Wait.Seconds(2f);
        }

        _state = State.Close;
        // The scale tween needs 0.35 seconds; the two waits below add up to 0.45, so it finishes
        // before the object is hidden. After a decline the spin and bob have not been stopped and
        // run on beside it.
        rewardRoot.ScaleTo(Vector3.Zero, 0.35f).SetEase(Ease.InBack);
        shine.FadeTo(0f, 0.25f);
        yield return Wait.Seconds(0.2f);

        header.FadeTo(0f, 0.25f);
        background.FadeTo(0f, 0.25f);
        _coinNumber!.SceneObject.SetActive(false);
        yield return Wait.Seconds(0.25f);

        // Hidden before the callback, so an onComplete that starts another show is not switched
        // off again by this one.
        SceneObject.SetActive(false);
        _onComplete?.Invoke();
    }

    /// <summary>
    /// The flash object stays active at zero alpha after the fade; Format switches it off.
    /// </summary>
    private static void ShowFlash(SpriteRenderer flash, float duration, Ease ease)
    {
        flash.SceneObject.SetActive(true);
        flash.SetAlpha(1f);
        flash.FadeTo(0f, duration).SetEase(ease);
    }

    private void ShowClaimHeader(TextLabel header)
    {
        if (!string.IsNullOrEmpty(_claimHeaderMessage)) header.Text = _claimHeaderMessage;
    }
}
