/*
 * Drives the runner across small text-map boards on real physics and checks how it waits, walks,
 * runs, jumps, falls, wins and loses. A test first calls Load, which plays the map and, unless
 * start is false, starts the run; Runner, Run, At and Heading read the live instances and so work
 * only after that. Frames, Seconds and Until then move time on at 60 frames a second, and the
 * state is read between frames. In the maps one character is a cell of one unit, the first column
 * is x = 0 and the bottom row is centred on y = 0.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

public sealed class RunnerScenarioTests : RunnerTest
{
    private const float WALK = 2f;
    private const float RUN = 6f;
    /// <summary>
    /// The top of the bottom row lies at y = 0.5 and the runner's position rests slightly below it;
    /// standing n rows higher adds exactly n.
    /// </summary>
    private const float STANDING_Y = 0.5f - RunnerBoard.REST_BELOW_FLOOR;

    [Fact]
    public void WaitsInPlaceUntilTheRunStartsThenWalksAlongXAtWalkingSpeed()
    {
        Load("""
            R . . . . . . . . . . .
            # # # # # # # # # # # #
            """, start: false);
        Seconds(1f);
        Assert.Equal(0f, At.X, 4);
        Assert.Equal(STANDING_Y, At.Y, 2);

        Run.GameStartBtn();
        // One frame passes before measuring, so the loop compares frames that both belong to the
        // started run.
        Frames();
        // 120 frames at 2/60 cover 4 units, which keeps the runner well inside the twelve cells of
        // floor.
        for (int i = 0; i < 120; i++)
        {
            float x = At.X;
            Frames();
            Assert.Equal(WALK / 60f, At.X - x, 4);
        }
        Assert.Equal(STANDING_Y, At.Y, 2);
        Assert.Equal(90f, Heading, 1);
        Assert.True(Runner._IsGrounded);
    }

    [Fact]
    public void RunsWhileLessThanTheWalkDistanceAheadOfTheChaserThenWalks()
    {
        Load("""
            X R . . . . . . . . . .
            # # # # # # # # # # # #
            """);
        Frames();
        // The chaser is taken to stay at its own cell, x = 0. The runner starts at x = 1, runs 0.1
        // a frame up to x = 3 in about 20 frames, then walks about 150 frames to x = 8.
        float chaserX = 0f;
        int running = 0;
        int walking = 0;
        while (At.X < 8f)
        {
            float x = At.X;
            Frames();
            float step = At.X - x;
            // The gap is judged by the position before the frame, because that is what the step
            // just taken was chosen from.
            if (x - chaserX < 3f)
            {
                Assert.Equal(RUN / 60f, step, 4);
                running++;
            }
            else
            {
                Assert.Equal(WALK / 60f, step, 4);
                walking++;
            }
        }
        // Without this the loop could pass with one of the two speeds never seen.
        Assert.True(running > 10 && walking > 10, $"running {running} frames, walking {walking}");
    }

    [Fact]
    public void StandsFacingThePlayerBeforeAWallTwoCellsHighWithNoRoomAbove()
    {
        // The gap above the two wall cells is a single cell high, closed by the top row, so the
        // runner has to stop instead of climbing.
        Load("""
            . . . # # #
            . . . . . .
            . . . # # #
            R . . # # #
            # # # # # #
            """);
        Seconds(4f);
        // The wall's first column is centred on x = 3, which puts its face at 2.5.
        Assert.Equal(2.5f - RunnerBoard.STAND_DISTANCE, At.X, 2);
        Assert.Equal(STANDING_Y, At.Y, 2);
        Assert.True(Runner._IsGrounded);
        Assert.Equal(180f, Heading, 0);
        Assert.Equal(Vector3.Zero, Runner._Move);
        // Heading holds the yaw alone; comparing the forward vector also catches a runner that is
        // tilted.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Runner.Transform.Forward) < 0.01f);
    }

    [Fact]
    public void StandsClearOfTheTowerItFacesInEveryFrameOfTheWalkAndTheTurn()
    {
        Load("""
            . . . # # #
            . . . # # #
            . . . # # #
            R . . # # #
            # # # # # #
            """);
        float nearest = float.NegativeInfinity;
        // Four seconds take in the approach and the turn. Measuring after every frame matters
        // because a limb can swing into the wall halfway through the turn and be clear again at
        // the end.
        for (int i = 0; i < 240; i++)
        {
            Frames();
            nearest = MathF.Max(nearest, FrontOfModel());
        }
        Assert.Equal(180f, Heading, 0);
        Assert.True(nearest < 2.5f - 0.02f, $"the runner's model reaches x = {nearest}, the tower's face is at 2.5");
    }

    // The largest x any vertex of the runner's drawn parts reaches.
    private float FrontOfModel()
    {
        float front = float.NegativeInfinity;
        foreach (MeshRenderer part in Runner.Owner.FindAllInTree<MeshRenderer>())
        {
            // Vertices are kept in the part's own space, so each part needs its current matrix;
            // the result holds for the pose of the last frame run.
            Matrix4x4 toWorld = part.Transform.LocalToWorld;
            foreach (Vector3 v in part.mesh!.Vertices)
            {
                front = MathF.Max(front, Vector3.Transform(v, toWorld).X);
            }
        }
        return front;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void JumpsOntoAStepAndWalksOn(int rows)
    {
        // For one row the third line is left empty and the step is just the blocks beside R; for
        // two rows it gains a second layer.
        Load($"""
            . . . . . . . . .
            . . . . . . . . .
            {(rows == 1 ? "" : ". . . # # # # # #")}
            R . . # # # # # #
            # # # # # # # # #
            """);
        // Past 3.5 the runner has left the first column of the step behind, so it is on top and
        // not hanging at the edge.
        Assert.True(Until(() => At.X > 3.5f, 5f), $"still at {At}");
        // Half a second lets the jump end before the height is compared.
        Seconds(0.5f);
        Assert.Equal(rows + STANDING_Y, At.Y, 2);
        float x = At.X;
        Seconds(1f);
        Assert.Equal(x + WALK, At.X, 1);
        Assert.Equal(rows + STANDING_Y, At.Y, 2);
    }

    [Fact]
    public void DoesNotJumpWhileTheBoardIsShiftingAndJumpsOnceItIsStill()
    {
        Load("""
            . . . . . . . .
            . . . . . . . .
            R . . # # # # #
            # # # # # # # #
            """);
        // The wall is about a second's walk away, so within these three seconds the runner reaches
        // it and would have jumped if shifting did not hold it back.
        BoardManager.Instance!.IsShifting = true;
        Seconds(3f);
        Assert.Equal(STANDING_Y, At.Y, 2);
        // A downward speed is counted as 0, so the check fails on upward movement alone.
        Assert.Equal(0f, Runner.Velocity.Y < 0f ? 0f : Runner.Velocity.Y);

        BoardManager.Instance!.IsShifting = false;
        Assert.True(Until(() => At.X > 3f, 3f), $"still at {At}");
        Seconds(0.5f);
        Assert.Equal(1f + STANDING_Y, At.Y, 2);
    }

    [Fact]
    public void FallingIntoAPitLosesTheRunInEveryFrameBelowTheFallHeight()
    {
        Load("""
            R . . . . . .
            # # # . # # #
            """);
        int raised = 0;
        // The handler can be attached only after Load, since the runner does not exist before it.
        Runner.onGameOver += () => raised++;
        int framesBelow = 0;
        Assert.True(Until(() => At.Y < 0f, 5f), $"never fell: {At}");
        for (int i = 0; i < 120; i++)
        {
            Frames();
            if (At.Y <= -5f)
            {
                framesBelow++;
            }
            // The event is raised again in each frame at or below −5, so listeners must bear
            // repeats, whereas the "Game Fail" line checked further down is logged a single time.
            Assert.Equal(framesBelow, raised);
        }
        Assert.True(framesBelow > 30, $"{framesBelow} frames below");
        Assert.True(Run.IsGameOver);
        Assert.True(Log.Infos.Count(l => l.StartsWith("Game Fail", StringComparison.Ordinal)) == 1);
    }

    [Fact]
    public void WalkingIntoADiamondAddsOneToTheSavedDiamondsAndRemovesIt()
    {
        Load("""
            R . . D . .
            # # # # # #
            """);
        // Both counts are read from the save file, so the pick-up has to reach the disk and not
        // just memory.
        int before = Data.FromJson(File.ReadAllText(SavePath)).Diamonds;
        Assert.True(Until(() => At.X > 4f, 5f));
        Assert.Equal(before + 1, Data.FromJson(File.ReadAllText(SavePath)).Diamonds);
        Assert.Null(Runtime.Scene.FindObject("Diamond"));
    }

    [Fact]
    public void ReachingTheFinalAreaCompletesTheLevelTurnsToFaceThePlayerAndCheersOnce()
    {
        Load("""
            R . . F . .
            # # # # # #
            """);
        int completed = 0;
        Runner.onLvlCompleted += () => completed++;
        Assert.True(Until(() => Run.IsLvlCompleted, 5f));
        // Taken in the frame the level completes; the same x four seconds later shows that the
        // runner turns on the spot.
        float x = At.X;
        Seconds(4f);
        Assert.Equal(1, completed);
        Assert.Equal(x, At.X, 3);
        Assert.Equal(180f, Heading, 0);
        Assert.Equal(RunnerPoses.WIN, Animator.CurrentState);
        // The flag is down again while the win state still plays, so it cannot set off a second
        // cheer.
        Assert.False(Animator.GetBool("Win"));
    }

    [Fact]
    public void TouchingAnObstacleLosesTheRunAndTheBodyFallsLimpInOnePiece()
    {
        Load("""
            R . . O . .
            # # # # # #
            """);
        Assert.True(Until(() => Run.IsGameOver, 5f));
        Ragdoll ragdoll = Runner.Owner.Get<Ragdoll>()!;
        Transform head = Runner.Transform.FindChild(RunnerPoses.HEAD)!;
        // The height is read before any further frame, while the body is still upright.
        float headStanding = head.Position.Y;
        // Animator and mover have to be off and the bodies non-kinematic, or they would go on
        // posing and moving what physics should now let fall.
        Assert.False(Animator.Enabled);
        Assert.False(Runner.Owner.Get<CharacterMover>()!.Enabled);
        Assert.All(ragdoll.Rigidbodies, b => Assert.False(b.IsKinematic));

        Seconds(3f);
        Assert.True(head.Position.Y < headStanding - 0.5f, $"head at {head.Position.Y}, was {headStanding}");
        Assert.Equal(5, ragdoll.CharacterJoints.Length);
        Assert.All(ragdoll.CharacterJoints, j =>
        {
            Assert.True(j.IsConnected);
            Assert.True(j.Separation < 0.05f, $"{j.Owner.Name} {j.Separation}");
        });
        // Limp may mean off the edge of the wall; whole means every limb still beside the torso.
        Vector3 torso = Runner.Transform.FindChild(RunnerPoses.TORSO)!.Position;
        Assert.All(ragdoll.Rigidbodies, b => Assert.True(Vector3.Distance(b.Transform.Position, torso) < 0.8f, $"{b.Owner.Name} at {b.Transform.Position}, torso at {torso}"));
    }

    [Fact]
    public void ASecondRunnerLogsItsOwnErrorAndRemovesItselfAtTheEndOfTheFrame()
    {
        Load("""
            R . .
            # # #
            """, start: false);
        // Kept before the copy is made, so the last check can tell whether the copy took over the
        // instance.
        PlayerCtrl first = Runner;
        SceneObject second = Runtime.Copy(RunnerTemplate.Build(Layers), new Vector3(2f, 0.17f, 0f), Quaternion.Identity);
        Assert.Contains("Error: We found more instances than one of 'Runner (PlayerCtrl)' object.", Log.Errors);
        // The error is logged during the copy itself, but the object lives on until the frame
        // ends.
        Assert.True(second.IsAlive);
        Frames();
        Assert.False(second.IsAlive);
        Assert.Same(first, PlayerCtrl.Instance);
    }
}
