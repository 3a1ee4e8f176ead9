namespace Velmora.Desktop.Host;

/// <summary>Everything the command line decides about one run of the game host.</summary>
public sealed record HostOptions
{
    public const string DefaultAppId = "com.velmora.game";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Persistent data folder; null means the per-user default for <see cref="AppId"/>.</summary>
    public string? DataDir { get; init; }

    public string AppId { get; init; } = DefaultAppId;

    public int? Seed { get; init; }

    public string? Region { get; init; }

    public string? Language { get; init; }

    /// <summary>Where remote configuration comes from: a local JSON file or an http(s) URL; null means the packaged file.</summary>
    public string? RemoteConfig { get; init; }

    public bool Mute { get; init; }

    /// <summary>The colour symbols on for this launch, whatever the settings remember.</summary>
    public bool ColorSymbols { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Scene to open instead of the launch scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Opens the pause screen before this frame (first frame = 1), to look at it; null never.</summary>
    public int? PauseAtFrame { get; init; }

    public bool Headless { get; init; }

    /// <summary>Print frame-time and allocation figures when the run ends.</summary>
    public bool Bench { get; init; }

    /// <summary>The game's levels play themselves (the window's pointer is ignored).</summary>
    public bool Autoplay { get; init; }

    /// <summary>A path, or an absolute URL whose scheme is http or https.</summary>
    public static bool IsRemoteConfigSource(string source)
    {
        if (string.IsNullOrWhiteSpace(source)) return false;
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || uri.IsFile) return true;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
    }

    /// <summary>Development builds are those whose application identifier contains "dev".</summary>
    public bool IsDevelopment => AppId.Contains("dev", StringComparison.Ordinal);
}
