/*
 * Drives the shared character motion through CountingCharacter, a bare subclass that counts
 * landings and opens protected state. Make starts an empty in-memory scene and then adds a floor
 * and the character to its runtime. Tests either place the character by hand and step frames, for
 * gravity and landing, or call a movement method directly and read the result at once. The floor's
 * top is at y = 0, so a height of 0.01 counts as standing and 1 as in the air.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

public sealed class CharacterMotionTests : GameTest
{
    private const float DT = 1f / 60f;

    /// <summary>
    /// Play has to come first, since it provides the Runtime the character is built in.
    /// </summary>
    private CountingCharacter Make(Vector3 at)
    {
        Play(inMemory: true, scenes: ("Motion", scene => { }));
        return CountingCharacter.Make(Runtime, at);
    }

    [Fact]
    public void Lands_once_per_landing_floats_in_between_and_is_held_down_on_the_ground()
    {
        CountingCharacter c = Make(new Vector3(0f, 1f, 0f));
        Frames(3);
        Assert.False(c._IsGrounded);
        Assert.True(c.IsFloating);
        Assert.Equal(0, c.Landings);
        // Gravity adds up once per frame: three frames give 3 * -9.81 / 60, about -0.49.
        Assert.Equal(3 * -9.81f * DT, c.Velocity.Y, 4);

        c.Transform.Position = new Vector3(0f, 0.01f, 0f);
        Frames();
        Assert.Equal(1, c.Landings);
        Assert.False(c.IsFloating);
        // The fall is reset to -2 before this frame's gravity is added.
        Assert.Equal(-2f - 9.81f * DT, c.Velocity.Y, 4);
        // Staying on the ground must neither count as another landing nor let the fall speed build
        // up, so it is the same after 20 more frames.
        Frames(20);
        Assert.Equal(1, c.Landings);
        Assert.Equal(-2f - 9.81f * DT, c.Velocity.Y, 4);

        c.Transform.Position = new Vector3(0f, 1f, 0f);
        Frames();
        Assert.True(c.IsFloating);
        c.Transform.Position = new Vector3(0f, 0.01f, 0f);
        Frames();
        Assert.Equal(2, c.Landings);
    }

    /// <summary>
    /// The speed is sqrt(2 * 9.81 * gravityScale * height): height 5 gives sqrt(98.1), about 9.90.
    /// A negative height must give 0, not the NaN of a negative root.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 9.9045444f)]
    [InlineData(0.75f, 1f, 3.8360136f)]
    [InlineData(1.75f, 2f, 8.2867365f)]
    [InlineData(-1f, 1f, 0f)]
    public void A_jump_takes_off_at_the_speed_that_rises_its_height(float height, float gravityScale, float speed)
    {
        CountingCharacter c = Make(new Vector3(0f, 0.01f, 0f));
        c.gravityScale = gravityScale;
        c.JumpHeight = height;
        c.Jump();
        Assert.Equal(speed, c.Velocity.Y, 4);
    }

    [Fact]
    public void Runs_at_running_speed_and_walks_otherwise_and_eases_the_animator_towards_the_doubled_input()
    {
        CountingCharacter c = Make(new Vector3(0f, 0.01f, 0f));
        Assert.Equal(3f, c.Speed);
        c.IsRunning = true;
        Assert.Equal(10f, c.Speed);

        c._Move = Vector3.UnitX;
        // Easing advances per call to Move, so enough calls reach the target without stepping
        // frames: input 1 doubled is 2 when running and stays 1 when walking.
        for (int i = 0; i < 300; i++)
        {
            c.Move(Vector3.Zero);
        }
        Assert.Equal(2f, c.Animator_MoveX, 2);
        c.IsRunning = false;
        float once = c.Animator_MoveX;
        c.Move(Vector3.Zero);
        float afterOne = c.Animator_MoveX;
        c.Move(Vector3.Zero);
        Assert.True(once > afterOne && afterOne > c.Animator_MoveX, "each call advances the easing towards 1");
    }

    [Fact]
    public void The_ray_fan_casts_all_five_and_finds_ground_under_a_single_outer_ray()
    {
        // Standing over the floor's edge: only the ray 0.25 towards -X is over the floor (which ends at x = 2).
        CountingCharacter c = Make(new Vector3(2.2f, 0.01f, 0f));
        Frames();
        Collider body = c.Owner.Get<CapsuleCollider>()!;
        Runtime.Debug.Recording = true;
        Assert.True(c.IsGroundedRaycast(body, 0.25f, 0.1f, Layers.Mask("Tile"), debug: true));
        // Five red lines although one ray hits: the fan does not stop at its first hit.
        Assert.Equal(5, Runtime.Debug.Shapes.Count(s => s.Colour == Rgba.Red));
        // An offset of 0.1 puts the nearest ray at x = 2.1, still past the floor's edge at 2,
        // whereas 0.25 reaches 1.95.
        Assert.False(c.IsGroundedRaycast(body, 0.1f, 0.1f, Layers.Mask("Tile")));
        // With no ground distance the rays end at the collider's bottom, 0.01 above the floor.
        Assert.False(c.IsGroundedRaycast(body, 0.25f, 0f, Layers.Mask("Tile")));
        Assert.True(c.IsGroundedRaycast(body, 0.25f, 0.02f, Layers.Mask("Tile")));
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-2f, -1f)]
    [InlineData(0.5f, 0.5f)]
    public void Limits_x_into_a_range(float x, float expected)
    {
        CountingCharacter c = Make(new Vector3(x, 5f, 7f));
        c.LimitPositionX(-1f, 1f);
        Assert.Equal(new Vector3(expected, 5f, 7f), c.Transform.Position);
    }

    [Fact]
    public void Facing_turns_towards_horizontal_movement_or_world_forward_without_it()
    {
        CountingCharacter c = Make(new Vector3(0f, 5f, 0f));
        Vector3 last = c.Transform.Position;
        c.Transform.Position = new Vector3(1f, 7f, 0f);
        c.LookAtMovementDirection(ref last, c.Transform, 60f);
        Assert.True(Vector3.Distance(Vector3.UnitX, c.Transform.Forward) < 1e-4f, $"{c.Transform.Forward}");
        // The method moves the reference position up to the current one, so the next call sees no
        // movement and turns to world forward.
        Assert.Equal(c.Transform.Position, last);

        c.LookAtMovementDirection(ref last, c.Transform, 60f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, c.Transform.Forward) < 1e-4f, $"{c.Transform.Forward}");

        c.Transform.Rotation = Euler.ToRotation(new Vector3(20f, 30f, 0f));
        // Rotate adds to the yaw and drops the pitch: 30 + 15 = 45, with the 20 of pitch gone.
        c.Rotate(15f);
        Assert.Equal(new Vector3(0f, 45f, 0f), c.Transform.EulerAngles, new Tolerance(1e-3f));
        c.LookAt(135f, 0.5f);
        // Half way from 45 to 135 is 90.
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 2);
    }

    private sealed class Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < within;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
