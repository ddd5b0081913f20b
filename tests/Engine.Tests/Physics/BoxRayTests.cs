using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Tests.Physics;

/// <summary>
/// The box ray test the grid runs from a kept half size, against the box shape's own test, bit for bit: whether it
/// meets, the distance and every component of the normal, signs of zero included. Rays start inside, on faces, edges
/// and corners, run along faces, graze edges, have parts too small to count, and go anywhere about boxes of any size.
/// </summary>
public class BoxRayTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 2f, 0.1f, -0.2f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -0.5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0.50000006f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0.5f, 0.5f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -1f, -1f, -1f, 0.57735026f, 0.57735026f, 0.57735026f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, -2f, 0f, -0f, 1f, -0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0.2f, 0f, 1f, 1e-23f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0.2f, 0f, 1f, -1e-21f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, -2f, 0.9f, 0f, 0.8f, -0.6f, 0f)]
    [InlineData(0.15f, 1f, 0.5f, 0.1f, -3f, 0.2f, 0f, 1f, 0f)]
    [InlineData(0.15f, 1f, 0.5f, 0.1f, 3f, 0.2f, 0f, -1f, 0f)]
    [InlineData(2f, 0.01f, 3f, -0.5f, 0.5f, 0f, 0f, -1f, 0f)]
    public void TheKeptSizeTestAnswersAsTheShape(float hx, float hy, float hz, float ox, float oy, float oz, float dx, float dy, float dz) =>
        AnswersAsTheShape(new JVector(hx, hy, hz), new JVector(ox, oy, oz), new JVector(dx, dy, dz));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheKeptSizeTestAnswersAsTheShapeOnAnyRay(int seed)
    {
        var random = new Random(seed);
        float Any(float reach) => ((float)random.NextDouble() * 2f - 1f) * reach;
        for (int i = 0; i < 3000; i++)
        {
            var half = new JVector(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble());
            // Origins on the box's sides and corners as well as anywhere, directions along axes and planes as well as any way.
            JVector origin = i % 3 == 0
                ? new JVector(half.X * random.Next(-1, 2), half.Y * random.Next(-1, 2), half.Z * random.Next(-1, 2))
                : new JVector(Any(2f), Any(2f), Any(2f));
            var direction = new JVector(Any(1f), i % 4 == 0 ? 0f : Any(1f), i % 5 == 0 ? -0f : Any(1f));
            if (i % 7 == 0)
            {
                direction = new JVector(random.Next(-1, 2), random.Next(-1, 2), random.Next(-1, 2));
            }
            AnswersAsTheShape(half, origin, direction);
        }
    }

    private static void AnswersAsTheShape(JVector half, JVector origin, JVector direction)
    {
        var shape = new BoxShape(half * 2f);
        bool shapeMet = shape.LocalRayCast(origin, direction, out JVector shapeNormal, out float shapeLambda);
        bool kept = ColliderBoxShape.LocalRayCast(half, origin, direction, out JVector normal, out float lambda);
        string Said(bool met, JVector n, float l) =>
            $"{met} at {Bits(l)} normal {Bits(n.X)} {Bits(n.Y)} {Bits(n.Z)}";
        Assert.True(Said(shapeMet, shapeNormal, shapeLambda) == Said(kept, normal, lambda),
            $"box {half} ray from {origin} along {direction}: shape says {Said(shapeMet, shapeNormal, shapeLambda)}, kept size says {Said(kept, normal, lambda)}");
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
