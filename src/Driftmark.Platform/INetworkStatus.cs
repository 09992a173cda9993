using System.Net.NetworkInformation;

namespace Driftmark.Platform;

/// <summary>Whether the device can reach the internet at all.</summary>
public interface INetworkStatus
{
    bool IsInternetReachable { get; }
}

/// <summary>The desktop's answer: some network interface is up.</summary>
public sealed class DesktopNetworkStatus : INetworkStatus
{
    public bool IsInternetReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; } // cannot tell: let the caller try
        }
    }
}
