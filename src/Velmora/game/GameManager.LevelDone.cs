using System.Collections;
using Velmora.Platform.Logging;
using Velmora.Platform.Routines;
using Velmora.Platform.Tweens;

namespace Velmora;

public sealed partial class GameManager
{
    private const float CameraTiltTime = 0.5f;
    private const float ConfettiInterval = 0.5f;
    private const float TransitionTime = 0.5f;

    /// <summary>The camera rig's turn while a completed level is shown, from above.</summary>
    internal static readonly System.Numerics.Vector3 CameraTiltAngles = new(85f, 0f, 0f);

    /// <summary>
    /// From a completed level to the next one: dropper away, camera tilt, celebration, reward track, analytics,
    /// record advance and save, next level in. Input stays off throughout.
    /// </summary>
    private IEnumerator AnimateLevelDone()
    {
        if (IsCompleting) yield break;
        IsCompleting = true;
        IsPlaying = false;
        var user = Common.user;
        float completeTime = levelCompletionTime;
        dropper.DisableInput();
        yield return dropper.AnimateOut();

        yield return CameraRoot.LocalRotateTo(CameraTiltAngles, CameraTiltTime).SetEase(Ease.OutCubic);
        yield return gameUI.AnimateLevelDone();

        if (confettis.Length == 0) yield return Wait.Seconds(ConfettiInterval);
        foreach (var confetti in confettis)
        {
            confetti.SceneObject.SetActive(true);
            confetti.Play();
            yield return Wait.Seconds(ConfettiInterval);
        }

        if (confettis.Length > 0) yield return Wait.Seconds(ConfettiInterval);

        user.SurpriseReward.CountDown();
        if (user.SurpriseReward.IsAppear())
        {
            user.SurpriseReward.Reset();
            Common.SaveUserData();
            Log.Info("surprise reward reached; counter reset");
        }

        gameUI.HideLevelComplete(0.25f);

        bool isRewardAdWatched = false;
        if (Config?.IsGetRewardPoint == true) yield return CoPointReward(watched => isRewardAdWatched = watched);

        float transitionTime = TransitionTime;
        yield return gameUI.TransitionOut(transitionTime);

        var levelName = levelBundle?.GetLevelName(currentLevel) ?? "";
        CoreServices.Instance?.Analytics.SendLevelCompleteData(levelName, currentLevel + 1, completeTime, dropper.MoveCount);
        Log.Info($"analytics: level_end {currentLevel + 1} \"{levelName}\"");

        // A player who has just watched the rewarded advertisement gets no interstitial at this completion.
        if (!isRewardAdWatched) yield return CoShowAndWaitInterstitial();

        currentLevel += 1;
        user.LevelCompleteCount = currentLevel;
        Common.SaveUserData();

        yield return LoadLevel(currentLevel);
        yield return Wait.Seconds(transitionTime);
        yield return gameUI.TransitionIn(transitionTime);
        dropper.EnableInput();
        levelCompletionTime = 0f;
        IsCompleting = false;
        IsPlaying = true;
    }

    /// <summary>Asks the ad front for an interstitial and waits for its one end callback, which comes at once when none is due.</summary>
    private IEnumerator CoShowAndWaitInterstitial()
    {
        var ads = CoreServices.Instance?.AdManager;
        if (ads == null) yield break;
        bool isAdPlaying = true;
        ads.ShowInterstitial(
            () => Log.Info("#AD# インステ表示開始"),
            _ =>
            {
                Log.Info("#AD# インステ表示完了");
                isAdPlaying = false;
            });
        while (isAdPlaying) yield return null;
    }

    /// <summary>Adds this level's points to the reward track, saves, and waits for the reward scene to show them.</summary>
    private IEnumerator CoPointReward(Action<bool> onComplete)
    {
        var r = Common.user.PointReward;
        int start = r.Value;
        int points = Reward.GetLevelCompletePoint(r.FullPointCount);
        r.Add(points);
        int end = r.Value;
        int max = Reward.requirePointReward;
        // A full track opens the frame offer; points above the top are not carried over.
        if (r.IsMax()) r.UseAll();
        Common.SaveUserData();

        bool isRewardAdWatched = false;
        bool waitPointReward = true;
        void Done(bool watched)
        {
            waitPointReward = false;
            isRewardAdWatched = watched;
        }

        if (pointReward != null) pointReward.Play(start, end, max, Done);
        else if (sceneManager != null) sceneManager.FindOrLoadAsync<PointRewardScene>(scene => PlayRewardScene(scene, start, end, max, Done));
        else PlayRewardScene(null, start, end, max, Done);
        while (waitPointReward) yield return null;
        onComplete(isRewardAdWatched);
    }

    // The points are already counted and saved; without the scene the sequence goes on as if no ad was watched.
    private static void PlayRewardScene(PointRewardScene? scene, int start, int end, int max, Action<bool> done)
    {
        if (scene == null)
        {
            Log.Error($"no reward scene to show the track {start} -> {end} / {max}; going on without it");
            done(false);
            return;
        }

        scene.Play(start, end, max, done);
    }
}
