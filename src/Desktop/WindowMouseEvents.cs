using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CrumpleZone.Desktop;

/// <summary>
/// Mouse presses and releases as the window system delivers them, not as the window library samples them once a
/// frame: at a low frame rate a whole click often arrives between two frames, and the library's state then shows
/// nothing. On Linux the window library carries its own copy of GLFW, whose mouse-button callback it does not
/// export; it is found in the library's symbol table and chained in front of the library's own. Elsewhere, or
/// when the library is not as expected, nothing is installed and the frame's sampled state is all there is.
/// </summary>
internal static unsafe partial class WindowMouseEvents
{
    private const int Buttons = 3;
    private static readonly bool[] PressedSincePoll = new bool[Buttons];
    private static readonly bool[] ReleasedSincePoll = new bool[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    public static bool Installed { get; private set; }

    /// <summary>Chains the callback in; call once the window is open. Answers whether it is in place.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            if (dladdr(anchor, out var info) == 0 || info.FileName == 0) return false;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return false;
            var symbols = ElfSymbols.Find(path, new[] { "InitWindow", "glfwSetMouseButtonCallback" });
            // The table must place an exported function where the loader put it, or its offsets cannot be trusted.
            if (!symbols.TryGetValue("InitWindow", out var initWindow) || info.Base + (nint)initWindow != anchor) return false;
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var setCallback)) return false;

            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(info.Base + (nint)setCallback);
            _previous = set(window, &OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool WasPressed(int button) => button is >= 0 and < Buttons && PressedSincePoll[button];
    public static bool WasReleased(int button) => button is >= 0 and < Buttons && ReleasedSincePoll[button];

    /// <summary>Forgets what the last frame has read.</summary>
    public static void Clear()
    {
        Array.Clear(PressedSincePoll);
        Array.Clear(ReleasedSincePoll);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < Buttons)
        {
            if (action == 1) PressedSincePoll[button] = true;
            else if (action == 0) ReleasedSincePoll[button] = true;
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out DlInfo info);
}
