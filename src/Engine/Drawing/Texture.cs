using Kiln.Core;

namespace Kiln.Drawing;

/// <summary>
/// A picture the host loads and draws: an image file under the resources folder (PNG or JPEG), named by its
/// path there. The engine never decodes it; the host does, once, and keeps it.
/// </summary>
public sealed class Texture : Asset
{
    /// <summary>Path under Assets/Resources, with its file extension (for example "UI/coin.png").</summary>
    public string path = "";

    public Texture()
    {
    }

    public Texture(string path) => this.path = path;
}
