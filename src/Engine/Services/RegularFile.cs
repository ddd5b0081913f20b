namespace Kiln;

/// <summary>
/// The check made before the game opens a file it reads or appends to: only a regular file will do. A named pipe
/// in place of a save would block the program for ever, and a folder or a device is never what was meant.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (or a link to one) or names nothing yet; otherwise the
    /// reason to refuse it, as "it is a named pipe, not a regular file".
    /// </summary>
    public static string? Refusal(string path) =>
        NativeFiles.NotRegular(path) is { } kind
            ? kind == "a folder" ? "it is a folder, not a file" : $"it is {kind}, not a regular file"
            : null;
}
