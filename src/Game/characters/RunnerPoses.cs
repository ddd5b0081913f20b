using Kiln;

namespace Tavrin;

/// <summary>
/// The runner's animation graph, over limbs named as below (children of the animator's object): idle, walk, run, float and win poses of its limbs, chosen by "MoveX" (eased
/// towards 1 when walking and 2 when running), "Float" (in the air) and the "Win" trigger. "MoveY" is declared
/// for the motion base, which eases it too; no pose reads it.
/// </summary>
public static class RunnerPoses
{
    public const string TORSO = "Torso";
    public const string HEAD = "Head";
    public const string ARM_L = "ArmL";
    public const string ARM_R = "ArmR";
    public const string LEG_L = "LegL";
    public const string LEG_R = "LegR";

    /// <summary>The torso's height above the character's origin in the standing pose.</summary>
    public const float TORSO_Y = 1.45f;

    public const string IDLE = "idle";
    public const string WALK = "walk";
    public const string RUN = "run";
    public const string FLOAT = "float";
    public const string WIN = "win";

    // Where "MoveX" passes from standing to walking and from walking to running (it eases towards 0, 1 and 2).
    private const float WALK_FROM = 0.1f;
    private const float RUN_FROM = 1.5f;
    private const float BLEND = 0.15f;

    public static AnimationGraph Graph()
    {
        var graph = new AnimationGraph { entryState = IDLE };
        graph.parameters.Add(new GraphParameter { name = "MoveX", kind = ParameterKind.Float });
        graph.parameters.Add(new GraphParameter { name = "MoveY", kind = ParameterKind.Float });
        graph.parameters.Add(new GraphParameter { name = "Float", kind = ParameterKind.Bool });
        graph.parameters.Add(new GraphParameter { name = "Win", kind = ParameterKind.Trigger });

        graph.clips.Add(Idle());
        // Wide swings, a split leap and arms up: each pose keeps its outline when the runner is a few pixels tall.
        // The walk stays as wide as it is: the runner stops a hair from a tower it faces, in mid-stride.
        graph.clips.Add(Stride(WALK, period: 0.8f, legSwing: 30f, armSwing: 28f, bob: 0.04f));
        graph.clips.Add(Stride(RUN, period: 0.42f, legSwing: 58f, armSwing: 70f, bob: 0.06f));
        graph.clips.Add(Leap());
        graph.clips.Add(Cheer());

        GraphState idle = State(IDLE);
        GraphState walk = State(WALK);
        GraphState run = State(RUN);
        GraphState floating = State(FLOAT);
        GraphState win = State(WIN);

        idle.transitions.Add(To(FLOAT, Is("Float", ConditionTest.IsTrue)));
        idle.transitions.Add(To(WALK, Is("MoveX", ConditionTest.Greater, WALK_FROM)));
        walk.transitions.Add(To(FLOAT, Is("Float", ConditionTest.IsTrue)));
        walk.transitions.Add(To(RUN, Is("MoveX", ConditionTest.Greater, RUN_FROM)));
        walk.transitions.Add(To(IDLE, Is("MoveX", ConditionTest.Less, WALK_FROM)));
        run.transitions.Add(To(FLOAT, Is("Float", ConditionTest.IsTrue)));
        run.transitions.Add(To(WALK, Is("MoveX", ConditionTest.Less, RUN_FROM)));
        floating.transitions.Add(To(IDLE, Is("Float", ConditionTest.IsFalse)));
        // The win pose ends the run's animation: it is left only by the next scene load.
        graph.fromAnyState.Add(To(WIN, Is("Win", ConditionTest.IsTrue)));

        graph.states.AddRange([idle, walk, run, floating, win]);
        return graph;
    }

    private static GraphState State(string name) => new() { name = name, clip = name };

    private static GraphTransition To(string target, TransitionCondition condition) =>
        new() { target = target, conditions = { condition }, blendDuration = BLEND };

    private static TransitionCondition Is(string parameter, ConditionTest test, float threshold = 0f) =>
        new() { parameter = parameter, test = test, threshold = threshold };

    // Every clip keys the same channels, so that a pose never keeps a limb where the previous one left it.
    private static PoseClip Pose(string name, Func<string, PoseChannel, FloatCurve> curve)
    {
        var clip = new PoseClip { name = name };
        foreach (string limb in new[] { LEG_L, LEG_R, ARM_L, ARM_R })
        {
            clip.tracks.Add(new PoseTrack { path = limb, channel = PoseChannel.EulerX, curve = curve(limb, PoseChannel.EulerX) });
            clip.tracks.Add(new PoseTrack { path = limb, channel = PoseChannel.EulerZ, curve = curve(limb, PoseChannel.EulerZ) });
        }
        clip.tracks.Add(new PoseTrack { path = TORSO, channel = PoseChannel.PositionY, curve = curve(TORSO, PoseChannel.PositionY) });
        return clip;
    }

    /// <summary>Standing with the feet a little apart and the arms off the body, breathing.</summary>
    private static PoseClip Idle() => Pose(IDLE, (limb, channel) => channel switch
    {
        PoseChannel.PositionY => Wave(2f, TORSO_Y, TORSO_Y + 0.02f),
        PoseChannel.EulerZ when limb == ARM_L => Wave(2f, 10f, 14f),
        PoseChannel.EulerZ when limb == ARM_R => Wave(2f, -10f, -14f),
        PoseChannel.EulerZ when limb == LEG_L => FloatCurve.Constant(0f, 2f, 5f),
        PoseChannel.EulerZ when limb == LEG_R => FloatCurve.Constant(0f, 2f, -5f),
        _ => FloatCurve.Constant(0f, 2f, 0f),
    });

    /// <summary>Legs and arms swing in opposition about the hips and shoulders; the torso bobs twice a stride.</summary>
    private static PoseClip Stride(string name, float period, float legSwing, float armSwing, float bob) => Pose(name, (limb, channel) =>
    {
        if (channel == PoseChannel.PositionY)
        {
            return Wave(period, TORSO_Y, TORSO_Y + bob, repeats: 2);
        }
        if (channel == PoseChannel.EulerZ)
        {
            return FloatCurve.Constant(0f, period, 0f);
        }
        float swing = limb is LEG_L or LEG_R ? legSwing : armSwing;
        bool forwardFirst = limb is LEG_L or ARM_R;
        return Wave(period, forwardFirst ? swing : -swing, forwardFirst ? -swing : swing);
    });

    /// <summary>In the air: a split leap, the front leg forward and the back one behind, the arms up in a V.</summary>
    private static PoseClip Leap() => Pose(FLOAT, (limb, channel) => channel switch
    {
        PoseChannel.PositionY => FloatCurve.Constant(0f, 1f, TORSO_Y),
        PoseChannel.EulerX when limb == LEG_L => FloatCurve.Constant(0f, 1f, 45f),
        PoseChannel.EulerX when limb == LEG_R => FloatCurve.Constant(0f, 1f, -35f),
        PoseChannel.EulerZ when limb == ARM_L => FloatCurve.Constant(0f, 1f, 140f),
        PoseChannel.EulerZ when limb == ARM_R => FloatCurve.Constant(0f, 1f, -140f),
        _ => FloatCurve.Constant(0f, 1f, 0f),
    });

    /// <summary>Arms up and waving, a small hop of the body and the legs kicking out.</summary>
    private static PoseClip Cheer() => Pose(WIN, (limb, channel) => channel switch
    {
        PoseChannel.PositionY => Wave(0.6f, TORSO_Y, TORSO_Y + 0.12f),
        PoseChannel.EulerZ when limb == ARM_L => Wave(0.6f, 145f, 175f),
        PoseChannel.EulerZ when limb == ARM_R => Wave(0.6f, -145f, -175f),
        PoseChannel.EulerZ when limb == LEG_L => Wave(0.6f, 0f, 14f),
        PoseChannel.EulerZ when limb == LEG_R => Wave(0.6f, 0f, -14f),
        _ => FloatCurve.Constant(0f, 0.6f, 0f),
    });

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> and back, <paramref name="repeats"/> times over <paramref name="period"/>.</summary>
    private static FloatCurve Wave(float period, float from, float to, int repeats = 1)
    {
        var curve = new FloatCurve();
        float half = period / (2f * repeats);
        for (int i = 0; i <= 2 * repeats; i++)
        {
            curve.AddKey(i * half, i % 2 == 0 ? from : to);
        }
        return curve;
    }
}
