using System.Globalization;
using System.Numerics;
using Kiln;
using Tavrin;
using Tavrin.Methods;

/// <summary>
/// The runner: it crosses the board along +X by itself, moved through its character mover. Every frame it falls
/// under gravity, turns towards its heading and loses the run below the fall height; while the run is live it
/// walks or runs on when its way is free, stands facing the player when blocked, and jumps onto the lowest free
/// cell above when the board is still. It finds its way by ray casts alone and keeps no map of the board.
/// </summary>
public class PlayerCtrl : Tavrin.Character, ITriggerContact
{
    private const float FALL_DISTANCE = -5f;
    private const float MAX_JUMP_HEIGHT = 3.5f;
    private const string OBSTACLE_LAYER = "Obstacle";
    private const string DIAMOND_TAG = "Diamond";
    private const string FINAL_TAG = "Final";
    private const string WIN = "Win";
    // How far from what blocks it the runner's centre stands: its swinging arms and legs reach 0.42 from the centre
    // while it turns to the player, so the capsule's own 0.32 would leave them inside the tower it faces.
    private const float STAND_DISTANCE = 0.48f;

    private static readonly Rgba blue = new(0f, 0f, 1f, 1f);
    private static readonly Vector3 worldUp = new(0f, 1f, 0f);

    private static readonly RuntimeSlot<PlayerCtrl> instance = new();

    private float rotationY;
    private readonly List<Vector3> jumpCandidates = new();

    // The author's values below come from the scene; the initialisers are the new-component defaults.
    [Editable]
    internal CharacterMover? controller = null;

    [Editable]
    internal Ragdoll? ragdoll = null;

    [Editable]
    internal float walkDistance = 3f;

    [Editable]
    internal Transform? obstalce = null;

    [Editable]
    internal int obstacleMask = 0;

    public static PlayerCtrl? Instance => Registration.Live(instance);

    /// <summary>The mover's radius: the width of the runner, and the radius of its ground check.</summary>
    public override float Radius => Controller.Radius;

    /// <summary>
    /// Runs while it is less than <see cref="walkDistance"/> ahead of the chasing obstacle (or behind it); with no
    /// obstacle set there is nothing to flee and it walks.
    /// </summary>
    public override bool IsRunning
    {
        get => obstalce is not null && Transform.Position.X - obstalce.Position.X < walkDistance;
        set => base.IsRunning = value;
    }

    /// <summary>Raised at each take-off.</summary>
    public Action? OnJumped { get; set; }

    private CharacterMover Controller => controller ?? throw new InvalidOperationException($"{this} has no character mover set.");

    protected override void OnCreate() => Singletone();

    private void Singletone()
    {
        if (instance[Runtime].Alive())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error: We found more instances than one of '{0}' object.", this), this);
            Owner.Destroy();
            return;
        }
        instance[Runtime] = this;
    }

    protected override void OnFirstFrame()
    {
        rotationY = Transform.EulerAngles.Y;
        onLvlCompleted += Won;
        onGameOver += Die;
    }

    protected override void OnDisable()
    {
        // At a scene change the run controller may already be gone, and with it the events to leave.
        if (global::GameManager.Instance is null)
        {
            return;
        }
        onLvlCompleted -= Won;
        onGameOver -= Die;
    }

    protected override void OnFrame()
    {
        IsGrounded();
        Gravity();
        LookAt(rotationY, smoothRotateTime * Time.FrameTime);
        if (Transform.Position.Y <= FALL_DISTANCE)
        {
            onGameOver?.Invoke();
        }
        // Read after the fall test, so that the decisions stop in the very frame the run ends.
        if (IsGameStarted && !IsGameOver && !IsLvlCompleted)
        {
            Behave();
        }
    }

    /// <summary>The decision of the frame: walk on, stand facing the player, and perhaps jump.</summary>
    public void Behave()
    {
        bool canMove = CanIMove();
        if (canMove || !isGrounded)
        {
            rotationY = 90f;
            _Move = Vector3.UnitX;
            Movement();
        }
        else
        {
            rotationY = 180f;
            _Move = Vector3.Zero;
        }
        // In this order, so that the jump probe's rays are cast only when the board is still and the way blocked.
        if (!BoardManager.IsShifting && !canMove && CanIJump() && isGrounded)
        {
            // It takes off facing its way: the turn to the player was for standing, not for climbing.
            rotationY = 90f;
            Jump();
            OnJumped?.Invoke();
        }
    }

    /// <summary>
    /// Walks on by <see cref="Character.Speed"/> × frame time; on the ground it stops short of the stand distance
    /// from what is ahead, whatever the frame rate, so that it never steps into the tower it will face.
    /// </summary>
    public void Movement()
    {
        float step = Speed * Time.FrameTime;
        if (isGrounded)
        {
            step = MathF.Min(step, MathF.Max(0f, FreeAhead(StandDistance + step) - StandDistance));
        }
        Move(Vector3.UnitX * step);
    }

    private float StandDistance => MathF.Max(STAND_DISTANCE, Radius + Controller.SkinWidth);

    // The distance to the nearest thing of the obstacle mask in front of the runner's column, up to reach.
    private float FreeAhead(float reach)
    {
        float d = 2f * BoardManager.Radius;
        if (d <= 0f)
        {
            return reach;
        }
        Vector3 p = Transform.Position;
        float nearest = reach;
        for (int i = 0; d * i < Controller.Height; i++)
        {
            RayHit hit = PhysicsX.Raycast(p + worldUp * ((d * 0.5f) + (d * i)), Vector3.UnitX, obstacleMask, reach);
            if (hit.Hit)
            {
                nearest = MathF.Min(nearest, hit.Distance);
            }
        }
        return nearest;
    }

    /// <summary>Moves the mover by <paramref name="velocity"/>, sliding along what it meets, then eases the animator values.</summary>
    public override void Move(Vector3 velocity)
    {
        Controller.Move(velocity);
        base.Move(velocity);
    }

    void ITriggerContact.OnTriggerContact(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Three separate tests: one contact may end the run, collect and complete at once.
        if (other.Owner.Layer == Runtime.Physics.Layers.IndexOf(OBSTACLE_LAYER))
        {
            onGameOver?.Invoke();
        }
        if (other.Tag == DIAMOND_TAG)
        {
            other.Owner.Destroy();
            GameData.AddDiamonds(1);
        }
        if (other.Tag == FINAL_TAG)
        {
            onLvlCompleted?.Invoke();
        }
    }

    [Callable]
    public void Won()
    {
        rotationY = 180f;
        animator?.SetTrigger(WIN);
    }

    /// <summary>Goes limp, and blinks when the runner carries a blink.</summary>
    [Callable]
    public void Die()
    {
        ragdoll?.Active(true);
        if (Get<AnimationDamage>() is { } blink)
        {
            StartRoutine(blink.Play(null));
        }
    }

    /// <summary>True when no ray of the front column, one per cell of the runner's height, touches anything ahead.</summary>
    public bool CanIMove()
    {
        float d = 2f * BoardManager.Radius;
        if (d <= 0f)
        {
            // A board without a cell size has no column to step through; the mover still stops at walls.
            return true;
        }
        Vector3 p = Transform.Position;
        float h = Controller.Height;
        float reach = StandDistance + 0.01f;
        bool result = true;
        for (int i = 0; p.Y + h > p.Y + d * i; i++)
        {
            Vector3 origin = p + worldUp * d * 0.5f + worldUp * d * i;
            // Every ray is cast, blocked or not, so the debug view shows the whole column.
            if (PhysicsX.Raycast(origin, Vector3.UnitX, obstacleMask, reach, true).Hit)
            {
                result = false;
            }
        }
        return result;
    }

    /// <summary>True when a free cell ahead, within reach above, has room for the runner; the jump height then fits it.</summary>
    public bool CanIJump()
    {
        float itemRadius = BoardManager.Radius;
        float maxDis = itemRadius * 0.5f + (Radius + Controller.SkinWidth);
        // Asked every frame while blocked: the candidates go into one list kept for the purpose.
        jumpCandidates.Clear();
        FillEmptyRightItemsPositions(itemRadius, maxDis, jumpCandidates);
        return FindJumpablePositions(jumpCandidates, itemRadius, maxDis);
    }

    /// <summary>
    /// The points one cell step apart above the runner, up to the highest jump, where nothing is ahead and nothing
    /// hangs over the runner's head below that point; lowest first.
    /// </summary>
    public List<Vector3> FindEmptyRightItemsPositions(float itemRadius, float maxDis)
    {
        var positions = new List<Vector3>();
        FillEmptyRightItemsPositions(itemRadius, maxDis, positions);
        return positions;
    }

    private void FillEmptyRightItemsPositions(float itemRadius, float maxDis, List<Vector3> positions)
    {
        if (itemRadius <= 0f)
        {
            // No step height: the levels would never pass the highest jump.
            return;
        }
        Vector3 p = Transform.Position;
        for (int a = 1; p.Y + MAX_JUMP_HEIGHT >= p.Y + a * itemRadius; a++)
        {
            Vector3 o = p + worldUp * itemRadius * a;
            bool ahead = PhysicsX.Raycast(o, Vector3.UnitX, obstacleMask, maxDis, true).Hit;
            bool head = PhysicsX.Raycast(p, worldUp, obstacleMask, a * itemRadius, true).Hit;
            if (!ahead && !head)
            {
                positions.Add(o);
            }
        }
    }

    /// <summary>
    /// The first candidate whose column ahead stays clear over the runner's height, with nothing above the
    /// candidate within that height; sets the jump height to reach it. False, and the jump height unchanged,
    /// when none has room.
    /// </summary>
    public bool FindJumpablePositions(List<Vector3> emptyRightItemsPositions, float itemRadius, float maxDis)
    {
        ArgumentNullException.ThrowIfNull(emptyRightItemsPositions);
        if (itemRadius <= 0f)
        {
            // The column would never pass the runner's height.
            return false;
        }
        Vector3 p = Transform.Position;
        float h = Controller.Height;
        foreach (Vector3 o in emptyRightItemsPositions)
        {
            int c = 0;
            while (true)
            {
                if (p.Y + h < p.Y + c * itemRadius)
                {
                    jumpHeight = o.Y - p.Y - 0.25f;
                    return true;
                }
                bool ahead = PhysicsX.Raycast(o + worldUp * itemRadius * c, Vector3.UnitX, obstacleMask, maxDis, true, blue).Hit;
                bool above = PhysicsX.Raycast(o, worldUp, obstacleMask, c * itemRadius, true, blue).Hit;
                if (ahead)
                {
                    break;
                }
                c++;
                if (above)
                {
                    break;
                }
            }
        }
        return false;
    }
}
