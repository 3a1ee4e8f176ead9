using Orbisk;
using Velmora.Platform.Threading;

namespace Velmora.Tests.cloud;

/// <summary>
/// A cloud client whose answers the test gives: the dependency check and the fetch complete when the test says,
/// and every call the wrapper makes is recorded in order ("property k=v", "event name(p=v,…)", "collect on", …).
/// </summary>
public sealed class FakeCloudClient : ICloudClient
{
    private TaskCompletionSource<DependencyStatus> dependencies = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource fetch = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private List<KeyValuePair<string, string>> fetched = new();
    private List<KeyValuePair<string, string>> active = new();

    public MainThreadQueue MainThread { get; } = new();

    public string ApplicationId => "test-app";

    public List<string> Calls { get; } = new();

    public List<TimeSpan> FetchExpirations { get; } = new();

    public bool ThrowOnDependencyCheck { get; set; }

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    public IEnumerable<string> Events => Calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal));

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Calls.Add("check");
        if (ThrowOnDependencyCheck) throw new InvalidOperationException("client broke");
        return dependencies.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add(enabled ? "collect on" : "collect off");

    public void SetUserProperty(string name, string value) => Calls.Add($"property {name}={value}");

    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        Calls.Add($"event {name}({string.Join(",", parameters.Select(p => p.IsString ? $"{p.Name}=\"{p.StringValue}\"" : $"{p.Name}={p.LongValue}"))})");

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Calls.Add("fetch");
        FetchExpirations.Add(cacheExpiration);
        return fetch.Task;
    }

    public bool Activate()
    {
        Calls.Add("activate");
        active = fetched;
        return true;
    }

    public IReadOnlyList<string> ActiveKeys => active.Select(p => p.Key).ToArray();

    public string GetValueText(string key) => active.FirstOrDefault(p => p.Key == key).Value ?? "";

    // ---- what the test drives ----

    /// <summary>Ends the dependency check and runs the wrapper's continuation, as the main thread would next frame.</summary>
    public void EndDependencyCheck(DependencyStatus status)
    {
        dependencies.SetResult(status);
        PumpUntilIdle();
    }

    public void EndFetch(bool success, params (string Key, string Value)[] values)
    {
        fetched = values.Select(v => new KeyValuePair<string, string>(v.Key, v.Value)).ToList();
        LastFetchStatus = success ? LastFetchStatus.Success : LastFetchStatus.Failure;
        fetch.SetResult();
        PumpUntilIdle();
    }

    /// <summary>Waits for the continuation the pool posts to the main-thread queue, then runs it.</summary>
    public void PumpUntilIdle()
    {
        Assert.True(SpinWait.SpinUntil(() => MainThread.PendingCount > 0, TimeSpan.FromSeconds(5)), "no continuation reached the main thread");
        MainThread.Pump();
    }
}
