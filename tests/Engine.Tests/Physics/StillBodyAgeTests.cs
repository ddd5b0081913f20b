using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>
/// A still collider's body may be asleep from the moment it is made or fall asleep a few steps later: whichever,
/// a row of tiles of any age must be landed on, found where a script moved it, pass a falling body through its
/// trigger with the contact told, and fall once given a moving body of its own.
/// </summary>
public class StillBodyAgeTests : PhysicsTest
{
    public static TheoryData<string, int> Cases()
    {
        var cases = new TheoryData<string, int>();
        foreach (string what in new[] { "landed on", "moved", "trigger", "given a body", "given a kinematic body" })
        {
            // Made in the same frame as what happens to it, one and two frames before (around the world's second
            // step), and long before.
            foreach (int age in new[] { 0, 1, 2, 30 })
            {
                cases.Add(what, age);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATileRowOfAnyAgeIsMetAsOneJustMade(string what, int age)
    {
        List<SceneObject> row = TileBoard.Build(Runtime.Scene, "#####");
        SceneObject middle = row[2];
        middle.Get<BoxCollider>()!.isTrigger = what == "trigger";
        Frames(age);

        switch (what)
        {
            case "landed on":
                SceneObject crate = Box("Crate", new Vector3(2f, 3f, 0f), new Vector3(0.5f));
                crate.Add<PhysicsBody>();
                Frames(120);
                Assert.InRange(crate.Transform.Position.Y, TileBoard.TOP + 0.23f, TileBoard.TOP + 0.27f);
                Assert.InRange(crate.Get<PhysicsBody>()!.Velocity.Length(), 0f, 0.05f);
                break;
            case "moved":
                middle.Transform.Position = new Vector3(2f, 1f, 3f);
                // Long rays go to the tree; asked at once, and again after a step.
                for (int asked = 0; asked < 2; asked++)
                {
                    RayHit hit = World.CastRay(new Vector3(2f, 30f, 3f), new Vector3(0f, -1f, 0f), 40f);
                    Assert.Same(middle.Get<BoxCollider>(), hit.Collider);
                    Assert.Equal(1.5f, hit.Point.Y, 3);
                    Assert.False(World.CastRay(new Vector3(2f, 30f, 0f), new Vector3(0f, -1f, 0f), 40f).Hit);
                    Assert.Same(row[3].Get<BoxCollider>(), World.CastRay(new Vector3(3f, 30f, 0f), new Vector3(0f, -1f, 0f), 40f).Collider);
                    Assert.False(World.TouchesSphere(new Vector3(2f, 0f, 0f), 0.1f));
                    Frames(1);
                }
                break;
            case "trigger":
                SceneObject ball = Ball("Ball", new Vector3(2f, 3f, 0f), 0.2f);
                ball.Add<PhysicsBody>();
                Probe told = ball.Add<Probe>();
                Frames(90);
                Assert.True(ball.Transform.Position.Y < -1f, $"the ball stopped at {ball.Transform.Position.Y}");
                Assert.Equal(1, told.ContactsWith(middle.Get<BoxCollider>()!));
                break;
            default:
                PhysicsBody body = middle.Add<PhysicsBody>(b => b.IsKinematic = what == "given a kinematic body");
                Frames(30);
                if (body.IsKinematic)
                {
                    Assert.Equal(0f, middle.Transform.Position.Y, 4);
                    body.IsKinematic = false;
                    Frames(30);
                }
                Assert.True(middle.Transform.Position.Y < -1f, $"the tile stayed at {middle.Transform.Position.Y}");
                // Its neighbours stay where they were.
                Assert.Equal(0f, row[1].Transform.Position.Y, 4);
                break;
        }
    }
}
