/*
 * Drives a character capsule over boards of unit boxes and single boxes, and checks where it ends
 * up, whether it is grounded and which move flags it returns. Most tests build the level, place
 * the mover with Runner, wrap it in a Walker and call Step once per simulated frame. No test here
 * runs a runtime frame, so the motion comes from direct calls to Move. Walker carries the fall
 * speed from one step to the next, so one Walker has to serve a whole run. Expected heights go
 * through FeetOn, because the capsule rests a skin's width above a surface.
 */
using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>The character mover on boards of unit boxes (see <see cref="TileBoard"/>): the top of row 0 is at 0.5.</summary>
public class CharacterMoverTests : PhysicsTest
{
    /// <summary>
    /// With SKIN this puts the capsule's centre 0.27 from a wall that stops it.
    /// </summary>
    private const float RADIUS = 0.25f;
    /// <summary>
    /// The gap kept to walls, floors and ceilings, which every expected resting position has to
    /// include.
    /// </summary>
    private const float SKIN = 0.02f;
    /// <summary>
    /// The climbing tests straddle this value: 0.29 is climbed, 0.35 is not.
    /// </summary>
    private const float STEP = 0.3f;
    private const float DT = 1f / 60f;

    /// <summary>
    /// The centre is half the height, 0.75 of 1.5, so the transform's position is the capsule's
    /// lowest point and can be compared with surface heights directly.
    /// </summary>
    private CharacterMover Runner(Vector3 feet)
    {
        var o = CreateObject("Runner");
        o.Transform.Position = feet;
        return o.Add<CharacterMover>(m =>
        {
            m.Radius = RADIUS;
            m.Height = 1.5f;
            m.Centre = new Vector3(0f, 0.75f, 0f);
            m.SkinWidth = SKIN;
            m.StepHeight = STEP;
        });
    }

    /// <summary>Moves once per frame with gravity, as the game's characters do.</summary>
    private sealed class Walker
    {
        private readonly CharacterMover mover;
        /// <summary>
        /// Vertical speed in units a second, negative downwards; kept between steps so that a fall
        /// gathers speed.
        /// </summary>
        private float fall;

        public Walker(CharacterMover mover) => this.mover = mover;

        public MoveFlags Step(Vector3 walk)
        {
            // IsGrounded is the outcome of the previous move. On the ground the speed is held at
            // -0.5, not zero, so each step still presses about 0.008 down and meets the floor
            // again; in the air each step adds about 0.16 of downward speed.
            fall = mover.IsGrounded ? -0.5f : fall - 9.81f * DT;
            // Only X and Z of the walk are used; the vertical part comes from the fall speed
            // alone.
            return mover.Move(new Vector3(walk.X * DT, fall * DT, walk.Z * DT));
        }
    }

    /// <summary>
    /// The height at which the feet rest on a surface whose top is given.
    /// </summary>
    private static float FeetOn(float top) => top + SKIN;

    /// <summary>
    /// Each tile is a box of its own, so the capsule could catch on the edge where two meet even
    /// though the floor is level.
    /// </summary>
    [Fact]
    public void WalkingAcrossTwentySeamsKeepsAConstantSpeedAndHeight()
    {
        TileBoard.Build(Runtime.Scene, new string('#', 26));
        CharacterMover mover = Runner(new Vector3(1f, FeetOn(TileBoard.TOP), 0f));
        var walker = new Walker(mover);
        // A step without walking settles the mover on the ground before its speed is measured.
        walker.Step(Vector3.Zero);
        Assert.True(mover.IsGrounded);
        const float SPEED = 3f;

        // At 0.05 a frame, 21 units take about 420 frames, from x 1 to 22, which crosses the seams
        // from 1.5 to 21.5.
        int frames = (int)MathF.Ceiling(21f / (SPEED * DT));
        for (int i = 0; i < frames; i++)
        {
            // Measured afresh each frame, so a snag is caught at the seam where it happens and is
            // not hidden in the total.
            float before = mover.Transform.Position.X;
            walker.Step(new Vector3(SPEED, 0f, 0f));
            Vector3 p = mover.Transform.Position;
            Assert.True(MathF.Abs(p.X - before - SPEED * DT) < 1e-4f, $"Snagged at x {before}: moved {p.X - before}.");
            Assert.True(MathF.Abs(p.Y - FeetOn(TileBoard.TOP)) < 2e-3f, $"Height {p.Y} at x {p.X}.");
            Assert.True(MathF.Abs(p.Z) < 1e-4f, $"Drifted to z {p.Z} at x {p.X}.");
            Assert.True(mover.IsGrounded, $"Lost the ground at x {p.X}.");
        }
        // The hundredth below 22 leaves room for rounding summed over all the frames.
        Assert.True(mover.Transform.Position.X >= 21.99f);
    }

    [Fact]
    public void SolidCollidersOnItsOwnPartsNeitherBlockNorPushTheCharacter()
    {
        TileBoard.Build(Runtime.Scene, new string('#', 8));
        CharacterMover mover = Runner(new Vector3(1f, FeetOn(TileBoard.TOP), 0f));
        // A carried box at the chest and a hand below it, both inside the capsule's way.
        var carried = CreateObject("Carried");
        carried.Transform.SetParent(mover.Transform, false);
        carried.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0f);
        carried.Add<BoxCollider>(b => b.Size = new Vector3(0.2f));
        var hand = CreateObject("Hand");
        // The hand hangs from the box, not from the mover, so colliders deeper than direct
        // children have to be left out too. Its height is 1.2 - 0.5 = 0.7.
        hand.Transform.SetParent(carried.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        hand.Add<SphereCollider>(c => c.Radius = 0.1f);
        var walker = new Walker(mover);

        for (int i = 0; i < 60; i++)
        {
            walker.Step(new Vector3(3f, 0f, 0f));
        }

        // 60 steps of 0.05 from x 1 make 4 only if nothing held the character back or pushed it
        // on.
        Assert.Equal(4f, mover.Transform.Position.X, 2);
        Assert.True(MathF.Abs(mover.Transform.Position.Y - FeetOn(TileBoard.TOP)) < 2e-3f, $"height {mover.Transform.Position.Y}");
    }

    [Fact]
    public void WalkingIntoAWallStopsItsSkinAwayFromTheFace()
    {
        TileBoard.Build(Runtime.Scene, """
            ......##
            ......##
            ########
            """);
        CharacterMover mover = Runner(new Vector3(1f, FeetOn(TileBoard.TOP), 0f));
        var walker = new Walker(mover);

        // Only the last step's flags matter: the wall is reached after about 85 steps, so by the
        // end the mover is pressing against it.
        MoveFlags last = MoveFlags.None;
        for (int i = 0; i < 180; i++)
        {
            last = walker.Step(new Vector3(3f, 0f, 0f));
        }

        // The wall's face is at x 5.5.
        Assert.Equal(5.5f - RADIUS - SKIN, mover.Transform.Position.X, 3);
        Assert.Equal(FeetOn(TileBoard.TOP), mover.Transform.Position.Y, 2);
        Assert.True(last.HasFlag(MoveFlags.Sides));
        Assert.True(mover.IsGrounded);
        // The runner's probe (radius + skin + 0.01 ahead) reaches the wall; a shorter one does not.
        Vector3 probe = mover.Transform.Position + new Vector3(0f, 1f, 0f);
        // The ray starts inside the mover's own capsule, which it does not report. The gap to the
        // wall is 0.27, so a ray of 0.28 meets it and one of 0.26 falls short.
        Assert.True(World.CastRay(probe, Vector3.UnitX, RADIUS + SKIN + 0.01f).Hit);
        Assert.False(World.CastRay(probe, Vector3.UnitX, RADIUS + SKIN - 0.01f).Hit);
    }

    [Fact]
    public void MovingAslantIntoAWallSlidesAlongIt()
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        // The wall is 1 thick about x 3.5, so its near face is at x 3.
        Box("Wall", new Vector3(3.5f, 1f, 0f), new Vector3(1f, 2f, 30f));
        CharacterMover mover = Runner(new Vector3(0f, FeetOn(0f), 0f));
        var walker = new Walker(mover);

        // The wall is met after about 55 of the 120 steps; the rest are spent sliding.
        for (int i = 0; i < 120; i++)
        {
            walker.Step(new Vector3(3f, 0f, 2f));
        }

        Vector3 p = mover.Transform.Position;
        Assert.Equal(3f - RADIUS - SKIN, p.X, 3);
        // Sliding keeps the whole of the motion along the wall: 2 units a second for 2 s.
        Assert.Equal(4f, p.Z, 1);
        Assert.Equal(FeetOn(0f), p.Y, 2);
    }

    /// <summary>
    /// An edge contact can yield a slanted normal, which would push a falling capsule sideways. The
    /// case just past the seam makes the contact uneven.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.5f + 0.001f)]
    [InlineData(2.5f)]
    public void FallingOntoASeamCornerLandsWithoutDrift(float x)
    {
        // Two rows meet at x 0.5 and at 2.5 the board ends: the capsule lands on the seam or on the corner.
        TileBoard.Build(Runtime.Scene, """
            ###
            ###
            """);
        // The fall of about 2.5 units takes some 43 steps, so the rest of the 120 would show a
        // slow creep after landing.
        CharacterMover mover = Runner(new Vector3(x, 4f, 0f));
        var walker = new Walker(mover);

        for (int i = 0; i < 120; i++)
        {
            walker.Step(Vector3.Zero);
        }

        Vector3 p = mover.Transform.Position;
        Assert.True(mover.IsGrounded);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(FeetOn(1.5f), p.Y, 2);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    public void AStepBelowTheStepHeightIsClimbedAndOneAboveStopsTheCharacter(float height, bool climbs)
    {
        TileBoard.Build(Runtime.Scene, new string('#', 12));
        // The step's face is at x 4.
        Box("Step", new Vector3(6f, TileBoard.TOP + height / 2f, 0f), new Vector3(4f, height, 1f));
        // Unhindered, 120 steps lead from x 1 to 7, still on the step, which spans 4 to 8.
        CharacterMover mover = Runner(new Vector3(1f, FeetOn(TileBoard.TOP), 0f));
        var walker = new Walker(mover);

        for (int i = 0; i < 120; i++)
        {
            walker.Step(new Vector3(3f, 0f, 0f));
        }

        Vector3 p = mover.Transform.Position;
        Assert.True(mover.IsGrounded);
        if (climbs)
        {
            // Asking for 6 and not 7 allows for some distance lost while climbing.
            Assert.True(p.X > 6f, $"Stopped at {p}.");
            Assert.Equal(FeetOn(TileBoard.TOP + height), p.Y, 2);
        }
        else
        {
            Assert.Equal(4f - RADIUS - SKIN, p.X, 2);
            Assert.Equal(FeetOn(TileBoard.TOP), p.Y, 2);
        }
    }

    [Fact]
    public void WalkingOverAGapFallsThroughIt()
    {
        TileBoard.Build(Runtime.Scene, "#####..#####");
        CharacterMover mover = Runner(new Vector3(1f, FeetOn(TileBoard.TOP), 0f));
        var walker = new Walker(mover);
        // NaN means the ground has not been left yet, so only the first loss of ground is
        // recorded.
        float leftGroundAt = float.NaN;

        for (int i = 0; i < 180; i++)
        {
            walker.Step(new Vector3(2f, 0f, 0f));
            if (!mover.IsGrounded && float.IsNaN(leftGroundAt))
            {
                leftGroundAt = mover.Transform.Position.X;
            }
        }

        // The last tile before the gap ends at 4.5; the capsule's rounded bottom rolls off its edge.
        Assert.InRange(leftGroundAt, 4.5f, 4.5f + RADIUS + 0.05f);
        Assert.False(mover.IsGrounded);
        // Below -1 the feet are clear of the tiles' undersides at -0.5, so the character fell
        // through and did not catch on the far side.
        Assert.True(mover.Transform.Position.Y < -1f, $"Still at {mover.Transform.Position}.");
    }

    [Fact]
    public void AJumpIsStoppedByACeilingAndLandsBackOnTheFloor()
    {
        TileBoard.Build(Runtime.Scene, """
            #####
            .....
            .....
            #####
            """);
        CharacterMover mover = Runner(new Vector3(2f, FeetOn(TileBoard.TOP), 0f));
        // A small move down first makes contact with the floor, so the jump starts from the
        // ground.
        mover.Move(new Vector3(0f, -0.01f, 0f));

        // The head starts at 2.02, so only 0.46 of the 2 units is free before the skin meets the
        // ceiling.
        MoveFlags flags = mover.Move(new Vector3(0f, 2f, 0f));

        // The ceiling's underside is at 2.5 and the capsule is 1.5 tall.
        Assert.True(flags.HasFlag(MoveFlags.Above));
        Assert.Equal(2.5f - 1.5f - SKIN, mover.Transform.Position.Y, 2);
        Assert.False(mover.IsGrounded);
        var walker = new Walker(mover);
        for (int i = 0; i < 60; i++)
        {
            walker.Step(Vector3.Zero);
        }
        Assert.True(mover.IsGrounded);
        Assert.Equal(FeetOn(TileBoard.TOP), mover.Transform.Position.Y, 2);
    }

    [Fact]
    public void ACharacterStartingInsideATileIsPushedOut()
    {
        TileBoard.Build(Runtime.Scene, "###");
        // The feet start 0.2 below the tile's top at 0.5.
        CharacterMover mover = Runner(new Vector3(1f, 0.3f, 0f));

        // The motion asked for is downwards, so any rise comes from being pushed out.
        mover.Move(new Vector3(0f, -0.01f, 0f));

        Assert.True(mover.Transform.Position.Y >= TileBoard.TOP, $"Still sunk at {mover.Transform.Position}.");
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void TriggersNeitherBlockNorCarryTheCharacter()
    {
        TileBoard.Build(Runtime.Scene, new string('#', 10));
        Box("Mist", new Vector3(4f, 1.5f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        // The bridge lies past the board's end at 9.5, with its top level with the tiles: if it
        // were solid, the feet would stay near 0.52.
        Box("Bridge", new Vector3(12f, 0f, 0f), new Vector3(4f, 1f, 1f), trigger: true);
        CharacterMover mover = Runner(new Vector3(1f, FeetOn(TileBoard.TOP), 0f));
        var walker = new Walker(mover);

        for (int i = 0; i < 250; i++)
        {
            walker.Step(new Vector3(3f, 0f, 0f));
        }

        Assert.True(mover.Transform.Position.X > 12f);
        Assert.True(mover.Transform.Position.Y < 0f, "The trigger bridge held the character up.");
    }

    [Fact]
    public void ASwitchedOffMoverDoesNotMove()
    {
        // The world is empty, so nothing but the switch can hold the mover back.
        CharacterMover mover = Runner(Vector3.Zero);
        mover.Enabled = false;
        Assert.Equal(MoveFlags.None, mover.Move(Vector3.One));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }
}
