using Kiln;

namespace Tavrin;

/// <summary>
/// Switches a character between animated and limp. It collects the bodies, colliders and limb joints of its object
/// and children once, and flips them as a group: limp, the animator is off and physics drives the limbs; animated,
/// the animator drives them and they are kinematic with their colliders off. The living character's own collider
/// and body always end in the opposite state to the limbs.
/// </summary>
public class Ragdoll : ExtendedBehaviour
{
    public StateAnimator? animator;

    // Author-facing names, spelled as the scene files spell them.
#pragma warning disable IDE1006
    public Collider? _collider;

    public PhysicsBody? _rigidbody;
#pragma warning restore IDE1006

    private PhysicsBody[] rbs = [];
    private Collider[] cols = [];
    private LimbJoint[] characterJoints = [];

    public PhysicsBody[] Rigidbodies => rbs;

    public Collider[] Colliders => cols;

    public LimbJoint[] CharacterJoints => characterJoints;

    protected override void OnFirstFrame() => Init();

    /// <summary>Takes the bodies, colliders and joints of this object and its active children; not refreshed later.</summary>
    public void Init()
    {
        rbs = [.. Owner.FindAllInTree<PhysicsBody>()];
        cols = [.. Owner.FindAllInTree<Collider>()];
        characterJoints = [.. Owner.FindAllInTree<LimbJoint>()];
    }

    /// <summary>True: go limp. False: come back to animation.</summary>
    public void Active(bool value)
    {
        if (animator is not null)
        {
            animator.Enabled = !value;
        }
        foreach (PhysicsBody body in rbs)
        {
            body.IsKinematic = !value;
        }
        foreach (Collider collider in cols)
        {
            collider.Enabled = value;
        }
        // After the loops, which found these too: the living character's own parts take the opposite state.
        if (_collider is not null)
        {
            _collider.Enabled = !value;
        }
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = value;
        }
    }

    [Callable]
    public void Die() => Active(true);

    [Callable]
    public void Revive() => Active(false);
}
