/*
 * Checks the path a LiserProjector draws by casting against real box colliders. A test places its
 * blocks first and then calls Beam, which adds the projector at the origin and runs the one frame
 * that fills the line. Points, or the test itself, then compares the line's points. The line
 * starts with the origin and gains at most one point per allowed reflection.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>The beam on real ray casts: bounces off "Edges" only, far points on a miss, and the count of casts.</summary>
public class BeamTests : EffectTest
{
    /// <summary>
    /// At 45 degrees the beam from the origin meets the floor at (2, −2), and crossing from floor
    /// to ceiling takes it 4 units further along x.
    /// </summary>
    private static readonly Vector3 downRight = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    private void Block(string tag, Vector3 centre, Vector3 size) => Put("Block", o =>
    {
        o.Tag = tag;
        o.Transform.Position = centre;
        o.Add<BoxCollider>(b => b.Size = size);
    });

    /// <summary>A floor whose top is at −2 and, when asked, a ceiling whose underside is at 2, both "Edges".</summary>
    private void Edges(bool ceiling)
    {
        Block("Edges", new Vector3(0f, -2.5f, 0f), new Vector3(100f, 1f, 10f));
        if (ceiling)
        {
            Block("Edges", new Vector3(0f, 2.5f, 0f), new Vector3(100f, 1f, 10f));
        }
    }

    /// <summary>
    /// The frame has to run before returning, because the line's points are read straight away.
    /// </summary>
    private LineRenderer Beam(Vector3 forward, int reflections, int maxLength = 20)
    {
        SceneObject o = Put("Beam", o =>
        {
            // The up vector must not be parallel to the forward one, so a beam along +Z uses Y as
            // its up.
            o.Transform.Rotation = Rotations.Look(forward, new Vector3(0f, 0f, 1f) == forward ? new Vector3(0f, 1f, 0f) : Vector3.UnitZ);
            o.Add<LiserProjector>(p =>
            {
                // The line is fetched, not added, so adding the projector has to bring it along.
                p.lineRenderer = o.Get<LineRenderer>();
                p.reflections = reflections;
                p.maxLength = maxLength;
            });
        });
        Frames(1, 1f / 60f);
        return o.Get<LineRenderer>()!;
    }

    private static void Points(Vector3[] expected, LineRenderer line)
    {
        // The count comes first, so a wrong number of points fails clearly before any index is
        // read.
        Assert.Equal(expected.Length, line.PointCount);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], line.GetPoint(i)) < 0.01f, $"point {i}: expected {expected[i]}, got {line.GetPoint(i)}");
        }
    }

    [Fact]
    public void TheBeamBouncesOffTwoEdgesAndStopsOnTheFirstOtherCollider()
    {
        Edges(ceiling: true);
        // The block's near face is at x = 9 − 1 = 8. Coming down from (6, 2), the beam meets it at
        // (8, 0), and the casts left over from the six add nothing.
        Block("Untagged", new Vector3(9f, 0f, 0f), new Vector3(2f, 10f, 10f));
        LineRenderer line = Beam(downRight, reflections: 6);
        Points([Vector3.Zero, new(2f, -2f, 0f), new(6f, 2f, 0f), new(8f, 0f, 0f)], line);
        LiserProjector beam = line.Get<LiserProjector>()!;
        Assert.Equal("Untagged", beam.hit.Tag);
    }

    /// <summary>
    /// Two reflections allow two casts: one finds the floor, one the ceiling, and the line ends
    /// there.
    /// </summary>
    [Fact]
    public void BouncesEndWhenTheCastsRunOut()
    {
        Edges(ceiling: true);
        Points([Vector3.Zero, new(2f, -2f, 0f), new(6f, 2f, 0f)], Beam(downRight, reflections: 2));
    }

    [Fact]
    public void ABounceIntoNothingRepeatsTheMirroredFarPointForThePassesLeft()
    {
        Edges(ceiling: false);
        // The floor flips the direction to up and right, and the miss is put maxLength (20)
        // further on from the bounce. One of the four passes hits, so three are left to repeat
        // this point.
        Vector3 far = new Vector3(2f, -2f, 0f) + Vector3.Normalize(new Vector3(1f, 1f, 0f)) * 20f;
        Points([Vector3.Zero, new(2f, -2f, 0f), far, far, far], Beam(downRight, reflections: 4));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void AFirstMissGivesTheStartAndAFarPointPerPass(int reflections, int points)
    {
        Edges(ceiling: false);
        // The floor runs parallel to +Z, 2 units below, so no pass can hit. The count is the start
        // plus one per reflection, and with 0 reflections just the start.
        LineRenderer line = Beam(Vector3.UnitZ, reflections, maxLength: 7);
        Assert.Equal(points, line.PointCount);
        Assert.Equal(Vector3.Zero, line.GetPoint(0));
        for (int i = 1; i < points; i++)
        {
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 7f), line.GetPoint(i)) < 1e-4f);
        }
    }

    [Fact]
    public void RayHitsNameTheTagOfTheColliderAndAMissNamesNone()
    {
        Edges(ceiling: false);
        Frames(1, 1f / 60f);
        Assert.Equal("Edges", Runtime.Physics.CastRay(Vector3.Zero, -new Vector3(0f, 1f, 0f), 10f).Tag);
        Assert.Equal("", Runtime.Physics.CastRay(Vector3.Zero, new Vector3(0f, 1f, 0f), 10f).Tag);
    }
}
