/*
 * Trails, particles and lines are driven through frames or direct calls, and their resulting
 * points, particles, widths and colours are checked. The expected numbers rest on 60 frames a
 * second, so 20 frames are a third of a second. Trail and particle settings are given while the
 * component is added, before its first frame; some are changed later to show how existing
 * particles react.
 */
using System.Numerics;

namespace Kiln.Tests.Drawing;

public class EffectRendererTests : EngineTest
{
    [Fact]
    public void ATrailLaysAPointEachTimeItsObjectHasMovedFarEnoughAndForgetsOldOnes()
    {
        var o = CreateObject("Runner");
        TrailRenderer trail = o.Add<TrailRenderer>(t =>
        {
            t.minVertexDistance = 0.5f;
            t.time = 0.25f;
        });
        // The first frame lays a point at the starting place, x = 0, from which the distances
        // below are measured.
        Frames(1);
        Assert.Single(trail.Points);

        for (int i = 0; i < 4; i++)
        {
            o.Transform.Position += new Vector3(0.2f, 0f, 0f);
            Frames(1);
        }
        // 0.2 and 0.4 are too close to the first point; 0.6 is far enough; 0.8 is too close to 0.6.
        Assert.Equal([0f, 0.6f], trail.Points.Select(p => MathF.Round(p.Position.X, 3)));

        // The birth time is kept because the point itself is dropped from the trail during the
        // next frames.
        double firstBorn = trail.Points[0].Born;
        Frames(20);
        // The old points are gone; a standing object keeps one fresh point where it stands.
        TrailPoint left = Assert.Single(trail.Points);
        Assert.Equal(o.Transform.Position, left.Position);
        // After 20 frames the point is at least 0.33 seconds old against a time of 0.25. The
        // quotient would be above 1, so the age is expected to stop at 1.
        Assert.Equal(1f, trail.AgeOf(firstBorn));
    }

    [Fact]
    public void AStillTrailThatStopsEmittingLaysNothing()
    {
        var o = CreateObject("Runner");
        TrailRenderer trail = o.Add<TrailRenderer>(t => t.emitting = false);
        Frames(3);
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void ParticlesComeAtTheirRateLiveTheirLifetimeAndStayWithinTheLimit()
    {
        var o = CreateObject("Sparks");
        Particles p = o.Add<Particles>(x =>
        {
            x.rate = 30f;
            x.lifetime = 0.5f;
            x.speed = 1f;
        });
        Frames(20);
        // A third of a second at 30 a second.
        Assert.InRange(p.Live.Count, 9, 11);
        Assert.All(p.Live, q => Assert.InRange(q.Progress, 0f, 1f));

        p.emitting = false;
        // 31 frames are about 0.517 seconds, just past the lifetime of 0.5, so even the newest
        // particle has run out. Emitting has to stop first, or new ones would keep the set filled.
        Frames(31);
        Assert.Empty(p.Live);

        p.maxParticles = 5;
        // A burst works while emitting is off, and of the 50 asked for only as many as the limit
        // allows remain.
        p.Burst(50);
        Assert.Equal(5, p.Live.Count);
    }

    [Fact]
    public void ParticlesLeaveWithinTheirCone()
    {
        var o = CreateObject("Jet");
        // Turns the object's forward axis to point up, so the cone is tested around the object's
        // own direction and not around a fixed world axis.
        o.Transform.Rotation = Rotations.Look(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        Particles p = o.Add<Particles>(x =>
        {
            x.emitting = false;
            x.spreadDegrees = 10f;
            x.speed = 2f;
        });
        p.Burst(200);
        float cos10 = MathF.Cos(10f * MathF.PI / 180f);
        // For unit vectors the dot product is the cosine of the angle between them, so being
        // within 10 degrees means at least cos(10°), about 0.985. The small slack absorbs
        // rounding.
        Assert.All(p.Live, q => Assert.True(Vector3.Dot(Vector3.Normalize(q.velocity), new Vector3(0f, 1f, 0f)) >= cos10 - 1e-4f));
        Assert.All(p.Live, q => Assert.Equal(2f, q.velocity.Length(), 3));
    }

    [Fact]
    public void ALinesPointCountGrowsFromItsLastPointAndShrinksFromTheEnd()
    {
        LineRenderer line = CreateObject("Beam").Add<LineRenderer>();
        line.PointCount = 1;
        line.SetPoint(0, Vector3.One);
        // Growing fills the new places with the last point, here the only one.
        line.PointCount = 3;
        Assert.Equal([Vector3.One, Vector3.One, Vector3.One], line.points);
        line.SetPoint(2, Vector3.UnitX);
        line.PointCount = 2;
        Assert.Equal([Vector3.One, Vector3.One], line.points);
        // A negative count is taken as zero and does not throw.
        line.PointCount = -1;
        Assert.Equal(0, line.PointCount);

        line.startWidth = 1f;
        line.endWidth = 0f;
        line.startColour = Rgba.Black;
        line.endColour = Rgba.White;
        Assert.Equal(0.5f, line.WidthAt(0.5f));
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f), line.ColourAt(0.5f));
    }
}
