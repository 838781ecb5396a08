using System.Net.NetworkInformation;

namespace CrumpleZone.Platform;

/// <summary>
/// Whether the machine reports a network it could reach: an interface that is up and is neither loopback
/// nor a tunnel. No server is contacted.
/// </summary>
public static class Reachability
{
    /// <summary>Tests and tools set this to decide the answer; null asks the machine.</summary>
    public static bool? Override { get; set; }

    static Reachability()
    {
        Engine.ResetHooks += () => Override = null;
    }

    public static bool IsNetworkReachable()
    {
        if (Override is { } forced) return forced;
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            // The machine would not say: only a report of "no network" counts as none.
            return true;
        }
        catch (PlatformNotSupportedException)
        {
            return true;
        }
    }
}
