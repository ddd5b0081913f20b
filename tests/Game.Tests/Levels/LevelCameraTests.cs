using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The game scene's camera through a whole run: the view each run event switches to, and what it keeps in sight.</summary>
public sealed class LevelCameraTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-camera-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static Vector3 OffsetOf(string preset) => VirtualCameraFollow.Instance!.presets.First(p => p.name == preset).followOffset;

    private static CameraRig Rig => VirtualCameraFollow.Instance!.virtualCamera!;

    [Fact]
    public void TheRunEventsSwitchTheViewAndAFallIntoAPitLeavesTheCameraAtTheBoardAndShakesIt()
    {
        using LevelRun run = LevelRun.Start(Path.Combine(dir, "pit"), level: 0);
        run.Frames(30);
        CameraRig rig = Rig;
        Transform runner = PlayerCtrl.Instance!.Transform;
        Assert.Same(runner, rig.followTarget);
        Assert.Equal(OffsetOf("Ready"), rig.body!.followOffset);
        float height = rig.Transform.Position.Y;
        // The level's view set the height: level with the runner's cell, a little above.
        Assert.Equal(runner.Position.Y + 1.33f, height, 2);
        Assert.Equal(runner.Position.X + OffsetOf("Ready").X, rig.Transform.Position.X, 2);

        run.Click("StartButton");
        Assert.Equal(OffsetOf("Run"), rig.body.followOffset);
        // Opening the bottom of the third column from the left makes a pit the runner walks into.
        run.Swap(new Int2(3, 0), new Int2(4, 0));
        Assert.True(run.FramesUntil(() => run.Run.IsGameOver, 1500), "the runner never fell");
        Assert.True(runner.Position.Y < -4f, $"the run ended with the runner at {runner.Position}");
        Assert.Null(rig.followTarget);
        Assert.True(Shaker.instance!.duration > 0f, "the loss shakes the camera");
        Vector3 atFall = rig.Transform.Position;
        Assert.Equal(height, atFall.Y, 3);

        run.Frames(120);
        Assert.Equal(atFall, rig.Transform.Position);
        Assert.Equal(0f, Shaker.instance.duration);
        Assert.Equal(Vector3.Zero, Shaker.instance.cam!.LocalPosition);
        // The whole board is still in front of the camera: its bottom row and the wall on its tallest tower.
        Camera camera = run.Runtime.MainCamera!;
        foreach (Tile t in run.Runtime.Scene.FindAll<Tile>())
        {
            Vector3 s = camera.WorldToScreen(t.Transform.Position);
            if (MathF.Abs(t.Transform.Position.X - atFall.X) < 6f)
            {
                Assert.InRange(s.Y, 0f, camera.PixelHeight);
            }
        }
    }

    [Fact]
    public void CompletingTheLevelMovesTheCameraCloserAndTheFinishSignTurnsToIt()
    {
        using LevelRun run = LevelRun.Start(Path.Combine(dir, "won"), level: 0);
        run.Frames(30);
        run.Click("StartButton");
        run.Swap(new Int2(5, 3), new Int2(6, 3));
        Assert.True(run.FramesUntil(() => run.Run.IsLvlCompleted, 1500), "the level was not completed");
        CameraRig rig = Rig;
        Assert.Equal(OffsetOf("Won"), rig.body!.followOffset);
        run.Frames(90);
        Vector3 runner = PlayerCtrl.Instance!.Transform.Position;
        Assert.Equal(runner.X + OffsetOf("Won").X, rig.Transform.Position.X, 1);
        Assert.Equal(runner.Z + OffsetOf("Won").Z, rig.Transform.Position.Z, 1);

        SceneObject sign = run.Runtime.Scene.FindObject("Sign")!;
        Vector3 away = sign.Transform.Position - run.Runtime.MainCamera!.Transform.Position;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, sign.Transform.Rotation);
        // It turns about its upright axis only: level, and facing away from the camera across the ground plane.
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(away with { Y = 0f }), forward) > 0.9999f, $"{forward} against {away}");
    }
}
