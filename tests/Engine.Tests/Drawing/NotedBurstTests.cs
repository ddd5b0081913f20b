using System.Numerics;
using Kiln.Animation;
using Kiln.Drawing;
using Kiln.Mathematics;

namespace Kiln.Tests.Drawing;

/// <summary>
/// Bursts in one colour are noted and their particles written later, on a worker when a frame sends out many. Whatever
/// happens to the set meanwhile (its settings change, it is read, cleared, burst again, destroyed, the frame fails), its
/// particles must be, bit for bit, those of the same bursts each written at once, and the frame ends with nothing left
/// to write. Each case runs twice on runtimes of one seed: once reading the set after every burst (which writes it
/// there and then), once letting the frame write them.
/// </summary>
public class NotedBurstTests
{
    public enum Meanwhile
    {
        Nothing,
        SettingsChange,
        ManyColoursBetween,
        NoGradientAfter,
        ReadPartWay,
        ReadBesideWorker,
        ClearedBesideWorker,
        BurstBesideWorker,
        MadeRoomBesideWorker,
        DisabledBesideWorker,
        DestroyedAtTheEndOfTheFrame,
        DestroyedNowBesideWorker,
        FrameFailsBesideWorker,
        NextFrame,
        NotedBetweenFrames,
    }

    public static TheoryData<Meanwhile> Cases() => new(Enum.GetValues<Meanwhile>());

    // What reads or changes the particles or their storage while the worker may be writing them waits for it first.
    private static readonly Meanwhile[] touchBesideWorker =
        [Meanwhile.ReadBesideWorker, Meanwhile.ClearedBesideWorker, Meanwhile.BurstBesideWorker, Meanwhile.MadeRoomBesideWorker];

    [Theory]
    [MemberData(nameof(Cases))]
    public void NotedBurstsGiveTheParticlesOfBurstsWrittenAtOnce(Meanwhile meanwhile)
    {
        List<string> atOnce = Run(meanwhile, writeAtOnce: true, out _);
        List<string> noted = Run(meanwhile, writeAtOnce: false, out Probe probe);

        Assert.True(probe.SawWorker);
        if (touchBesideWorker.Contains(meanwhile))
        {
            Assert.False(probe.WorkerLeftWriting);
        }
        Assert.Equal(atOnce.Count, noted.Count);
        Assert.Equal(atOnce, noted);
    }

    [Fact]
    public void AFewBurstsAreWrittenOnTheFramesOwnThreadAndByItsEnd()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        Particles set = Set(runtime);
        var probe = new Probe(set);
        runtime.AddSystem(probe);
        runtime.Scene.CreateObject("Board").Add<Burster>(b => b.inFrame = _ => Puffs(set, 20, writeAtOnce: false));

        runtime.RunFrame(runtime.Time.TargetFrameTime);

        Assert.False(probe.SawWorker);
        Assert.Equal(0, set.Unwritten);
        Assert.Equal(160, set.Live.Count);
    }

    // One run of a case; the particles as bits, read only after the frames (and after checking nothing was left).
    private static List<string> Run(Meanwhile meanwhile, bool writeAtOnce, out Probe probe)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 11 });
        Particles set = Set(runtime);
        probe = new Probe(set) { beside = () => BesideWorker(meanwhile, set, writeAtOnce) };
        runtime.AddSystem(probe);
        runtime.Scene.CreateObject("Board").Add<Burster>(b => b.inFrame = frame => InFrame(meanwhile, frame, set, writeAtOnce));
        try
        {
            runtime.RunFrame(runtime.Time.TargetFrameTime);
            if (meanwhile == Meanwhile.NotedBetweenFrames)
            {
                // Outside a frame, as a test or a tool may: the set's next frame step meets them first.
                Puffs(set, 600, writeAtOnce);
            }
            if (meanwhile is Meanwhile.NextFrame or Meanwhile.NotedBetweenFrames)
            {
                runtime.RunFrame(runtime.Time.TargetFrameTime);
            }
            Assert.Equal(0, set.Unwritten);
            Assert.False(set.WrittenBeside);
        }
        catch (InvalidOperationException e) when (meanwhile == Meanwhile.FrameFailsBesideWorker && e.Message == Probe.FAILED)
        {
            // The frame stopped with the writing outstanding; the runtime goes, the set is read afterwards.
        }
        finally
        {
            runtime.Dispose();
        }
        return set.Live.Select(Bits).ToList();
    }

    private static Particles Set(Runtime runtime)
    {
        SceneObject o = runtime.Scene.CreateObject("Dust");
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -1.1f, 0.3f);
        return o.Add<Particles>(s =>
        {
            s.rate = 0f;
            s.spreadDegrees = 30f;
            s.speed = 1.5f;
            s.lifetime = 2f;
            s.maxParticles = 1_000_000;
            s.startColourGradient = OneColour(new Rgba(0.78f, 0.7f, 0.58f));
        });
    }

    // In the after-frame steps, where the board's walks leave their dust.
    private static void InFrame(Meanwhile meanwhile, int frame, Particles set, bool writeAtOnce)
    {
        if (frame == 2)
        {
            Puffs(set, 600, writeAtOnce);
            return;
        }
        Puffs(set, 600, writeAtOnce);
        switch (meanwhile)
        {
            case Meanwhile.SettingsChange:
                set.spreadDegrees = 70f;
                set.speed = 3f;
                Puffs(set, 100, writeAtOnce);
                set.lifetime = 0.5f;
                set.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, -0.4f);
                Puffs(set, 100, writeAtOnce);
                foreach (ColourKey k in set.startColourGradient!.colourKeys)
                {
                    k.colour = new Rgba(0.1f, 0.9f, 0.3f);
                }
                Puffs(set, 600, writeAtOnce);
                break;
            case Meanwhile.ManyColoursBetween:
                ColourGradient one = set.startColourGradient!;
                set.startColourGradient = ColourGradient.Between(Rgba.Red, new Rgba(0f, 0f, 1f, 0.2f));
                Puffs(set, 50, writeAtOnce);
                set.startColourGradient = one;
                Puffs(set, 600, writeAtOnce);
                break;
            case Meanwhile.NoGradientAfter:
                set.startColourGradient = null;
                Puffs(set, 600, writeAtOnce);
                break;
            case Meanwhile.ReadPartWay:
                Assert.Equal(4800, set.Live.Count);
                Puffs(set, 600, writeAtOnce);
                break;
            case Meanwhile.DestroyedAtTheEndOfTheFrame:
                set.Owner.Destroy();
                break;
            case Meanwhile.NextFrame:
                set.rate = 40f;
                break;
        }
    }

    // Between the hand-over to the worker and the end of the frame.
    private static void BesideWorker(Meanwhile meanwhile, Particles set, bool writeAtOnce)
    {
        switch (meanwhile)
        {
            case Meanwhile.ReadBesideWorker:
                Assert.Equal(4800, set.Live.Count);
                break;
            case Meanwhile.ClearedBesideWorker:
                set.Clear();
                Puffs(set, 3, writeAtOnce);
                break;
            case Meanwhile.BurstBesideWorker:
                Puffs(set, 3, writeAtOnce);
                break;
            case Meanwhile.MadeRoomBesideWorker:
                set.MakeRoom(50_000);
                break;
            case Meanwhile.DisabledBesideWorker:
                set.Enabled = false;
                break;
            case Meanwhile.DestroyedNowBesideWorker:
                set.Owner.DestroyNow();
                break;
            case Meanwhile.FrameFailsBesideWorker:
                throw new InvalidOperationException(Probe.FAILED);
        }
    }

    private static void Puffs(Particles set, int count, bool writeAtOnce)
    {
        for (int i = 0; i < count; i++)
        {
            set.Burst(8, new Vector3(i * 0.5f, count, i % 7));
            if (writeAtOnce)
            {
                _ = set.Live;
            }
        }
    }

    private static ColourGradient OneColour(Rgba c)
    {
        var g = new ColourGradient();
        g.SetKeys([new ColourKey(c, 0f), new ColourKey(c, 1f)], [new AlphaKey(1f, 0f), new AlphaKey(1f, 1f)]);
        return g;
    }

    private static string Bits(Particle p) =>
        string.Join(' ', new[] { p.position.X, p.position.Y, p.position.Z, p.velocity.X, p.velocity.Y, p.velocity.Z, p.age, p.lifetime,
            p.colour.R, p.colour.G, p.colour.B, p.colour.A }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", null)));

    /// <summary>Sends out the dust of a frame in its after-frame step.</summary>
    private sealed class Burster : Component
    {
        public Action<int>? inFrame;
        private int frame;

        protected override void OnAfterFrame() => inFrame?.Invoke(++frame);
    }

    /// <summary>
    /// Sees, before the end-of-frame destructions, whether the set's bursts went to a worker, acts then, and sees whether
    /// the worker's writing is still outstanding after what it did.
    /// </summary>
    private sealed class Probe(Particles set) : IRuntimeSystem
    {
        public const string FAILED = "The frame failed on purpose.";

        public Action? beside;

        public bool SawWorker { get; private set; }

        public bool WorkerLeftWriting { get; private set; }

        public void BeforeEndOfFrame()
        {
            SawWorker |= set.WrittenBeside;
            Action? once = beside;
            beside = null;
            if (once is not null)
            {
                once();
                WorkerLeftWriting = set.WrittenBeside;
            }
        }
    }
}
