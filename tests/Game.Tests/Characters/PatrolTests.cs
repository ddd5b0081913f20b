/*
 * Checks that a patrolling character walks its points in order, lands on each exactly, turns the
 * way it goes and copes with one point or none. Place starts an empty scene and adds a patrol to
 * it, running setup before any frame is stepped; the last test builds the real patrol scene
 * instead. Positions are mostly compared exactly, because arriving must snap to the point.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

public sealed class PatrolTests : GameTest
{
    private static readonly Vector3[] defaultPoints = [new(0f, 1f, 2.5f), new(5f, 1f, 5f), new(-5f, 1f, 10f)];

    private Patrol Place(Vector3 at, Action<Patrol>? setup = null)
    {
        Play(inMemory: true, scenes: ("Patrol", scene => { }));
        SceneObject o = CreateObject("Patrol");
        o.Transform.Position = at;
        Patrol patrol = o.Add<Patrol>();
        setup?.Invoke(patrol);
        return patrol;
    }

    [Fact]
    public void With_the_default_points_and_speed_it_reaches_the_first_after_a_quarter_second_and_cycles_in_order()
    {
        Patrol patrol = Place(new Vector3(0f, 1f, 0f));
        // The first point is 2.5 units away, so 15 frames, a quarter second, means 10 units a
        // second.
        Frames(15);
        Assert.Equal(defaultPoints[0], patrol.Transform.Position);

        // Each point is reached exactly, then left for the next one; after the last comes the first again.
        var visited = new List<Vector3>();
        // The five legs total about 42.6 units, roughly 4.3 seconds, so the six-second limit only
        // ends a patrol that is stuck.
        for (int i = 0; i < 60 * 6 && visited.Count < 5; i++)
        {
            Frames();
            Vector3 p = patrol.Transform.Position;
            // A point is recorded once per visit, even if the patrol is seen on it in consecutive
            // frames.
            if (Array.IndexOf(defaultPoints, p) >= 0 && (visited.Count == 0 || visited[^1] != p))
            {
                visited.Add(p);
            }
        }
        Assert.Equal([defaultPoints[1], defaultPoints[2], defaultPoints[0], defaultPoints[1], defaultPoints[2]], visited);
    }

    [Fact]
    public void It_turns_towards_the_way_it_goes_without_falling()
    {
        // A second covers about 10 of the 100 units, so the patrol is still under way when its
        // facing is checked.
        Patrol patrol = Place(new Vector3(0f, 1f, 0f), p => p.points = new[] { new Vector3(100f, 1f, 0f) });
        Frames(60);
        Assert.True(patrol.Transform.Forward.X > 0.95f, $"forward {patrol.Transform.Forward}");
        Assert.Equal(1f, patrol.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, patrol.Velocity);
    }

    [Fact]
    public void A_single_point_is_walked_to_and_kept()
    {
        Patrol patrol = Place(Vector3.Zero, p => p.points = new[] { new Vector3(1f, 0f, 0f) });
        // The point is reached after about 6 frames; the rest show that it neither overshoots nor
        // leaves.
        Frames(60);
        Assert.Equal(new Vector3(1f, 0f, 0f), patrol.Transform.Position);
    }

    [Fact]
    public void With_no_points_it_neither_moves_nor_turns()
    {
        Quaternion turned = Euler.ToRotation(new Vector3(0f, 45f, 0f));
        Patrol patrol = Place(new Vector3(2f, 0f, 3f), p =>
        {
            p.points = Array.Empty<Vector3>();
            p.Transform.Rotation = turned;
        });
        Frames(30);
        Assert.Equal(new Vector3(2f, 0f, 3f), patrol.Transform.Position);
        Assert.Equal(turned, patrol.Transform.Rotation);
    }

    [Fact]
    public void The_patrol_scene_walks_both_characters_on_their_own_rounds()
    {
        Play(inMemory: true, scenes: (PatrolScene.NAME, PatrolScene.Build));
        Patrol a = Runtime.Scene.FindObject("Patrol A")!.Get<Patrol>()!;
        Patrol b = Runtime.Scene.FindObject("Patrol B")!.Get<Patrol>()!;
        Frames(14);
        Assert.Equal(defaultPoints[0], a.Transform.Position);
        // B starts on its first point, so it heads for the second one from the first frame on, 4 units a second.
        Frames(60);
        // The 75 frames are the 14 and 60 stepped here plus one already run when Play returns. At
        // 4 units a second that is 5 units, from x = 4 to x = -1.
        Assert.Equal(new Vector3(4f - 4f * 75f / 60f, 1f, 2f), b.Transform.Position, new Near());
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
