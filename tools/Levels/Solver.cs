using Kiln;
using Tavrin;

namespace Stonepath.Levels;

/// <summary>One planned drag: at this many frames after the start button, the tile at From onto the cell To.</summary>
public readonly record struct Move(int At, Int2 From, Int2 To);

/// <summary>How a run with some moves went on once its moves were made and nothing more was done.</summary>
public enum Ending
{
    Won,
    Lost,
    Blocked,
    OutOfTime,
    BadMove,
}

/// <summary>One run of a level played to its end: the moves, how it ended, and what the solver looks at next.</summary>
public sealed class Trial
{
    public required IReadOnlyList<Move> Moves { get; init; }
    public required Ending Ending { get; init; }

    /// <summary>The frame (after the start button) at which it ended, or stood blocked.</summary>
    public required int EndAt { get; init; }

    /// <summary>The first frame (after the start button) at which the runner stood at each board column, after the last move.</summary>
    public required Dictionary<int, int> ReachedColumn { get; init; }

    /// <summary>The tiles once the last move had settled.</summary>
    public required Dictionary<Int2, char> Tiles { get; init; }

    public required string Script { get; init; }

    public required float Seconds { get; init; }
}

/// <summary>
/// Searches for a play that completes a level: which tiles to drag and when. Every candidate is played from the
/// start through the real game scene and physics (a replay from the start is what the program does with an input
/// script, so what is found replays as found). The search deepens one drag at a time, so the first play found has
/// the fewest drags among the plays looked at (the few that got furthest go on at each depth); drags are tried where the runner is about to lose (a few columns before its end) or where it
/// stands blocked (it waits there, so one moment serves), and only drags that clear tiles. Plays that leave the
/// same board with the same ending are tried once.
/// </summary>
public sealed class Solver(string assets, int level)
{
    /// <summary>The longest run looked at: a minute of game time.</summary>
    public const int RUN_LIMIT = 3600;

    /// <summary>The runner standing still this long, the board quiet, is blocked.</summary>
    private const int BLOCKED_AFTER = 45;

    /// <summary>How many columns before the runner's end a deciding drag is looked for.</summary>
    private static readonly int[] leads = [1, 3, 5];

    /// <summary>How many of the plays that got furthest are taken on to the next drag.</summary>
    private const int BEAM = 8;

    private int trials;

    public int Trials => trials;

    /// <summary>Plays the moves, then nothing, to the run's end.</summary>
    public Trial Play(IReadOnlyList<Move> moves)
    {
        Interlocked.Increment(ref trials);
        using LevelPlay play = LevelPlay.Start(assets, level);
        int At() => (int)(play.Frame - play.StartedAt);
        foreach (Move m in moves)
        {
            play.FramesUntil(() => play.Ended || At() >= m.At, RUN_LIMIT);
            if (play.Ended || !play.OnScreen(m.From, m.To))
            {
                return End(play, moves, play.Ended ? (play.Won ? Ending.Won : Ending.Lost) : Ending.BadMove, new(), []);
            }
            play.Swap(m.From, m.To);
        }
        Dictionary<Int2, char> tiles = play.Tiles();
        // A runner with a chaser behind it is not stuck where it stands: it waits there until it is caught.
        bool chased = play.Runtime.Scene.FindFirst<Chaser>() is not null;
        var reached = new Dictionary<int, int>();
        float lastX = play.RunnerPosition.X;
        int still = 0;
        while (!play.Ended && At() < RUN_LIMIT)
        {
            reached.TryAdd(play.RunnerColumn, At());
            play.Frames(1);
            float x = play.RunnerPosition.X;
            still = MathF.Abs(x - lastX) < 0.002f && !play.Shifting ? still + 1 : 0;
            lastX = x;
            if (still >= BLOCKED_AFTER && !chased)
            {
                return End(play, moves, Ending.Blocked, reached, tiles);
            }
        }
        Ending ending = play.Won ? Ending.Won : play.Lost ? Ending.Lost : Ending.OutOfTime;
        return End(play, moves, ending, reached, tiles);
    }

    private static Trial End(LevelPlay play, IReadOnlyList<Move> moves, Ending ending, Dictionary<int, int> reached, Dictionary<Int2, char> tiles) => new()
    {
        Moves = moves,
        Ending = ending,
        EndAt = (int)(play.Frame - play.StartedAt),
        ReachedColumn = reached,
        Tiles = tiles,
        Script = play.Script,
        Seconds = play.SecondsAt(play.Frame),
    };

    /// <summary>The winning trial with the fewest moves up to <paramref name="maxMoves"/>, or null; stops after <paramref name="maxTrials"/> runs.</summary>
    public Trial? Solve(int maxMoves, int maxTrials)
    {
        Trial root = Play([]);
        if (root.Ending == Ending.Won)
        {
            return root;
        }
        var frontier = new List<Trial> { root };
        var seen = new HashSet<string>();
        for (int depth = 1; depth <= maxMoves && frontier.Count > 0; depth++)
        {
            var next = new List<Trial>();
            var candidates = frontier.SelectMany(t => Candidates(t).Select(m => t.Moves.Append(m).ToList())).ToList();
            if (trials + candidates.Count > maxTrials)
            {
                candidates = candidates.Take(Math.Max(0, maxTrials - trials)).ToList();
            }
            Trial[] results = new Trial[candidates.Count];
            Parallel.For(0, candidates.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => results[i] = Play(candidates[i]));
            foreach (Trial t in results)
            {
                if (t.Ending == Ending.Won)
                {
                    return t;
                }
                if (t.Ending is Ending.BadMove or Ending.OutOfTime)
                {
                    continue;
                }
                // The same board and the same ending from another order of drags is the same place to go on from.
                if (seen.Add($"{LevelPlay.Key(t.Tiles)}|{t.Ending}|{t.EndAt / 20}"))
                {
                    next.Add(t);
                }
            }
            if (trials >= maxTrials)
            {
                break;
            }
            // The plays that got furthest (then lasted longest) go on; the rest are dropped.
            frontier = next.OrderByDescending(Progress).ThenByDescending(t => t.EndAt).Take(BEAM).ToList();
        }
        return null;
    }

    private static int Progress(Trial t) => t.ReachedColumn.Count == 0 ? 0 : t.ReachedColumn.Keys.Max();

    /// <summary>The drags worth trying after <paramref name="trial"/>: ones that clear tiles, near the runner, at the moments that decide.</summary>
    public static IEnumerable<Move> Candidates(Trial trial)
    {
        int after = trial.Moves.Count == 0 ? 0 : trial.Moves[^1].At + 1;
        var moments = new List<(int At, int Column)>();
        int endColumn = trial.ReachedColumn.Count == 0 ? 0 : trial.ReachedColumn.Keys.Max();
        if (trial.Ending == Ending.Blocked)
        {
            moments.Add((trial.EndAt, endColumn));
        }
        else
        {
            foreach (int lead in leads)
            {
                if (trial.ReachedColumn.TryGetValue(endColumn - lead, out int at) && at >= after)
                {
                    moments.Add((at, endColumn - lead));
                }
            }
            if (moments.Count == 0)
            {
                moments.Add((after, endColumn));
            }
        }
        var made = new HashSet<(int, Int2, Int2)>();
        foreach ((int at, int column) in moments.Distinct())
        {
            foreach ((Int2 from, Int2 to) in ClearingSwaps(trial.Tiles, column - 1, column + 8))
            {
                if (made.Add((at, from, to)))
                {
                    yield return new Move(at, from, to);
                }
            }
        }
    }

    /// <summary>
    /// The swaps of neighbouring tiles of different kinds between two columns after which one of the two has a
    /// neighbour of its own kind: the game clears a tile's group of two or more where it lands, and a swap that
    /// clears nothing leaves every cell filled as it was.
    /// </summary>
    public static IEnumerable<(Int2 From, Int2 To)> ClearingSwaps(Dictionary<Int2, char> tiles, int fromColumn, int toColumn)
    {
        foreach ((Int2 a, char ka) in tiles.OrderBy(t => t.Key.X).ThenBy(t => t.Key.Y))
        {
            if (a.X < fromColumn || a.X > toColumn)
            {
                continue;
            }
            foreach (Int2 step in new[] { new Int2(1, 0), new Int2(0, 1) })
            {
                var b = new Int2(a.X + step.X, a.Y + step.Y);
                if (tiles.TryGetValue(b, out char kb) && kb != ka && (Matches(tiles, b, ka, a) || Matches(tiles, a, kb, b)))
                {
                    yield return (a, b);
                }
            }
        }
    }

    private static bool Matches(Dictionary<Int2, char> tiles, Int2 cell, char kind, Int2 vacated)
    {
        foreach (Int2 n in new[] { new Int2(cell.X + 1, cell.Y), new Int2(cell.X - 1, cell.Y), new Int2(cell.X, cell.Y + 1), new Int2(cell.X, cell.Y - 1) })
        {
            if (n != vacated && tiles.TryGetValue(n, out char k) && k == kind)
            {
                return true;
            }
        }
        return false;
    }
}
