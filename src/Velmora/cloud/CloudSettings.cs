using Velmora.Platform.Assets;
using Velmora.Platform.Device;
using Velmora.Platform.Threading;

namespace Orbisk;

/// <summary>
/// How this machine reaches the cloud services: where remote configuration comes from and how long a fetch may
/// take. The host sets it from the command line (<c>--remote-config</c>) before the services are built; a test sets
/// its own on its isolated device.
/// </summary>
public sealed record CloudSettings
{
    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(4);

    /// <summary>The packaged file that stands for the server when no source is given.</summary>
    public static string DefaultRemoteConfigSource => Path.Combine(AssetLoader.DefaultRoot, "Cloud", "remote_config.json");

    /// <summary>The settings of the current device; defaults until the host sets them.</summary>
    public static CloudSettings Current => Device.Current.GetOrAdd(static _ => new CloudSettings());

    /// <summary>A local JSON file or an http(s) URL; null means <see cref="DefaultRemoteConfigSource"/>.</summary>
    public string? RemoteConfigSource { get; init; }

    /// <summary>Longest wait for an http(s) source; start-up itself never waits more than 5 s.</summary>
    public TimeSpan FetchTimeout { get; init; } = DefaultFetchTimeout;

    public string EffectiveRemoteConfigSource => string.IsNullOrWhiteSpace(RemoteConfigSource) ? DefaultRemoteConfigSource : RemoteConfigSource;

    public ICloudClient CreateClient() => new DesktopCloudClient(this, Device.Current, MainThreadQueue.Current);
}
