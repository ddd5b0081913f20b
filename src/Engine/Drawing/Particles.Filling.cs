using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Kiln.Mathematics;

namespace Kiln.Drawing;

// Bursts in one colour are noted when they are asked for and their particles written later in one go, on a worker
// beside the rest of the frame when there are many of them (a falling board leaves a puff for every tile), and always
// before the frame ends. The particles are the ones writing each burst at once would give: the same draws of the set's
// own source in the same order. Anything that reads or changes the particles, the source or the storage waits for
// them first; the worker touches nothing else.
public sealed partial class Particles
{
    // Fewer noted particles than this are written on the frame's own thread: a worker is not worth waking for them.
    internal const int WRITTEN_BESIDE_FROM = 4096;

    private List<Puff>? puffs;
    private Way puffWay;
    private int puffsAt;
    private int puffParticles;
    private bool listed;
    private Writer? writer;

    /// <summary>Whether a worker is writing noted bursts at this moment (for tests that check the worker is used).</summary>
    internal bool WrittenBeside => writer is not null;

    /// <summary>How many noted particles are not yet known to be written (for tests that check a frame leaves none).</summary>
    internal int Unwritten => puffParticles;

    // Notes a burst of `made` particles in one colour: the list is grown to take them, their writing waits.
    private void Note(Vector3 from, int made, in Way way)
    {
        WaitForWriter();
        if (puffs is { Count: > 0 } && !puffWay.Same(way))
        {
            Settle();
        }
        puffs ??= new List<Puff>();
        if (puffs.Count == 0)
        {
            (puffWay, puffsAt, puffParticles) = (way, live.Count, 0);
            if (!listed)
            {
                listed = true;
                DrawingRegistry.Of(Runtime).unsettled.Add(this);
            }
        }
        puffs.Add(new Puff(from, made));
        puffParticles += made;
        CollectionsMarshal.SetCount(live, live.Count + made);
    }

    /// <summary>Hands the noted bursts to a worker when there are enough of them; the frame goes on meanwhile.</summary>
    internal void WriteBeside()
    {
        if (writer is null && puffParticles >= WRITTEN_BESIDE_FROM)
        {
            writer = new Writer(this);
            ThreadPool.UnsafeQueueUserWorkItem(writer, preferLocal: false);
        }
    }

    /// <summary>Writes every noted burst, or waits for the worker writing them; a fault of the worker is thrown here.</summary>
    internal void Settle()
    {
        WaitForWriter();
        if (puffs is { Count: > 0 })
        {
            try
            {
                WritePuffs();
            }
            finally
            {
                Forget();
            }
        }
    }

    /// <summary>Told by the registry that it no longer keeps this set among those with bursts to write.</summary>
    internal void Unlisted() => listed = false;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WaitForWriter()
    {
        if (writer is { } w)
        {
            writer = null;
            try
            {
                w.Finish();
            }
            finally
            {
                Forget();
            }
        }
    }

    private void Forget()
    {
        puffs!.Clear();
        puffParticles = 0;
    }

    // On whichever thread writes them: touches only the noted bursts' own part of the list and the set's source.
    private void WritePuffs()
    {
        Span<Particle> all = CollectionsMarshal.AsSpan(live);
        int at = puffsAt;
        foreach (Puff puff in CollectionsMarshal.AsSpan(puffs))
        {
            Write(all.Slice(at, puff.Count), puff.From, puffWay, random!, gradient: null);
            at += puff.Count;
        }
    }

    private readonly record struct Puff(Vector3 From, int Count);

    /// <summary>What the particles of a burst share, taken when it was asked for.</summary>
    private readonly record struct Way(float CosMax, Quaternion Turn, float Speed, float Lifetime, Rgba Colour, bool DrawsColour)
    {
        // Bit for bit: a negative zero or a different NaN would give different particles.
        public bool Same(in Way o) =>
            Bits(CosMax, o.CosMax) && Bits(Turn.X, o.Turn.X) && Bits(Turn.Y, o.Turn.Y) && Bits(Turn.Z, o.Turn.Z) && Bits(Turn.W, o.Turn.W)
            && Bits(Speed, o.Speed) && Bits(Lifetime, o.Lifetime) && Bits(Colour.R, o.Colour.R) && Bits(Colour.G, o.Colour.G)
            && Bits(Colour.B, o.Colour.B) && Bits(Colour.A, o.Colour.A) && DrawsColour == o.DrawsColour;

        private static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    /// <summary>
    /// One hand-over of noted bursts to the thread pool. Whoever claims it first writes them: the worker, or the frame's
    /// thread when it needs them before the worker began (so waiting never depends on a free pool thread).
    /// </summary>
    private sealed class Writer(Particles set) : IThreadPoolWorkItem
    {
        private readonly ManualResetEventSlim done = new();
        private int claimed;
        private ExceptionDispatchInfo? fault;

        public void Execute()
        {
            if (Claim())
            {
                Run();
                done.Set();
            }
        }

        public void Finish()
        {
            if (Claim())
            {
                Run();
            }
            else
            {
                done.Wait();
            }
            fault?.Throw();
        }

        private bool Claim() => Interlocked.Exchange(ref claimed, 1) == 0;

        private void Run()
        {
            try
            {
                set.WritePuffs();
            }
            catch (Exception e)
            {
                fault = ExceptionDispatchInfo.Capture(e);
            }
        }
    }
}
