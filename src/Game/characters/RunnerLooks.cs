using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The runner's painted details: a head ball whose vertex colours give it eyes and a mouth on its front (+Z), so a
/// face costs no extra drawing, and the shoes' material. Vertex colours multiply the material's colour, so a model
/// in another skin keeps the face.
/// </summary>
public static class RunnerLooks
{
    /// <summary>The names of a limb's drawn parts beside its "Model".</summary>
    public const string HAND = "Hand";
    public const string SHOE = "Shoe";

    private static readonly Rgba eye = new(0.08f, 0.07f, 0.09f);
    private static readonly Rgba mouth = new(0.62f, 0.3f, 0.3f);
    private static readonly Rgba cheek = new(1f, 0.86f, 0.84f);

    /// <summary>A ball of diameter 1 with a face looking along +Z.</summary>
    public static Mesh FaceBall()
    {
        Mesh ball = PrimitiveMeshes.Sphere(48, 32);
        Vector3[] p = ball.Vertices;
        var colours = new Rgba[p.Length];
        Vector3 eyeL = Vector3.Normalize(new Vector3(-0.36f, 0.16f, 1f));
        Vector3 eyeR = Vector3.Normalize(new Vector3(0.36f, 0.16f, 1f));
        float eyeSize = MathF.Cos(11f * MathF.PI / 180f);
        for (int i = 0; i < p.Length; i++)
        {
            Vector3 d = p[i].LengthSquared() > 1e-8f ? Vector3.Normalize(p[i]) : Vector3.UnitZ;
            colours[i] = Vector3.Dot(d, eyeL) > eyeSize || Vector3.Dot(d, eyeR) > eyeSize ? eye
                : d.Z > 0.8f && MathF.Abs(d.Y + 0.3f) < 0.06f && MathF.Abs(d.X) < 0.2f ? mouth
                : d.Z > 0.6f && MathF.Abs(d.Y + 0.12f) < 0.12f && MathF.Abs(MathF.Abs(d.X) - 0.48f) < 0.1f ? cheek
                : Rgba.White;
        }
        ball.Colours = colours;
        ball.name = "Runner head";
        return ball;
    }

    /// <summary>The shoes' material: white soles that read against any trousers.</summary>
    public static Material Shoes() => new(new Rgba(0.93f, 0.93f, 0.9f), "Runner shoes");
}
