/*
 * Fills the config table that the GetConfig methods read, first from the cache file and then from
 * the client. The constructor calls LoadCachedRemoteConfig, so values from an earlier launch can
 * be served before any fetch. After a successful dependency check FetchRemoteConfig starts the
 * fetch, and OnFetched continues on the client's main thread. A successful fetch replaces the
 * table and rewrites the cache, while a failed one leaves both alone. Either way OnFetched then
 * starts analytics, so queued events wait for the fetch to end.
 */
using System.Globalization;
using System.Text;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;
using Velmora.Platform.Threading;

namespace Orbisk;

// Remote-config half: one fetch per launch, values read into the table and kept in a cache file, so the
// next launch has them at once and offline.
public sealed partial class CloudWrapper
{
    public const string CacheFileName = "orbisk_cloud_manager_cache.json";

    /// <summary>How long the client may answer from its last fetch instead of asking the source.</summary>
    public static readonly TimeSpan FetchExpiration = TimeSpan.FromHours(12);

    private const int MaxLoggedValueLength = 32;

    public static string MakeDefaultCachePath() => Path.Combine(Device.Current.PersistentDataPath, CacheFileName);

    private void FetchRemoteConfig()
    {
        Log.Info($"CloudWrapper: remote config fetch starts at {SinceStart()} s");
        // Zero expiration makes the client ask the source even when its last fetch is recent.
        var expiration = fetchForced ? TimeSpan.Zero : FetchExpiration;
        Task fetch;
        try
        {
            fetch = client.FetchAsync(expiration);
        }
        catch (Exception e)
        {
            // A throw before any task exists becomes a failed task, so OnFetched still runs and
            // its finally block still ends initialisation and starts analytics.
            fetch = Task.FromException(e);
        }

        fetch.ContinueOnMainThread(client.MainThread, OnFetched);
    }

    private void OnFetched(Task task)
    {
        try
        {
            if (task.Exception is { } error) Log.Exception("CloudWrapper", error.GetBaseException());
            // LastFetchStatus is consulted only when the task completed; a faulted or cancelled
            // task counts as a failure.
            var status = task.IsCompletedSuccessfully ? client.LastFetchStatus : LastFetchStatus.Failure;
            Log.Info($"CloudWrapper: remote config fetched at {SinceStart()} s: {status}");
            if (status == LastFetchStatus.Success)
            {
                RemoteConfigReady = true;
                // Activation comes before the load, which reads the client's active keys, and the
                // save comes last because it writes out the loaded table.
                client.Activate();
                LoadFetchedRemoteConfig();
                SaveCache();
            }
        }
        catch (Exception e)
        {
            Log.Exception("CloudWrapper", e);
        }
        finally
        {
            // Runs after failure too, so a failed fetch cannot hold analytics back.
            // RemoteConfigReady keeps its earlier value then, which is true if the cache was
            // loaded.
            RemoteConfigInitializing = false;
            StartAnalytics();
        }
    }

    private void LoadFetchedRemoteConfig()
    {
        // Clearing first removes cached keys that the fetched set no longer has.
        config.Clear();
        foreach (var key in client.ActiveKeys)
        {
            // Caught per key, so one unreadable value costs only its own entry.
            try
            {
                config[key] = MakeItem(key, client.GetValueText(key));
            }
            catch (Exception e)
            {
                Log.Exception($"CloudWrapper: remote config key {key}", e);
            }
        }

        Log.Info(Listing("CloudWrapper: received remote config", config.Values));
    }

    /// <summary>The item for a value text: the text, its low 32 bits as an integer and its value as a float.</summary>
    public static ConfigDataItem MakeItem(string key, string? text)
    {
        text ??= "";
        // The service writes numbers the same way on every machine, so they are read without the OS locale.
        var culture = CultureInfo.InvariantCulture;
        // Text that does not parse gives 0 in that field. "1.5" yields int 0 and float 1.5;
        // "4294967297" (2^32 + 1) yields int 1.
        return new ConfigDataItem
        {
            key = key,
            intValue = long.TryParse(text, NumberStyles.Integer, culture, out var whole) ? unchecked((int)whole) : 0,
            stringValue = text,
            floatValue = float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, culture, out var real) ? real : 0f,
        };
    }

    private void SaveCache()
    {
        // A failed write is only logged; the fetched values stay usable for this run.
        try
        {
            var data = new ConfigData { items = config.Values.ToArray() };
            AtomicFile.WriteAllText(remoteConfigCachePath, JsonUtility.ToJson(data, prettyPrint: true));
        }
        catch (Exception e)
        {
            Log.Exception("CloudWrapper: writing the remote config cache", e);
        }
    }

    private bool LoadCachedRemoteConfig()
    {
        try
        {
            var text = File.ReadAllText(remoteConfigCachePath);
            var data = JsonUtility.FromJson<ConfigData>(text);
            // A file that parses but holds no items still counts as loaded, so the constructor
            // marks remote config ready with an empty table.
            if (data?.items == null || data.items.Length == 0) return true;
            config.Clear();
            foreach (var item in data.items)
            {
                if (item == null) continue;
                item.key ??= "";
                item.stringValue ??= "";
                config.Add(item.key, item);
            }

            Log.Info(Listing("CloudWrapper: cached remote config", config.Values));
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A missing file is normal on a first launch, so it gets a warning instead of a logged
            // exception.
            Log.Warning(e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Exception("CloudWrapper: reading the remote config cache", e);
            return false;
        }
    }

    /// <summary>
    /// Values longer than 32 characters are cut to their first 32 plus "...", which keeps each log
    /// entry short.
    /// </summary>
    internal static string Listing(string header, IEnumerable<ConfigDataItem> items)
    {
        var text = new StringBuilder(header).Append('\n');
        foreach (var item in items)
        {
            var value = item.stringValue ?? "";
            text.Append('\t').Append(item.key).Append(" = ");
            if (value.Length > MaxLoggedValueLength)
                text.Append(value, 0, MaxLoggedValueLength).Append("...\n");
            else
                text.Append(value).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Deletes this wrapper's cache file.</summary>
    public void DeleteCache() => DeleteCache(remoteConfigCachePath);

    public static void DeleteCacheDefaultPath() => DeleteCache(MakeDefaultCachePath());

    public static void DeleteCache(string path)
    {
        try
        {
            // File.Delete does nothing when the file is absent, so only real failures, such as a
            // missing folder or a locked file, reach the log.
            File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Exception("CloudWrapper: deleting the remote config cache", e);
        }
    }
}
