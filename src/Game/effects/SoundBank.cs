using Kiln;

namespace Tavrin;

/// <summary>
/// The game's sounds, synthesised when the bank is made: short effects for every move and moment of a run, and a
/// quiet music loop. Nothing is read from a file, so every sound is the program's own. The program makes one
/// (<see cref="Shared"/>), and can start making it on another thread while it starts (<see cref="Prepare"/>).
/// </summary>
public sealed class SoundBank
{
    // Synthesis takes some tens of milliseconds; made once per program rather than once per level loaded.
    private static readonly Lazy<SoundBank> shared = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The program's bank, made on first use (or by <see cref="Prepare"/>); its sounds are never changed.</summary>
    public static SoundBank Shared => shared.Value;

    /// <summary>Starts making <see cref="Shared"/> on a pool thread, so that the first level finds it ready.</summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ => _ = shared.Value);

    public const int SAMPLE_RATE = 22050;

    public const string PRESS = "press";
    public const string SWAP = "swap";
    public const string CLEAR = "clear";
    public const string FALL = "fall";
    public const string JUMP = "jump";
    public const string PICKUP = "pickup";
    public const string WIN = "win";
    public const string LOSS = "loss";
    public const string BUTTON = "button";
    public const string REFUSE = "refuse";
    public const string MUSIC = "music";

    private const float TAU = MathF.PI * 2f;

    private readonly Dictionary<string, SoundClip> clips = new();

    public SoundBank()
    {
        Add(PRESS, Mix(0.07f, t => Blip(t, 880f, 1040f, 0.07f, 0.5f)));
        Add(SWAP, Mix(0.14f, t => Blip(t, 420f, 760f, 0.14f, 0.4f, Triangle)));
        Add(CLEAR, Mix(0.32f, t => Blip(t, 660f, 660f, 0.22f, 0.35f) + Blip(t - 0.07f, 990f, 990f, 0.25f, 0.35f)));
        Add(FALL, Mix(0.34f, t => Blip(t, 520f, 110f, 0.34f, 0.4f, Triangle)));
        Add(JUMP, Mix(0.16f, t => Blip(t, 300f, 640f, 0.16f, 0.3f, Square)));
        Add(PICKUP, Mix(0.22f, t => Blip(t, 988f, 988f, 0.1f, 0.4f) + Blip(t - 0.08f, 1319f, 1319f, 0.14f, 0.4f)));
        Add(WIN, Notes([523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.3f, 0.4f));
        Add(LOSS, Notes([392f, 329.63f, 261.63f, 196f], 0.17f, 0.35f, 0.4f, Triangle));
        Add(BUTTON, Mix(0.04f, t => Blip(t, 1200f, 1000f, 0.04f, 0.35f)));
        Add(REFUSE, Mix(0.12f, t => Blip(t, 180f, 150f, 0.12f, 0.35f, Square)));
        Add(MUSIC, Music());
    }

    public SoundClip this[string name] => clips[name];

    public IReadOnlyCollection<string> Names => clips.Keys;

    private void Add(string name, short[] samples) => clips[name] = new SoundClip(name, samples, SAMPLE_RATE);

    private static float Sine(float phase) => MathF.Sin(phase * TAU);

    private static float Triangle(float phase) => 1f - (4f * MathF.Abs((phase - MathF.Floor(phase)) - 0.5f));

    // A square softened by a little sine, so that it buzzes rather than rasps.
    private static float Square(float phase) => (0.35f * MathF.Sign(Sine(phase))) + (0.65f * Sine(phase));

    // One note at time t (seconds since it began): a pitch glide from f0 to f1, a quick attack and a falling tail.
    // The phase is the integral of the gliding frequency, so the glide has no clicks.
    private static float Blip(float t, float f0, float f1, float length, float amp, Func<float, float>? wave = null)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }
        float k = (f1 - f0) / length;
        float phase = (f0 * t) + (0.5f * k * t * t);
        float attack = MathF.Min(1f, t / 0.005f);
        float tail = 1f - (t / length);
        return (wave ?? Sine)(phase) * amp * attack * tail * tail;
    }

    private static short[] Notes(float[] pitches, float step, float ring, float amp, Func<float, float>? wave = null)
    {
        float length = (step * (pitches.Length - 1)) + ring;
        return Mix(length, t =>
        {
            float sum = 0f;
            for (int i = 0; i < pitches.Length; i++)
            {
                sum += Blip(t - (i * step), pitches[i], pitches[i], ring, amp, wave);
            }
            return sum;
        });
    }

    private static short[] Mix(float seconds, Func<float, float> at)
    {
        var samples = new short[(int)(seconds * SAMPLE_RATE)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = ToSample(at(i / (float)SAMPLE_RATE));
        }
        return samples;
    }

    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32000f);

    // Four chords of two seconds, a soft pad under a slow plucked arpeggio. Every note starts and ends at silence,
    // so the loop joins without a click.
    private static short[] Music()
    {
        float[][] chords =
        [
            [261.63f, 329.63f, 392f],
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
            [196f, 246.94f, 293.66f],
        ];
        const float CHORD = 2f;
        const float PLUCK = 0.25f;
        return Mix(CHORD * chords.Length, t =>
        {
            int c = Math.Min(chords.Length - 1, (int)(t / CHORD));
            float local = t - (c * CHORD);
            float swell = MathF.Sin(MathF.PI * local / CHORD);
            float sum = 0f;
            foreach (float f in chords[c])
            {
                sum += 0.05f * swell * Sine(f * 0.5f * t);
            }
            int n = (int)(local / PLUCK);
            float[] chord = chords[c];
            float pitch = chord[n % chord.Length] * (n >= chord.Length ? 2f : 1f);
            sum += Blip(local - (n * PLUCK), pitch, pitch, PLUCK, 0.12f);
            return sum;
        });
    }
}
