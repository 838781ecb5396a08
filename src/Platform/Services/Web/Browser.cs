namespace CrumpleZone.Platform.Services;

/// <summary>
/// Opens web addresses in the player's browser. Only absolute http and https addresses are ever handed on; anything
/// else (a file path, a custom scheme, a malformed address) is refused with a log line. Headless runs and runs with
/// <see cref="Suppressed"/> set (the monkey) log the address instead of opening it.
/// </summary>
public static class Browser
{
    /// <summary>The host's way to open an address (the desktop program sets it); null: addresses are only logged.</summary>
    public static Action<string>? Backend { get; set; }

    /// <summary>When true, addresses are logged, never opened.</summary>
    public static bool Suppressed { get; set; }

    /// <summary>Addresses asked for in this run, opened or not (tests and the report read them).</summary>
    public static IReadOnlyList<string> Requested => _requested;

    private static readonly List<string> _requested = new();

    static Browser() => Engine.ResetHooks += () => _requested.Clear();

    /// <summary>True when the address is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens the address when it is a web address; answers whether it was handed to the browser.</summary>
    public static bool Open(string? address)
    {
        if (!IsWebAddress(address))
        {
            DebugLog.LogWarning($"[Browser].Open() refused '{address}': only http and https addresses are opened");
            return false;
        }
        _requested.Add(address!);
        if (Suppressed || Engine.Headless || Backend == null)
        {
            DebugLog.Log($"[Browser].Open() {address} (not opened in this run)");
            return false;
        }
        try
        {
            Backend(address!);
            return true;
        }
        catch (Exception ex)
        {
            DebugLog.LogError($"[Browser].Open() {address}: {ex.Message}");
            return false;
        }
    }
}
