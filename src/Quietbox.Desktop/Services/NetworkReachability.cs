/*
 * Answers whether the internet counts as reachable from the state of the local network interfaces
 * alone, without contacting any host.
 */
using System.Net.NetworkInformation;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Reachable when any network interface other than loopback is up; <see cref="Offline"/> forces unreachable.</summary>
public sealed class NetworkReachability : IReachability
{
    readonly Log log;

    public NetworkReachability(Log log, bool offline = false)
    {
        this.log = log;
        Offline = offline;
    }

    public bool Offline { get; set; }

    public bool IsInternetReachable()
    {
        // Checked before the interfaces are listed, and settable at run time, so a change takes
        // effect on the next call.
        if (Offline) return false;
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            return false;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // A failed listing becomes a logged "unreachable" rather than an exception for the
            // caller; exception types outside the filter still propagate.
            log.Warn($"Reachability: could not list network interfaces ({ex.Message}); treating the internet as unreachable.");
            return false;
        }
    }
}
