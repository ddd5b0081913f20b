/*
 * Runs two animators with the same clips and states through one script of changes and compares
 * them after every frame. Graph builds the animation graph, with one extra transition for the twin
 * that must stay busy, and Make attaches it to a root with a child called Body. The test applies
 * each scripted action to both twins, steps the scene once, then compares pose, states and time.
 */
using System.Numerics;

namespace Kiln.Tests.Animation;

/// <summary>
/// An animator rests while its pose cannot change by itself. What it shows must not change for that: a twin that
/// never rests (its graph has a transition waiting on a time never reached) is driven alongside, frame by frame.
/// </summary>
public class RestingAnimatorTests : EngineTest
{
    private static FloatCurve Flat(float value) => FloatCurve.Constant(0f, 1f, value);

    /// <summary>
    /// Idle holds Body at x = 0; Lifted moves it to x = 1 in 0.2 seconds and, not looping, stays
    /// there. The parameter P switches between them, so both states offer long stretches in which
    /// the pose stands still.
    /// </summary>
    private static AnimationGraph Graph(bool neverRests)
    {
        var graph = new AnimationGraph { entryState = "Idle" };
        graph.parameters.Add(new GraphParameter { name = "P", kind = ParameterKind.Bool });
        graph.clips.Add(new PoseClip { name = "Rest", tracks = { new PoseTrack { path = "Body", channel = PoseChannel.PositionX, curve = Flat(0f) } } });
        graph.clips.Add(new PoseClip
        {
            name = "Lift",
            tracks = { new PoseTrack { path = "Body", channel = PoseChannel.PositionX, curve = FloatCurve.Linear(0f, 0f, 0.2f, 1f) } },
        });
        var idle = new GraphState { name = "Idle", clip = "Rest", loop = true };
        idle.transitions.Add(new GraphTransition { target = "Lifted", conditions = { new TransitionCondition { parameter = "P", test = ConditionTest.IsTrue } } });
        var lifted = new GraphState { name = "Lifted", clip = "Lift", loop = false };
        lifted.transitions.Add(new GraphTransition
        {
            target = "Idle",
            blendDuration = 0.1f,
            conditions = { new TransitionCondition { parameter = "P", test = ConditionTest.IsFalse } },
        });
        graph.states.Add(idle);
        graph.states.Add(lifted);
        if (neverRests)
        {
            // The exit time lies far beyond the test's 240 frames, so this transition never fires
            // and changes no pose; it only keeps the animator waiting on time.
            graph.fromAnyState.Add(new GraphTransition { target = "Idle", hasExitTime = true, exitTime = 1e9f });
        }
        return graph;
    }

    private (StateAnimator Animator, Transform Body) Make(string name, bool neverRests)
    {
        var root = CreateObject(name);
        Transform body = CreateObject("Body").Transform;
        // Parented before the animator is added, so that the track path "Body" leads to this
        // twin's own child and not to the other's.
        body.SetParent(root.Transform, keepWorld: false);
        return (root.Add<StateAnimator>(a => a.graph = Graph(neverRests)), body);
    }

    [Fact]
    public void ARestingAnimatorShowsFrameByFrameWhatABusyOneShows()
    {
        var twins = new[] { Make("Resting", neverRests: false), Make("Busy", neverRests: true) };
        var script = new Dictionary<int, Action<StateAnimator, Transform>>
        {
            [20] = (a, _) => a.SetBool("P", true),
            // Moved by someone else while the pose stands: the animator puts its pose back.
            [60] = (_, b) => b.LocalPosition = new Vector3(5f, 0f, 0f),
            [70] = (a, _) => a.SetBool("P", true),
            [90] = (a, _) => a.SetBool("P", false),
            [95] = (a, _) => a.SetBool("P", false),
            [130] = (a, _) => a.Play("Lifted", 0, 0.5f),
            [150] = (a, _) => a.Enabled = false,
            [170] = (a, _) => a.Enabled = true,
            [190] = (_, b) => b.Owner.Transform.Parent!.LocalPosition = new Vector3(0f, 3f, 0f),
        };
        int rested = 0;
        for (int frame = 1; frame <= 240; frame++)
        {
            // Both twins get the action before the one shared step, so neither sees a change a
            // frame earlier than the other.
            foreach ((StateAnimator a, Transform b) in twins)
            {
                if (script.TryGetValue(frame, out Action<StateAnimator, Transform>? act))
                {
                    act(a, b);
                }
            }
            Frames(1);
            (StateAnimator resting, Transform restingBody) = twins[0];
            (StateAnimator busy, Transform busyBody) = twins[1];
            // Positions must match exactly, without a tolerance: a resting animator may not be
            // even slightly off. Only the normalised time below is allowed a small difference.
            Assert.True(busyBody.LocalPosition == restingBody.LocalPosition, $"frame {frame}: {restingBody.LocalPosition} against {busyBody.LocalPosition}");
            Assert.Equal(busy.CurrentState, resting.CurrentState);
            Assert.Equal(busy.NextState, resting.NextState);
            // Guards the comparison itself: if the busy twin ever rested, the two could agree on a
            // wrong pose.
            Assert.False(busy.IsResting);
            rested += resting.IsResting ? 1 : 0;
            Assert.True(MathF.Abs(busy.NormalisedTime - resting.NormalisedTime) < 1e-4f, $"frame {frame}: {resting.NormalisedTime} against {busy.NormalisedTime}");
        }
        // Most frames had nothing to change: the comparison is of a resting animator, not of two busy ones.
        Assert.True(rested > 150, $"rested in {rested} frames of 240");
    }
}
