/*
 * Runs a StateAnimator through small graphs built in code and checks the state it reports and the
 * transforms it poses. The constructor makes a new runner tree for each test case; Graph, State,
 * To, When and Track build the data, and Animate puts the animator on the runner. A test then sets
 * parameters, steps time with Frames and compares the results. States are added before Animate,
 * and the animator starts in the first of them.
 */
using System.Numerics;

namespace Kiln.Tests.Animation;

public class StateAnimatorTests : EngineTest
{
    /// <summary>
    /// Sixty of these make one second, the length of the clips here, so at speed 1 a state stands
    /// at n / 60 of its clip after n frames.
    /// </summary>
    private const float FRAME = 1f / 60f;

    // A runner-like object: the animator on "Runner", a "Shadow" no clip keys, and a "Body" child with a "Head".
    private readonly SceneObject runner;
    private readonly Transform body;
    private readonly Transform head;
    private readonly Transform shadow;

    public StateAnimatorTests()
    {
        runner = CreateObject("Runner");
        // Shadow comes first, so a path lookup that ignores names would land on it.
        shadow = CreateObject("Shadow").Transform;
        shadow.SetParent(runner.Transform, keepWorld: false);
        body = CreateObject("Body").Transform;
        body.SetParent(runner.Transform, keepWorld: false);
        // No clip built by Graph keys Y, so the 7 must survive: the animator may write just the
        // keyed axis of a vector.
        body.LocalPosition = new Vector3(0f, 7f, 0f);
        head = CreateObject("Head").Transform;
        head.SetParent(body, keepWorld: false);
    }

    /// <summary>
    /// The path is followed from the animator's object down by child names joined with slashes; an
    /// empty path means that object itself.
    /// </summary>
    private static PoseTrack Track(string path, PoseChannel channel, FloatCurve curve) => new() { path = path, channel = channel, curve = curve };

    private static TransitionCondition When(string parameter, ConditionTest test, float threshold = 0f) =>
        new() { parameter = parameter, test = test, threshold = threshold };

    // "Walk" moves Body along X from 0 to 1 and turns Head from 0 to 90 degrees of yaw over one second, and
    // stretches the runner itself; "Still" holds Body at X = 0.
    private static AnimationGraph Graph(params GraphParameter[] parameters)
    {
        var graph = new AnimationGraph();
        graph.parameters.AddRange(parameters);
        // Walk must stay the first clip, since a later test adds a track to clips[0].
        graph.clips.Add(new PoseClip
        {
            name = "Walk",
            tracks =
            {
                Track("Body", PoseChannel.PositionX, FloatCurve.Linear(0f, 0f, 1f, 1f)),
                Track("Body/Head", PoseChannel.EulerY, FloatCurve.Linear(0f, 0f, 1f, 90f)),
                Track("", PoseChannel.ScaleY, FloatCurve.Linear(0f, 1f, 1f, 3f)),
            },
        });
        graph.clips.Add(new PoseClip { name = "Still", tracks = { Track("Body", PoseChannel.PositionX, FloatCurve.Constant(0f, 1f, 0f)) } });
        // With X held at 1 here and at 0 in Still, body X reads directly as the weight of Far
        // during a blend.
        graph.clips.Add(new PoseClip { name = "Far", tracks = { Track("Body", PoseChannel.PositionX, FloatCurve.Constant(0f, 1f, 1f)) } });
        return graph;
    }

    private static GraphState State(string name, string clip = "Walk", bool loop = true, float speed = 1f, params GraphTransition[] transitions)
    {
        var s = new GraphState { name = name, clip = clip, loop = loop, speed = speed };
        s.transitions.AddRange(transitions);
        return s;
    }

    private static GraphTransition To(string target, params TransitionCondition[] conditions)
    {
        var t = new GraphTransition { target = target };
        t.conditions.AddRange(conditions);
        return t;
    }

    /// <summary>
    /// The callback of Add runs before the component's creation step, so the animator has its graph
    /// by then.
    /// </summary>
    private StateAnimator Animate(AnimationGraph graph) => runner.Add<StateAnimator>(a => a.graph = graph);

    /// <summary>
    /// Turns one float into the setter call for the kind, so one theory covers the four kinds: Int
    /// drops the fraction, Bool and Trigger count a value other than 0 as on.
    /// </summary>
    private static void Set(StateAnimator a, ParameterKind kind, float value)
    {
        switch (kind)
        {
            case ParameterKind.Float: a.SetFloat("P", value); break;
            case ParameterKind.Int: a.SetInt("P", (int)value); break;
            case ParameterKind.Bool: a.SetBool("P", value != 0f); break;
            case ParameterKind.Trigger when value != 0f: a.SetTrigger("P"); break;
            case ParameterKind.Trigger: a.ClearTrigger("P"); break;
        }
    }

    /// <summary>
    /// The rows sit on the edges: Greater and Less must not fire at the threshold itself, Equal
    /// must tell 2.01 from 2, and -1 shows that NotEqual 0 holds below zero too.
    /// </summary>
    public static TheoryData<ParameterKind, ConditionTest, float, float, float> Conditions => new()
    {
        // kind, test, threshold, a value that must not fire, a value that must
        { ParameterKind.Float, ConditionTest.Greater, 0.5f, 0.5f, 0.6f },
        { ParameterKind.Float, ConditionTest.Less, 0.5f, 0.5f, 0.4f },
        { ParameterKind.Float, ConditionTest.Equal, 2f, 2.01f, 2f },
        { ParameterKind.Int, ConditionTest.Equal, 3f, 2f, 3f },
        { ParameterKind.Int, ConditionTest.NotEqual, 0f, 0f, -1f },
        { ParameterKind.Int, ConditionTest.Greater, 1f, 1f, 2f },
        { ParameterKind.Bool, ConditionTest.IsTrue, 0f, 0f, 1f },
        { ParameterKind.Bool, ConditionTest.IsFalse, 0f, 1f, 0f },
        { ParameterKind.Trigger, ConditionTest.IsTrue, 0f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void TransitionFiresOnItsConditionAndNotBefore(ParameterKind kind, ConditionTest test, float threshold, float holds, float fires)
    {
        // Set must replace these defaults before the first frame: a float left at 9 would pass
        // Greater 0.5 at once, and an int left at 5 would pass NotEqual 0.
        AnimationGraph graph = Graph(new GraphParameter { name = "P", kind = kind, defaultBool = true, defaultInt = 5, defaultFloat = 9f });
        graph.states.Add(State("A", transitions: To("B", When("P", test, threshold))));
        graph.states.Add(State("B"));
        StateAnimator a = Animate(graph);

        Set(a, kind, holds);
        Frames(3);
        Assert.Equal("A", a.CurrentState);

        Set(a, kind, fires);
        Frames(1);
        Assert.Equal("B", a.CurrentState);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionConsumesItAndServesOnce()
    {
        AnimationGraph graph = Graph(
            new GraphParameter { name = "Go", kind = ParameterKind.Bool },
            new GraphParameter { name = "Win", kind = ParameterKind.Trigger });
        graph.states.Add(State("Run", transitions: To("Turn", When("Go", ConditionTest.IsTrue))));
        graph.states.Add(State("Turn", transitions: To("Cheer", When("Win", ConditionTest.IsTrue))));
        graph.states.Add(State("Cheer", transitions: To("Again", When("Win", ConditionTest.IsTrue))));
        graph.states.Add(State("Again"));
        StateAnimator a = Animate(graph);

        a.SetTrigger("Win");
        Frames(5);
        Assert.Equal("Run", a.CurrentState);
        Assert.True(a.GetBool("Win"));

        a.SetBool("Go", true);
        // A frame takes one transition at most: Win is already set, yet the animator stops in Turn
        // and reaches Cheer a frame later.
        Frames(1);
        Assert.Equal("Turn", a.CurrentState);
        Frames(1);
        Assert.Equal("Cheer", a.CurrentState);
        // Taking the transition clears the trigger. Cheer waits for the same one, so staying there
        // for five frames shows that it was not served twice.
        Assert.False(a.GetBool("Win"));
        Frames(5);
        Assert.Equal("Cheer", a.CurrentState);

        a.SetTrigger("Win");
        Frames(1);
        Assert.Equal("Again", a.CurrentState);
    }

    /// <summary>
    /// Exit time counts in clip lengths and is scaled by the state's speed: 0.5 falls at frame 30,
    /// 1.5 at frame 90 in the second pass of the loop, and 0.5 at speed 2 at frame 15. That frame
    /// itself goes unchecked, as a sum of float steps may land just before or after the mark.
    /// </summary>
    public static TheoryData<float, float, int, int> ExitTimes => new()
    {
        // exit time, state speed, last frame still in A, first frame in B (one second of clip = 60 frames)
        { 0.5f, 1f, 29, 31 },
        { 1.5f, 1f, 89, 91 },
        { 0.5f, 2f, 14, 16 },
    };

    [Theory]
    [MemberData(nameof(ExitTimes))]
    public void ExitTimeHoldsTheTransitionBackEvenWhenItsConditionHolds(float exitTime, float stateSpeed, int stillA, int nowB)
    {
        // Go is true from the start, so the exit time alone holds the transition back.
        AnimationGraph graph = Graph(new GraphParameter { name = "Go", kind = ParameterKind.Bool, defaultBool = true });
        var leave = To("B", When("Go", ConditionTest.IsTrue));
        leave.hasExitTime = true;
        leave.exitTime = exitTime;
        graph.states.Add(State("A", speed: stateSpeed, transitions: leave));
        graph.states.Add(State("B"));
        StateAnimator a = Animate(graph);

        Frames(stillA);
        Assert.Equal("A", a.CurrentState);
        Frames(nowB - stillA);
        Assert.Equal("B", a.CurrentState);
    }

    /// <summary>
    /// Traced for 15 frames: body X is 0.25, head yaw 90 * 0.25 = 22.5 degrees and the runner's Y
    /// scale 1 + 2 * 0.25 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(15, 0.25f)]
    [InlineData(30, 0.5f)]
    [InlineData(45, 0.75f)]
    public void ClipMovesTheNamedChildrenAtTheirTimeAndNothingElse(int frames, float time)
    {
        AnimationGraph graph = Graph();
        graph.states.Add(State("Walk"));
        Animate(graph);

        Frames(frames);
        Assert.Equal(time, body.LocalPosition.X, 4);
        Assert.Equal(7f, body.LocalPosition.Y);
        Assert.Equal(90f * time, head.LocalEulerAngles.Y, 2);
        Assert.Equal(1f + 2f * time, runner.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, runner.Transform.LocalScale.X);
        Assert.Equal(Vector3.Zero, shadow.LocalPosition);
    }

    /// <summary>
    /// Ninety frames are 1.5 passes of the clip: looping wraps round to 0.5, while a one-shot stays
    /// on its last key, 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void LoopingClipStartsOverAndAOneShotHoldsItsEnd(bool loop, float x)
    {
        AnimationGraph graph = Graph();
        graph.states.Add(State("Walk", loop: loop));
        Animate(graph);
        Frames(90);
        Assert.Equal(x, body.LocalPosition.X, 4);
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalisedTime()
    {
        AnimationGraph graph = Graph();
        graph.states.Add(State("Stand", clip: "Still"));
        graph.states.Add(State("Walk"));
        StateAnimator a = Animate(graph);
        Frames(10);

        a.Play("Walk", 0, 0.25f);
        // The frame after Play poses at the asked time without adding its own step; the frame
        // after that moves on by FRAME.
        Frames(1);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Equal(0.25f, a.NormalisedTime, 5);
        Assert.Equal(0.25f, body.LocalPosition.X, 5);
        Frames(1);
        Assert.Equal(0.25f + FRAME, body.LocalPosition.X, 5);

        // An unknown name leaves the current state playing and is logged once, though it is asked
        // for twice.
        a.Play("Nowhere", 0, 0f);
        a.Play("Nowhere", 0, 0f);
        Frames(1);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void BlendCrossFadesFromTheOldPoseToTheNew()
    {
        AnimationGraph graph = Graph(new GraphParameter { name = "Go", kind = ParameterKind.Bool });
        // The head turns too, so that the fade of rotations shows as well as that of positions.
        graph.clips.Find(c => c.name == "Still")!.tracks.Add(Track("Body/Head", PoseChannel.EulerY, FloatCurve.Constant(0f, 1f, 0f)));
        graph.clips.Find(c => c.name == "Far")!.tracks.Add(Track("Body/Head", PoseChannel.EulerY, FloatCurve.Constant(0f, 1f, 90f)));
        var fade = To("Far", When("Go", ConditionTest.IsTrue));
        fade.blendDuration = 0.5f;
        graph.states.Add(State("Near", clip: "Still", transitions: fade));
        graph.states.Add(State("Far", clip: "Far"));
        StateAnimator a = Animate(graph);
        Frames(2);

        a.SetBool("Go", true);
        // The frame that takes the transition starts the fade at weight 0, so body still has
        // Near's X of 0 while Far is already reported as the next state.
        Frames(1);
        Assert.True(a.IsBlending);
        Assert.Equal("Far", a.NextState);
        Assert.Equal(0f, body.LocalPosition.X, 4);
        // Fifteen frames are 0.25 of the 0.5 seconds, a weight of one half: X is halfway from 0 to
        // 1 and the yaw halfway from 0 to 90 degrees.
        Frames(15);
        Assert.Equal(0.5f, body.LocalPosition.X, 3);
        Assert.Equal(45f, head.LocalEulerAngles.Y, 1);
        // That makes 31 frames, one more than the 30 of the fade, so rounding in the summed time
        // cannot leave it just unfinished.
        Frames(16);
        Assert.False(a.IsBlending);
        Assert.Equal("Far", a.CurrentState);
        Assert.Equal(1f, body.LocalPosition.X, 5);
        Assert.Equal(90f, head.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void DisabledAnimatorLeavesPosesAloneAndResumesWhereItStopped()
    {
        AnimationGraph graph = Graph();
        graph.states.Add(State("Walk"));
        StateAnimator a = Animate(graph);
        Frames(30);

        a.Enabled = false;
        // A pose written from outside must stay while the animator is off, and its clock must
        // stand still too, at 30 / 60 = 0.5.
        body.LocalPosition = new Vector3(9f, 9f, 9f);
        Frames(20);
        Assert.Equal(new Vector3(9f, 9f, 9f), body.LocalPosition);
        Assert.Equal(0.5f, a.NormalisedTime, 4);

        a.Enabled = true;
        // Six more frames go on from there: 36 / 60 = 0.6, which replaces the 9 in X.
        Frames(6);
        Assert.Equal(0.6f, body.LocalPosition.X, 4);
    }

    [Fact]
    public void UndeclaredOrMistypedParametersAreIgnoredAndLoggedOnce()
    {
        // The parameter is named Float but declared as a Bool, so SetFloat fails on its kind,
        // whereas MoveX fails because it is not declared.
        AnimationGraph graph = Graph(new GraphParameter { name = "Float", kind = ParameterKind.Bool });
        graph.states.Add(State("Walk"));
        StateAnimator a = Animate(graph);

        for (int i = 0; i < 3; i++)
        {
            a.SetFloat("MoveX", 1f);
            a.SetFloat("Float", 1f);
        }
        Assert.Equal(0f, a.GetFloat("MoveX"));
        Assert.False(a.GetBool("Float"));
        Frames(1);
        Assert.Equal(2, Log.Errors.Count());
        Assert.Contains(Log.Errors, e => e.Contains("'MoveX'"));
    }

    [Fact]
    public void AMissingChildIsReportedOnceAndPosedOnceItTurnsUp()
    {
        AnimationGraph graph = Graph();
        graph.clips[0].tracks.Add(Track("Body/Hat", PoseChannel.PositionY, FloatCurve.Constant(0f, 1f, 4f)));
        graph.states.Add(State("Walk"));
        Animate(graph);
        Frames(3);
        Assert.Single(Log.Errors, e => e.Contains("'Body/Hat'"));
        Assert.True(body.LocalPosition.X > 0f);

        Transform hat = CreateObject("Hat").Transform;
        hat.SetParent(body, keepWorld: false);
        // The missing path is looked up again in later frames, so the new Hat is found by name and
        // posed at 4.
        Frames(1);
        Assert.Equal(4f, hat.LocalPosition.Y);
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void CopiesShareTheGraphButEachKeepsItsOwnParametersAndState()
    {
        AnimationGraph graph = Graph(new GraphParameter { name = "IsSelected", kind = ParameterKind.Bool });
        graph.states.Add(State("Idle", clip: "Still", transitions: To("Picked", When("IsSelected", ConditionTest.IsTrue))));
        graph.states.Add(State("Picked", clip: "Far"));
        SceneObject template = SceneObject.CreateTemplate("Tile");
        SceneObject.CreateTemplate("Body").Transform.SetParent(template.Transform, keepWorld: false);
        template.Add<StateAnimator>(a => a.graph = graph);

        StateAnimator first = Runtime.Copy(template, Vector3.Zero, Quaternion.Identity).Get<StateAnimator>()!;
        StateAnimator second = Runtime.Copy(template, Vector3.One, Quaternion.Identity).Get<StateAnimator>()!;
        // The graph is one shared object, so parameter values and the current state must live in
        // the animator. Written into the graph, the IsSelected of first would move second to
        // Picked as well.
        Assert.Same(first.graph, second.graph);

        first.SetBool("IsSelected", true);
        Frames(1);
        Assert.Equal("Picked", first.CurrentState);
        Assert.Equal("Idle", second.CurrentState);
        Assert.Equal(1f, first.Transform.FindChild("Body")!.LocalPosition.X);
        Assert.Equal(0f, second.Transform.FindChild("Body")!.LocalPosition.X);
        Assert.False(second.GetBool("IsSelected"));
    }
}
