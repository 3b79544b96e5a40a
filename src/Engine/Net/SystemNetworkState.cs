using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// The network state from .NET's <see cref="NetworkChange"/> events (on Linux a netlink socket
/// the kernel writes to when addresses change: nothing is polled) and <see cref="NetworkInterface"/>.
/// </summary>
public sealed class SystemNetworkState : INetworkState, IDisposable
{
    Action? changed;
    bool subscribed;

    public bool IsAvailable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; } // cannot tell: let the clip host decide
        }
    }

    public event Action? Changed
    {
        add
        {
            changed += value;
            if (subscribed) return;
            subscribed = true;
            try
            {
                NetworkChange.NetworkAddressChanged += OnAddress;
                NetworkChange.NetworkAvailabilityChanged += OnAvailability;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                Log.Info($"network changes cannot be followed here ({e.Message}); the clip host's answers alone tell reachability");
            }
        }
        remove => changed -= value;
    }

    void OnAddress(object? sender, EventArgs e) => changed?.Invoke();
    void OnAvailability(object? sender, NetworkAvailabilityEventArgs e) => changed?.Invoke();

    public void Dispose()
    {
        if (!subscribed) return;
        subscribed = false;
        NetworkChange.NetworkAddressChanged -= OnAddress;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailability;
    }
}
