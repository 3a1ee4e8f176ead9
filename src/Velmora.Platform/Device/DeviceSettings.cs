using System.Globalization;

namespace Velmora.Platform.Device;

/// <summary>
/// What a <see cref="Device"/> is built from. Every value left null comes from the machine: the per-user data
/// folder, the OS culture, the system clock, the network state. The command line fills these
/// (data folder, region, language, seed, development identifier); tests fill them to get an isolated device.
/// </summary>
public sealed record DeviceSettings
{
    public const string ReleaseIdentifier = "com.velmora.game";
    public const string DevelopmentIdentifier = "com.velmora.game.dev";

    /// <summary>Persistent data folder; null means the per-user folder of <see cref="DataFolder"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Application identifier; a development build is one whose identifier contains "dev".</summary>
    public string ApplicationIdentifier { get; init; } = ReleaseIdentifier;

    /// <summary>The OS culture the region and language come from; null means the process's current culture.</summary>
    public CultureInfo? Culture { get; init; }

    /// <summary>Region override: a two- or three-letter code ("JP", "CHN") or a culture name ("zh-CN"); "" means none reported.</summary>
    public string? Region { get; init; }

    /// <summary>Language override: a culture name ("zh-Hans", "ja") or a <see cref="SystemLanguage"/> name.</summary>
    public string? Language { get; init; }

    /// <summary>Seed of the shared random generator; null draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>Network state override; null asks the OS.</summary>
    public NetworkReachability? Reachability { get; init; }

    /// <summary>Wall clock for timestamps and expirations; null means the system clock.</summary>
    public TimeProvider? Time { get; init; }
}
