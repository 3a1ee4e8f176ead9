using Velmora.Platform.Device;
using Velmora.Platform.Threading;

namespace Orbisk.CommandDebug;

/// <summary>Shows the device's advertising identifier, for looking the device up in the ad network's tools.</summary>
public sealed class AdIdCommand : Command
{
    /// <summary>What a device without an advertising identifier answers.</summary>
    public const string NoIdentifier = "広告IDなし";

    public override string name => "adid";

    public override string shortDescription => "adid: 広告ID(IDFAやGAID)を表示";

    public override void Execute(string[] args)
    {
        var device = Device.Current;
        // Answered like a platform callback: on the main thread, at a later frame, never inside the typed line.
        MainThreadQueue.Current.Post(() =>
        {
            var id = device.AdvertisingIdentifier;
            Output(string.IsNullOrEmpty(id) ? NoIdentifier : id);
        });
    }
}
