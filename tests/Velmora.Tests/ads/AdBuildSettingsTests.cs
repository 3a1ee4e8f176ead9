/*
 * Checks how the ad settings are read from a JSON file: the values must arrive in the
 * configuration, a bad file must give empty settings, and keys must not leak into text or log.
 * Each test writes its file into a TestDevice and reads that device's log.
 */
using Velmora.Platform.Logging;
using Velmora.Tests.cloud;

namespace Velmora.Tests.ads;

public sealed class AdBuildSettingsTests
{
    [Fact]
    public void The_settings_file_supplies_the_five_values_and_they_never_show_in_text()
    {
        using var device = new TestDevice();
        string path = device.File("ad_settings.json");
        File.WriteAllText(path, """{"sdkKey":"sdk-secret","interstitialAdUnitId":"00000000000000a1","rewardedAdUnitId":"00000000000000b2","bannerAdUnitId":"00000000000000c3","attributionApiKey":"attr-secret"}""");

        var settings = AdBuildSettings.Load(path);
        var config = new VelmoraSecretConfig(settings);

        Assert.Equal(
            ["sdk-secret", "00000000000000a1", "00000000000000b2", "00000000000000c3", "attr-secret"],
            [config.sdkKey, config.interstitialAdUnitId, config.rewardedAdUnitId, config.bannerAdUnitId, config.attributionApiKey]);
        // Both the SDK key and the attribution key contain this word, so one search covers the
        // two.
        Assert.DoesNotContain("secret", settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// In order: no file at all, JSON cut off in the middle, and a null where a string belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{"sdkKey": "sdk-secret", """)]
    [InlineData("""{"sdkKey": null}""")]
    public void A_missing_broken_or_partial_file_means_empty_values_and_a_log_line_without_the_content(string? content)
    {
        using var device = new TestDevice();
        string path = device.File("ad_settings.json");
        if (content != null) File.WriteAllText(path, content);

        var settings = AdBuildSettings.Load(path);

        // Compares by value, so one unusable field leaves the whole result at its defaults.
        Assert.Equal(new AdBuildSettings(), settings);
        Assert.DoesNotContain(device.Log.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
        // The log level is pinned down for the missing file only.
        if (content == null) Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_shipped_file_reads_cleanly()
    {
        using var device = new TestDevice();
        AdBuildSettings.Load(AdBuildSettings.DefaultPath);
        // Even a warning would fail here, since the log must be empty at any level.
        Assert.Empty(device.Log.Lines);
    }
}
