using System.Collections;
using System.Numerics;
using Orbisk.Hypercasual.OverlayReward;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;
using Velmora.Platform.Templates;
using Velmora.Platform.Tweens;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>
/// Controller of the reward scene: after a level it fills the reward track from the old points to the new and,
/// when the track is full, offers a new picture frame for watching a rewarded advertisement. The game manager has
/// already counted and saved the points; this scene only changes the record when the player earns a frame.
/// Loaded once at start-up and kept hidden between plays.
/// </summary>
public sealed class PointRewardScene : Scene, IPointRewardPresenter
{
    public const float FadeTime = 0.25f;
    public const string NewFrameHeader = "新画框";
    public const string ClaimHeader = "祝贺";

    private static readonly Vector3 OfferRotation = new(10f, 45f, 0f);
    private static readonly Vector3 OfferScale = new(0.5f);

    [Stored] private PointRewardModel? rewardModel;
    [Stored] private AlphaGroup? canvasGroup;
    [Stored] private PointRewardPercentUI? pointRewardPercentUI;
    [Stored] private Manager? overlayRewardManager;

    /// <summary>True from <see cref="Play"/> until just before its completion callback.</summary>
    public bool IsPlaying { get; private set; }

    public PointRewardModel RewardModel => rewardModel!;

    public AlphaGroup CanvasGroup => canvasGroup!;

    public PointRewardPercentUI PercentUI => pointRewardPercentUI!;

    public Manager OverlayRewardManager => overlayRewardManager!;

    public void Bind(PointRewardModel model, AlphaGroup group, PointRewardPercentUI percentUI, Manager overlay)
    {
        rewardModel = model;
        canvasGroup = group;
        pointRewardPercentUI = percentUI;
        overlayRewardManager = overlay;
    }

    public override void OnInit()
    {
        overlayRewardManager!.Format();
        overlayRewardManager.SceneObject.SetActive(false);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows the track going from <paramref name="start"/> to <paramref name="end"/> of <paramref name="max"/>; <paramref name="onComplete"/> gets whether a rewarded ad was watched, exactly once.</summary>
    public void Play(int start, int end, int max, Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        SceneObject.SetActive(true);
        IsPlaying = true;
        pointRewardPercentUI!.SetStart(start);
        StartRoutine(Present(end, max, onComplete));
    }

    private IEnumerator Present(int end, int max, Action<bool> onComplete)
    {
        var group = canvasGroup!;
        group.Alpha = 0f;
        yield return group.FadeTo(1f, FadeTime);
        yield return pointRewardPercentUI!.CoAnimate(end);

        bool isRewardAdWatched = false;
        var rewardData = Reward.Data;
        // With fewer than two skins there is no frame other than the player's to offer.
        bool offer = end >= max && rewardData.PaintFrameSkinsCount >= 2;
        if (end >= max && !offer) Log.Warning($"the reward track is full but {Reward.AssetPath} has no other frame to offer");
        if (!offer)
        {
            yield return group.FadeTo(0f, FadeTime);
            Finish(onComplete, isRewardAdWatched);
            yield break;
        }

        group.Alpha = 0f;
        var user = Common.user;
        int newPaintFrameSkinIndex = rewardData.GetRandomPaintFrameSkinIndex(user.PaintFrameSkinIndex);
        rewardModel!.SetPaintFrameModel(rewardData.GetPaintFrameSkin(newPaintFrameSkinIndex));
        yield return Wait.EndOfFrame;

        var overlay = overlayRewardManager!;
        bool overlayDone = false;
        overlay.PrepareByOpenedItem();
        overlay.SetReward(rewardModel.SceneObject, Vector3.Zero, OfferRotation, OfferScale);
        overlay.SetHeader(NewFrameHeader);
        overlay.SetClaimHeader(ClaimHeader);

        bool claimed = false;
        overlay.Play(
            onClaim: () =>
            {
                if (claimed) return;
                claimed = true;
                var ads = CoreServices.Instance?.AdManager;
                if (ads == null)
                {
                    Log.Error("#AD# no ad front; the new frame cannot be claimed");
                    claimed = false;
                    return;
                }

                ads.ShowRewardedAd(
                    AdPlacement.PointReward,
                    () => Log.Info("#AD# リワード広告表示開始"),
                    succeeded =>
                    {
                        Log.Info("#AD# リワード広告表示完了");
                        if (succeeded)
                        {
                            isRewardAdWatched = true;
                            user.PaintFrameSkinIndex = newPaintFrameSkinIndex;
                            Common.SaveUserData();
                            overlay.Claim();
                        }

                        claimed = false;
                    });
            },
            onDecline: () => { },
            onComplete: () => overlayDone = true);

        while (!overlayDone) yield return null;
        Finish(onComplete, isRewardAdWatched);
    }

    private void Finish(Action<bool> onComplete, bool isRewardAdWatched)
    {
        Hide();
        IsPlaying = false;
        onComplete(isRewardAdWatched);
    }
}
