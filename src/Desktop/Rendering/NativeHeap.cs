using System.Runtime.InteropServices;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Tunes the C library's allocator for the GL driver. A software driver (Mesa's llvmpipe) allocates and frees large
/// buffers every frame; with glibc's defaults the heap grows and is trimmed back to the system over a hundred times
/// a frame, and the main thread spends most of its time in the kernel. Keeping freed memory (a high trim threshold and
/// a generous top pad) ends that churn. Called once, before the window (and with it the GL library) opens; a C library
/// without these settings is left as it is.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int TopPad = -2; // M_TOP_PAD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Freed memory below this stays with the process instead of going back to the system.</summary>
    public const int KeepBytes = 512 << 20;
    /// <summary>Extra the heap grows by each time it has to grow.</summary>
    public const int PadBytes = 64 << 20;
    /// <summary>Blocks up to this size come from the heap (reused) rather than from a mapping of their own.</summary>
    public const int MapAboveBytes = 32 << 20;

    /// <summary>Whether the settings took (false off glibc or where the call is missing).</summary>
    public static bool Applied { get; private set; }

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux() || Applied) return;
        try
        {
            Applied = mallopt(TrimThreshold, KeepBytes) == 1
                & mallopt(TopPad, PadBytes) == 1
                & mallopt(MmapThreshold, MapAboveBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Applied = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
