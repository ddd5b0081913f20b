using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Soft shapes of light for see-through, unlit drawing, facing -Z (towards the game's camera): a fan round a
/// bright middle whose rim fades to nothing. The colours are premultiplied, as the drawer blends them.
/// </summary>
public static class Flares
{
    /// <summary>
    /// A fan of <paramref name="points"/> rim points on a circle of radius 0.5, every second one drawn in to
    /// <paramref name="dip"/> of the radius (1: a round glow, small: a star of points / 2 rays). Out to
    /// <paramref name="core"/> of the radius it is <paramref name="middle"/> throughout; from there it fades out.
    /// </summary>
    public static Mesh Fan(string name, int points, float dip, Rgba middle, float core = 0f)
    {
        int rings = core > 0f ? 2 : 1;
        var vertices = new Vector3[1 + rings * points];
        var colours = new Rgba[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new List<int>(points * 3 * (2 * rings - 1));
        Rgba bright = middle with { R = middle.R * middle.A, G = middle.G * middle.A, B = middle.B * middle.A };
        Array.Fill(normals, new Vector3(0f, 0f, -1f));
        colours[0] = bright;
        for (int i = 0; i < points; i++)
        {
            float angle = i * MathF.Tau / points;
            float r = 0.5f * (i % 2 == 0 ? 1f : dip);
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            for (int ring = 0; ring < rings; ring++)
            {
                bool rim = ring == rings - 1;
                vertices[1 + ring * points + i] = direction * r * (rim ? 1f : core);
                colours[1 + ring * points + i] = rim ? new Rgba(0f, 0f, 0f, 0f) : bright;
            }
        }
        for (int i = 0; i < points; i++)
        {
            int next = (i + 1) % points;
            // Clockwise as seen from -Z: the engine's front faces.
            triangles.AddRange([0, 1 + next, 1 + i]);
            if (rings == 2)
            {
                int a = 1 + i;
                int b = 1 + next;
                triangles.AddRange([a, b, b + points, a, b + points, a + points]);
            }
        }
        return new Mesh { name = name, Vertices = vertices, Normals = normals, Colours = colours, Triangles = [.. triangles] };
    }
}
