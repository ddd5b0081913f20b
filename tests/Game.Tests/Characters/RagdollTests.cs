/*
 * Checks the switch between an animated body and a limp one. Make builds a root with the main
 * collider and body plus one limb, wires the ragdoll to them before placing, and runs a frame. The
 * test then goes limp twice, lets physics run and revives, checking the animator, limb and main
 * parts at each step.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

public sealed class RagdollTests : GameTest
{
    /// <summary>A body whose main collider and body are on the ragdoll's own object, with one limb below it.</summary>
    private (Ragdoll Ragdoll, BoxCollider Main, PhysicsBody MainBody, SphereCollider Limb, PhysicsBody LimbBody, StateAnimator Animator) Make()
    {
        Play(inMemory: true, scenes: ("Ragdoll", scene => { }));
        SceneObject root = SceneObject.CreateTemplate("Body");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        PhysicsBody mainBody = root.Add<PhysicsBody>();
        BoxCollider main = root.Add<BoxCollider>();
        StateAnimator animator = root.Add<StateAnimator>();
        SceneObject limb = SceneObject.CreateTemplate("Limb");
        limb.Transform.SetParent(root.Transform, false);
        limb.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        PhysicsBody limbBody = limb.Add<PhysicsBody>();
        // The limb starts as in the animated state, kinematic with its collider off, so going limp
        // has to change both.
        limbBody.IsKinematic = true;
        SphereCollider sphere = limb.Add<SphereCollider>();
        sphere.Enabled = false;
        Ragdoll ragdoll = root.Add<Ragdoll>();
        ragdoll.animator = animator;
        ragdoll._collider = main;
        ragdoll._rigidbody = mainBody;
        Runtime.Place(root);
        Frames();
        return (ragdoll, main, mainBody, sphere, limbBody, animator);
    }

    [Fact]
    public void GoingLimpHandsTheLimbsToPhysicsAndTheMainPartsTakeTheOppositeState()
    {
        var (ragdoll, main, mainBody, limb, limbBody, animator) = Make();
        // Both arrays include the root's own parts besides the limb's, so the main parts need the
        // opposite state set explicitly.
        Assert.Equal(2, ragdoll.Rigidbodies.Length);
        Assert.Equal(2, ragdoll.Colliders.Length);

        ragdoll.Active(true);
        Assert.False(animator.Enabled);
        Assert.False(limbBody.IsKinematic);
        Assert.True(limb.Enabled);
        Assert.False(main.Enabled);
        Assert.True(mainBody.IsKinematic);

        // A repeated call must set the same state again, not toggle it.
        ragdoll.Active(true);
        Assert.False(animator.Enabled);
        Assert.False(limbBody.IsKinematic);
        Assert.True(limb.Enabled);
        Assert.False(main.Enabled);
        Assert.True(mainBody.IsKinematic);

        Frames(30);
        // The limb started at 3 - 1 = 2.
        Assert.True(limb.Transform.Position.Y < 2f - 0.1f, "the limb falls");

        ragdoll.Revive();
        Assert.True(animator.Enabled);
        Assert.True(limbBody.IsKinematic);
        Assert.False(limb.Enabled);
        Assert.True(main.Enabled);
        Assert.False(mainBody.IsKinematic);
    }
}
