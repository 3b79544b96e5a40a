using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>The system's own view of its network: is any interface up, and a signal when that may have changed.</summary>
public interface INetworkState
{
    /// <summary>True when some network interface other than loopback is up.</summary>
    bool IsAvailable { get; }
    /// <summary>Raised (on any thread) when an interface or address comes or goes.</summary>
    event Action? Changed;
}
