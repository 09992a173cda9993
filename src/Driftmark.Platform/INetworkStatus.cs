using System.Net.NetworkInformation;

namespace Driftmark.Platform;

/// <summary>Whether the device can reach the internet at all.</summary>
public interface INetworkStatus
{
    bool IsInternetReachable { get; }
}

/// <summary>
/// The desktop's answer: some network interface is up. <see cref="OverrideVariable"/> set to "reachable" or
/// "unreachable" answers that instead, for a machine whose only interface is loopback (CI, a screenshot run).
/// </summary>
public sealed class DesktopNetworkStatus : INetworkStatus
{
    public const string OverrideVariable = "DRIFTMARK_NETWORK";

    public bool IsInternetReachable
    {
        get
        {
            string? forced = Environment.GetEnvironmentVariable(OverrideVariable);
            if (string.Equals(forced, "reachable", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(forced, "unreachable", StringComparison.OrdinalIgnoreCase)) return false;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; } // cannot tell: let the caller try
        }
    }
}
