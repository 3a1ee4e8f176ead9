/*
 * Pins what a Device derives from its DeviceSettings: build kind, region, language and random
 * sequence, plus the vibration log it keeps itself. The last test covers Device.Current, which Use
 * sets for the running async flow until the returned scope is disposed, so nested scopes must
 * close in reverse order. It also shows that objects stored through GetOrAdd belong to one device.
 */
using System.Globalization;
using Velmora.Platform.Device;
using DeviceObject = Velmora.Platform.Device.Device;

namespace Velmora.Platform.Tests.Device;

public class DeviceTests
{
    /// <summary>
    /// The match is case-sensitive: "DEV" in capitals does not make a development build.
    /// </summary>
    [Theory]
    [InlineData("com.velmora.game", false)]
    [InlineData("com.velmora.game.dev", true)]
    [InlineData("com.velmora.game.DEV", false)]
    public void DevelopmentBuildIsAnIdentifierContainingDev(string id, bool dev)
    {
        var device = new DeviceObject(new DeviceSettings { ApplicationIdentifier = id });
        Assert.Equal(dev, device.IsDevelopmentBuild);
        Assert.False(device.IsEditor);
        Assert.Equal(DevicePlatform.Desktop, device.Platform);
        Assert.Null(device.AdvertisingIdentifier);
    }

    /// <summary>
    /// An override wins even when it is unusable: "CHN" resolves to CN, but "" and "zz" give no
    /// region instead of falling back to US. An unrecognised language name gives Other, while the
    /// empty culture gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", null, null, "JP", SystemLanguage.Japanese)]
    [InlineData("zh-CN", null, null, "CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", null, null, "TW", SystemLanguage.ChineseTraditional)]
    [InlineData("", null, null, null, SystemLanguage.Unknown)]
    [InlineData("en", null, null, null, SystemLanguage.English)]
    [InlineData("en-US", "CHN", "zh-Hans", "CN", SystemLanguage.ChineseSimplified)]
    [InlineData("en-US", "", "ChineseTraditional", null, SystemLanguage.ChineseTraditional)]
    [InlineData("en-US", "zz", "Klingon", null, SystemLanguage.Other)]
    public void RegionAndLanguageComeFromTheCultureUnlessOverridden(string culture, string? region, string? language, string? expectedRegion, SystemLanguage expectedLanguage)
    {
        var device = new DeviceObject(new DeviceSettings { Culture = CultureInfo.GetCultureInfo(culture), Region = region, Language = language });
        Assert.Equal(expectedRegion, device.Region?.TwoLetterISORegionName);
        Assert.Equal(expectedLanguage, device.SystemLanguage);
    }

    [Fact]
    public void SeededRandomRepeatsAndVibrationIsRecorded()
    {
        var a = new DeviceObject(new DeviceSettings { Seed = 42 });
        var b = new DeviceObject(new DeviceSettings { Seed = 42 });
        var drawsA = Enumerable.Range(0, 20).Select(_ => a.Random.Range(0, 1000)).ToArray();
        var drawsB = Enumerable.Range(0, 20).Select(_ => b.Random.Range(0, 1000)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.All(drawsA, d => Assert.InRange(d, 0, 999));
        // The upper bound is otherwise exclusive, yet equal bounds return that value.
        Assert.Equal(5, a.Random.Range(5, 5));

        a.Vibration.Vibrate();
        a.Vibration.Vibrate(30);
        // Vibrate without a duration is recorded as 0.
        Assert.Equal(new[] { 0, 30 }, a.Vibration.Calls);
        Assert.Empty(b.Vibration.Calls);
    }

    [Fact]
    public async Task UseIsScopedToTheAsyncFlowAndRestoresThePrevious()
    {
        var outer = new DeviceObject();
        var inner = new DeviceObject();
        using (DeviceObject.Use(outer))
        {
            using (DeviceObject.Use(inner))
            {
                // Yielding makes the rest run as a continuation, so Current has to travel with the
                // async flow and not with the thread.
                await Task.Yield();
                Assert.Same(inner, DeviceObject.Current);
                Assert.NotSame(inner, await Task.Run(() => { using (DeviceObject.Use(new DeviceObject())) return DeviceObject.Current; }));
                Assert.Same(inner, DeviceObject.Current);
            }

            Assert.Same(outer, DeviceObject.Current);
            // The second call returns the list stored by the first and ignores its own factory.
            Assert.Same(outer.GetOrAdd(_ => new List<int>()), outer.GetOrAdd(_ => new List<int>()));
            Assert.Null(inner.Find<List<int>>());
        }
    }
}
