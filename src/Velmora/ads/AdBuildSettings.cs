using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Platform.Assets;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora;

/// <summary>
/// The keys and ad-unit ids of a build, kept out of the code: read once per device from the settings file
/// ("Config/ad_settings.json" beside the assets) unless the host sets its own. A missing or broken file means
/// no keys, which leaves the real mediation SDK uninitialised. Values are never written to the log.
/// </summary>
public sealed record AdBuildSettings
{
    public static string DefaultPath => Path.Combine(AssetLoader.DefaultRoot, "Config", "ad_settings.json");

    /// <summary>The settings of the current device, loaded from <see cref="DefaultPath"/> on first use.</summary>
    public static AdBuildSettings Current => Device.Current.GetOrAdd(static _ => Load(DefaultPath));

    [JsonPropertyName("sdkKey")]
    public string SdkKey { get; init; } = "";

    [JsonPropertyName("interstitialAdUnitId")]
    public string InterstitialAdUnitId { get; init; } = "";

    [JsonPropertyName("rewardedAdUnitId")]
    public string RewardedAdUnitId { get; init; } = "";

    [JsonPropertyName("bannerAdUnitId")]
    public string BannerAdUnitId { get; init; } = "";

    [JsonPropertyName("attributionApiKey")]
    public string AttributionApiKey { get; init; } = "";

    public static AdBuildSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"#AD# ad settings file \"{path}\" not found; no ad keys");
                return new AdBuildSettings();
            }

            var read = JsonSerializer.Deserialize<AdBuildSettings>(File.ReadAllText(path));
            return read == null ? new AdBuildSettings() : read with
            {
                SdkKey = read.SdkKey ?? "",
                InterstitialAdUnitId = read.InterstitialAdUnitId ?? "",
                RewardedAdUnitId = read.RewardedAdUnitId ?? "",
                BannerAdUnitId = read.BannerAdUnitId ?? "",
                AttributionApiKey = read.AttributionApiKey ?? "",
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The exception text may quote the file, keys included: say only what went wrong.
            Log.Error($"#AD# ad settings file \"{path}\" could not be read ({e.GetType().Name}); no ad keys");
            return new AdBuildSettings();
        }
    }

    /// <summary>Keeps the values out of logs and exception texts.</summary>
    public override string ToString() => $"AdBuildSettings {{ SdkKey = {Mask(SdkKey)}, AttributionApiKey = {Mask(AttributionApiKey)} }}";

    private static string Mask(string value) => value.Length == 0 ? "(empty)" : "(set)";
}
