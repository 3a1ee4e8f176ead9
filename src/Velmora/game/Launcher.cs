using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// The launch scene's component: brings the services up in order — advertising (waiting for its SDK), cloud services, at most
/// <see cref="FirstLaunchRemoteConfigWait"/> seconds of waiting for remote configuration on a first launch, the
/// player's test groups, the banner when configured — then loads the game scene and the reward scene beside it.
/// The game scene unloads the launch scene.
/// </summary>
public sealed class Launcher : Behaviour
{
    /// <summary>A first launch waits this long at most for remote values before assigning test groups from whatever is there.</summary>
    public const float FirstLaunchRemoteConfigWait = 5f;

    private bool loadingGameScene;
    private bool loadingPointRewardScene;
    private float timeoutTimer;

    /// <summary>True once both scenes have reported loaded and the routine has ended.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Seconds waited for remote configuration; 0 on later launches.</summary>
    public float RemoteConfigWaited { get; private set; }

    protected override void OnStart() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        var hub = CoreServices.Instance;
        if (hub == null)
        {
            Log.Error("Launcher: the services were not started before the launch scene; cannot start the game");
            yield break;
        }

        var user = Common.user;
        hub.InitializeAd();
        while (!hub.AdManager.ready) yield return null;

        hub.InitializeCloud();

        // Stored test groups decide everything on later launches: no wait at all.
        if (!user.TestGroupAssigned)
        {
            timeoutTimer = FirstLaunchRemoteConfigWait;
            while (hub.remoteConfigInitializing && timeoutTimer > 0f)
            {
                yield return null;
                timeoutTimer -= World.Time.DeltaTime;
                RemoteConfigWaited += World.Time.DeltaTime;
            }
        }

        hub.RemoteConfig.Initialize();

        Log.Info("#AD# StartAd");
        if (hub.RemoteConfig.DisplayBanner) hub.AdManager.StartAd();

        var sceneManager = new SceneManager(World);
        loadingGameScene = true;
        sceneManager.LoadAsync<GameScene>(_ => loadingGameScene = false);
        loadingPointRewardScene = true;
        sceneManager.LoadAsync<PointRewardScene>(scene =>
        {
            loadingPointRewardScene = false;
            // Waits hidden beside the game until a completed level shows the track.
            scene?.Hide();
        });
        while (loadingGameScene || loadingPointRewardScene) yield return null;
        IsDone = true;
    }
}
