using Orbisk;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Threading;

namespace Velmora;

/// <summary>
/// The process-wide service hub. <see cref="Initialize"/> builds it once, before the first scene opens, and fills
/// every slot once; the services then live as long as the process. It also carries the few operations the rest of
/// the game needs from the cloud wrapper, which stays private to the hub.
/// </summary>
/// <remarks>
/// Services that live in their own files hook into start-up through the partial steps below, in the order of
/// <see cref="Initialize"/>: the ad front after the remote configuration, the sound manager last.
/// </remarks>
public sealed partial class CoreServices
{
    private CloudWrapper cloud = null!;

    private CoreServices()
    {
    }

    /// <summary>The hub of the current device; null until <see cref="Initialize"/> ran.</summary>
    public static CoreServices? Instance => Device.Current.Find<CoreServices>();

    public RemoteConfig RemoteConfig { get; private set; } = null!;

    public AnalyticsManager Analytics { get; private set; } = null!;

    /// <summary>True while remote configuration is still being fetched after start-up.</summary>
    public bool remoteConfigInitializing => cloud.RemoteConfigInitializing;

    /// <summary>The cloud wrapper, for the one start-up step that wires it to the ad front's error stream.</summary>
    internal CloudWrapper Cloud => cloud;

    /// <summary>
    /// Builds the hub and its services in their fixed order; runs once per process (a second call keeps the
    /// first hub). <paramref name="world"/> pumps the main-thread queue the cloud client answers through.
    /// </summary>
    public static CoreServices Initialize(World world, CloudWrapper? cloudWrapper = null)
    {
        AttachMainThreadQueue(world);
        if (Instance is { } existing)
        {
            Log.Warning("CoreServices.Initialize called again; the first hub stays");
            return existing;
        }

        var hub = new CoreServices();
        Device.Current.Set(hub);
        hub.cloud = cloudWrapper ?? new CloudWrapper();
        hub.Analytics = new AnalyticsManager(hub.cloud);
        // Loads the player record on first access: the stored test groups decide the switches.
        hub.RemoteConfig = new RemoteConfig(hub.cloud);
        CreateAdManager(world, hub);
        CreateSoundManager(world, hub);
        return hub;
    }

    static partial void CreateAdManager(World world, CoreServices hub);

    static partial void CreateSoundManager(World world, CoreServices hub);

    private static void AttachMainThreadQueue(World world)
    {
        if (world.FindService<MainThreadQueue>() != null) return;
        var queue = MainThreadQueue.Current;
        queue.Attach(world);
        world.SetService(queue);
    }

    /// <summary>Starts the cloud services; development builds always fetch fresh remote values.</summary>
    public void InitializeCloud() => cloud.Initialize(Common.IsDevelopment());

    /// <summary>Level start with the 1-based level number, then the level's name.</summary>
    public void SendLevelStartEvent(int index, string levelName) =>
        cloud.AddEvent(EventType.LevelStart, new Param(Param.Type.Index, index), new Param(Param.Type.LevelName, levelName));

    public void DeleteCache() => cloud.DeleteCache();
}
