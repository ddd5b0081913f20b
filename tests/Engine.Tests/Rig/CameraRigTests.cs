/*
 * Runs a CameraRig for whole frames and compares the resulting transform, pose and camera angle
 * with values worked out by hand. MakeRig builds the usual setup: a target, a rig that follows it
 * and a child object with the camera. A pass goes through the body, aim, noise and finalize
 * stages, and extensions may change the pose after each one. StageWitness records or alters the
 * pose at those points, and LateMover moves a target late in the frame. Expected glides rest on
 * one rule: after the damping time a twentieth of the gap is left.
 */
using System.Numerics;

namespace Kiln.Tests.Rig;

public class CameraRigTests : EngineTest
{
    /// <summary>
    /// The frame time used to turn a damping time into a number of frames.
    /// </summary>
    private const float DT = 1f / 60f;

    /// <summary>
    /// With the target at (1, 2, 0) and the offset (0, 1, -10), the body stage aims for (1, 3,
    /// -10), the position many tests expect. The rig starts elsewhere, so reaching that point shows
    /// that the stage worked.
    /// </summary>
    private (CameraRig Rig, Camera Camera, SceneObject Target) MakeRig(Action<CameraRig>? setup = null, Vector3? at = null)
    {
        var target = CreateObject("Target");
        target.Transform.Position = new Vector3(1f, 2f, 0f);
        var o = SceneObject.CreateTemplate("Rig");
        o.Transform.Position = at ?? new Vector3(0f, 0f, -20f);
        var lens = SceneObject.CreateTemplate("Lens");
        lens.Tag = Camera.MAIN_TAG;
        lens.Transform.SetParent(o.Transform, false);
        Camera camera = lens.Add<Camera>();
        CameraRig rig = o.Add<CameraRig>(r =>
        {
            r.followTarget = target.Transform;
            r.body!.followOffset = new Vector3(0f, 1f, -10f);
            // Runs last, so a test can override the defaults above or remove a stage altogether.
            setup?.Invoke(r);
        });
        // Rig and lens are assembled as templates and enter the scene only here, complete with
        // their target and settings.
        Runtime.Place(o);
        return (rig, camera, target);
    }

    [Fact]
    public void ExtensionsAreToldAfterEachStageInOrderOnceAFrameAfterTheAfterFrameSteps()
    {
        var o = SceneObject.CreateTemplate("Rig");
        o.Add<StageWitness>();
        o.Add<CameraRig>();
        // One witness is added before the rig and one after it. The second is switched off before
        // any frame runs and must hear nothing.
        var second = o.Add<StageWitness>();
        var target = CreateObject("Target");
        target.Add<LateMover>(m => m.to = new Vector3(4f, 5f, 6f));
        o.Get<CameraRig>()!.followTarget = target.Transform;
        Runtime.Place(o);
        second.Enabled = false;
        StageWitness first = o.Get<StageWitness>()!;

        Frames(2);
        Assert.Equal(
            new[] { "Rig.Body(0) step 0.017", "Rig.Aim(1) step 0.017", "Rig.Noise(2) step 0.017", "Rig.Finalize(3) step 0.017" },
            first.heard.Take(4));
        // Two frames with four stages each.
        Assert.Equal(8, first.heard.Count);
        Assert.Empty(second.heard);
        // The target was moved in the after-frame step of the very frame in which the body stage placed the camera.
        Assert.Equal(new Vector3(4f, 5f, -4f), first.poses[0].rawPosition);
        Assert.Equal(new Vector3(4f, 5f, -4f), o.Transform.Position);

        // A destroyed extension is no longer told; the rig goes on.
        first.DestroyNow();
        Frames();
        Assert.Equal(8, first.heard.Count);
    }

    [Fact]
    public void WhatAnExtensionChangesAtOneStageIsWhatTheNextStagesWorkFrom()
    {
        var o = SceneObject.CreateTemplate("Rig");
        var aimAt = CreateObject("Aim");
        aimAt.Transform.Position = new Vector3(0f, 0f, 10f);
        o.Add<CameraRig>(r => r.aimTarget = aimAt.Transform);
        // The pose is passed by reference, so a change made after the body stage is the input of
        // the aim stage, and one made after finalize is what reaches the transform and the camera.
        o.Add<StageWitness>(w => w.meddle = (RigStage stage, ref RigPose pose) =>
        {
            if (stage == RigStage.Body)
            {
                pose.rawPosition = new Vector3(10f, 0f, 10f);
            }
            if (stage == RigStage.Finalize)
            {
                pose.fieldOfView = 33f;
            }
        });
        var lens = SceneObject.CreateTemplate("Lens");
        lens.Transform.SetParent(o.Transform, false);
        Camera camera = lens.Add<Camera>();
        Runtime.Place(o);
        Frames();

        // The aim stage turned from the moved position: it looks along -X at the target.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation);
        Assert.True(Vector3.Distance(forward, -Vector3.UnitX) < 1e-4f, $"{forward}");
        Assert.Equal(new Vector3(10f, 0f, 10f), o.Transform.Position);
        Assert.Equal(33f, camera.fieldOfView);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(2f, 0.05f)]
    public void DampingIsTheTimeToCloseAllButATwentiethOfTheGapAndZeroIsACut(float damping, float leftAfterDampingTime)
    {
        (CameraRig rig, _, SceneObject target) = MakeRig(r => r.body!.damping = new Vector3(damping));
        Frames();
        Vector3 start = rig.Transform.Position;
        Assert.Equal(new Vector3(1f, 3f, -10f), start);

        // The goal moves from x = 1 to x = 7, so the remaining gap is 7 minus the rig's x and
        // starts at 6.
        target.Transform.Position += new Vector3(6f, 0f, 0f);
        Frames();
        float gapAfterOne = 7f - rig.Transform.Position.X;
        if (damping == 0f)
        {
            // Zero damping must land exactly on the goal within one frame, so the check has no
            // tolerance and the expected remainder is not consulted.
            Assert.Equal(0f, gapAfterOne);
            return;
        }
        // A glide: part of the way after one frame, never past, steadily closer.
        Assert.InRange(gapAfterOne, 0.01f, 6f - 0.01f);
        float last = gapAfterOne;
        // One frame has already run. For damping 0.5 that leaves 30 - 1 = 29, and for 2 it leaves
        // 120 - 1 = 119.
        int frames = (int)MathF.Round(damping / DT) - 1;
        for (int i = 0; i < frames; i++)
        {
            Frames();
            float gap = 7f - rig.Transform.Position.X;
            Assert.True(gap < last && gap > 0f, $"frame {i}: gap {gap} after {last}");
            last = gap;
        }
        // A twentieth of 6 is 0.3, whichever damping time was used.
        Assert.Equal(leftAfterDampingTime * 6f, last, 0.01f);
        // Only x was asked to move.
        Assert.Equal(start with { X = rig.Transform.Position.X }, rig.Transform.Position);
    }

    [Fact]
    public void TheGlideDoesNotDependOnTheFrameRate()
    {
        (CameraRig a, _, SceneObject ta) = MakeRig(r => r.body!.damping = new Vector3(0.4f));
        Frames();
        ta.Transform.Position += new Vector3(0f, 0f, 3f);
        // Twelve frames of 1/120 second make a tenth of a second, as do the three frames of 1/30
        // below. By the twentieth rule 0.05 ^ (0.1 / 0.4), about 0.47 of the gap, is left both
        // times.
        for (int i = 0; i < 12; i++)
        {
            Runtime.RunFrame(1f / 120f);
        }
        float fine = a.Transform.Position.Z;
        ta.Transform.Position -= new Vector3(0f, 0f, 3f);
        // Over three seconds at damping 0.4 bring the camera back to its start, so the second
        // glide begins from the same place as the first.
        Frames(200);
        ta.Transform.Position += new Vector3(0f, 0f, 3f);
        for (int i = 0; i < 3; i++)
        {
            Runtime.RunFrame(1f / 30f);
        }
        Assert.Equal(fine, a.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheFirstPassAndThePassAfterACutPlaceTheCameraAtOnce()
    {
        (CameraRig rig, _, SceneObject target) = MakeRig(r => r.body!.damping = new Vector3(5f));
        Frames();
        Assert.Equal(new Vector3(1f, 3f, -10f), rig.Transform.Position);

        target.Transform.Position = new Vector3(50f, 2f, 0f);
        Frames();
        // A gap of 49 with damping 5 closes by only about half a unit in one frame, so the camera
        // is still near x = 1.5.
        Assert.True(rig.Transform.Position.X < 10f);
        rig.Cut();
        Frames();
        // Cut drops the glide for the next pass, which then places the camera on its goal as the
        // first pass did.
        Assert.Equal(new Vector3(50f, 3f, -10f), rig.Transform.Position);

        // Paused (no time passes): the camera holds, however far the target went.
        Runtime.Time.Scale = 0f;
        target.Transform.Position = new Vector3(0f, 2f, 0f);
        Frames();
        Assert.Equal(new Vector3(50f, 3f, -10f), rig.Transform.Position);
    }

    [Fact]
    public void TheAimStageLooksAtTheTargetPlusItsOffsetAndKeepsTheWayItFacesWithoutADirection()
    {
        (CameraRig rig, _, SceneObject target) = MakeRig(r =>
        {
            // Without a body stage the rig stays at the position given to MakeRig, so only the
            // rotation can change.
            r.body = null;
            r.aim!.trackedObjectOffset = new Vector3(0f, 0f, 20f);
        }, at: new Vector3(1f, 2f, -20f));
        rig.aimTarget = target.Transform;
        Frames();
        // Target (1, 2, 0) plus (0, 0, 20) is straight ahead of (1, 2, -20)... and that is (1, 2, 20): +Z.
        Assert.True(Rotations.AngleBetween(rig.Transform.Rotation, Quaternion.Identity) < 0.01f);

        rig.aim!.trackedObjectOffset = new Vector3(5f, 0f, 20f);
        Frames();
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rig.Transform.Rotation);
        // The point looked at is (6, 2, 20). Seen from (1, 2, -20) that is the direction (5, 0,
        // 40), normalized because only the heading counts.
        Assert.True(Vector3.Distance(forward, Vector3.Normalize(new Vector3(5f, 0f, 40f))) < 1e-4f, $"{forward}");

        // The point looked at is where the camera stands: no way to turn, the rotation stays and nothing is NaN.
        Quaternion before = rig.Transform.Rotation;
        rig.aim.trackedObjectOffset = new Vector3(0f, 0f, -20f);
        Frames();
        Assert.Equal(before, rig.Transform.Rotation);
        Assert.False(float.IsNaN(rig.Pose.rawRotation.W));
    }

    /// <summary>
    /// Each entry names the part that the test takes away, and the switch and the expectations
    /// below match on these exact strings.
    /// </summary>
    public static readonly TheoryData<string> missing = new() { "body", "aim", "lens", "follow target", "destroyed follow target", "camera" };

    [Theory]
    [MemberData(nameof(missing))]
    public void ARigWithoutAStageOrATargetLeavesThatPartAlone(string what)
    {
        var aimed = CreateObject("Aimed");
        aimed.Transform.Position = new Vector3(1f, 2f, 0f);
        (CameraRig rig, Camera camera, SceneObject target) = MakeRig(r =>
        {
            r.aimTarget = aimed.Transform;
            r.lens!.fieldOfView = 40f;
        });
        Frames();
        Vector3 placed = rig.Transform.Position;
        Quaternion turned = rig.Transform.Rotation;
        Assert.Equal(40f, camera.fieldOfView);
        switch (what)
        {
            case "body": rig.body = null; break;
            case "aim": rig.aim = null; break;
            case "lens": rig.lens = null; break;
            case "follow target": rig.followTarget = null; rig.aimTarget = null; break;
            case "destroyed follow target": target.DestroyNow(); break;
            case "camera": camera.Owner.DestroyNow(); break;
        }
        // Set after the part was removed: a working lens stage writes 40 over it, so a remaining
        // 70 shows that nothing wrote to the camera.
        camera.fieldOfView = 70f;
        // In one case the target has just been destroyed and must not be moved.
        if (target.IsAlive)
        {
            target.Transform.Position += new Vector3(3f, 0f, 0f);
        }
        aimed.Transform.Position += new Vector3(0f, 3f, 0f);
        Frames(3);
        // The follow target moved sideways and the aim target up: each working stage shows in its own part of the pose.
        Assert.Equal(what is "aim" or "lens" or "camera", rig.Transform.Position != placed);
        // The rotation keeps changing as long as the aim stage and its own target remain, even
        // when the body stage or the follow target is gone.
        Assert.Equal(what is not ("aim" or "follow target"), rig.Transform.Rotation != turned);
        // Without a lens of its own the rig leaves the camera's angle as the camera has it.
        Assert.Equal(what switch { "lens" or "camera" => 70f, _ => 40f }, camera.fieldOfView);
    }

    [Fact]
    public void AnExtensionThatSpoilsThePoseCannotBlankTheView()
    {
        (CameraRig rig, Camera camera, _) = MakeRig();
        Frames();
        Vector3 placed = rig.Transform.Position;
        rig.Owner.Add<StageWitness>(w => w.meddle = (RigStage stage, ref RigPose pose) =>
        {
            if (stage == RigStage.Finalize)
            {
                // Three kinds of bad value at once: a position that is not a number, an all-zero
                // quaternion that describes no rotation, and an angle far too wide. The rig must
                // keep the last position, end with the identity rotation and limit the angle to
                // 179.
                pose.rawPosition = new Vector3(float.NaN, 0f, 0f);
                pose.rawRotation = default;
                pose.fieldOfView = 500f;
            }
        });
        Frames();
        Assert.Equal(placed, rig.Transform.Position);
        Assert.Equal(Quaternion.Identity, rig.Transform.Rotation);
        Assert.Equal(179f, camera.fieldOfView);
    }

    [Fact]
    public void TheNoiseSwaysTheDrawnPoseButNotTheGlide()
    {
        (CameraRig rig, _, _) = MakeRig(r =>
        {
            r.body!.damping = new Vector3(0.3f);
            r.noise = new RigNoise { amplitude = 0.5f, frequency = 1f };
        });
        var seen = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            Frames();
            // The raw position must stay on the goal in every frame. Noise that leaked into the
            // glide would be damped along with it and show up as drift here.
            Assert.True(Vector3.Distance(new Vector3(1f, 3f, -10f), rig.Pose.rawPosition) < 1e-4f, $"{rig.Pose.rawPosition}");
            seen.Add(rig.Transform.Position - rig.Pose.rawPosition);
        }
        // The sway is the drawn position minus the raw one. It stays within the amplitude on X and
        // Y, give or take rounding, and leaves Z untouched.
        Assert.All(seen, n => Assert.True(MathF.Abs(n.X) <= 0.5f + 1e-4f && MathF.Abs(n.Y) <= 0.5f + 1e-4f && n.Z == 0f, $"{n}"));
        // Guards against noise that passes the limits above by hardly moving at all.
        Assert.True(seen.Max(n => n.X) - seen.Min(n => n.X) > 0.3f, "the camera sways");
    }

    [Fact]
    public void ASteadyPassAllocatesNothing()
    {
        (CameraRig rig, _, SceneObject target) = MakeRig(r =>
        {
            r.body!.damping = new Vector3(0.5f);
            r.aim!.damping = 0.5f;
            r.noise = new RigNoise { amplitude = 0.1f };
        });
        rig.aimTarget = target.Transform;
        // Switched off because a witness that is told builds strings and grows its lists, which
        // would count as allocations.
        rig.Owner.Add<StageWitness>().Enabled = false;
        // These frames take the allocations that happen only at the start, before the count is
        // read.
        Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Moving the target each time keeps both dampings at work, so the measured passes are
            // not idle ones. The whole frame is measured, not only the rig.
            target.Transform.Position += new Vector3(0.01f, 0f, 0f);
            Frames();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
