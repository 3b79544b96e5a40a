/*
 * The answers IReachability.Current can give.
 */
namespace Engine.Net;

/// <summary>
/// NotReachable is zero, so an unset field reads as unreachable.
/// </summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
