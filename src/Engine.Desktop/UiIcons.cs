using Kiln.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop;

/// <summary>
/// The UI's drawn icons as textures made at the pixel size they are shown at, so that a diamond or a coin is as
/// sharp in a small window as in a large one. Each size and colour is made once and kept.
/// </summary>
internal sealed class UiIcons : IDisposable
{
    // Samples per pixel along each side: smooth edges without a blur.
    private const int SAMPLES = 4;

    // Resizing a window by dragging passes through many sizes: past this many icons the kept ones are let go.
    private const int KEPT = 48;

    private readonly GraphicsDevice device;
    private readonly Dictionary<(UiShape Shape, int Size, uint Colour), Texture2D> made = new();

    public UiIcons(GraphicsDevice device) => this.device = device;

    /// <summary>The icon of <paramref name="shape"/> in <paramref name="colour"/> (alpha left to the drawing), <paramref name="size"/> pixels square.</summary>
    public Texture2D Get(UiShape shape, int size, Rgba colour)
    {
        size = Math.Clamp(size, 1, 512);
        var key = (shape, size, Packed(colour));
        if (made.TryGetValue(key, out Texture2D? known))
        {
            return known;
        }
        if (made.Count >= KEPT)
        {
            Clear();
        }
        Texture2D texture = Make(shape, size, colour with { A = 1f });
        made[key] = texture;
        return texture;
    }

    private Texture2D Make(UiShape shape, int size, Rgba colour)
    {
        var pixels = new Color[size * size];
        const float WEIGHT = 1f / (SAMPLES * SAMPLES);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Premultiplied sums of the samples: an edge pixel takes its share of each side.
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < SAMPLES; sy++)
                {
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        float u = (px + (sx + 0.5f) / SAMPLES) / size;
                        float v = (py + (sy + 0.5f) / SAMPLES) / size;
                        Rgba c = UiShapes.At(shape, u, v, colour);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                pixels[py * size + px] = new Color(r * WEIGHT, g * WEIGHT, b * WEIGHT, a * WEIGHT);
            }
        }
        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    private static uint Packed(Rgba c)
    {
        static uint Byte(float f) => (uint)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return (Byte(c.R) << 16) | (Byte(c.G) << 8) | Byte(c.B);
    }

    private void Clear()
    {
        foreach (Texture2D t in made.Values)
        {
            t.Dispose();
        }
        made.Clear();
    }

    public void Dispose() => Clear();
}
