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
        var queue = MainThreadQueue.Current;
        // The platform may take a while to answer; the answer comes back on the main thread.
        Task.Run(() => device.AdvertisingIdentifier).ContinueOnMainThread(queue, t =>
        {
            var id = t.IsCompletedSuccessfully ? t.Result : null;
            Output(string.IsNullOrEmpty(id) ? NoIdentifier : id);
        });
    }
}
