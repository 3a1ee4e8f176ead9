using System.Globalization;
using Velmora.Platform.Device;
using Velmora.Platform.Logging;

namespace Velmora.Tests.cloud;

/// <summary>
/// An isolated machine for one test: its own data folder, region, language, clock and process-wide holders,
/// current for the test's async flow, with the log captured. Create it first in the test method.
/// </summary>
public sealed class TestDevice : IDisposable
{
    private readonly IDisposable scope;

    public TestDevice(string? region = "JP", string? language = "ja", string appId = DeviceSettings.ReleaseIdentifier, string? folder = null,
        NetworkReachability? reachability = null)
    {
        Folder = folder ?? Path.Join(Path.GetTempPath(), "velmora-cloud-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = folder == null;
        Directory.CreateDirectory(Folder);
        Clock = new ManualTime(new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero));
        Device = new Device(new DeviceSettings
        {
            DataFolder = Folder,
            ApplicationIdentifier = appId,
            Region = region,
            Language = language,
            Culture = CultureInfo.GetCultureInfo("en-US"),
            Seed = 1,
            Time = Clock,
            Reachability = reachability,
        });
        scope = Device.Use(Device);
        Log = Velmora.Platform.Logging.Log.Capture();
    }

    public string Folder { get; }

    private bool OwnsFolder { get; }

    public Device Device { get; }

    public ManualTime Clock { get; }

    public LogCapture Log { get; }

    public string File(string name) => Path.Join(Folder, name);

    public void Dispose()
    {
        Log.Dispose();
        scope.Dispose();
        if (!OwnsFolder) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A wall clock the test moves by hand.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
