using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>
/// The physics tree keeps a pair for every two shapes near enough to touch that the world cares about (a still tile
/// and a moving body, never two still tiles). A shape that leaves the tree, or is filed anew after a move, must take
/// its pairs with it, in whatever order shapes leave: once only still tiles are left, no pair is.
/// </summary>
public class LeavingPairsTests : PhysicsTest
{
    [Theory]
    [InlineData("balls")]
    [InlineData("tiles, then balls")]
    [InlineData("all at once")]
    [InlineData("tiles in the frame the balls come, then balls")]
    [InlineData("tiles moved away, then balls")]
    public void ShapesThatLeaveTakeTheirPairsWithThem(string how)
    {
        List<SceneObject> tiles = TileBoard.Build(Runtime.Scene, "######\n######");
        bool moving = how.StartsWith("tiles moved", StringComparison.Ordinal);
        var balls = new List<SceneObject>();
        void MakeBalls()
        {
            for (int x = 0; x < 6; x += 2)
            {
                // Resting on the top row; or, to be moved away from, weightless triggers sunk into it (a trigger
                // makes a pair but no contact, so the tile may be refiled on its own when it moves).
                SceneObject ball = Ball($"Ball {x}", new Vector3(x, moving ? 1.6f : 1.9f, 0f), 0.4f, trigger: moving);
                ball.Add<PhysicsBody>(b => b.UsesGravity = !moving);
                balls.Add(ball);
            }
        }
        void Destroy(IEnumerable<SceneObject> these, int frames = 2)
        {
            foreach (SceneObject o in these)
            {
                o.Destroy();
            }
            Frames(frames);
        }
        if (how == "tiles in the frame the balls come, then balls")
        {
            // No physics step between the balls' coming and the tiles' leaving.
            InNextFrame(() =>
            {
                MakeBalls();
                Assert.NotEqual(0, World.Jitter.DynamicTree.HashSetInfo.Count);
                Destroy(tiles, frames: 0);
            });
            Frames(1);
            Destroy(balls);
            Assert.Equal(0, World.Jitter.DynamicTree.HashSetInfo.Count);
            return;
        }
        MakeBalls();
        Frames(10);
        Assert.NotEqual(0, World.Jitter.DynamicTree.HashSetInfo.Count);

        switch (how)
        {
            case "balls":
                Destroy(balls);
                break;
            case "tiles, then balls":
                Destroy(tiles);
                Destroy(balls);
                break;
            case "all at once":
                Destroy(tiles.Concat(balls));
                break;
            default:
                foreach (SceneObject tile in tiles.Where(t => t.Transform.Position.Y > 0.5f))
                {
                    tile.Transform.Position += new Vector3(0f, 0f, 10f);
                }
                Frames(2);
                Destroy(balls);
                break;
        }

        Assert.Equal(0, World.Jitter.DynamicTree.HashSetInfo.Count);
    }
}
