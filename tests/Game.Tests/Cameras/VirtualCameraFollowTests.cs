/*
 * Exercises the camera rig extension through its presets, frozen axes, zoom and single-instance
 * rule. Tests that need a rig call Scene first: its builder creates a runner, a flag and a rig and
 * stores them in the fields, which are unset until then. A test then changes a preset, target or
 * setting, steps the game with Frames where the effect needs a frame, and compares the rig's
 * targets, offsets, position or field of view with exact values. The clamping theory works on a
 * plain Zoom and needs no scene.
 */
using System.Numerics;
using Kiln;
using static Tavrin.VirtualCameraFollow;

namespace Tavrin.Tests.Cameras;

public sealed class VirtualCameraFollowTests : GameTest
{
    private CameraRig rig = null!;
    private VirtualCameraFollow follow = null!;
    private SceneObject runner = null!;
    private SceneObject flag = null!;

    /// <summary>A rig at (0, 4, -10) following a runner at the origin, with the game's extension on it.</summary>
    private void Scene(Action<VirtualCameraFollow>? setup = null, Action<CameraRig>? rigSetup = null, bool open = false)
    {
        // The setup callbacks go in with Add, before Place puts the objects into the scene.
        // Presets added in setup are therefore present when the extension hands out its
        // references, while a preset added after Scene returns has none.
        Play(inMemory: true, scenes: ("Camera", scene =>
        {
            runner = SceneObject.CreateTemplate("Runner");
            flag = SceneObject.CreateTemplate("Flag");
            flag.Transform.Position = new Vector3(20f, 0f, 0f);
            SceneObject o = SceneObject.CreateTemplate("Camera Rig");
            o.Transform.Position = new Vector3(0f, 4f, -10f);
            rig = o.Add<CameraRig>(r =>
            {
                r.followTarget = runner.Transform;
                r.body!.followOffset = new Vector3(0f, 1f, -10f);
                rigSetup?.Invoke(r);
            });
            // The lambdas adapt one setup type to both component types and let a missing setup
            // pass as a no-op.
            follow = open ? o.Add<OpenFollow>(f => setup?.Invoke(f)) : o.Add<VirtualCameraFollow>(f => setup?.Invoke(f));
            var lens = SceneObject.CreateTemplate("Main Camera");
            lens.Tag = Camera.MAIN_TAG;
            lens.Transform.SetParent(o.Transform, false);
            lens.Add<Camera>();
            // The lens is a child of the rig's object, so it is placed along with that root and is
            // not listed here.
            foreach (SceneObject root in new[] { runner, flag, o })
            {
                scene.Runtime.Place(root);
            }
        }
        ));
    }

    /// <summary>
    /// The tracked offset is twice the follow offset, so one number identifies both: x = 1 must
    /// give 1 on the body and 2 on the aim stage.
    /// </summary>
    private static Preset Named(string name, Vector3 followOffset, bool ignoreTransforms = true) =>
        new() { name = name, followOffset = followOffset, trackedObjectOffset = followOffset * 2f, ignoreTransforms = ignoreTransforms };

    /// <summary>
    /// A null expectation means no preset may match, so a change of case, a trailing space and an
    /// empty name all have to leave the rig as it was.
    /// </summary>
    public static readonly TheoryData<string, float?> firstByName = new()
    {
        { "Run", 1f },
        { "Won", 3f },
        { "run", null },
        { "Run ", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(firstByName))]
    public void APresetIsFoundByItsExactNameAndOnlyTheFirstOfTwoWithOneNameIsEverApplied(string asked, float? expectedX)
    {
        // The two presets named "Run" differ only in their offsets, so an x of 2 would show that
        // the later one had been applied.
        Scene(f => f.presets.AddRange([Named("Run", new(1f, 0f, 0f)), Named("Run", new(2f, 0f, 0f)), Named("Won", new(3f, 0f, 0f))]));
        Vector3 before = rig.body!.followOffset;

        follow.SetPreset(asked);

        Vector3 expected = expectedX is float x ? new Vector3(x, 0f, 0f) : before;
        Assert.Equal(expected, rig.body.followOffset);
        // Without a match the aim offset is expected to be still zero, its value on this rig
        // before any preset is applied.
        Assert.Equal(expectedX is null ? Vector3.Zero : expected * 2f, rig.aim!.trackedObjectOffset);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IgnoringTransformsKeepsBothTargetsWhileBothOffsetsChangeEitherWay(bool ignore)
    {
        Scene(f => f.presets.Add(new Preset { name = "Flag", ignoreTransforms = ignore, followOffset = new(0f, 2f, -5f), trackedObjectOffset = new(0f, 1f, 0f) }));
        follow.presets[0].follow = flag.Transform;
        follow.presets[0].lookAt = flag.Transform;
        // Scene sets only the follow target; giving the aim target a value too makes "kept"
        // distinguishable from "cleared".
        rig.aimTarget = runner.Transform;

        follow.SetPreset("Flag");
        Frames();

        Assert.Same(ignore ? runner.Transform : flag.Transform, rig.followTarget);
        Assert.Same(ignore ? runner.Transform : flag.Transform, rig.aimTarget);
        Assert.Equal((new Vector3(0f, 2f, -5f), new Vector3(0f, 1f, 0f)), (rig.body!.followOffset, rig.aim!.trackedObjectOffset));
        // With transforms ignored the rig stays on the runner at the origin and lands on (0, 2,
        // -5); otherwise it goes to the flag at x = 20 and lands on (20, 2, -5). One frame must be
        // enough to arrive.
        Assert.Equal((ignore ? Vector3.Zero : flag.Transform.Position) + new Vector3(0f, 2f, -5f), rig.Transform.Position);

        // A preset without targets, not ignoring them, lets go of both: the camera holds where it is.
        follow.presets[0].UpdatePreset("Hold", null, null, Vector3.Zero, Vector3.Zero);
        // UpdatePreset does not touch ignoreTransforms, so the theory's value still decides
        // whether the null targets are applied.
        follow.SetPreset("Hold");
        Vector3 held = rig.Transform.Position;
        // Dropping the runner separates the two cases: a rig that kept its target moves down with
        // it, and one that lost its target stays at the held position.
        runner.Transform.Position = new Vector3(0f, -30f, 0f);
        Frames(5);
        Assert.Equal(ignore, rig.followTarget is not null);
        Assert.Equal(!ignore, rig.Transform.Position == held);
    }

    [Fact]
    public void APresetMadeInCodeIgnoresTransformsAndUpdatingItTouchesOnlyItsFiveValues()
    {
        Scene();
        var p = new Preset("Close", flag.Transform, null, new Vector3(1f, 1f, 1f), new Vector3(0f, 1f, 0f));
        // The constructor takes no rig, so virtualCamera is null until the references are handed
        // out.
        Assert.Equal(("Close", true, null), (p.name, p.ignoreTransforms, p.virtualCamera));
        // Switched away from the constructor's true, so that an update which reset the flag would
        // be noticed.
        p.ignoreTransforms = false;
        p.UpdatePreset("Far", runner.Transform, flag.Transform, Vector3.One * 9f, Vector3.Zero);
        Assert.Equal(("Far", false, runner.Transform, flag.Transform, Vector3.One * 9f), (p.name, p.ignoreTransforms, p.follow, p.lookAt, p.followOffset));
    }

    [Fact]
    public void APresetWithoutItsReferencesOrOnARigWithoutAStageSkipsWhatItCannotSet()
    {
        Scene(f => f.presets.Add(Named("Filled", new(0f, 0f, -3f))), rigSetup: r => r.aim = null);
        Assert.Null(follow.Composer);

        // Made after the references were handed out: it has none, and applying it changes nothing.
        follow.presets.Add(new Preset("Late", flag.Transform, flag.Transform, new Vector3(7f, 7f, 7f), Vector3.Zero) { ignoreTransforms = false });
        follow.SetPreset("Late");
        // The late preset does not ignore transforms, yet neither its offset nor its target
        // arrives: without references the whole preset is skipped, not just the offsets.
        Assert.Equal((new Vector3(0f, 1f, -10f), runner.Transform), (rig.body!.followOffset, rig.followTarget));

        // Filled, on a rig without an aim stage: the body's offset is set, the missing stage is skipped.
        follow.SetPreset("Filled");
        Assert.Equal(new Vector3(0f, 0f, -3f), rig.body.followOffset);

        // Handing the references out again reaches the late one as well.
        follow.SetPresetsReferences();
        follow.SetPreset("Late");
        Assert.Equal((new Vector3(7f, 7f, 7f), flag.Transform), (rig.body.followOffset, rig.followTarget));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void HeldAxesComeFromTheRigsOwnObjectAtTheBodyStageTheOthersFollow(bool x, bool y, bool z)
    {
        Scene(f => f.freeze = new Freeze { x = x, y = y, z = z });
        Vector3 start = rig.Transform.Position;
        // The rig has already been posed once by now. The runner at the origin plus the offset
        // gives y = 1, while a held y keeps the object's own 4. X and z are 0 and -10 either way,
        // so only y can differ here.
        Assert.Equal(new Vector3(0f, y ? 4f : 1f, -10f), start);

        runner.Transform.Position = new Vector3(5f, -8f, 3f);
        Frames();
        // This is (5, -7, -7). With x and z held and y free, for example, the rig must end at (0,
        // -7, -10).
        Vector3 wanted = runner.Transform.Position + new Vector3(0f, 1f, -10f);
        Assert.Equal(new Vector3(x ? start.X : wanted.X, y ? start.Y : wanted.Y, z ? start.Z : wanted.Z), rig.Transform.Position);
    }

    [Theory]
    [InlineData(RigStage.Body, true)]
    [InlineData(RigStage.Aim, false)]
    [InlineData(RigStage.Noise, false)]
    [InlineData(RigStage.Finalize, false)]
    public void OnlyTheBodyStageIsHeldTheOtherStagesLeaveThePoseAlone(RigStage stage, bool held)
    {
        // All axes are frozen, so a stage that wrongly applied the hold would show up in the
        // position.
        Scene(f => f.freeze = new Freeze { x = true, y = true, z = true }, open: true);
        var pose = new RigPose { rawPosition = new Vector3(9f, 9f, 9f), rawRotation = Quaternion.Identity, fieldOfView = 30f };
        RigPose before = pose;

        ((OpenFollow)follow).Tell(stage, ref pose);

        Assert.Equal(held ? rig.Transform.Position : before.rawPosition, pose.rawPosition);
        // Even at the body stage only the position may change; rotation, field of view and nudge
        // must come back as they went in.
        Assert.Equal((before.rawRotation, before.fieldOfView, before.positionNudge), (pose.rawRotation, pose.fieldOfView, pose.positionNudge));
    }

    /// <summary>
    /// The blend is limited to 0..1 before mixing, so -2 acts as 0 and 7 as 1. Reversed angles
    /// still run from the first to the second: 60 + (45 - 60) * 0.5 = 52.5. Clamping the result
    /// between min and max instead would break with min above max.
    /// </summary>
    [Theory]
    [InlineData(45f, 60f, 0f, 45f)]
    [InlineData(45f, 60f, 0.5f, 52.5f)]
    [InlineData(45f, 60f, 1f, 60f)]
    [InlineData(45f, 60f, -2f, 45f)]
    [InlineData(45f, 60f, 7f, 60f)]
    [InlineData(60f, 45f, 0.5f, 52.5f)]
    [InlineData(60f, 45f, 1f, 45f)]
    [InlineData(50f, 50f, 0.3f, 50f)]
    public void TheFieldOfViewIsTheBlendClampedBetweenTheTwoAnglesEvenWhenTheyAreReversed(float min, float max, float blend, float expected)
    {
        var zoom = new Zoom { minFieldOfView = min, maxFieldOfView = max, blend = blend };
        Assert.Equal(expected, zoom.FieldOfView, 4);
        if (min < max)
        {
            // Both zooms use the default blend, so this ties the default angles to 45 and 60
            // through the angle they produce.
            Assert.Equal(new Zoom().FieldOfView, new Zoom { minFieldOfView = 45f, maxFieldOfView = 60f }.FieldOfView);
        }
    }

    [Fact]
    public void TheZoomWritesTheFieldOfViewEveryFrameOverAnyOtherWriter()
    {
        Scene(f => f.zoom = new Zoom { blend = 0.5f });
        Camera camera = rig.DrivenCamera!;
        Assert.Equal(52.5f, camera.fieldOfView);

        // Both possible sources are disturbed, the rig's lens setting and the camera itself, and a
        // single frame has to restore 52.5.
        rig.lens!.fieldOfView = 10f;
        camera.fieldOfView = 10f;
        Frames();
        Assert.Equal(52.5f, camera.fieldOfView);
        // The blend is changed on the live object, so the zoom has to be read again each frame and
        // not cached at start.
        follow.zoom.blend = 1f;
        Frames();
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void ASecondExtensionGivesWayAtTheEndOfTheFrameAfterFillingItsPresetsAndTheFirstStays()
    {
        Scene(f => f.presets.Add(Named("A", Vector3.One)));
        // A local keeps the first instance, because reloading the scene builds a new extension.
        VirtualCameraFollow first = follow;
        Assert.Same(first, VirtualCameraFollow.Instance);
        Assert.Same(rig.Body, first.Transposer);
        Assert.All(first.presets, p => Assert.True(p.virtualCamera == rig && p.transposer == rig.Body && p.composer == rig.Aim));

        SceneObject dup = SceneObject.CreateTemplate("Second Rig");
        CameraRig otherRig = dup.Add<CameraRig>();
        VirtualCameraFollow second = dup.Add<VirtualCameraFollow>(f => f.presets.Add(Named("B", Vector3.One)));
        Runtime.Place(dup);
        // Placing the duplicate only requests its destruction. It lives until the frame ends,
        // which is why its presets can still be inspected before Frames runs.
        Assert.True(dup.IsDestroyRequested);
        Assert.Same(otherRig, second.presets[0].virtualCamera);
        Frames();
        Assert.False(dup.IsAlive);
        Assert.Same(first, VirtualCameraFollow.Instance);

        // Reloaded, the scene's new extension takes over from the destroyed one.
        Runtime.LoadScene(0);
        Frames();
        Assert.NotSame(first, VirtualCameraFollow.Instance);
        Assert.True(VirtualCameraFollow.Instance!.IsAlive);
    }
}
