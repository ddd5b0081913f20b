using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>
/// The grid of still colliders keeps up as they come and go in numbers: boxes of one cell and of several, destroyed at
/// the end of a frame and at once, in shuffled order, half of them or a few, moved across cells, and new ones filed in
/// the places the old ones left. After each round every short ray the grid answers is the tree's answer, and a
/// destroyed box is hit by none.
/// </summary>
public class GridFilingTests : PhysicsTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CollidersLeavingAndComingInNumbersLeaveTheGridAnsweringAsTheTree(int seed)
    {
        var random = new Random(seed);
        var live = new List<SceneObject>();
        var gone = new List<SceneObject>();
        int made = 0;
        SceneObject Make()
        {
            var at = new Vector3(random.Next(0, 12), random.Next(0, 10), 0f);
            // Most fill one cell, as tiles do; some cover two to nine.
            Vector3 size = random.Next(4) == 0 ? new Vector3(random.Next(1, 4), random.Next(1, 4), 1f) : Vector3.One;
            SceneObject o = Box($"Box {made++}", at + (size - Vector3.One) * 0.5f, size);
            live.Add(o);
            return o;
        }
        for (int i = 0; i < 120; i++)
        {
            Make();
        }
        Frames(1);
        for (int round = 0; round < 6; round++)
        {
            random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live));
            // Half of them, or a few (a world lets many leaving bodies go in another way than a few).
            int leaving = round % 2 == 0 ? live.Count / 2 : 3;
            for (int i = 0; i < leaving; i++)
            {
                SceneObject o = live[^1];
                live.RemoveAt(live.Count - 1);
                gone.Add(o);
                if (i % 5 == 0)
                {
                    o.DestroyNow();
                }
                else
                {
                    o.Destroy();
                }
            }
            for (int i = 0; i < live.Count; i += 4)
            {
                live[i].Transform.Position += new Vector3(random.Next(-2, 3), random.Next(-2, 3), 0f);
            }
            for (int i = 0; i < (round % 2 == 0 ? 40 : 2); i++)
            {
                Make();
            }
            Frames(1);
            Assert.Equal(live.Count, World.ColliderCount);
            for (int i = 0; i < 400; i++)
            {
                Vector3 origin = new Vector3(random.Next(-1, 14), random.Next(-1, 12), 0f) + new Vector3(0.5f * (i % 2), 0f, -2f * (i % 3 == 0 ? 1 : 0));
                Vector3 direction = (i % 4) switch
                {
                    0 => Vector3.UnitX,
                    1 => new Vector3(0f, -1f, 0f),
                    2 => Vector3.UnitZ,
                    _ => Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 0.3f)),
                };
                float length = 0.3f + 3.5f * (float)random.NextDouble();
                World.ShortRayGrid = true;
                RayHit fromGrid = World.CastRay(origin, direction, length);
                World.ShortRayGrid = false;
                RayHit fromTree = World.CastRay(origin, direction, length);
                Assert.True(fromGrid.Collider == fromTree.Collider && fromGrid.Distance == fromTree.Distance,
                    $"round {round}: ray from {origin} along {direction}: grid {fromGrid.Collider?.Owner.Name}, tree {fromTree.Collider?.Owner.Name}");
                Assert.DoesNotContain(fromGrid.Collider?.Owner, gone);
            }
        }
    }
}
