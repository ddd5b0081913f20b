/*
 * Checks that the line, trail and particle controllers pass their settings on to the renderers
 * they are given. Connector and Coloured build an object, let the test adjust the controller
 * before it comes to life, and run one frame so the controller can act. The trail and particle
 * tests do the same by hand. Results are then read from the renderers or materials, with Near for
 * colours that come out of blending.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>Lines between two ends, line and trail colours, and particle sets set up once by their controller.</summary>
public class LineAndParticleTests : EffectTest
{
    private const float FRAME = 1f / 60f;

    private static readonly Rgba warm = new(1f, 0.5f, 0f, 1f);
    /// <summary>
    /// The alphas of the two colours differ as well, so a blend that forgets alpha shows up.
    /// </summary>
    private static readonly Rgba cold = new(0f, 0.5f, 1f, 0.2f);

    private static void Near(Rgba expected, Rgba actual)
    {
        // Blended channels carry rounding errors, so they are compared one by one within 1e-5 and
        // not for equality.
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-5f && MathF.Abs(expected.G - actual.G) < 1e-5f
            && MathF.Abs(expected.B - actual.B) < 1e-5f && MathF.Abs(expected.A - actual.A) < 1e-5f, $"expected {expected}, got {actual}");
    }

    private LineConnector Connector(Vector3 a, Vector3 b, Action<LineConnector> setup)
    {
        // The ends are placed first, because the connector's setup needs their transforms.
        Transform p1 = Put("End 1", o => o.Transform.Position = a).Transform;
        Transform p2 = Put("End 2", o => o.Transform.Position = b).Transform;
        SceneObject line = Put("Line", o => o.Add<LineConnector>(c =>
        {
            c.lineRenderer = o.Get<LineRenderer>();
            c.point1 = p1;
            c.point2 = p2;
            // Runs last, so a test can override what was set above and can already reach the
            // connector's line.
            setup(c);
        }));
        Frames(1, FRAME);
        return line.Get<LineConnector>()!;
    }

    /// <summary>
    /// Both points start at the middle and move out by the share t of each half, with t held to
    /// 0..1. Ends at 0 and 4 with t = 0.5 give 1 and 3. The width is widthUnit divided by the drawn
    /// length, 4 / 2 = 2, and never under 0.05: 0.01 / 2 would be 0.005 and is raised.
    /// </summary>
    public static readonly TheoryData<float, float, Vector3, Vector3, Vector3, Vector3, float> connections = new()
    {
        // t, widthUnit, end 1, end 2, drawn from, drawn to, width
        { 1f, 4f, new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 0f, 0f), new(2f, 0f, 0f), 2f },
        { 0.5f, 4f, new(0f, 0f, 0f), new(4f, 0f, 0f), new(1f, 0f, 0f), new(3f, 0f, 0f), 2f },
        { 7f, 0.01f, new(0f, 0f, 0f), new(0f, 2f, 0f), new(0f, 0f, 0f), new(0f, 2f, 0f), 0.05f },
        { 0.5f, 0f, new(0f, 0f, 0f), new(0f, 0f, 100f), new(0f, 0f, 25f), new(0f, 0f, 75f), 0.05f },
        // Below 0 counts as 0: both points in the middle, a line of no length, and still a width.
        { -1f, 3f, new(0f, 0f, 0f), new(2f, 2f, 0f), new(1f, 1f, 0f), new(1f, 1f, 0f), 0.05f },
        // Ends that coincide: no division by nothing.
        { 0.5f, 3f, new(1f, 1f, 1f), new(1f, 1f, 1f), new(1f, 1f, 1f), new(1f, 1f, 1f), 0.05f },
    };

    [Theory]
    [MemberData(nameof(connections))]
    public void A_connector_draws_the_share_t_of_each_half_and_thins_as_it_grows(float t, float widthUnit, Vector3 a, Vector3 b, Vector3 from, Vector3 to, float width)
    {
        LineRenderer line = Connector(a, b, c =>
        {
            c.t = t;
            c.widthUnit = widthUnit;
            c.offset = new Vector3(0f, 0f, -1f);
        }).lineRenderer!;
        // The offset shifts both points alike, so it moves the line without changing its length or
        // width.
        var lift = new Vector3(0f, 0f, -1f);
        Assert.Equal(2, line.PointCount);
        Assert.True(Vector3.Distance(from + lift, line.GetPoint(0)) < 1e-4f, $"from {line.GetPoint(0)}");
        Assert.True(Vector3.Distance(to + lift, line.GetPoint(1)) < 1e-4f, $"to {line.GetPoint(1)}");
        Assert.Equal(width, line.startWidth, 5);
        Assert.Equal(width, line.endWidth, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_connector_copies_the_lines_end_colours_into_its_materials_only_when_asked(bool apply)
    {
        // Both materials start black, unlike either line colour, so an untouched material can be
        // told from a written one.
        var m1 = new Material(Rgba.Black);
        var m2 = new Material(Rgba.Black);
        LineConnector connector = Connector(Vector3.Zero, Vector3.One, c =>
        {
            c.lineRenderer!.colourGradient = ColourGradient.Between(warm, cold);
            c.applyColorsToMaterials = apply;
            c.material1 = m1;
            c.material2 = m2;
        });
        Frames(1, FRAME);
        Near(apply ? warm : Rgba.Black, m1.colour);
        Near(apply ? cold : Rgba.Black, m2.colour);
    }

    private LineRenderer Coloured(Action<Tavrin.LineRendererCtrl> setup)
    {
        SceneObject o = Put("Line", o =>
        {
            LineRenderer line = o.Add<LineRenderer>();
            // Green is neither the start nor the end colour given to the controller, so it marks a
            // gradient the controller has left alone.
            line.colourGradient = ColourGradient.Between(Rgba.Green, Rgba.Green);
            o.Add<Tavrin.LineRendererCtrl>(c =>
            {
                c.lineRenderer = line;
                c.startColor = warm;
                c.endColor = cold;
                setup(c);
            });
        });
        Frames(1, FRAME);
        return o.Get<LineRenderer>()!;
    }

    [Fact]
    public void The_line_gradient_gives_the_key_colours_at_its_ends_and_blends_between()
    {
        LineRenderer line = Coloured(_ => { });
        Near(warm, line.ColourAt(0f));
        Near(cold, line.ColourAt(1f));
        // A quarter of the way from warm to cold, red falls from 1 to 0.75, blue rises to 0.25 and
        // alpha drops by a quarter of 0.8, from 1 to 0.8.
        Near(new Rgba(0.75f, 0.5f, 0.25f, 0.8f), line.ColourAt(0.25f));
        Near(new Rgba(0.5f, 0.5f, 0.5f, 0.6f), line.ColourAt(0.5f));
        Assert.Equal(2, line.colourGradient!.colourKeys.Count);
        Assert.Equal(2, line.colourGradient.alphaKeys.Count);
    }

    [Fact]
    public void With_both_switches_off_the_line_keeps_its_gradient_and_with_every_frame_on_it_follows_the_colours()
    {
        LineRenderer kept = Coloured(c => c.onStart = false);
        Near(Rgba.Green, kept.ColourAt(0.5f));

        LineRenderer followed = Coloured(c => c.onUpdate = true);
        // Changed after the first frame has already written the gradient, so the red can arrive
        // only through the per-frame update.
        followed.Get<Tavrin.LineRendererCtrl>()!.startColor = Rgba.Red;
        Frames(1, FRAME);
        Near(Rgba.Red, followed.ColourAt(0f));
    }

    [Fact]
    public void The_trail_takes_the_materials_colour_with_its_own_alphas()
    {
        var look = new Material(new Rgba(0.3f, 0.6f, 0.9f, 0.1f));
        SceneObject o = Put("Trail", o =>
        {
            TrailRenderer trail = o.Add<TrailRenderer>();
            o.Add<TrailRendererController>(c =>
            {
                c.trailRenderer = trail;
                c.material = look;
                // The end alpha is not set here and is expected to be 0, so the trail fades out.
                // The material's own alpha of 0.1 must not appear at either end.
                c.startAlpha = 0.8f;
            });
        });
        Frames(1, FRAME);
        TrailRenderer t = o.Get<TrailRenderer>()!;
        Assert.Equal(new Rgba(0.3f, 0.6f, 0.9f, 0.8f), t.startColour);
        Assert.Equal(new Rgba(0.3f, 0.6f, 0.9f, 0f), t.endColour);
    }

    [Fact]
    public void The_particle_controller_sets_material_mesh_lifetime_colours_and_an_opaque_start_once()
    {
        var pieces = new Material(new Rgba(0.5f, 1f, 1f));
        Mesh cube = PrimitiveMeshes.Cube();
        ColourGradient fade = ColourGradient.Between(Rgba.White, new Rgba(0f, 0f, 0f, 0f));
        SceneObject o = Put("Sparks", o =>
        {
            // With no emission the particles present are those of Burst, which makes their number
            // and age known.
            Particles sparks = o.Add<Particles>(p => p.rate = 0f);
            o.Add<ParticleSystemController>(c =>
            {
                c.SharedMaterial = pieces;
                // The second entry names no particle system, and the controller has to pass over
                // it without failing.
                c.Infos =
                [
                    new ParticleSystemController.ParticleSystemInfo
                    {
                        particleSystem = sparks,
                        startColor = new Rgba(0.2f, 0.4f, 0.6f, 0f),
                        colorOverLifetime = fade,
                        mesh = cube,
                    },
                    new ParticleSystemController.ParticleSystemInfo(),
                ];
            });
        });
        Frames(1, FRAME);

        Particles p = o.Get<Particles>()!;
        Assert.Same(pieces, p.material);
        Assert.Same(cube, p.mesh);
        Assert.True(p.colourOverLifetimeOn);
        Assert.Same(fade, p.colourOverLifetime);
        p.Burst(3);
        // The start colour was given with alpha 0 but arrives with alpha 1: the controller makes
        // it opaque.
        Assert.All(p.Live, q => Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 1f), q.colour));

        // Drawn: the start colour, times the lifetime colour at its age, times the material.
        Particle first = p.Live[0];
        first.age = first.lifetime / 2f;
        // At half its life the fade from white to clear black gives 0.5 in all four channels. Red
        // is then 0.2 × 0.5 × 0.5 = 0.05, the last factor being the material's; its green and blue
        // are 1 and change nothing.
        Near(new Rgba(0.2f * 0.5f * 0.5f, 0.4f * 0.5f, 0.6f * 0.5f, 0.5f), p.ColourOf(first));
    }

    [Fact]
    public void Without_a_lifetime_gradient_particles_keep_their_start_and_end_colours()
    {
        SceneObject o = Put("Sparks", o => o.Add<Particles>(p =>
        {
            p.rate = 0f;
            p.startColour = Rgba.Red;
            p.endColour = Rgba.Blue;
        }));
        Frames(1, FRAME);
        Particles p = o.Get<Particles>()!;
        p.Burst(1);
        Particle q = p.Live[0];
        // The particle itself stays white, and the system's start colour comes in when ColourOf
        // works out what is drawn. No frame follows the burst, so the age is still 0 and the
        // result is the start colour.
        Assert.Equal(Rgba.White, q.colour);
        Near(Rgba.Red, p.ColourOf(q));
        // Turning the switch on without assigning a gradient must leave the colour as it was.
        p.colourOverLifetimeOn = true;
        Near(Rgba.Red, p.ColourOf(q));
    }
}
