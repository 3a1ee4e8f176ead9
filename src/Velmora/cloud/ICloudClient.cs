using Velmora.Platform.Threading;

namespace Orbisk;

/// <summary>
/// The analytics and remote-configuration service as the cloud wrapper reaches it. Asynchronous operations
/// complete on a background thread; their continuations come back through <see cref="MainThread"/>, so
/// the wrapper's flags, queue and table are only ever touched from the main thread. No operation throws
/// for a service failure: the dependency check answers a status and a fetch records <see cref="LastFetchStatus"/>.
/// </summary>
public interface ICloudClient
{
    /// <summary>Where continuations of this client's tasks run.</summary>
    MainThreadQueue MainThread { get; }

    /// <summary>Identifies this game to the service; named in the start-up log.</summary>
    string ApplicationId { get; }

    /// <summary>Checks (and where it can, repairs) what the client needs before it can run.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    // ---- analytics ----

    /// <summary>Nothing is recorded while collection is off; it starts off.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    // ---- remote configuration ----

    /// <summary>
    /// Fetches values from the source unless a successful fetch is younger than <paramref name="cacheExpiration"/>
    /// (zero always goes to the source). Completes normally in every case; the outcome is <see cref="LastFetchStatus"/>.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    LastFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new to activate.</summary>
    bool Activate();

    /// <summary>The keys of the active values, in the source's order.</summary>
    IReadOnlyList<string> ActiveKeys { get; }

    /// <summary>An active value as text; empty for a key the source does not have.</summary>
    string GetValueText(string key);
}
