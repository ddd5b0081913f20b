using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

/// <summary>A runner on a text-map board, on real physics, headless.</summary>
public abstract class RunnerTest : GameTest
{
    protected PlayerCtrl Runner => PlayerCtrl.Instance ?? throw new InvalidOperationException("no runner registered");

    protected Vector3 At => Runner.Transform.Position;

    protected GameManager Run => GameManager.Instance ?? throw new InvalidOperationException("no run controller");

    protected StateAnimator Animator => Runner.Owner.Get<StateAnimator>()!;

    /// <summary>Loads the map and runs its first frame; with <paramref name="start"/> the run is started too.</summary>
    protected void Load(string map, bool start = true)
    {
        Play(scenes: ("Run", RunnerBoard.Builder(map)));
        if (start)
        {
            Run.GameStartBtn();
        }
    }

    protected void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of them; false when it never did.</summary>
    protected bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done())
            {
                return true;
            }
            Frames();
        }
        return done();
    }

    protected float Heading => Runner.Transform.EulerAngles.Y;
}
