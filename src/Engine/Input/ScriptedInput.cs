namespace Kiln.Input;

/// <summary>
/// Input for tests and replays: actions scheduled by frame number, applied just before that frame is sampled.
/// Actions can also be given directly; they count in the next frame.
/// </summary>
public sealed class ScriptedInput : FrameInput
{
    private readonly SortedDictionary<long, List<Action<FrameInput>>> schedule = new();

    /// <summary>Runs <paramref name="action"/> on this input just before frame <paramref name="frame"/> samples it.</summary>
    public ScriptedInput At(long frame, Action<FrameInput> action)
    {
        if (!schedule.TryGetValue(frame, out List<Action<FrameInput>>? list))
        {
            list = new List<Action<FrameInput>>();
            schedule[frame] = list;
        }
        list.Add(action);
        return this;
    }

    public int PendingActions => schedule.Values.Sum(l => l.Count);

    public override void Sample(long frame)
    {
        while (schedule.Count > 0)
        {
            long first = schedule.Keys.First();
            if (first > frame)
            {
                break;
            }
            List<Action<FrameInput>> actions = schedule[first];
            schedule.Remove(first);
            foreach (Action<FrameInput> a in actions)
            {
                a(this);
            }
        }
        base.Sample(frame);
    }
}
