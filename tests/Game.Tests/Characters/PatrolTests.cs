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
    public void WithTheDefaultPointsAndSpeedItReachesTheFirstAfterAQuarterSecondAndCyclesInOrder()
    {
        Patrol patrol = Place(new Vector3(0f, 1f, 0f));
        Frames(15);
        Assert.Equal(defaultPoints[0], patrol.Transform.Position);

        // Each point is reached exactly, then left for the next one; after the last comes the first again.
        var visited = new List<Vector3>();
        for (int i = 0; i < 60 * 6 && visited.Count < 5; i++)
        {
            Frames();
            Vector3 p = patrol.Transform.Position;
            if (Array.IndexOf(defaultPoints, p) >= 0 && (visited.Count == 0 || visited[^1] != p))
            {
                visited.Add(p);
            }
        }
        Assert.Equal([defaultPoints[1], defaultPoints[2], defaultPoints[0], defaultPoints[1], defaultPoints[2]], visited);
    }

    [Fact]
    public void ItTurnsTowardsTheWayItGoesWithoutFalling()
    {
        Patrol patrol = Place(new Vector3(0f, 1f, 0f), p => p.points = new[] { new Vector3(100f, 1f, 0f) });
        Frames(60);
        Assert.True(patrol.Transform.Forward.X > 0.95f, $"forward {patrol.Transform.Forward}");
        Assert.Equal(1f, patrol.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, patrol.Velocity);
    }

    [Fact]
    public void ASinglePointIsWalkedToAndKept()
    {
        Patrol patrol = Place(Vector3.Zero, p => p.points = new[] { new Vector3(1f, 0f, 0f) });
        Frames(60);
        Assert.Equal(new Vector3(1f, 0f, 0f), patrol.Transform.Position);
    }

    [Fact]
    public void WithNoPointsItNeitherMovesNorTurns()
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
    public void ThePatrolSceneWalksBothCharactersOnTheirOwnRounds()
    {
        Play(inMemory: true, scenes: (PatrolScene.NAME, PatrolScene.Build));
        Patrol a = Runtime.Scene.FindObject("Patrol A")!.Get<Patrol>()!;
        Patrol b = Runtime.Scene.FindObject("Patrol B")!.Get<Patrol>()!;
        Frames(14);
        Assert.Equal(defaultPoints[0], a.Transform.Position);
        // B starts on its first point, so it heads for the second one from the first frame on, 4 units a second.
        Frames(60);
        Assert.Equal(new Vector3(4f - 4f * 75f / 60f, 1f, 2f), b.Transform.Position, new Near());
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
