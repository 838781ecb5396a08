namespace CrumpleZone.Platform.Services;

/// <summary>
/// What the game asks of the machine beyond its own window: to quit, or to open a web address in the browser.
/// A run that must not be left or lead elsewhere (the monkey) sets <see cref="LogOnly"/>: then both are only logged.
/// Only http and https addresses are ever handed on.
/// </summary>
public static class SystemActions
{
    static SystemActions()
    {
        Engine.ResetHooks += () =>
        {
            LogOnly = false;
            QuitRequested = false;
            LinkOpener = null;
        };
    }

    /// <summary>Quit and links are logged instead of carried out.</summary>
    public static bool LogOnly { get; set; }

    /// <summary>The game asked to quit; the host ends the run after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Opens a checked address in the browser (the host sets it; unset, nothing opens).</summary>
    public static Action<Uri>? LinkOpener { get; set; }

    public static void Quit(string caller)
    {
        if (LogOnly)
        {
            DebugLog.Log($"[SystemActions].Quit() asked by {caller}; not carried out in this run");
            return;
        }
        QuitRequested = true;
    }

    /// <summary>True when the address is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) => AsWebAddress(address) != null;

    private static Uri? AsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) ? uri : null;

    /// <summary>Opens a web address in the browser; answers whether it was handed on.</summary>
    public static bool OpenLink(string? address, string caller)
    {
        var uri = AsWebAddress(address);
        if (uri == null)
        {
            DebugLog.LogError($"[SystemActions].OpenLink() '{address}' from {caller} is not a web address; not opened");
            return false;
        }
        if (LogOnly || LinkOpener == null)
        {
            DebugLog.Log($"[SystemActions].OpenLink() {uri} asked by {caller}; not opened in this run");
            return false;
        }
        try
        {
            LinkOpener(uri);
            return true;
        }
        catch (Exception ex)
        {
            DebugLog.LogError($"[SystemActions].OpenLink() {uri}: {ex.Message}");
            return false;
        }
    }
}
