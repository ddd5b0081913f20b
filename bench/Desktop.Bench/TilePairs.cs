using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop.Bench;

/// <summary>
/// The tile wall's frame merged and with one draw per tile, in alternating runs of frames in one process, with the
/// frame's parts beside them: a paired ratio on a shared machine, where the time goes, and a loop a profiler can
/// watch. Each kind's time is split where the frame has been handed to the device: a software device bins the
/// triangles while the draw calls are made and fills the pixels on its own threads after that.
/// </summary>
internal static class TilePairs
{
    private const int FRAMES_A_RUN = 20;

    /// <summary>Reads "TILES [WIDTHxHEIGHT] [ROUNDS] [KIND]", KIND being the start of one kind's name to time it alone.</summary>
    public static void FromArguments(string[] args)
    {
        int tiles = int.Parse(args[0], CultureInfo.InvariantCulture);
        (int width, int height) = args.Length > 1 ? WindowFrames.SizeOf(args[1]) : (WindowFrames.WIDTH, WindowFrames.HEIGHT);
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30;
        Run(tiles, width, height, rounds, args.Length > 3 ? args[3] : null);
    }

    public static void Run(int tiles, int width, int height, int rounds, string? only)
    {
        using var frames = new WindowFrames(width, height);
        using var runtime = new Runtime();
        runtime.ScreenSize = new Int2(width, height);
        TileWall.Build(runtime, tiles);
        using var merged = new SceneDrawer(frames.Device) { MergeSettled = true, SettleFrames = 1 };
        using var single = new SceneDrawer(frames.Device) { MergeSettled = false };
        using var whole = new SceneDrawer(frames.Device) { MergeSettled = true, SettleFrames = 1, SkipMergedBackFaces = false };
        // The merged frame with every triangle outside a one-pixel scissor: the vertices are shaded and the
        // triangles set up and thrown away before any is binned or filled. And the merged frame with the back
        // faces left for the device to throw away.
        using var scissored = new SceneDrawer(frames.Device)
        {
            MergeSettled = true,
            SettleFrames = 1,
            Culling = new RasterizerState { CullMode = CullMode.CullCounterClockwiseFace, ScissorTestEnable = true },
        };
        float nudge = 0.3f;
        (string Name, Action Draw)[] kinds =
        [
            ("merged", () => merged.Draw(runtime, runtime.MainCamera)),
            ("one draw per tile", () => single.Draw(runtime, runtime.MainCamera)),
            ("merged, camera moving", () =>
            {
                // A third of a unit back or forth each frame, faster than a camera following the runner: the triangles
                // facing the camera are chosen again in every frame.
                nudge = -nudge;
                runtime.MainCamera!.Transform.Position += new System.Numerics.Vector3(0f, 0f, nudge);
                merged.Draw(runtime, runtime.MainCamera);
            }),
            ("merged, back faces sent", () => whole.Draw(runtime, runtime.MainCamera)),
            ("merged, one pixel", () =>
            {
                frames.Device.ScissorRectangle = new Rectangle(0, 0, 1, 1);
                scissored.Draw(runtime, runtime.MainCamera);
            }),
            ("clear only", () => frames.Device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, Color.Black, 1f, 0)),
            ("engine only", () => { }),
        ];
        if (only is not null)
        {
            kinds = [.. kinds.Where(k => k.Name.StartsWith(only, StringComparison.Ordinal))];
        }
        foreach ((_, Action draw) in kinds)
        {
            for (int i = 0; i < 5; i++)
            {
                frames.Run(runtime, draw);
            }
        }
        var times = new List<double>[kinds.Length];
        var handedOver = new List<double>[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            times[k] = new List<double>();
            handedOver[k] = new List<double>();
        }
        var ratios = new List<double>[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            ratios[k] = new List<double>();
        }
        var run = new double[FRAMES_A_RUN];
        var medians = new double[kinds.Length];
        for (int round = 0; round < rounds; round++)
        {
            for (int j = 0; j < kinds.Length; j++)
            {
                // Every other round the first two the other way round, so that a drift in the machine's load favours neither.
                int k = round % 2 == 1 && j < 2 && kinds.Length > 1 ? 1 - j : j;
                for (int i = 0; i < FRAMES_A_RUN; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    frames.Run(runtime, kinds[k].Draw);
                    run[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    handedOver[k].Add(Stopwatch.GetElapsedTime(start, frames.Submitted).TotalMilliseconds);
                }
                medians[k] = Median(run);
                times[k].AddRange(run);
            }
            for (int k = 1; k < kinds.Length; k++)
            {
                ratios[k].Add(medians[k] / medians[0]);
            }
        }
        Console.WriteLine(FormattableString.Invariant($"{tiles} tiles, {width}x{height}, {rounds} rounds of {FRAMES_A_RUN} frames, load average {File.ReadAllText("/proc/loadavg").Trim()}"));
        for (int k = 0; k < kinds.Length; k++)
        {
            double[] t = [.. times[k]];
            double submitted = Median([.. handedOver[k]]);
            string against = "";
            if (ratios[k].Count > 0)
            {
                double[] r = [.. ratios[k]];
                against = FormattableString.Invariant($"; {Median(r):0.00}x the first, paired by round (q1-q3 {Quantile(r, 0.25):0.00}-{Quantile(r, 0.75):0.00}, lowest {r.Min():0.00})");
            }
            Console.WriteLine(FormattableString.Invariant(
                $"  {kinds[k].Name,-24} median {Median(t),7:0.000} ms (q1-q3 {Quantile(t, 0.25):0.000}-{Quantile(t, 0.75):0.000}): engine and draw calls {submitted:0.000}, then finishing {Median(t) - submitted:0.000}{against}"));
        }
        Console.WriteLine(FormattableString.Invariant($"  draw calls: {merged.DrawCalls} merged, {single.DrawCalls} one per tile"));
    }

    private static double Median(double[] values) => Quantile(values, 0.5);

    private static double Quantile(double[] values, double q)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double at = q * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
