using System.Globalization;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Threading;

namespace Orbisk;

/// <summary>
/// Stands between the game and the analytics / remote-config client: starts the client, keeps analytics off in
/// China, holds events back until the client runs and the user properties are known, and serves the remote
/// values (fetch and cache in the other half of this class). One instance per process, held by the service hub;
/// main thread only — the client's results arrive through its main-thread queue.
/// </summary>
public sealed partial class CloudWrapper
{
    private readonly ICloudClient client;
    private readonly string remoteConfigCachePath;
    private readonly Queue<Event> eventQueue;
    private readonly Dictionary<string, ConfigDataItem> config;
    private UserProperty? userProperty;
    private bool fetchForced;

    /// <summary>Over the client this machine runs (<see cref="CloudSettings"/> of the current device).</summary>
    public CloudWrapper(string? remoteConfigCachePath = null)
        : this(remoteConfigCachePath, CloudSettings.Current.CreateClient())
    {
    }

    public CloudWrapper(string? remoteConfigCachePath, ICloudClient client)
    {
        this.client = client;
        config = new Dictionary<string, ConfigDataItem>(StringComparer.Ordinal);
        this.remoteConfigCachePath = string.IsNullOrEmpty(remoteConfigCachePath) ? MakeDefaultCachePath() : remoteConfigCachePath;
        AnalyticsInitializing = true;
        RemoteConfigInitializing = true;
        Log.Info($"CloudWrapper: created at {SinceStart()} s");
        eventQueue = new Queue<Event>();
        if (LoadCachedRemoteConfig())
        {
            RemoteConfigInitializing = false;
            RemoteConfigReady = true;
        }
    }

    public bool AnalyticsInitializing { get; private set; }

    public bool RemoteConfigInitializing { get; private set; }

    public bool AnalyticsReady { get; private set; }

    public bool RemoteConfigReady { get; private set; }

    public string RemoteConfigCachePath => remoteConfigCachePath;

    internal int QueuedEventCount => eventQueue.Count;

    /// <summary>Starts the client; <paramref name="fetchForced"/> (development builds) skips the client's fetch expiration.</summary>
    public void Initialize(bool fetchForced)
    {
        this.fetchForced = fetchForced;
        if (IsInChina())
        {
            Log.Info("CloudWrapper: region check is true; analytics and remote fetch are skipped");
            RemoteConfigReady = true;
            AnalyticsInitializing = false;
            RemoteConfigInitializing = false;
        }
        else
        {
            try
            {
                client.CheckAndFixDependenciesAsync().ContinueOnMainThread(client.MainThread, OnDependencyChecked);
            }
            catch (Exception e)
            {
                DependencyCheckThrew(e);
            }
        }

        AddEvent(EventType.AppOpen);
    }

    private void OnDependencyChecked(Task<DependencyStatus> task)
    {
        try
        {
            var status = task.GetAwaiter().GetResult();
            Log.Info($"CloudWrapper: dependency check ended at {SinceStart()} s: {status} (app {client.ApplicationId})");
            AnalyticsInitializing = false;
            if (status == DependencyStatus.Available)
                FetchRemoteConfig();
            else
                Log.Error($"CloudWrapper: cloud services unavailable: {status}");
        }
        catch (Exception e)
        {
            DependencyCheckThrew(e);
        }
    }

    private void DependencyCheckThrew(Exception e)
    {
        Log.Exception("CloudWrapper", e);
        AnalyticsInitializing = false;
        RemoteConfigInitializing = false;
    }

    /// <summary>True when the platform's region is China, or else its language is Chinese or Chinese (Simplified).</summary>
    public static bool IsInChina()
    {
        var device = Device.Current;
        var region = device.Region;
        if (region != null)
        {
            Log.Info("\tRegion: " + region.DisplayName);
            if (IsCode(region.ThreeLetterISORegionName, "chn") || IsCode(region.TwoLetterISORegionName, "cn")) return true;
        }

        return device.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified;
    }

    private static bool IsCode(string? code, string wanted) =>
        !string.IsNullOrEmpty(code) && code.ToLowerInvariant() == wanted;

    // ---- analytics ----

    public void AddEvent(EventType eventType, params Param[] parameters) => Enqueue(new Event(eventType, parameters));

    public void AddEvent(string customEventName, params Param[] parameters) => Enqueue(new Event(customEventName, parameters));

    /// <summary>Reports an ad anomaly; the ad front subscribes this to the ad state machine's error messages.</summary>
    public void AddErrorEvent(string message) => AddEvent("ob_error", new Param("arg", message));

    /// <summary>Replaces the user properties; they go out before any queued event.</summary>
    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        userProperty = new UserProperty(properties);
        TrySendEvents();
    }

    private void Enqueue(Event e)
    {
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        eventQueue.Enqueue(e);
        TrySendEvents();
    }

    private void StartAnalytics()
    {
        client.SetAnalyticsCollectionEnabled(true);
        AnalyticsReady = true;
        TrySendEvents();
    }

    private void TrySendEvents()
    {
        if (!AnalyticsReady || userProperty == null) return;
        if (!userProperty.Sent) userProperty.Send(client);
        while (eventQueue.TryDequeue(out var e))
        {
            try { e.Send(client); }
            catch (Exception ex) { Log.Exception("CloudWrapper", ex); }
        }
    }

    // ---- remote-config values ----

    public bool GetConfig(string key, out int value)
    {
        var found = config.TryGetValue(key, out var item);
        value = found ? item!.intValue : 0;
        return found;
    }

    public bool GetConfig(string key, out float value)
    {
        var found = config.TryGetValue(key, out var item);
        value = found ? item!.floatValue : 0f;
        return found;
    }

    public bool GetConfig(string key, out string value)
    {
        var found = config.TryGetValue(key, out var item);
        value = found ? item!.stringValue : "";
        return found;
    }

    public int GetConfigInt(string key, int defaultValue = 0) => config.TryGetValue(key, out var item) ? item.intValue : defaultValue;

    public float GetConfigFloat(string key, float defaultValue = 0f) => config.TryGetValue(key, out var item) ? item.floatValue : defaultValue;

    public string GetConfigString(string key, string defaultValue = "") => config.TryGetValue(key, out var item) ? item.stringValue : defaultValue;

    internal IReadOnlyCollection<ConfigDataItem> ConfigItems => config.Values;

    private static string SinceStart() => Device.Current.RealtimeSinceStartup.ToString("F3", CultureInfo.InvariantCulture);
}
