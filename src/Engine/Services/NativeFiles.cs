using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// The two file-system calls .NET leaves out: what kind of thing a path names (before opening it, since opening a
/// named pipe waits for a writer for ever) and flushing a folder's entries to disk (so that a rename survives a
/// power cut). Both go through the runtime's own native layer, which every .NET install on Unix carries; on
/// Windows, or where that layer is missing, they do nothing and say so by their results.
/// </summary>
internal static class NativeFiles
{
    private const string NATIVE = "libSystem.Native";

    // The runtime's file-type bits (the same on every Unix it runs on).
    private const int TYPE_MASK = 0xF000;
    private const int TYPE_PIPE = 0x1000;
    private const int TYPE_CHARACTER_DEVICE = 0x2000;
    private const int TYPE_FOLDER = 0x4000;
    private const int TYPE_BLOCK_DEVICE = 0x6000;
    private const int TYPE_REGULAR = 0x8000;
    private const int TYPE_SOCKET = 0xC000;

    private const int OPEN_READ_ONLY = 0x0000;
    private const int OPEN_CLOSE_ON_EXEC = 0x0010;

    // Larger than the runtime's file-status record on any platform; only its second field (the mode) is read.
    private const int STATUS_BYTES = 256;
    private const int MODE_OFFSET = 4;

    /// <summary>
    /// What <paramref name="path"/> names when it is not a regular file (following links): "a folder", "a named
    /// pipe", "a device", "a socket"; null for a regular file, a path that names nothing, or when it cannot be told.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? "a folder" : null;
        }
        try
        {
            var status = new byte[STATUS_BYTES];
            if (Stat(path, status) != 0)
            {
                return null;
            }
            return (BitConverter.ToInt32(status, MODE_OFFSET) & TYPE_MASK) switch
            {
                TYPE_REGULAR => null,
                TYPE_FOLDER => "a folder",
                TYPE_PIPE => "a named pipe",
                TYPE_CHARACTER_DEVICE or TYPE_BLOCK_DEVICE => "a device",
                TYPE_SOCKET => "a socket",
                _ => "not a regular file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? "a folder" : null;
        }
    }

    /// <summary>Flushes the entries of <paramref name="folder"/> (a rename, a new name) to disk; false when that could not be done.</summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS journals its folder entries; there is no folder handle to flush.
            return false;
        }
        try
        {
            nint fd = Open(folder, OPEN_READ_ONLY | OPEN_CLOSE_ON_EXEC, 0);
            if (fd < 0)
            {
                return false;
            }
            bool synced = FSync(fd) == 0;
            _ = Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(NATIVE, EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport(NATIVE, EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(NATIVE, EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int FSync(nint fd);

    [DllImport(NATIVE, EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int Close(nint fd);
}
