using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop;

/// <summary>
/// Rounded panels for the UI drawer: a disc-cornered texture made in code, drawn in nine pieces so that any size
/// keeps round corners of one radius, with a softened copy of it below as the shadow.
/// </summary>
internal sealed class UiPanels : IDisposable
{
    private const int SIZE = 64;
    private const int HALF = SIZE / 2;
    private readonly Texture2D round;

    public UiPanels(GraphicsDevice device)
    {
        round = new Texture2D(device, SIZE, SIZE);
        var pixels = new Color[SIZE * SIZE];
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                // Distance from the nearest corner's centre, with a one-pixel soft rim against jagged edges.
                float dx = MathF.Abs(x + 0.5f - HALF);
                float dy = MathF.Abs(y + 0.5f - HALF);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(HALF - d, 0f, 1f);
                pixels[y * SIZE + x] = new Color(a, a, a, a);
            }
        }
        round.SetData(pixels);
    }

    /// <summary>A rounded rectangle in the library's top-down pixels, its colour premultiplied.</summary>
    public void Draw(SpriteBatch batch, Rectangle r, float radius, Color colour)
    {
        int c = (int)MathF.Round(Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f));
        if (c <= 0)
        {
            batch.Draw(round, r, new Rectangle(HALF, HALF, 1, 1), colour);
            return;
        }
        int innerW = r.Width - 2 * c;
        int innerH = r.Height - 2 * c;
        // Corners from the texture's quarters; edges and middle from its solid centre.
        batch.Draw(round, new Rectangle(r.X, r.Y, c, c), new Rectangle(0, 0, HALF, HALF), colour);
        batch.Draw(round, new Rectangle(r.Right - c, r.Y, c, c), new Rectangle(HALF, 0, HALF, HALF), colour);
        batch.Draw(round, new Rectangle(r.X, r.Bottom - c, c, c), new Rectangle(0, HALF, HALF, HALF), colour);
        batch.Draw(round, new Rectangle(r.Right - c, r.Bottom - c, c, c), new Rectangle(HALF, HALF, HALF, HALF), colour);
        Rectangle solid = new(HALF - 1, HALF - 1, 2, 2);
        if (innerW > 0)
        {
            batch.Draw(round, new Rectangle(r.X + c, r.Y, innerW, r.Height), solid, colour);
        }
        if (innerH > 0)
        {
            batch.Draw(round, new Rectangle(r.X, r.Y + c, c, innerH), solid, colour);
            batch.Draw(round, new Rectangle(r.Right - c, r.Y + c, c, innerH), solid, colour);
        }
    }

    /// <summary>The top <paramref name="depth"/> pixels of the rounded rectangle <see cref="Draw"/> would draw.</summary>
    public void Top(SpriteBatch batch, Rectangle r, float radius, int depth, Color colour)
    {
        int c = (int)MathF.Round(Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f));
        depth = Math.Min(depth, r.Height);
        int cornerRows = Math.Min(c, depth);
        Rectangle solid = new(HALF - 1, HALF - 1, 2, 2);
        if (cornerRows > 0)
        {
            // The corners' quarters cut at the same share of their height as the band is of the corner.
            int rows = Math.Max(1, (int)MathF.Round(HALF * (float)cornerRows / c));
            batch.Draw(round, new Rectangle(r.X, r.Y, c, cornerRows), new Rectangle(0, 0, HALF, rows), colour);
            batch.Draw(round, new Rectangle(r.Right - c, r.Y, c, cornerRows), new Rectangle(HALF, 0, HALF, rows), colour);
        }
        if (r.Width > 2 * c)
        {
            batch.Draw(round, new Rectangle(r.X + c, r.Y, r.Width - 2 * c, depth), solid, colour);
        }
        if (depth > c && c > 0)
        {
            batch.Draw(round, new Rectangle(r.X, r.Y + c, c, depth - c), solid, colour);
            batch.Draw(round, new Rectangle(r.Right - c, r.Y + c, c, depth - c), solid, colour);
        }
    }

    /// <summary>A soft shadow: a few widening rounded layers, each faint, that add up to the colour in the middle.</summary>
    public void Shadow(SpriteBatch batch, Rectangle r, float radius, Color colour)
    {
        const int LAYERS = 3;
        for (int i = 0; i < LAYERS; i++)
        {
            int grow = (LAYERS - 1 - i) * 2;
            Rectangle layer = new(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            Draw(batch, layer, radius + grow, colour * (1f / LAYERS));
        }
    }

    public void Dispose() => round.Dispose();
}
