using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kiln.Animation;
using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Drawing;

/// <summary>
/// A simple particle set: particles leave the object's position in a cone about its +Z at a steady rate (and in
/// bursts), fall under gravity, and fade from the start look to the end look over their lifetime. The host
/// draws each as a square facing the camera, or as a small copy of <see cref="mesh"/> when one is given. How a
/// particle's colour is chosen is in Particles.Colours; when a burst's particles are written, in Particles.Filling.
/// </summary>
public sealed partial class Particles : Component
{
    private readonly List<Particle> live = new();
    private Random? random;
    private float owed;
    private float coneCosOf = float.NaN;
    private float coneCos;

    /// <summary>Particles per second while emitting.</summary>
    public float rate = 10f;

    public float lifetime = 1f;
    public float speed = 2f;

    /// <summary>Half-angle in degrees of the cone the particles leave in; 180 sends them every way.</summary>
    public float spreadDegrees = 25f;

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public float gravityScale;
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public Rgba startColour = Rgba.White;
    public Rgba endColour = new(1f, 1f, 1f, 0f);
    public int maxParticles = 500;
    public bool emitting = true;

    /// <summary>Drawn tint; the particle's own colour is multiplied with it.</summary>
    public Material? material;

    /// <summary>The live particles; read it anew after sending particles out.</summary>
    public IReadOnlyList<Particle> Live
    {
        get
        {
            Settle();
            return live;
        }
    }

    public float SizeAt(float progress) => startSize + (endSize - startSize) * Math.Clamp(progress, 0f, 1f);

    /// <summary>Sends out <paramref name="count"/> particles at once (within <see cref="maxParticles"/>).</summary>
    public void Burst(int count) => Burst(count, Transform.Position);

    /// <summary>Sends out <paramref name="count"/> particles at once from <paramref name="from"/> (a world position) instead of the object's.</summary>
    public void Burst(int count, Vector3 from)
    {
        if (count <= 0 || live.Count >= maxParticles)
        {
            return;
        }
        int made = Math.Min(count, maxParticles - live.Count);
        // What every particle of the burst shares is worked out once, the start colour too when it is one colour. Each
        // particle draws from the random source just as one sent out alone would: two draws for its way, then one for
        // its colour when there is a start gradient. A burst in one colour is only noted here and written with the others
        // of its frame in one go (Particles.Filling); one whose colours differ is written now.
        ColourGradient? gradient = startColourGradient;
        Rgba? colour = gradient is null ? Rgba.White : gradient.IsConstant(out Rgba c) ? c : null;
        var way = new Way(CosMax(), Transform.Rotation, speed, lifetime, colour ?? Rgba.White, gradient is not null);
        Random source = Source();
        if (colour is not null)
        {
            Note(from, made, way);
            return;
        }
        Settle();
        WriteNow(made, from, way, source, gradient);
    }

    public void Clear()
    {
        Settle();
        live.Clear();
    }

    /// <summary>
    /// Makes room at once for <paramref name="count"/> more particles than are live, so that a set about to take a great
    /// many bursts does not grow its storage step by step. Changes nothing of what the set does or shows.
    /// </summary>
    public void MakeRoom(int count)
    {
        if (count > 0 && live.Count + count > live.Capacity)
        {
            WaitForWriter();
            live.Capacity = live.Count + count;
        }
    }

    protected override void OnEnable() => DrawingRegistry.Of(Runtime).particles.Add(this);

    protected override void OnDisable() => DrawingRegistry.Of(Runtime).particles.Remove(this);

    protected override void OnFrame()
    {
        Settle();
        float dt = Time.FrameTime;
        Vector3 fall = gravity * gravityScale * dt;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            Particle p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * dt;
            live[kept++] = p;
        }
        live.RemoveRange(kept, live.Count - kept);
        if (!emitting || rate <= 0f)
        {
            owed = 0f;
            return;
        }
        owed += rate * dt;
        while (owed >= 1f)
        {
            owed -= 1f;
            if (live.Count < maxParticles)
            {
                Emit(Transform.Position, CosMax(), Transform.Rotation);
            }
        }
    }

    // The cosine of the cone's half-angle, worked out again only when the angle changed: every tile of a falling board
    // sends its puff from the same set.
    private float CosMax()
    {
        if (spreadDegrees != coneCosOf)
        {
            coneCos = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f);
            coneCosOf = spreadDegrees;
        }
        return coneCos;
    }

    private void Emit(Vector3 from, float cosMax, Quaternion turn)
    {
        ColourGradient? gradient = startColourGradient;
        WriteNow(1, from, new Way(cosMax, turn, speed, lifetime, Rgba.White, gradient is not null), Source(), gradient);
    }

    // Seeded from the shared source, so a seeded run gives the same particles.
    private Random Source() => random ??= new Random(Runtime.Random.Range(int.MinValue, int.MaxValue));

    // Adds `made` particles at the end of the live ones and writes them at once.
    private void WriteNow(int made, Vector3 from, in Way way, Random source, ColourGradient? gradient)
    {
        int at = live.Count;
        CollectionsMarshal.SetCount(live, at + made);
        Write(CollectionsMarshal.AsSpan(live).Slice(at, made), from, way, source, gradient);
    }

    // Writes the particles of one burst in place, from the source's next draws: two for each one's way, then one for its
    // colour when the set has a start gradient (taken from the gradient when one is given, else the burst's one colour).
    private static void Write(Span<Particle> added, Vector3 from, in Way way, Random source, ColourGradient? gradient)
    {
        for (int i = 0; i < added.Length; i++)
        {
            ref Particle p = ref added[i];
            p.position = from;
            p.velocity = Leaving(source.NextDouble(), source.NextDouble(), way.CosMax, way.Turn, way.Speed);
            p.age = 0f;
            p.lifetime = way.Lifetime;
            if (!way.DrawsColour)
            {
                p.colour = Rgba.White;
                continue;
            }
            double shade = source.NextDouble();
            p.colour = gradient is null ? way.Colour : gradient.Evaluate((float)shade);
        }
    }

    // The velocity of a particle leaving in the cone, from two draws of the source. The sine and cosine of one angle come
    // from one call: each is, bit for bit, what asking for it alone gives.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Leaving(double height, double turning, float cosMax, Quaternion turn, float speed)
    {
        float z = 1f - (float)height * (1f - cosMax);
        float around = (float)turning * 2f * MathF.PI;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        (float sin, float cos) = MathF.SinCos(around);
        return Vector3.Transform(new Vector3(r * cos, r * sin, z), turn) * speed;
    }
}
