using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CrumpleZone.Platform.Storage;

/// <summary>
/// Opens the data folder's lock file for an exclusive lock without following a symbolic link in its place (which
/// would let a link point the game at, and make it write to, any file the player can write). A link found there is
/// removed and a plain file made instead. On Linux the file is opened with O_NOFOLLOW and locked with flock; elsewhere
/// the link is checked for before a normal exclusive open.
/// </summary>
internal static class LockFile
{
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int ErrWouldBlock = 11, ErrAccess = 13, ErrLoop = 40;

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static extern int FlockNative(int fd, int operation);

    /// <summary>The open, exclusively locked file. Throws an IOException with HResult 11 when another process holds the lock.</summary>
    public static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenLinux(path, retry: true);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // A system without glibc: the portable form below.
            }
        }
        RemoveLink(path);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    private static FileStream OpenLinux(string path, bool retry)
    {
        const int readWrite = 2, create = 0x40, closeOnExec = 0x80000;
        var noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
        var fd = OpenNative(path, readWrite | create | closeOnExec | noFollow, 0x180 /* 0600 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ErrLoop && retry)
            {
                RemoveLink(path);
                return OpenLinux(path, retry: false);
            }
            if (errno == ErrAccess) throw new UnauthorizedAccessException($"Access to '{path}' is denied.");
            throw new IOException($"'{path}' cannot be opened (error {errno}).");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (FlockNative(fd, LockExclusive | LockNonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"'{path}' is locked by another process.", errno == ErrWouldBlock ? ErrWouldBlock : errno);
        }
        return new FileStream(handle, FileAccess.ReadWrite);
    }

    private static void RemoveLink(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return;
        DebugLog.LogError($"[SettingsStore].Open() {Path.GetFileName(path)} was a symbolic link (to {info.LinkTarget}); removed it and made a plain file");
        info.Delete();
    }
}
