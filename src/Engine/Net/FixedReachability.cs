/*
 * Answers with the value last set, reachable at first, without touching the network.
 */
namespace Engine.Net;

public sealed class FixedReachability : IReachability
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
