using Kiln.Mathematics;

namespace Kiln.UI;

/// <summary>
/// The icons a <see cref="UiImage"/> can draw without a picture, as colour at a point of their square: shaded from the
/// image's one colour, so that any colour gives a lit icon. A host rasterises them at the size they are shown, which
/// keeps their edges sharp at every window size.
/// </summary>
public static class UiShapes
{
    /// <summary>
    /// The straight colour of <paramref name="shape"/> at (<paramref name="u"/>, <paramref name="v"/>), the square
    /// running from (0, 0) top-left to (1, 1) bottom-right; outside the icon the alpha is 0.
    /// </summary>
    public static Rgba At(UiShape shape, float u, float v, Rgba colour) => shape switch
    {
        UiShape.Diamond => Diamond(u, v, colour),
        UiShape.Coin => Coin(u, v, colour),
        _ => colour,
    };

    // The gem: a table on top, the girdle where it is widest, the point below.
    private const float TABLE_Y = 0.16f;
    private const float GIRDLE_Y = 0.4f;
    private const float POINT_Y = 0.92f;
    private const float TABLE_HALF = 0.22f;
    private const float GIRDLE_HALF = 0.46f;

    private static Rgba Diamond(float u, float v, Rgba colour)
    {
        float x = u - 0.5f;
        if (v < TABLE_Y || v > POINT_Y)
        {
            return Rgba.Clear;
        }
        if (v <= GIRDLE_Y)
        {
            // The crown widens from the table to the girdle; its middle facet faces the light.
            float t = (v - TABLE_Y) / (GIRDLE_Y - TABLE_Y);
            float half = TABLE_HALF + (GIRDLE_HALF - TABLE_HALF) * t;
            if (MathF.Abs(x) > half)
            {
                return Rgba.Clear;
            }
            float inner = TABLE_HALF * (1f - 0.45f * t);
            return MathF.Abs(x) <= inner ? Shade(colour, 0.55f) : x < 0f ? Shade(colour, 0.3f) : Shade(colour, 0.05f);
        }
        {
            float t = (v - GIRDLE_Y) / (POINT_Y - GIRDLE_Y);
            float half = GIRDLE_HALF * (1f - t);
            if (MathF.Abs(x) > half)
            {
                return Rgba.Clear;
            }
            // The base's facets run from the girdle down to the point; the one towards the light is brighter.
            float inner = TABLE_HALF * (1f - t);
            return MathF.Abs(x) <= inner ? Shade(colour, -0.12f) : x < 0f ? Shade(colour, 0.1f) : Shade(colour, -0.35f);
        }
    }

    private const float RIM = 0.5f;
    private const float FACE = 0.4f;
    private const float STAR_OUTER = 0.25f;
    private const float STAR_INNER = 0.11f;

    private static Rgba Coin(float u, float v, Rgba colour)
    {
        float x = u - 0.5f;
        float y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > RIM)
        {
            return Rgba.Clear;
        }
        // Light from the top left: the rim darker below, the face shaded across, the star raised from it.
        float across = Math.Clamp((x + y) / (2f * RIM), -1f, 1f);
        if (r > FACE)
        {
            return Shade(colour, -0.25f - 0.2f * across);
        }
        if (InStar(x, y))
        {
            return Shade(colour, 0.45f - 0.15f * across);
        }
        return Shade(colour, 0.1f - 0.25f * across);
    }

    // A five-pointed star standing on two points, found by the angle within one of its ten half-spikes.
    private static bool InStar(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > STAR_OUTER)
        {
            return false;
        }
        const float SPIKE = MathF.PI / 5f;
        float a = MathF.Atan2(x, -y);
        float within = MathF.Abs(((a % (2f * SPIKE)) + 2f * SPIKE) % (2f * SPIKE) - SPIKE) / SPIKE;
        // From the tip (within 1) the edge runs nearly straight to the notch (within 0): its radius at this angle.
        float edge = 1f / (within / STAR_OUTER + (1f - within) / STAR_INNER);
        return r <= edge;
    }

    /// <summary>Towards white for a positive <paramref name="amount"/>, towards black for a negative one.</summary>
    private static Rgba Shade(Rgba c, float amount) => amount >= 0f
        ? new Rgba(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A)
        : new Rgba(c.R * (1f + amount), c.G * (1f + amount), c.B * (1f + amount), c.A);
}
