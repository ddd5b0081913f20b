/*
 * Tests three helpers, WallFollow, LookAtCamera and Shaker, against positions and rotations worked
 * out by hand. Scene starts a small game with a main camera, keeps that camera in a field and lets
 * the test add its own objects; ShakerScene builds on it for the shaker. The tests then move
 * things, run frames and compare. Each call of Scene replaces the camera field, so values read
 * from an earlier camera do not carry over.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Cameras;

/// <summary>The wall follower, the billboard turn and the shaker, on a small scene with a main camera.</summary>
public sealed class FollowHelpersTests : GameTest
{
    private Camera camera = null!;

    /// <summary>A main camera at (0, 1, -10) looking along +Z (or turned by <paramref name="euler"/>), with a 60° lens on a 1280x720 screen.</summary>
    private void Scene(Action<Scene> then, Vector3? euler = null)
    {
        // The camera is placed before the test's own callback runs, so the callback can move it
        // and the helpers it adds can find it.
        Play(inMemory: true, scenes: ("Helpers", scene =>
        {
            SceneObject cam = SceneObject.CreateTemplate("Main Camera");
            cam.Tag = Camera.MAIN_TAG;
            cam.Transform.Position = new Vector3(0f, 1f, -10f);
            cam.Transform.EulerAngles = euler ?? Vector3.Zero;
            camera = cam.Add<Camera>(c => c.fieldOfView = 60f);
            scene.Runtime.Place(cam);
            then(scene);
        }
        ));
    }

    private static SceneObject Placed(Scene scene, string name, Vector3 position, Action<SceneObject>? setup = null)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Transform.Position = position;
        // Setup runs before the object is placed, so components and their values are there when it
        // enters the scene.
        setup?.Invoke(o);
        scene.Runtime.Place(o);
        return o;
    }

    /// <summary>
    /// With the camera at x = 0 the left edge is at about -10.264, so the offsets 0.5 and -2 put
    /// the wall at -9.764 and -12.264. With the camera at 3 and no offset it is -7.264.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0f, -2f)]
    [InlineData(3f, 0f)]
    public void TheWallFollowerLinesUpWithTheLeftEdgeOnThePlaneOfTheBoardAndThenFollows(float cameraX, float wallOffset)
    {
        SceneObject target = null!;
        SceneObject wall = null!;
        Scene(scene =>
        {
            camera.Transform.Position = camera.Transform.Position with { X = cameraX };
            target = Placed(scene, "Runner", new Vector3(2f, 0f, 0f));
            // The wall's z of 1 is deliberately not the depth that counts: the edge is taken at z
            // = 0, ten units from the camera, not eleven. Its starting x of 50 must not matter
            // either.
            wall = Placed(scene, "Wall", new Vector3(50f, 3f, 1f), o => o.Add<WallFollow>(w =>
            {
                w.Target = target.Transform;
                w.WallOffsetX = wallOffset;
            }));
        });
        // At depth 10 a 60° lens sees tan 30° * 10 up and that times 16:9 to each side.
        float edge = cameraX - MathF.Tan(MathF.PI / 6f) * 10f * 1280f / 720f;
        Assert.Equal(edge + wallOffset, wall.Transform.Position.X, 3);
        Assert.Equal((3f, 1f), (wall.Transform.Position.Y, wall.Transform.Position.Z));
        // It agrees with the camera's own idea of the screen's corner at that depth.
        Assert.Equal(camera.ScreenToWorld(new Vector3(0f, 0f, 10f)).X + wallOffset, wall.Transform.Position.X, 3);

        target.Transform.Position += new Vector3(4f, -1f, 0f);
        Frames();
        // The wall takes over the target's whole step, 4 to the right and 1 down from its height
        // of 3, and keeps its own z.
        Assert.Equal(new Vector3(edge + wallOffset + 4f, 2f, 1f), wall.Transform.Position, new Within(1e-3f));
    }

    /// <summary>
    /// In the first case the camera is turned round and looks away from the plane z = 0; in the
    /// second it stands at z = 5, past the plane, and looks further along +Z. There is no left edge
    /// to line up with, so x stays 5.
    /// </summary>
    [Theory]
    [InlineData(-10f, 180f)]
    [InlineData(5f, 0f)]
    public void AWallFollowerUnderACameraThatNeverSeesThePlaneStaysWhereItIs(float cameraZ, float yaw)
    {
        SceneObject wall = null!;
        Scene(scene =>
        {
            camera.Transform.Position = camera.Transform.Position with { Z = cameraZ };
            wall = Placed(scene, "Wall", new Vector3(5f, 3f, 0f), o => o.Add<WallFollow>());
        }, euler: new Vector3(0f, yaw, 0f));
        Assert.Equal(new Vector3(5f, 3f, 0f), wall.Transform.Position);
    }

    [Fact]
    public void TheSignFacesStraightAwayFromTheCameraAndTurnsByItsOffsetAboutItsOwnAxes()
    {
        SceneObject sign = null!;
        LookAtCamera look = null!;
        Scene(scene => sign = Placed(scene, "Sign", new Vector3(6f, 4f, 0f), o => look = o.Add<LookAtCamera>()));
        Frames();
        // The sign's forward axis points away from the camera, along (6, 3, 10) before
        // normalizing, and not towards it.
        Vector3 away = Vector3.Normalize(sign.Transform.Position - camera.Transform.Position);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, sign.Transform.Rotation);
        Assert.True(Vector3.Distance(away, forward) < 1e-4f, $"{forward} against {away}");
        // The sideways axis stays level exactly when there is no roll.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, sign.Transform.Rotation).Y) < 1e-4f, "world up stays up: no roll");

        // Turned a quarter about its own up axis after facing.
        look.Offset = new Vector3(0f, 90f, 0f);
        Frames();
        // A quarter turn about Y carries +Z to +X and -X to +Z. So the object's own -X axis now
        // points where its forward axis did before the offset.
        Vector3 right = Vector3.Transform(-Vector3.UnitX, sign.Transform.Rotation);
        Assert.True(Vector3.Distance(right, away) < 1e-4f, $"{right}");
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void AFrozenAngleIsKeptAsTheObjectHasIt(bool x, bool y, bool z)
    {
        SceneObject sign = null!;
        LookAtCamera look = null!;
        // Three different angles, so that a mix-up of axes shows.
        Vector3 own = new(10f, 20f, 30f);
        Scene(scene => sign = Placed(scene, "Sign", new Vector3(6f, 4f, 0f), o =>
        {
            o.Transform.EulerAngles = own;
            look = o.Add<LookAtCamera>(l => (l.FreezeX, l.FreezeY, l.FreezeZ) = (x, y, z));
        }));
        // The expected facing comes from the two positions alone, so it does not depend on the
        // rotation the sign already has. Each axis is then taken from own if frozen and from
        // facing if not.
        Vector3 facing = Euler.FromRotation(Rotations.Look(sign.Transform.Position - camera.Transform.Position, new Vector3(0f, 1f, 0f)));
        Vector3 result = Euler.FromRotation(look.CameraDirection());
        Assert.Equal(x ? own.X : facing.X, result.X, 2);
        Assert.Equal(y ? own.Y : facing.Y, result.Y, 2);
        Assert.Equal(z ? own.Z : facing.Z, result.Z, 2);
    }

    /// <summary>
    /// Sign and camera share one position, so the direction between them is zero and normalizing it
    /// would give NaN. The offset is left out too: the sign stays at 30 degrees instead of turning
    /// by 45, once or on each of the three frames.
    /// </summary>
    [Fact]
    public void ASignWhereTheCameraStandsKeepsItsRotation()
    {
        SceneObject sign = null!;
        Quaternion own = Euler.ToRotation(0f, 30f, 0f);
        Scene(scene => sign = Placed(scene, "Sign", new Vector3(0f, 1f, -10f), o =>
        {
            o.Transform.Rotation = own;
            o.Add<LookAtCamera>(l => l.Offset = new Vector3(0f, 45f, 0f));
        }));
        Frames(3);
        Assert.True(Rotations.AngleBetween(own, sign.Transform.Rotation) < 0.01f, $"{sign.Transform.EulerAngles}");
        Assert.True(Rotations.AngleBetween(own, sign.Get<LookAtCamera>()!.CameraDirection()) < 0.01f);
        Assert.False(float.IsNaN(sign.Transform.Rotation.W));
    }

    /// <summary>
    /// Adds the shaker to the camera's own object. Without a camera, cam is left unset; setup runs
    /// last, so it can override what was set before it.
    /// </summary>
    private Shaker ShakerScene(Action<Shaker>? setup = null, bool withCamera = true)
    {
        Shaker shaker = null!;
        Scene(_ => shaker = camera.Owner.Add<Shaker>(s =>
        {
            if (withCamera)
            {
                s.cam = camera.Transform;
            }
            setup?.Invoke(s);
        }));
        return shaker;
    }

    [Fact]
    public void AShakeStaysWithinItsRadiusAroundTheRestingPlaceRunsDownAndReturnsExactlyThere()
    {
        Shaker shaker = ShakerScene();
        Assert.Same(shaker, Shaker.instance);
        Vector3 rest = camera.Transform.LocalPosition;
        shaker.Shake(0.5f, 0.3f);
        var offsets = new List<float>();
        // The loop ends on the frame that uses up the duration. That frame still shows an offset,
        // which is why one more frame is run before the exact rest and a duration of 0 are
        // expected.
        while (shaker.duration > 0f)
        {
            Frames();
            offsets.Add(Vector3.Distance(camera.Transform.LocalPosition, rest));
        }
        // Half a second at 60 frames a second, and the frame that runs it out still shows a shaken place.
        Assert.InRange(offsets.Count, 30, 31);
        Assert.All(offsets, d => Assert.InRange(d, 0f, 0.3f + 1e-5f));
        // More than 20 different distances show that the camera gets a new place nearly every
        // frame instead of holding one offset.
        Assert.True(offsets[^1] > 0f && offsets.Distinct().Count() > 20);
        Frames();
        Assert.Equal((rest, 0f), (camera.Transform.LocalPosition, shaker.duration));
    }

    /// <summary>
    /// The frame counts follow from duration / decreaseFactor at 60 frames a second: 1 / 4 is 15
    /// frames, and 17 leaves room for rounding and for the frame that returns the camera. With
    /// factor 0, 600 frames use up nothing; with amount 0, 30 frames are half of the second.
    /// </summary>
    public static readonly TheoryData<float, float, float, int, bool> shakes = new()
    {
        // duration, amount, decreaseFactor, frames run, still shaking after them
        { 0f, 0.5f, 1f, 1, false },
        { -3f, 0.5f, 1f, 1, false },
        { 2f, 0.5f, 0f, 600, true },
        { 1f, 0f, 1f, 30, true },
        { 1f, 0.5f, 4f, 17, false },
    };

    [Theory]
    [MemberData(nameof(shakes))]
    public void AShakeLastsItsDurationOverTheDecreaseFactorAndAZeroFactorNeverEnds(float duration, float amount, float factor, int frames, bool shaking)
    {
        Shaker shaker = ShakerScene(s => s.decreaseFactor = factor);
        Vector3 rest = camera.Transform.LocalPosition;
        shaker.Shake(duration, amount);
        Frames(frames);
        Assert.Equal(shaking, shaker.duration > 0f);
        // A shake with amount 0 runs its time without moving the camera, so the rest place must
        // hold even in the middle of it.
        if (!shaking || amount == 0f)
        {
            Assert.Equal(rest, camera.Transform.LocalPosition);
        }
        if (!shaking)
        {
            // Exactly 0, also for the shake that was started with -3.
            Assert.Equal(0f, shaker.duration);
        }
    }

    [Fact]
    public void ShakingCanBeTurnedOffByThePlayerAndAShakerWithoutACameraDoesNothing()
    {
        Shaker shaker = ShakerScene();
        Vector3 rest = camera.Transform.LocalPosition;
        shaker.Shake(5f);
        Frames();
        Assert.NotEqual(rest, camera.Transform.LocalPosition);
        // Turning it off in mid-shake puts the camera back on the next frame and drops the
        // remaining seconds.
        shaker.Allowed = false;
        Frames();
        Assert.Equal((rest, 0f), (camera.Transform.LocalPosition, shaker.duration));
        shaker.Shake(5f, 1f);
        Frames();
        Assert.Equal(rest, camera.Transform.LocalPosition);

        // The stored setting is read when a shaker is made.
        Runtime.Settings.Write(Shaker.SHAKE_SETTING, 0);
        Shaker off = camera.Owner.Add<Shaker>(s => s.cam = camera.Transform);
        Assert.False(off.Allowed);

        // This starts a new scene, so camera is a new one and the check below uses its starting
        // place instead of rest.
        Shaker idle = ShakerScene(withCamera: false);
        idle.Shake(1f, 1f);
        Frames(10);
        Assert.Equal(new Vector3(0f, 1f, -10f), camera.Transform.Position);
    }

    private sealed class Within(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
