using System.Globalization;
using System.Net.NetworkInformation;

namespace Velmora.Platform.Device;

/// <summary>
/// The machine as the game sees it: persistent data folder, application identifier and build kind, platform,
/// region and language, network, advertising id (none on a desktop), the shared random generator, vibration
/// and the wall clock. One default instance serves the process (the host replaces it at start-up from the
/// command line); a test builds its own and makes it current for its own async flow with <see cref="Use"/>,
/// so parallel tests never share a data folder. Process-wide holders of the game keep their state in the
/// device's slots (<see cref="GetOrAdd{T}"/>), which gives each isolated device isolated holders too.
/// </summary>
public sealed class Device
{
    private static readonly AsyncLocal<Device?> scoped = new();
    private static readonly object defaultLock = new();
    private static Device? processDefault;

    private readonly Dictionary<Type, object> slots = new();
    private readonly long startTimestamp;
    private string? dataFolder;

    public Device(DeviceSettings? settings = null)
    {
        Settings = settings ?? new DeviceSettings();
        Time = Settings.Time ?? TimeProvider.System;
        startTimestamp = Time.GetTimestamp();
        Culture = Settings.Culture ?? CultureInfo.CurrentCulture;
        Region = ResolveRegion(Settings.Region, Culture);
        SystemLanguage = ResolveLanguage(Settings.Language, Culture);
        Random = new SharedRandom(Settings.Seed);
    }

    /// <summary>The device of the current async flow when a test set one, else the process default.</summary>
    public static Device Current
    {
        get
        {
            var local = scoped.Value;
            if (local != null) return local;
            lock (defaultLock) return processDefault ??= new Device();
        }
    }

    /// <summary>Replaces the process default; the host calls this once, before any service is built.</summary>
    public static void SetDefault(Device device)
    {
        lock (defaultLock) processDefault = device;
    }

    /// <summary>Makes <paramref name="device"/> current for this async flow until the scope is disposed.</summary>
    public static IDisposable Use(Device device)
    {
        var previous = scoped.Value;
        scoped.Value = device;
        return new Scope(previous);
    }

    public DeviceSettings Settings { get; }

    public TimeProvider Time { get; }

    /// <summary>Wall-clock time since this device was built (it stands for application start).</summary>
    public double RealtimeSinceStartup => Time.GetElapsedTime(startTimestamp).TotalSeconds;

    /// <summary>The persistent data folder; created on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (dataFolder != null) return dataFolder;
            var folder = Path.GetFullPath(Settings.DataFolder ?? DataFolder.ForCurrentUser());
            Directory.CreateDirectory(folder);
            return dataFolder = folder;
        }
    }

    public string ApplicationIdentifier => Settings.ApplicationIdentifier;

    public bool IsDevelopmentBuild => ApplicationIdentifier.Contains("dev", StringComparison.Ordinal);

    /// <summary>There is no editor host in this game; always false.</summary>
    public bool IsEditor => false;

    public DevicePlatform Platform => DevicePlatform.Desktop;

    public CultureInfo Culture { get; }

    /// <summary>The region the OS reports, or null when it reports none (e.g. an invariant culture).</summary>
    public RegionInfo? Region { get; }

    public SystemLanguage SystemLanguage { get; }

    public NetworkReachability Reachability => Settings.Reachability
        ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    /// <summary>Desktops have no advertising identifier.</summary>
    public string? AdvertisingIdentifier => null;

    public SharedRandom Random { get; }

    public DeviceVibration Vibration { get; } = new();

    // ---- slots for process-wide holders ----

    public T GetOrAdd<T>(Func<Device, T> create) where T : class
    {
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var existing)) return (T)existing;
        }

        var created = create(this);
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var raced)) return (T)raced;
            slots[typeof(T)] = created;
            return created;
        }
    }

    public T? Find<T>() where T : class
    {
        lock (slots) return slots.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    public void Set<T>(T value) where T : class
    {
        lock (slots) slots[typeof(T)] = value;
    }

    public bool Remove<T>() where T : class
    {
        lock (slots) return slots.Remove(typeof(T));
    }

    // ---- region and language ----

    internal static RegionInfo? ResolveRegion(string? overrideText, CultureInfo culture)
    {
        if (overrideText != null) return overrideText.Length == 0 ? null : TryRegion(overrideText);
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture) return null;
        return TryRegion(culture.Name);
    }

    private static RegionInfo? TryRegion(string name)
    {
        try
        {
            if (name.Length == 3 && name.All(char.IsAsciiLetter))
            {
                // RegionInfo takes two-letter codes only; find a three-letter one through the specific cultures.
                foreach (var c in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
                {
                    var r = new RegionInfo(c.Name);
                    if (string.Equals(r.ThreeLetterISORegionName, name, StringComparison.OrdinalIgnoreCase)) return new RegionInfo(r.TwoLetterISORegionName);
                }

                return null;
            }

            return new RegionInfo(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    internal static SystemLanguage ResolveLanguage(string? overrideText, CultureInfo culture)
    {
        if (!string.IsNullOrEmpty(overrideText))
        {
            if (Enum.TryParse<SystemLanguage>(overrideText, ignoreCase: true, out var named) && !int.TryParse(overrideText, out _)) return named;
            try
            {
                return LanguageOf(CultureInfo.GetCultureInfo(overrideText));
            }
            catch (CultureNotFoundException)
            {
                return SystemLanguage.Unknown;
            }
        }

        return LanguageOf(culture);
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return SystemLanguage.Unknown;
        var name = culture.Name;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            // Script first ("zh-Hans", "zh-Hant-TW"), then the regions that imply one.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            var region = name.Length > 3 ? name[3..].ToUpperInvariant() : "";
            return region switch
            {
                "TW" or "HK" or "MO" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            };
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            _ => SystemLanguage.Other,
        };
    }

    private sealed class Scope(Device? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            scoped.Value = previous;
        }
    }
}
