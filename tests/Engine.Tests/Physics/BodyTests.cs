/*
 * Drives PhysicsBody and LimbJoint through whole frames and checks what comes back in transforms,
 * velocities and ray casts. A typical test places boxes, adds bodies with their settings in a
 * callback, runs some frames and compares the outcome with simple mechanics. Sixty frames make
 * about one second, in which fifty physics steps of 0.02 s run, so expected values come from v = a
 * t and half a t squared. Ranges and tolerances leave room for the solver and the stepping.
 */
using System.Numerics;

namespace Kiln.Tests.Physics;

public class BodyTests : PhysicsTest
{
    /// <summary>
    /// Makes a cube with sides of 0.5, so its faces lie 0.25 from its centre, a number several
    /// checks below rely on.
    /// </summary>
    private SceneObject Crate(Vector3 position, Action<PhysicsBody>? setup = null)
    {
        SceneObject crate = Box("Crate", position, new Vector3(0.5f));
        crate.Add<PhysicsBody>(b => setup?.Invoke(b));
        return crate;
    }

    [Fact]
    public void ADynamicBodyFallsAndItsPoseIsWrittenToTheTransform()
    {
        SceneObject crate = Crate(new Vector3(0f, 10f, 0f));

        Frames(60);

        // One second of free fall from rest: about g / 2.
        Assert.InRange(crate.Transform.Position.Y, 10f - 5.2f, 10f - 4.6f);
        Assert.InRange(crate.Get<PhysicsBody>()!.Velocity.Y, -10f, -9.4f);
        // A ray shot upwards from below meets the crate's underside, 0.25 under its centre, which
        // shows that the collider moved along with the transform.
        Assert.Equal(crate.Transform.Position.Y - 0.25f, World.CastRay(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 20f).Point.Y, 3);
    }

    /// <summary>
    /// Runs with the bodies added in either order, since the outcome must not depend on whether
    /// parent or child joined the simulation first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyUnderAMovingBodyIsSimulatedNotCarried(bool parentFirst)
    {
        // Far apart, so that the two never touch: the child is only the parent's child in the tree.
        SceneObject parent = Box("Parent", Vector3.Zero, new Vector3(0.5f));
        SceneObject child = Box("Child", new Vector3(0f, 5f, 0f), new Vector3(0.5f));
        child.Transform.SetParent(parent.Transform, true);
        void Body(SceneObject o) => o.Add<PhysicsBody>(b => b.UsesGravity = false);
        Body(parentFirst ? parent : child);
        Body(parentFirst ? child : parent);
        Frames(1);
        parent.Get<PhysicsBody>()!.Velocity = new Vector3(1f, 0f, 0f);

        Frames(60);

        Assert.InRange(parent.Transform.Position.X, 0.9f, 1.1f);
        // The parent travels about 1 unit in this second. A child carried by the transform tree
        // would show the same shift, so its world position has to stay at 0.
        Assert.Equal(0f, child.Transform.Position.X, 3);
        Assert.Equal(5f, child.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, child.Get<PhysicsBody>()!.Velocity);
    }

    [Fact]
    public void ABodyLandsOnAStaticFloorAndRestsThere()
    {
        // The floor is 1 thick and centred at -0.5, so its top is at 0 and the crate should rest
        // at 0.25. The 1.75 drop takes about 0.6 s, leaving over a second to settle.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        SceneObject crate = Crate(new Vector3(0f, 2f, 0f));

        Frames(120);

        Assert.InRange(crate.Transform.Position.Y, 0.23f, 0.27f);
        Assert.InRange(crate.Get<PhysicsBody>()!.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void WithoutGravityAnAddedAccelerationMovesTheBodyWhateverItsMass()
    {
        SceneObject light = Crate(new Vector3(0f, 0f, 0f), b =>
        {
            b.UsesGravity = false;
            b.Mass = 1f;
        });
        SceneObject heavy = Crate(new Vector3(5f, 0f, 0f), b =>
        {
            b.UsesGravity = false;
            b.Mass = 50f;
        });
        foreach (SceneObject o in new[] { light, heavy })
        {
            PhysicsBody body = o.Get<PhysicsBody>()!;
            // The acceleration is added anew in each physics step. Body is declared inside the
            // loop, so each probe's callback holds its own body.
            o.Add<Probe>().onPhysicsStep = () => body.AddAcceleration(new Vector3(0f, -9.81f * 2f, 0f));
        }

        Frames(60);

        // Fifty steps of 0.02 s: v = a t.
        Assert.Equal(-19.62f, light.Get<PhysicsBody>()!.Velocity.Y, 0.2f);
        Assert.Equal(-19.62f, heavy.Get<PhysicsBody>()!.Velocity.Y, 0.2f);
        Assert.Equal(light.Transform.Position.Y, heavy.Transform.Position.Y, 2);
    }

    [Fact]
    public void AWeightlessBodyStaysPut()
    {
        SceneObject crate = Crate(new Vector3(0f, 3f, 0f), b => b.UsesGravity = false);
        Frames(60);
        Assert.Equal(3f, crate.Transform.Position.Y, 4);
    }

    [Fact]
    public void KinematicBodiesStayWhereCodePutsThemAndFallWhenSwitchedToDynamic()
    {
        SceneObject crate = Crate(new Vector3(0f, 3f, 0f), b => b.IsKinematic = true);
        PhysicsBody body = crate.Get<PhysicsBody>()!;
        Frames(30);
        Assert.Equal(3f, crate.Transform.Position.Y, 4);

        // Half a second of fall is about 1.2, which takes the crate from 3 to roughly 1.8, well
        // under the 2.5 asked for.
        body.IsKinematic = false;
        Frames(30);
        Assert.True(crate.Transform.Position.Y < 2.5f);

        body.IsKinematic = true;
        float held = crate.Transform.Position.Y;
        Frames(30);
        Assert.Equal(held, crate.Transform.Position.Y, 4);
        // Going back to kinematic must also drop the speed gained in the fall, not just stop the
        // movement.
        Assert.Equal(Vector3.Zero, body.Velocity);

        // A position set by code has to survive the next frame, not be overwritten with the body's
        // old pose.
        crate.Transform.Position = new Vector3(1f, 1f, 1f);
        Frames(1);
        Assert.Equal(new Vector3(1f, 1f, 1f), crate.Transform.Position);
    }

    [Fact]
    public void ABodyAddedAfterItsColliderTakesItInAndGivesItBackWhenRemoved()
    {
        SceneObject crate = Box("Crate", new Vector3(0f, 5f, 0f));
        BoxCollider collider = crate.Get<BoxCollider>()!;
        Assert.Null(collider.AttachedBody);

        PhysicsBody body = crate.Add<PhysicsBody>();
        Assert.Same(body, collider.AttachedBody);
        Assert.Equal([collider], body.Colliders);
        Frames(30);
        float fallen = crate.Transform.Position.Y;
        Assert.True(fallen < 5f);

        // Disabling the body is enough to release the collider. The ray below then has to hit it
        // where the crate stopped, 0.5 under the centre, so the collider remains in the world
        // without a body.
        body.Enabled = false;
        Assert.Null(collider.AttachedBody);
        Frames(30);
        Assert.Equal(fallen, crate.Transform.Position.Y, 4);
        Assert.Equal(fallen - 0.5f, World.CastRay(Vector3.Zero, new Vector3(0f, 1f, 0f), 20f).Distance, 3);
    }

    [Fact]
    public void TriggersDoNotStopFallingBodies()
    {
        // The trigger reaches up to y = 0.5, so a solid box would hold the crate at 0.75. Ending
        // below -1 means it passed right through.
        Box("Water", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        SceneObject crate = Crate(new Vector3(0f, 2f, 0f));
        Frames(60);
        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void ARagdollOfTenJointedBoxesStaysJoinedThroughAFallAndAnImpact()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var limbs = new List<SceneObject>();
        var root = CreateObject("Ragdoll");
        for (int i = 0; i < 10; i++)
        {
            // Limbs are 0.45 long and set 0.5 apart, leaving a gap of 0.05 so that neighbours
            // don't start in contact. The anchor at -0.25 lies halfway between two centres.
            SceneObject limb = Box($"Limb {i}", new Vector3(i * 0.5f, 3f, 0f), new Vector3(0.45f, 0.2f, 0.2f));
            limb.Transform.Parent = root.Transform;
            limb.Add<PhysicsBody>(b => b.Mass = 0.5f);
            if (i > 0)
            {
                PhysicsBody previous = limbs[i - 1].Get<PhysicsBody>()!;
                limb.Add<LimbJoint>(j =>
                {
                    j.connectedBody = previous;
                    j.anchor = new Vector3(-0.25f, 0f, 0f);
                    j.axis = Vector3.UnitX;
                    j.swingLimit = 60f;
                    j.twistMin = -30f;
                    j.twistMax = 30f;
                });
            }
            limbs.Add(limb);
        }
        List<LimbJoint> joints = root.FindAllInTree<LimbJoint>();
        Assert.Equal(9, joints.Count);
        // Checked before any frame runs: both bodies exist when a joint is added, so it must
        // connect at once.
        Assert.All(joints, j => Assert.True(j.IsConnected));
        // A push sideways on one end, so that the chain lands twisted rather than flat.
        limbs[9].Get<PhysicsBody>()!.Velocity = new Vector3(0f, -2f, 3f);

        float worst = 0f;
        var watch = root.Add<Probe>();
        // Keeps the widest opening seen after any frame, as a joint may spring apart on impact and
        // be closed again by the end.
        watch.onAfterFrame = () => worst = MathF.Max(worst, joints.Max(j => j.Separation));
        Frames(3 * 60);

        Assert.True(worst < 0.05f, $"A joint opened by {worst}.");
        foreach (SceneObject limb in limbs)
        {
            Vector3 p = limb.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            // Lying flat, a limb's centre is about 0.1 above the ground. The range up to 0.6
            // allows for limbs propped on others, but not for sinking through or flying off.
            Assert.InRange(p.Y, 0f, 0.6f);
        }
        for (int i = 1; i < limbs.Count; i++)
        {
            // Centres start 0.5 apart and should stay near that, which catches a chain that folded
            // up or stretched even if the joints report little separation.
            Assert.InRange(Vector3.Distance(limbs[i].Transform.Position, limbs[i - 1].Transform.Position), 0.4f, 0.6f);
        }
    }

    [Fact]
    public void AJointWaitsForItsBodiesAndLetsGoWhenOneLeaves()
    {
        SceneObject a = Crate(new Vector3(0f, 5f, 0f), b => b.UsesGravity = false);
        SceneObject b = Box("B", new Vector3(1f, 5f, 0f), new Vector3(0.5f));
        // Added while B has no body yet, so the joint has to wait and connect by itself once one
        // arrives.
        LimbJoint joint = b.Add<LimbJoint>(j =>
        {
            j.connectedBody = a.Get<PhysicsBody>();
            j.anchor = new Vector3(-0.5f, 0f, 0f);
        });
        Assert.False(joint.IsConnected);

        b.Add<PhysicsBody>();
        Assert.True(joint.IsConnected);
        Frames(30);
        Assert.True(joint.Separation < 0.05f);
        // A has no gravity of its own, so it can only sink if B's weight pulls on it through the
        // joint.
        Assert.True(a.Transform.Position.Y < 5f);

        a.Get<PhysicsBody>()!.Enabled = false;
        Assert.False(joint.IsConnected);
        // Re-enabling the body must restore the link without touching the joint. Disabling the
        // joint itself then breaks it while both bodies stay active.
        a.Get<PhysicsBody>()!.Enabled = true;
        Assert.True(joint.IsConnected);
        joint.Enabled = false;
        Assert.False(joint.IsConnected);
    }
}
