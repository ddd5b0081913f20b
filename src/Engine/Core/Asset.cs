namespace Kiln.Core;

/// <summary>
/// Base of data assets: plain records authored as files and shared by every component that points to them.
/// </summary>
[Shared]
public abstract class Asset
{
    /// <summary>The path the asset was loaded from, if it came from a file.</summary>
    [RuntimeOnly]
    public string? sourcePath;

    /// <summary>
    /// Called once a file has filled the asset's fields: what is wrong with the values taken together, or null.
    /// A loader turns the answer into an error that names the file.
    /// </summary>
    public virtual string? Loaded() => null;
}
