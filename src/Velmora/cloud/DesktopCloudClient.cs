/*
 * Records analytics and serves remote configuration from files in the data folder. An event or
 * user property becomes one JSON line appended at once, and is dropped while collection is off. A
 * fetch reads the source on a pool thread, lets RemoteConfigSource settle it for this installation
 * and stores the result as fetched values; readers see those only after Activate moves them to the
 * active set. The state object is loaded on first use and written back after each fetch that reads
 * the source and each activation. One lock guards that state, the installation id and the
 * analytics file.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Threading;

namespace Orbisk;

/// <summary>
/// The cloud client a desktop really runs. Analytics go to a JSON-lines file in the data folder, one object per
/// event or user property. Remote configuration comes from the configured source (a local JSON file or an
/// http(s) URL, read with a time-out), settled per installation by <see cref="RemoteConfigSource"/>; the client
/// keeps its installation id, its last fetch time and its fetched and active values in the data folder, so the
/// 12-hour expiration and the A/B groups hold across launches. Failures never throw: the fetch status says so.
/// </summary>
public sealed class DesktopCloudClient : ICloudClient
{
    public const string AnalyticsFileName = "orbisk_analytics.jsonl";
    public const string StateFileName = "orbisk_cloud_client.json";
    /// <summary>
    /// Kept apart from the state file, so a damaged state file does not change the id and with it
    /// the player's groups.
    /// </summary>
    public const string InstallationIdFileName = "orbisk_installation_id";

    /// <summary>Remote-config answers are a few hundred bytes; anything this big is not one.</summary>
    private const int MaxAnswerBytes = 1 << 20;

    private static readonly JsonWriterOptions lineOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// Guards state, installationId and appends to the analytics file. The two volatile fields
    /// below are read and written without it.
    /// </summary>
    private readonly object gate = new();
    private readonly string folder;
    private readonly string source;
    private readonly string shownSource;
    private readonly TimeSpan fetchTimeout;
    private readonly TimeProvider time;
    /// <summary>
    /// Null until first use; go through State, and only while holding gate.
    /// </summary>
    private DesktopCloudState? state;
    private string? installationId;
    private volatile bool collecting;
    private volatile LastFetchStatus lastFetchStatus = LastFetchStatus.Pending;

    public DesktopCloudClient(CloudSettings settings, Device device, MainThreadQueue mainThread)
    {
        MainThread = mainThread;
        folder = device.PersistentDataPath;
        source = settings.EffectiveRemoteConfigSource;
        shownSource = Redact(source);
        fetchTimeout = settings.FetchTimeout;
        time = device.Time;
        ApplicationId = device.ApplicationIdentifier;
    }

    public MainThreadQueue MainThread { get; }

    public string ApplicationId { get; }

    public string AnalyticsPath => Path.Combine(folder, AnalyticsFileName);

    public string Source => source;

    /// <summary>Random once per installation, kept in the data folder: the key of the player's A/B groups.</summary>
    public string InstallationId
    {
        get
        {
            // Creating the id under the lock keeps two threads from each making one. If it cannot
            // be stored, this run still keeps a single id, but the next launch draws another.
            lock (gate) return installationId ??= LoadOrCreateInstallationId();
        }
    }

    /// <summary>
    /// Creates the folder first, because analytics appends do not create it themselves, then forces
    /// the id to exist before any fetch needs it. A failed id write is only logged further down and
    /// leaves the status Available.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(folder);
            _ = InstallationId;
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cloud client: data folder {folder} is not usable: {e.Message}");
            return DependencyStatus.UnavailableMissing;
        }
    });

    // ---- analytics ----

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void SetUserProperty(string name, string value)
    {
        if (!collecting) return;
        AppendLine(writer =>
        {
            writer.WriteString("userProperty", name);
            writer.WriteString("value", value);
        });
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!collecting) return;
        AppendLine(writer =>
        {
            writer.WriteString("name", name);
            writer.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                // Only null selects the number; an empty string is still written as text.
                if (p.StringValue != null) writer.WriteString(p.Name, p.StringValue);
                else writer.WriteNumber(p.Name, p.LongValue);
            }

            writer.WriteEndObject();
        });
    }

    private void AppendLine(Action<Utf8JsonWriter> body)
    {
        // The line is built in memory, so the lock is held only for the file write and the file
        // receives the line in one call.
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, lineOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }

        // Must follow the using block: disposing the writer flushes the closing brace into the
        // buffer.
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (gate)
            {
                using var file = new FileStream(AnalyticsPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                // GetBuffer returns the whole backing array, which can be longer than the content,
                // so Length bounds the write.
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cloud client: cannot write {AnalyticsPath}: {e.Message}");
        }
    }

    // ---- remote configuration ----

    public LastFetchStatus LastFetchStatus => lastFetchStatus;

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        // Taken before the read, so a value's age counts from the start of the request.
        var now = time.GetUtcNow();
        try
        {
            // Zero or a negative expiration skips the cache check. A fresh cache reports Success
            // but sets no pending activation.
            if (cacheExpiration > TimeSpan.Zero && IsFresh(now, cacheExpiration))
            {
                Log.Info($"cloud client: last fetch is younger than {cacheExpiration.TotalHours:0.##} h; {shownSource} not asked");
                lastFetchStatus = LastFetchStatus.Success;
                return;
            }

            var text = await ReadSourceAsync().ConfigureAwait(false);
            // Runs before the state is touched: a malformed answer throws here, and the earlier
            // fetched and active values stay as they were.
            var values = RemoteConfigSource.Evaluate(text, InstallationId);
            lock (gate)
            {
                var s = State;
                s.source = source;
                s.lastFetchTime = now.ToUnixTimeMilliseconds();
                s.fetched = values.Select(v => new DesktopCloudState.Value { key = v.Key, value = v.Value }).ToArray();
                s.pendingActivation = true;
                SaveState(s);
            }

            // Set after the values are stored, so whoever sees this fetch's Success can activate
            // them.
            lastFetchStatus = LastFetchStatus.Success;
        }
        catch (Exception e)
        {
            // Catches everything, time-outs and malformed answers included, so the task completes
            // normally and the status carries the outcome.
            Log.Warning($"cloud client: remote config fetch from {shownSource} failed: {e.GetType().Name}: {e.Message}");
            lastFetchStatus = LastFetchStatus.Failure;
        }
    });

    // A URL may carry credentials or a token; the log names only where it points.
    internal static string Redact(string source)
    {
        // File paths come back unchanged. For other URLs the user info, query and fragment are
        // dropped; scheme, host, port and path remain.
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || uri.IsFile) return source;
        return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }

    private bool IsFresh(DateTimeOffset now, TimeSpan expiration)
    {
        lock (gate)
        {
            var s = State;
            // Values fetched from a different source count as stale, so changing the setting takes
            // effect at the next fetch.
            if (s.lastFetchTime <= 0 || s.source != source) return false;
            var age = now - DateTimeOffset.FromUnixTimeMilliseconds(s.lastFetchTime);
            // A negative age means the clock was set back, and counts as stale. With 12 hours, an
            // age of 11:59 is fresh and exactly 12:00 is not.
            return age >= TimeSpan.Zero && age < expiration;
        }
    }

    private async Task<string> ReadSourceAsync()
    {
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                throw new NotSupportedException($"remote config sources are files or http(s) URLs, not {uri.Scheme}:");
            // A body over the size limit makes the request throw, which ends as a failed fetch.
            using var http = new HttpClient { Timeout = fetchTimeout, MaxResponseContentBufferSize = MaxAnswerBytes };
            return await http.GetStringAsync(uri).ConfigureAwait(false);
        }

        // LocalPath turns a file URL into a plain path; a relative path does not parse as an
        // absolute URI and is used as written.
        var path = uri?.IsFile == true ? uri.LocalPath : source;
        // Exactly 1,048,576 bytes still passes. A missing file also passes, and the read below
        // then throws.
        if (new FileInfo(path) is { Exists: true, Length: > MaxAnswerBytes })
            throw new InvalidDataException($"{path} is too large to be a remote config answer");
        using var timeout = new CancellationTokenSource(fetchTimeout);
        return await File.ReadAllTextAsync(path, Encoding.UTF8, timeout.Token).ConfigureAwait(false);
    }

    public bool Activate()
    {
        lock (gate)
        {
            var s = State;
            if (!s.pendingActivation) return false;
            // Both fields now share one array, which holds only because a fetch replaces the
            // fetched array and does not edit it. The pending flag is saved too, so values fetched
            // in one launch can be activated in the next.
            s.active = s.fetched;
            s.pendingActivation = false;
            SaveState(s);
            return true;
        }
    }

    public IReadOnlyList<string> ActiveKeys
    {
        get
        {
            // ToArray runs the query inside the lock and hands the caller a snapshot.
            lock (gate) return State.active.Select(v => v.key).ToArray();
        }
    }

    public string GetValueText(string key)
    {
        lock (gate)
        {
            foreach (var v in State.active)
            {
                // Keys match exactly, case included. A state file can hold a null value, which
                // reads as empty.
                if (v.key == key) return v.value ?? "";
            }

            return "";
        }
    }

    // ---- files ----

    private string StatePath => Path.Combine(folder, StateFileName);

    private DesktopCloudState State => state ??= LoadState();

    private DesktopCloudState LoadState()
    {
        var text = ReadOrNull(StatePath);
        if (text == null) return new DesktopCloudState();
        try
        {
            var loaded = JsonUtility.FromJson<DesktopCloudState>(text) ?? new DesktopCloudState();
            // An explicit null in the file overrides the field initialisers, so nulls are replaced
            // and entries without a key dropped here; later code relies on that.
            loaded.source ??= "";
            loaded.fetched = (loaded.fetched ?? []).Where(v => v?.key != null).ToArray();
            loaded.active = (loaded.active ?? []).Where(v => v?.key != null).ToArray();
            return loaded;
        }
        catch (JsonException e)
        {
            // Only fetch bookkeeping lives here; the next fetch rebuilds it.
            Log.Warning($"cloud client: {StatePath} is damaged and is ignored: {e.Message}");
            return new DesktopCloudState();
        }
    }

    /// <summary>
    /// A failed write is only logged: the values stay in force for this run but are not there after
    /// a restart.
    /// </summary>
    private void SaveState(DesktopCloudState s)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(StatePath, JsonUtility.ToJson(s));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cloud client: cannot write {StatePath}: {e.Message}");
        }
    }

    private string LoadOrCreateInstallationId()
    {
        var path = Path.Combine(folder, InstallationIdFileName);
        // Trim removes the newline added on writing. Text that is not 32 bare hex digits is
        // replaced by a new id, which can move the player to other groups.
        var stored = ReadOrNull(path)?.Trim();
        if (stored != null && Guid.TryParseExact(stored, "N", out _)) return stored;

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cloud client: cannot keep the installation id in {path}: {e.Message}");
        }

        return id;
    }

    /// <summary>
    /// A read error becomes null, so the state starts empty and the id is drawn anew.
    /// </summary>
    private static string? ReadOrNull(string path)
    {
        try
        {
            return AtomicFile.ReadAllTextOrNull(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cloud client: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
