using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// The motion every walking character shares: vertical velocity under scaled gravity, a grounded state with a
/// landing hook, a jump to a given height, walking and running speeds, eased animator movement values and the
/// facing operations. Only the vertical part of the velocity ever changes; derived classes move sideways
/// themselves.
/// </summary>
public class Character : Shared.Character
{
    private const float GRAVITY = -9.81f;
    private const string MOVE_X = "MoveX";
    private const string MOVE_Y = "MoveY";
    private const string FLOAT = "Float";

    private Vector3 velocity;

    protected bool isGrounded;
    protected bool wasGrounded;
    protected float smoothAnimValVelX;
    protected float smoothAnimValVelY;

    [Editable]
    protected internal StateAnimator? animator;

    [Editable]
    protected internal Collider? groundCollider;

    [Editable]
    protected internal int groundMask;

    [Editable]
    protected internal float gravityScale = 1f;

    [Editable]
    protected internal float jumpHeight = 5f;

    [Editable]
    protected internal float walkSpeed = 3f;

    [Editable]
    protected internal float runSpeed = 10f;

    [Editable]
    protected internal float smoothMoveTime = 0.3f;

    [Editable]
    protected internal float smoothRotateTime = 3f;

    public virtual bool IsRunning { get; set; }

    public float Speed => IsRunning ? runSpeed : walkSpeed;

    // The leading underscore keeps these apart from the fields and methods of the same name.
#pragma warning disable IDE1006
    public bool _IsGrounded => isGrounded;

    public Vector3 _Move { get; set; }
#pragma warning restore IDE1006

    public bool IsFloating
    {
        get => Animator.GetBool(FLOAT);
        set => Animator.SetBool(FLOAT, value);
    }

#pragma warning disable IDE1006
    public float Animator_MoveX
    {
        get => Animator.GetFloat(MOVE_X);
        set => Animator.SetFloat(MOVE_X, value);
    }

    public float Animator_MoveY
    {
        get => Animator.GetFloat(MOVE_Y);
        set => Animator.SetFloat(MOVE_Y, value);
    }
#pragma warning restore IDE1006

    public Vector3 Velocity => velocity;

    /// <summary>The radius of the ground-check sphere.</summary>
    public virtual float Radius => 0.25f;

    private StateAnimator Animator => animator ?? throw new InvalidOperationException($"{this} has no animator set.");

    protected override void OnFrame()
    {
        IsGrounded();
        Gravity();
    }

    /// <summary>Adds one frame of scaled gravity to the vertical velocity and moves by one frame of it.</summary>
    public void Gravity()
    {
        // Held down firmly while on the ground, so that walking down a seam does not start a fall.
        if (isGrounded && velocity.Y < 0f)
        {
            velocity.Y = -2f;
        }
        velocity.Y += gravityScale * GRAVITY * Time.FrameTime;
        Move(velocity * Time.FrameTime);
    }

    /// <summary>Displaces the character by <paramref name="velocity"/>; here only the animator values follow <see cref="_Move"/>.</summary>
    public virtual void Move(Vector3 velocity)
    {
        Animator_MoveX = GetAnimMoveVal(_Move.X, Animator_MoveX, ref smoothAnimValVelX);
        Animator_MoveY = GetAnimMoveVal(_Move.Y, Animator_MoveY, ref smoothAnimValVelY);
    }

    /// <summary>Sets the take-off speed that carries the character <see cref="jumpHeight"/> up under its gravity.</summary>
    public virtual void Jump()
    {
        // A negative product has no real root; a jump that cannot rise does not rise, rather than poisoning the
        // velocity with NaN.
        float product = jumpHeight * -2f * GRAVITY * gravityScale;
        velocity.Y = product > 0f ? MathF.Sqrt(product) : 0f;
    }

    /// <summary>Refreshes the grounded state, tells <see cref="OnGrounded"/> on landing and mirrors the air time into "Float".</summary>
    public virtual void IsGrounded()
    {
        // Only a jump ever sends the velocity up. While it rises, the ground check still touches the step it leaves
        // for a few frames, and that must not count as standing: it would start the jump again and turn the
        // character as if it were still blocked.
        isGrounded = velocity.Y <= 0f && IsGroundedSphere(GroundCollider, Radius, groundMask, true);
        if (isGrounded && !wasGrounded)
        {
            OnGrounded();
        }
        wasGrounded = isGrounded;
        IsFloating = !isGrounded;
    }

    /// <summary>Called once per landing, in the first frame the ground check succeeds after one in which it failed.</summary>
    public virtual void OnGrounded()
    {
    }

    public void LookAtMovementDirection(ref Vector3 lastPos) => LookAtMovementDirection(ref lastPos, Transform, 10f);

    /// <summary>
    /// Turns <paramref name="target"/> towards the horizontal movement since <paramref name="lastPos"/>, or towards
    /// world +Z when there was none, by frame time × <paramref name="smoothTime"/> of the way.
    /// </summary>
    public void LookAtMovementDirection(ref Vector3 lastPos, Transform target, float smoothTime = 10f)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector3 position = Transform.Position;
        Vector3 moved = Vector3X.IgnoreY(position - lastPos);
        Vector3 direction = moved.Length() > float.Epsilon ? moved : Vector3.UnitZ;
        target.Rotation = Turn(target.Rotation, Rotations.Look(direction, new Vector3(0f, 1f, 0f)), Time.FrameTime * smoothTime);
        lastPos = position;
    }

    public void LimitPositionX(float min, float max)
    {
        Vector3 p = Transform.Position;
        if (p.X < min)
        {
            p.X = min;
        }
        else if (p.X > max)
        {
            p.X = max;
        }
        Transform.Position = p;
    }

    /// <summary>Turns by <paramref name="x"/> degrees about world up from the present heading; any tilt is dropped.</summary>
    public void Rotate(float x) => Transform.Rotation = Heading(Transform.EulerAngles.Y + x);

    public void LookAt(float angle) => LookAt(angle, smoothRotateTime * Time.FrameTime);

    /// <summary>Turns the fraction <paramref name="t"/> of the way towards a heading of <paramref name="angle"/> degrees about world up.</summary>
    public void LookAt(float angle, float t) => Transform.Rotation = Turn(Transform.Rotation, Heading(angle), t);

    /// <summary>The next eased value of an animator movement parameter; running doubles the target.</summary>
    public float GetAnimMoveVal(float move, float currentVal, ref float smoothVal)
    {
        float target = move * (IsRunning ? 2f : 1f);
        return CriticalDamping.Towards(currentVal, target, ref smoothVal, smoothMoveTime, float.PositiveInfinity, Time.FrameTime);
    }

    protected override void OnDebugDraw()
    {
        if (groundCollider is null)
        {
            return;
        }
        Vector3 p = Transform.Position;
        Runtime.Debug.WireSphere(new Vector3(p.X, groundCollider.Bounds.Min.Y, p.Z), Radius, Rgba.Yellow);
    }

    private Collider GroundCollider => groundCollider ?? throw new InvalidOperationException($"{this} has no ground collider set.");

    private static Quaternion Heading(float degrees) => Euler.ToRotation(new Vector3(0f, degrees, 0f));

    // A fraction past the whole way would turn beyond the target (a long frame times a fast turn).
    private static Quaternion Turn(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, Math.Clamp(t, 0f, 1f));
}
