using FontStashSharp;

namespace Kiln.Desktop;

/// <summary>The bundled typeface (DejaVu Sans, shipped with its licence), rasterised at whatever sizes are asked for.</summary>
public sealed class Fonts : IDisposable
{
    private readonly FontSystem system;

    public Fonts()
    {
        system = new FontSystem();
        system.AddFont(BundledFont());
    }

    /// <summary>The font at a line height of <paramref name="pixels"/>, rounded so that a smoothly scaling label does not make a new atlas every frame.</summary>
    public SpriteFontBase At(float pixels) => system.GetFont(Math.Clamp(MathF.Round(pixels), 4f, 512f));

    public static byte[] BundledFont()
    {
        using Stream stream = typeof(Fonts).Assembly.GetManifestResourceStream("Kiln.Desktop.Fonts.DejaVuSans.ttf")
            ?? throw new InvalidOperationException("The bundled font Kiln.Desktop.Fonts.DejaVuSans.ttf is missing from Kiln.Desktop.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public void Dispose() => system.Dispose();
}
