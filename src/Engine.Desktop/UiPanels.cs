using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop;

/// <summary>
/// Rounded panels for the UI drawer: a disc-cornered texture made in code, drawn in nine pieces so that any size
/// keeps round corners of one radius, with a copy of wide soft rim below as the shadow.
/// </summary>
internal sealed class UiPanels : IDisposable
{
    private const int SIZE = 64;
    private const int HALF = SIZE / 2;
    private readonly Texture2D round;
    private readonly Texture2D soft;

    public UiPanels(GraphicsDevice device)
    {
        // A one-pixel soft rim against jagged edges for the panels; a wide one, the shadow's blur, for their shadows.
        round = Disc(device, 1f);
        soft = Disc(device, HALF / 3f);
    }

    private static Texture2D Disc(GraphicsDevice device, float rim)
    {
        var texture = new Texture2D(device, SIZE, SIZE);
        var pixels = new Color[SIZE * SIZE];
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                // Distance from the nearest corner's centre.
                float dx = MathF.Abs(x + 0.5f - HALF);
                float dy = MathF.Abs(y + 0.5f - HALF);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((HALF - d) / rim, 0f, 1f);
                a = a * a * (3f - 2f * a);
                pixels[y * SIZE + x] = new Color(a, a, a, a);
            }
        }
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>A rounded rectangle in the library's top-down pixels, its colour premultiplied.</summary>
    public void Draw(SpriteBatch batch, Rectangle r, float radius, Color colour) => Draw(batch, round, r, radius, colour);

    private static void Draw(SpriteBatch batch, Texture2D round, Rectangle r, float radius, Color colour, bool middle = true)
    {
        int c = (int)MathF.Round(Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f));
        if (c <= 0)
        {
            batch.Draw(round, r, new Rectangle(HALF, HALF, 1, 1), colour);
            return;
        }
        int innerW = r.Width - 2 * c;
        int innerH = r.Height - 2 * c;
        // Corners from the texture's quarters.
        batch.Draw(round, new Rectangle(r.X, r.Y, c, c), new Rectangle(0, 0, HALF, HALF), colour);
        batch.Draw(round, new Rectangle(r.Right - c, r.Y, c, c), new Rectangle(HALF, 0, HALF, HALF), colour);
        batch.Draw(round, new Rectangle(r.X, r.Bottom - c, c, c), new Rectangle(0, HALF, HALF, HALF), colour);
        batch.Draw(round, new Rectangle(r.Right - c, r.Bottom - c, c, c), new Rectangle(HALF, HALF, HALF, HALF), colour);
        // Edges from the texture's middle row and column, so that its rim's fade runs along them too; the middle solid.
        if (innerW > 0)
        {
            batch.Draw(round, new Rectangle(r.X + c, r.Y, innerW, c), new Rectangle(HALF - 1, 0, 2, HALF), colour);
            batch.Draw(round, new Rectangle(r.X + c, r.Bottom - c, innerW, c), new Rectangle(HALF - 1, HALF, 2, HALF), colour);
        }
        if (innerH > 0)
        {
            batch.Draw(round, new Rectangle(r.X, r.Y + c, c, innerH), new Rectangle(0, HALF - 1, HALF, 2), colour);
            batch.Draw(round, new Rectangle(r.Right - c, r.Y + c, c, innerH), new Rectangle(HALF, HALF - 1, HALF, 2), colour);
        }
        if (middle && innerW > 0 && innerH > 0)
        {
            batch.Draw(round, new Rectangle(r.X + c, r.Y + c, innerW, innerH), new Rectangle(HALF - 1, HALF - 1, 2, 2), colour);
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

    /// <summary>
    /// A soft shadow: one rounded layer, a little larger than <paramref name="r"/>, whose edge fades out over a third of its
    /// corner radius. Under a panel that hides it (<paramref name="covered"/>) only its rim is filled: a big panel's
    /// shadow then costs little more than its outline.
    /// </summary>
    public void Shadow(SpriteBatch batch, Rectangle r, float radius, Color colour, bool covered = false)
    {
        const int GROW = 4;
        Rectangle layer = new(r.X - GROW, r.Y - GROW, r.Width + 2 * GROW, r.Height + 2 * GROW);
        Draw(batch, soft, layer, radius + 2 * GROW, colour, middle: !covered);
    }

    public void Dispose()
    {
        round.Dispose();
        soft.Dispose();
    }
}
