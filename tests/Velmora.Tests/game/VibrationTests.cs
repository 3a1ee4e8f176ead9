/*
 * Checks where each Vibration cue ends up: in the haptics engine held by Haptics.Current, or as a
 * timed pulse on the device's vibrator. The cue tests play light, heavy and failure in that order
 * through PlayAllCues and then compare both records, so a cue sent to the wrong output shows up. A
 * new TestDevice starts with DesktopHaptics as the engine, so a test that needs another one
 * assigns it after creating the device.
 */
using Velmora.Tests.cloud;

namespace Velmora.Tests.game;

public sealed class VibrationTests
{
    /// <summary>A phone's engine that reports Android; records each haptic and whether a buzz was allowed instead.</summary>
    private sealed class AndroidHaptics : IHaptics
    {
        public List<(HapticType Type, bool Fallback)> Played { get; } = new();

        public bool RunsOnAndroid => true;

        /// <summary>
        /// False on purpose: together with RunsOnAndroid it shows that being on Android is enough
        /// for cues to go to the engine.
        /// </summary>
        public bool DeviceSupportsHaptics => false;

        public void Initialize() { }

        public void Release() { }

        public void PlayHaptic(HapticType type, bool defaultToRegularVibrate) => Played.Add((type, defaultToRegularVibrate));
    }

    private static void PlayAllCues()
    {
        Vibration.VibrateLight();
        Vibration.VibrateHeavy();
        Vibration.VibrateFailure();
    }

    [Fact]
    public void OnTheDesktopLightAndHeavyFallBackToShortAndLongPulsesAndFailureIsSilent()
    {
        using var device = new TestDevice();
        var desktop = Assert.IsType<DesktopHaptics>(Haptics.Current);
        Assert.False(Haptics.Usable);

        PlayAllCues();
        // Three cues give only two pulses: 5 for light, 100 for heavy and none for failure.
        Assert.Equal(new[] { 5, 100 }, device.Device.Vibration.Calls);
        Assert.Empty(desktop.Played);
    }

    [Fact]
    public void WhereHapticsAreSupportedEachCuePlaysItsTypeAndNeverBuzzes()
    {
        using var device = new TestDevice();
        var engine = new DesktopHaptics { SupportsHaptics = true };
        Haptics.Current = engine;

        PlayAllCues();
        // The light cue maps to Success, not to an impact type.
        Assert.Equal(new[] { HapticType.Success, HapticType.HeavyImpact, HapticType.Failure }, engine.Played);
        Assert.Empty(device.Device.Vibration.Calls);
    }

    [Fact]
    public void OnAndroidTheHapticsArePlayedWithoutTheBuiltInFallback()
    {
        using var device = new TestDevice();
        var engine = new AndroidHaptics();
        Haptics.Current = engine;

        PlayAllCues();
        Assert.Equal(new[] { (HapticType.Success, false), (HapticType.HeavyImpact, false), (HapticType.Failure, false) }, engine.Played);
        Assert.Empty(device.Device.Vibration.Calls);
    }

    [Fact]
    public void TheVibratorIsOnePerDeviceAndUsesItsDurations()
    {
        using var device = new TestDevice();
        var vibrator = Vibrator.Instance;
        Assert.Same(vibrator, Vibrator.Instance);
        vibrator.AndroidWeakDuration = 12;
        vibrator.VibrateWeak();
        vibrator.VibrateStrong();
        // The pattern alternates pause and pulse, starting with a pause: 0 and 20 are waits, so
        // only 30 and 40 are recorded.
        vibrator.Vibrate(new[] { 0, 30, 20, 40 });
        Assert.Equal(new[] { 12, 100, 30, 40 }, device.Device.Vibration.Calls);

        // A second device gets its own vibrator with the default 5, so the 12 set above does not
        // carry over.
        using var other = new TestDevice();
        Assert.NotSame(vibrator, Vibrator.Instance);
        Assert.Equal(5, Vibrator.Instance.AndroidWeakDuration);
    }
}
