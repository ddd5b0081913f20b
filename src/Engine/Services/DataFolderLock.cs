namespace Kiln;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is using, so that their saves never interleave:
/// a lock file held open, unshared, for the life of the run. The system lets go of it when the process ends, however
/// it ends, so a killed game never leaves the folder locked. Added to the runtime, it is released with it.
/// </summary>
public sealed class DataFolderLock : IRuntimeSystem, IDisposable
{
    public const string FILE_NAME = ".stonepath.lock";

    // "Held by another process": EWOULDBLOCK on Linux and on macOS, the sharing and lock violations on Windows.
    private static readonly int[] heldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private FileStream? held;

    private DataFolderLock(string folder, FileStream held)
    {
        Folder = folder;
        this.held = held;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder for this process. Throws <see cref="DataFolderInUseException"/> when another process holds
    /// it, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock cannot be made.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FILE_NAME);
        try
        {
            return new DataFolderLock(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (Array.IndexOf(heldElsewhere, e.HResult) >= 0)
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"the data folder {folder} is in use by another copy of the game", inner)
{
    public string Folder { get; } = folder;
}
