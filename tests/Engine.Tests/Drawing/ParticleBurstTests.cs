/*
 * Pits Particles.Burst against OneAtATime, a plain reference loop that reads its settings from the
 * same Particles component but keeps its own list and random source. The main test runs both in
 * step over several bursts, changes the settings midway and then compares the two lists as strings
 * of raw float bits. The other two tests cover what a fast path may lean on: that MathF.SinCos
 * agrees with separate Sin and Cos calls, and that ColourGradient.IsConstant says yes only where
 * evaluation gives exactly one colour. Both sides must start from the same seed and receive the
 * same bursts in the same order, since one extra draw shifts every particle after it.
 */
using System.Numerics;
using Kiln.Animation;
using Kiln.Drawing;
using Kiln.Mathematics;

namespace Kiln.Tests.Drawing;

/// <summary>
/// A burst writes its particles in one go and asks a one-colour start gradient once: what comes out must be, bit for
/// bit, what sending the particles out one at a time gives (the same random draws in the same order), so a seeded run
/// shows the same dust as before.
/// </summary>
public class ParticleBurstTests : EngineTest
{
    /// <summary>
    /// Picks the start gradient that Gradient builds. None gives a null gradient, so particles come
    /// out white and the reference makes no colour draw. OneColourFading repeats one colour but
    /// runs alpha from 1 to 0, so equal colour keys alone must not count as constant.
    /// </summary>
    public enum Start
    {
        None,
        OneColour,
        Blend,
        OneColourFading,
    }

    /// <summary>
    /// Crosses four seeds with the four gradients and adds one case, 17 in all. Positive seeds use
    /// the full 180 degree spread and -5 a 25 degree cone. Of the crossed seeds only 1234 turns the
    /// object, because -5 % 2 is -1 in C#, not 0.
    /// </summary>
    public static TheoryData<int, Start, float, bool> Cases()
    {
        var cases = new TheoryData<int, Start, float, bool>();
        foreach (int seed in new[] { 1, 7, 1234, -5 })
        {
            foreach (Start start in Enum.GetValues<Start>())
            {
                cases.Add(seed, start, seed > 0 ? 180f : 25f, seed % 2 == 0);
            }
        }
        // With no spread the cone shrinks to a line: cosMax is 1, so z is 1 and r is 0 whatever is
        // drawn. The draws must still be made, or later ones would shift.
        cases.Add(3, Start.OneColour, 0f, true);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BurstsGiveTheParticlesOfOneAtATime(int seed, Start start, float spread, bool turned)
    {
        SceneObject o = CreateObject("Dust");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        if (turned)
        {
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -1.1f, 0.3f);
        }
        Particles p = o.Add<Particles>(s =>
        {
            s.rate = 0f;
            s.spreadDegrees = spread;
            s.speed = 1.4f;
            s.lifetime = 0.9f;
            s.maxParticles = 20;
            s.startColourGradient = Gradient(start);
        });
        var expected = new OneAtATime(p, seed);
        // Has to come before the first burst: the reference takes the first number of a generator
        // with this seed as the seed of its own source, and the set must reach the same one.
        Runtime.Random.Reseed(seed);

        // The third burst meets the limit part way; the fourth finds no room at all.
        Vector3[] from = [new(0.5f, 0f, 0f), new(-3f, 7f, 1f), new(2f, 2f, 2f), new(9f, 9f, 9f)];
        // With a limit of 20 the four bursts of 8 add 8, 8, 4 and 0 particles.
        foreach (Vector3 at in from)
        {
            p.Burst(8, at);
            expected.Burst(8, at);
        }
        // A gradient or a cone changed between bursts is asked anew.
        p.maxParticles = 26;
        // The reference reads limit, spread and gradient from the set whenever it runs, so these
        // changes reach both sides. Room for 26 lets the last burst add its 6 in full.
        p.spreadDegrees = spread / 3f;
        if (p.startColourGradient is { colourKeys.Count: > 0 } g)
        {
            // Recolouring one key in place turns OneColour into a blend without replacing the
            // gradient object, so an answer remembered from an earlier burst would now give wrong
            // colours.
            g.colourKeys[0].colour = new Rgba(0.1f, 0.9f, 0.3f);
        }
        // Without a position the burst starts at the object itself, which is why the reference is
        // handed the transform's position.
        p.Burst(6);
        expected.Burst(6, o.Transform.Position);

        Assert.Equal(expected.Live.Select(Bits), p.Live.Select(Bits));
        Assert.Equal(26, p.Live.Count);
    }

    [Fact]
    public void TheSineAndCosineOfAnAngleTogetherAreThoseAskedAlone()
    {
        // A particle's way takes both of one angle in a single call, which must change no bit of what it leaves with: the
        // angles a burst can draw (0 to a full turn), evenly and at their ends.
        float turn = 2f * MathF.PI;
        // The range stops one step short of a full turn, so the turn itself and the float just
        // below it are appended by hand, along with both zeros and very small values.
        IEnumerable<float> angles = Enumerable.Range(0, 200_000).Select(i => i * (turn / 200_000f))
            .Concat([0f, -0f, float.Epsilon, 1e-30f, MathF.PI / 2f, MathF.PI, turn, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(turn) - 1)]);
        var differ = angles.Where(a =>
        {
            (float sin, float cos) = MathF.SinCos(a);
            // Comparing bits rather than values tells -0 from 0, which == would treat as equal.
            // Take(5) below keeps a failure message short.
            return BitConverter.SingleToInt32Bits(sin) != BitConverter.SingleToInt32Bits(MathF.Sin(a))
                || BitConverter.SingleToInt32Bits(cos) != BitConverter.SingleToInt32Bits(MathF.Cos(a));
        }).Take(5).ToList();
        Assert.Empty(differ);
    }

    public static TheoryData<string, bool> Gradients() => new()
    {
        { "one colour", true },
        { "one colour, one alpha, keys anywhere", true },
        { "no keys", true },
        { "two colours", false },
        { "one colour, two alphas", false },
        { "a key at no time", false },
        { "a negative zero", false },
        { "a key far out", false },
    };

    /// <summary>
    /// For the constant cases the colour handed out must also match Evaluate bit for bit, at times
    /// outside 0 to 1 and at NaN too. For the others only the refusal is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gradients))]
    public void AGradientIsOneColourOnlyWhereEveryTimeGivesExactlyIt(string name, bool constant)
    {
        var c = new Rgba(0.78f, 0.7f, 0.58f);
        // The last three cases repeat a single colour and must still be refused. A NaN time has no
        // place among the keys, blending two negative zeros can yield a positive one, and the span
        // from -3e38 to 3e38 is 6e38, which overflows a float to infinity. The default arm serves
        // "a key far out", so a misspelt name would land there as well.
        ColourGradient g = name switch
        {
            "one colour" => Keys([(c, 0f), (c, 1f)], [(1f, 0f), (1f, 1f)]),
            "one colour, one alpha, keys anywhere" => Keys([(c, 0.7f), (c, 0.2f), (c, 0.2f)], [(0.4f, 0.5f), (0.4f, -3f)]),
            "no keys" => new ColourGradient(),
            "two colours" => Keys([(c, 0f), (Rgba.Red, 1f)], []),
            "one colour, two alphas" => Keys([(c, 0f)], [(1f, 0f), (0.5f, 1f)]),
            "a key at no time" => Keys([(c, 0f), (c, float.NaN)], []),
            "a negative zero" => Keys([(c with { G = -0f }, 0f), (c with { G = -0f }, 1f)], []),
            _ => Keys([(c, -3e38f), (c, 3e38f)], []),
        };

        Assert.Equal(constant, g.IsConstant(out Rgba colour));
        if (constant)
        {
            var random = new Random(11);
            float[] times = [0f, 1f, 0.2f, 0.7f, 0.5f, -1f, 2f, float.NaN, .. Enumerable.Range(0, 200).Select(_ => (float)random.NextDouble())];
            Assert.All(times, t => Assert.Equal(Bits(g.Evaluate(t)), Bits(colour)));
        }
    }

    private static ColourGradient? Gradient(Start start)
    {
        var dust = new Rgba(0.78f, 0.7f, 0.58f);
        return start switch
        {
            Start.OneColour => Keys([(dust, 0f), (dust, 1f)], [(1f, 0f), (1f, 1f)]),
            Start.Blend => ColourGradient.Between(Rgba.Red, new Rgba(0f, 0f, 1f, 0.2f)),
            Start.OneColourFading => Keys([(dust, 0f), (dust, 1f)], [(1f, 0f), (0f, 1f)]),
            _ => null,
        };
    }

    private static ColourGradient Keys((Rgba Colour, float Time)[] colours, (float Alpha, float Time)[] alphas)
    {
        var g = new ColourGradient();
        g.SetKeys(colours.Select(k => new ColourKey(k.Colour, k.Time)), alphas.Select(k => new AlphaKey(k.Alpha, k.Time)));
        return g;
    }

    /// <summary>
    /// Writes the floats as hexadecimal bit patterns, so equality is exact and a failure shows
    /// which number differs. Age is included: the reference leaves it at 0, so a fresh burst must
    /// too.
    /// </summary>
    private static string Bits(Particle p) =>
        string.Join(' ', new[] { p.position.X, p.position.Y, p.position.Z, p.velocity.X, p.velocity.Y, p.velocity.Z, p.age, p.lifetime }
            .Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", null))) + " | " + Bits(p.colour);

    private static string Bits(Rgba c) =>
        string.Join(' ', new[] { c.R, c.G, c.B, c.A }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", null)));

    /// <summary>Particles sent out one at a time the way a set always did, drawing from a source seeded as the set's is.</summary>
    private sealed class OneAtATime(Particles set, int seed)
    {
        /// <summary>
        /// Seeded in two stages: a generator made from the test's seed gives one number, and that
        /// number seeds the source the particles draw from.
        /// </summary>
        private readonly Random random = new(new Random(seed).Next(int.MinValue, int.MaxValue));

        public List<Particle> Live { get; } = new();

        public void Burst(int count, Vector3 from)
        {
            float cosMax = MathF.Cos(Math.Clamp(set.spreadDegrees, 0f, 180f) * MathF.PI / 180f);
            Quaternion turn = set.Transform.Rotation;
            // The limit is checked before anything is drawn, so a particle that finds no room uses
            // up no random numbers.
            for (int i = 0; i < count && Live.Count < set.maxParticles; i++)
            {
                // Draws run in a fixed order: height in the cone, angle around it, then colour. At
                // 180 degrees cosMax is -1, so z covers 1 down to -1, the whole sphere; at 25
                // degrees it stays above about 0.906.
                float z = 1f - (float)random.NextDouble() * (1f - cosMax);
                float around = (float)random.NextDouble() * 2f * MathF.PI;
                // Max keeps a rounding error just below zero from becoming NaN in the square root.
                float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
                var local = new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), z);
                // The null-conditional call skips its argument as well, so without a gradient a
                // particle costs two draws instead of three.
                Live.Add(new Particle
                {
                    position = from,
                    velocity = Vector3.Transform(local, turn) * set.speed,
                    lifetime = set.lifetime,
                    colour = set.startColourGradient?.Evaluate((float)random.NextDouble()) ?? Rgba.White,
                });
            }
        }
    }
}
