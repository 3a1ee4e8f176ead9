using Velmora.Platform.Device;

namespace Orbisk;

/// <summary>
/// The advertising SDKs of this machine, if it has any. A host with a real mediation or attribution SDK sets them
/// before the services are built; the desktop has neither, so its ads are always simulated.
/// </summary>
public sealed record AdPlatform
{
    /// <summary>The SDKs of the current device; none until the host says otherwise.</summary>
    public static AdPlatform Current => Device.Current.GetOrAdd(static _ => new AdPlatform());

    public IMediationSdk? Mediation { get; init; }

    public IAttributionSdk? Attribution { get; init; }
}
