using System.Net.NetworkInformation;

namespace CrumpleZone.Platform.Services;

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
        Engine.ResetHooks += () =>
        {
            Override = null;
            _hasAnswer = false;
        };
    }

    /// <summary>How long one answer of the machine is reused (screens may ask every frame).</summary>
    public const int CacheMilliseconds = 1000;

    private static long _askedAt;
    private static bool _hasAnswer;
    private static bool _lastAnswer;

    public static bool IsNetworkReachable()
    {
        if (Override is { } forced) return forced;
        var now = Environment.TickCount64;
        if (_hasAnswer && now - _askedAt < CacheMilliseconds) return _lastAnswer;
        _lastAnswer = AskMachine();
        _askedAt = now;
        _hasAnswer = true;
        return _lastAnswer;
    }

    private static bool AskMachine()
    {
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
