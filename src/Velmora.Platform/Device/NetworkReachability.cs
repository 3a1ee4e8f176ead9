/*
 * Separates no network, carrier data and local network; `default` means NotReachable.
 */
namespace Velmora.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
