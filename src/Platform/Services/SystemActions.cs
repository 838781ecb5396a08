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

    public static void OpenLink(string address, string caller)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            DebugLog.LogError($"[SystemActions].OpenLink() '{address}' from {caller} is not a web address; not opened");
            return;
        }
        if (LogOnly || LinkOpener == null)
        {
            DebugLog.Log($"[SystemActions].OpenLink() {uri} asked by {caller}; not opened in this run");
            return;
        }
        LinkOpener(uri);
    }
}
