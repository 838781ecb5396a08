using System.Runtime.InteropServices;

namespace CrumpleZone.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library talks to an X server; when there is
/// none it fails in a way that can take the process down, so the program asks the X library first.
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplay = "no display found: run with --headless, or under xvfb-run";

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero); // the server $DISPLAY names
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X library: the window library could not open a window either
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
