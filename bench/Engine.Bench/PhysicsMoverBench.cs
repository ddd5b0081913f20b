/*
 * Times a character walking along a strip of static boxes, 500 long and two high, and a sphere
 * test at the character's position. Each Move starts from the position and fall speed the previous
 * one left, so the calls form one continuous walk.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>One character move with gravity along a board of 1,000 unit tiles, and one sphere check beside it.</summary>
[MemoryDiagnoser]
public class PhysicsMoverBench
{
    private const int COLUMNS = 500;
    private Runtime runtime = null!;
    private PhysicsWorld world = null!;
    private CharacterMover mover = null!;
    private float fall;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        world = PhysicsWorld.Of(runtime);
        for (int x = 0; x < COLUMNS; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                var tile = runtime.Scene.CreateObject("Tile");
                tile.Layer = 2;
                tile.Transform.Position = new Vector3(x, y, 0f);
                tile.Add<BoxCollider>();
            }
        }
        var runner = runtime.Scene.CreateObject("Runner");
        // The capsule's centre is half its height above the object, so its foot is at y = 1.52,
        // just over the upper tiles' top at 1.5.
        runner.Transform.Position = new Vector3(1f, 1.52f, 0f);
        mover = runner.Add<CharacterMover>(m =>
        {
            m.Radius = 0.25f;
            m.Height = 1.5f;
            m.Centre = new Vector3(0f, 0.75f, 0f);
        });
        runtime.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public MoveFlags Move()
    {
        // Sends the runner back before the strip ends; at 0.05 units a move, a lap takes about
        // 9,900 moves.
        if (mover.Transform.Position.X > COLUMNS - 3)
        {
            mover.Transform.Position = new Vector3(1f, 1.52f, 0f);
        }
        // On the ground a small constant downward speed keeps pressing the mover onto the tiles;
        // in the air, gravity adds up at 60 steps a second.
        fall = mover.IsGrounded ? -0.5f : fall - 9.81f / 60f;
        return mover.Move(new Vector3(3f / 60f, fall / 60f, 0f));
    }

    [Benchmark]
    public bool SphereCheck() => world.TouchesSphere(mover.Transform.Position, 0.25f, 1 << 2);
}
