/*
 * Puts objects with small effect components into a running test scene, advances frames and checks
 * what is left: copies spawned on destruction, expired objects, body speed, the shown detail
 * level, animation times and materials. Components are configured in callbacks while their object
 * is being put, and the checks mostly follow a call to Frames, because spawning and removal show
 * up as frames run. The left counter and the crate field are shared between helpers and tests;
 * xUnit builds a new instance for each test case, so they start fresh.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>What is left where an object goes, how long objects last, scaled gravity, forced detail and random starts.</summary>
public class SpawnAndLifetimeTests : EffectTest
{
    /// <summary>
    /// Raised through the event that Leaving wires up, so it counts events, while Puffs counts the
    /// copies themselves. Tests check both, since one could happen without the other.
    /// </summary>
    private int left;

    /// <summary>An object that leaves a copy of "Puff" when destroyed, counting the raises of its event.</summary>
    private static SceneObject Leaving(SceneObject o, Action raised, Action<SpawnOnDestroy>? setup = null)
    {
        o.Add<SpawnOnDestroy>(s =>
        {
            s.template = SceneObject.CreateTemplate("Puff");
            s.OnDestroyBegin = FlowScene.Counting(raised);
            // Runs last, so a test can override what was set above.
            setup?.Invoke(s);
        });
        return o;
    }

    private List<SceneObject> Puffs() => [.. Runtime.Scene.AllObjects().Where(o => o.Name == "Puff" && o.IsAlive)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_destroyed_in_play_leaves_one_copy_placed_turned_and_scaled_then_raises_its_event(bool custom)
    {
        Quaternion turned = Euler.ToRotation(0f, 90f, 0f);
        SceneObject crate = Put("Crate", o =>
        {
            o.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), turned);
            Leaving(o, () => left++, s =>
            {
                s.positionOffset = new Vector3(0f, 0f, -0.5f);
                s.useCustomRotation = custom;
                s.rotationOffset = new Vector3(90f, 0f, 0f);
                s.scale = new Vector3(2f);
            });
        });
        Frames();

        crate.Destroy();
        // Destroying the crate leaves nothing until frames have run. This also shows that the
        // template, which is named "Puff" as well, is not counted by Puffs.
        Assert.Empty(Puffs());
        Frames();

        SceneObject puff = Assert.Single(Puffs());
        Assert.Equal(1, left);
        Assert.Null(puff.Transform.Parent);
        // The offset is added along the world's axes: (1, 2, 3) plus (0, 0, -0.5) gives z = 2.5.
        // Had it turned with the crate's 90 degree heading, x would have changed instead.
        Assert.Equal(new Vector3(1f, 2f, 2.5f), puff.Transform.Position);
        Assert.Equal(new Vector3(2f), puff.Transform.LocalScale);
        // Custom with no rotation: unturned whatever the object was. Otherwise the offset turns about the object's own axes:
        // its own x is the world's -z after the quarter turn, so its forward ends up pointing down.
        Quaternion expected = custom ? Quaternion.Identity : turned * Euler.ToRotation(90f, 0f, 0f);
        // A quaternion and its negation are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, puff.Transform.Rotation)) > 0.9999f);
        if (!custom)
        {
            Assert.Equal(-1f, puff.Transform.Forward.Y, 0.001f);
        }
    }

    /// <summary>
    /// Assigned by the level's builder each time it runs, so after a restart it refers to the
    /// rebuilt crate and not to the destroyed one.
    /// </summary>
    private SceneObject crate = null!;

    private void PlayLevelWithACrate()
    {
        Play(inMemory: true, scenes: ("Level", FlowScene.Builder(then: scene =>
        {
            crate = Leaving(SceneObject.CreateTemplate("Crate"), () => left++);
            scene.Runtime.Place(crate);
        })));
    }

    [Fact]
    public void A_restart_cancels_the_copy_and_the_rebuilt_level_is_armed_again()
    {
        PlayLevelWithACrate();
        // Kept in a local because the restart replaces the crate field's object, and the old
        // component is still to be inspected.
        SpawnOnDestroy first = crate.Get<SpawnOnDestroy>()!;
        // Switched off and on again, it still hears the restart.
        crate.IsActive = false;
        crate.IsActive = true;

        GameManager.Instance!.Restart();
        // Disarmed as soon as Restart returns, before a frame has run. If it were still armed when
        // the old level is torn down, the crate's removal would leave a copy in the new one.
        Assert.False(first.IsArmed);
        Frames();

        Assert.False(first.IsAlive);
        Assert.Equal(0, left);
        Assert.Empty(Puffs());
        // The rebuilt crate has a new, armed component, so destroying it in play leaves exactly
        // one copy.
        Assert.True(crate.Get<SpawnOnDestroy>()!.IsArmed);
        crate.Destroy();
        Frames();
        Assert.Equal(1, left);
        Assert.Single(Puffs());
    }

    [Fact]
    public void Quitting_cancels_the_copy()
    {
        PlayLevelWithACrate();

        // The quit has to come before the destroy: the same destroy in normal play would leave a
        // copy.
        Runtime.Quit();
        crate.Destroy();
        Frames();

        Assert.Equal(0, left);
        Assert.Empty(Puffs());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-2f, 1)]
    [InlineData(0.5f, 6)]
    public void An_object_with_a_lifetime_goes_at_the_end_of_the_frame_its_time_is_up(float lifetime, int lastFrame)
    {
        SceneObject spark = Put("Spark", o => o.Add<Destroy>(d => d.lifetime = lifetime));

        // Frames of 0.1 s: the first frame starts the clock, so 0.5 s are up in the sixth.
        Frames(lastFrame - 1, 0.1f);
        // When lastFrame is 1 no frame has run yet, so this shows that a lifetime of zero or less
        // does not remove the object on creation, but in its first frame.
        Assert.True(spark.IsAlive);
        Frames(1, 0.1f);
        Assert.False(spark.IsAlive);
    }

    [Theory]
    [InlineData(-9.81f, 1f, -9.81f)]
    [InlineData(-9.81f, 2f, -19.62f)]
    [InlineData(-9.81f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void A_scaled_gravity_replaces_the_worlds_pull_on_its_body(float globalGravity, float scale, float speedAfterASecond)
    {
        PhysicsBody body = Put("Ball", o =>
        {
            o.Transform.Position = new Vector3(0f, 50f, 0f);
            o.Add<SphereCollider>();
            PhysicsBody rb = o.Add<PhysicsBody>();
            o.Add<GravityScale>(g =>
            {
                g.rb = rb;
                g.globalGravity = globalGravity;
                g.scale = scale;
            });
        }).Get<PhysicsBody>()!;

        // Fifty frames of 0.02 s make one second, so the expected speed is simply gravity times
        // scale: -9.81 * 2 = -19.62.
        Frames(50, 0.02f);

        // The world's own pull has to be off, or it would be added to the scaled one and the rows
        // expecting 0 would fall anyway.
        Assert.False(body.UsesGravity);
        Assert.Equal(speedAfterASecond, body.Velocity.Y, 0.05f);
    }

    [Theory]
    [InlineData(true, false, 1, 1)]
    [InlineData(true, false, 9, 1)]
    [InlineData(false, true, 0, 0)]
    [InlineData(false, false, 1, -2)]
    public void A_forced_level_of_detail_shows_that_level_whatever_the_camera_sees(bool onStart, bool onUpdate, int level, int shown)
    {
        MeshRenderer fine = Put("Fine", o => o.Add<MeshRenderer>()).Get<MeshRenderer>()!;
        MeshRenderer coarse = Put("Coarse", o => o.Add<MeshRenderer>()).Get<MeshRenderer>()!;
        DetailLevels lod = Put("Tree", o =>
        {
            DetailLevels d = o.Add<DetailLevels>();
            d.levels.Add(new DetailLevel { minScreenShare = 0.5f, renderers = [fine] });
            d.levels.Add(new DetailLevel { minScreenShare = 0.1f, renderers = [coarse] });
            o.Add<LODGroupCtrl>(c =>
            {
                c.lODGroup = d;
                c.forceLOD = level;
                c.onStart = onStart;
                c.onUpdate = onUpdate;
            });
        }).Get<DetailLevels>()!;

        // No camera at all: only a forced level shows anything.
        Frames(3);

        // Level 9 is past the end of the two levels and ends up as the last, 1. With neither
        // switch on nothing is forced: Current reads -2 and both renderers stay enabled.
        Assert.Equal(shown, lod.Current);
        (bool, bool) drawn = shown switch
        {
            0 => (true, false),
            1 => (false, true),
            _ => (true, true),
        };
        Assert.Equal(drawn, (fine.Enabled, coarse.Enabled));
    }

    [Fact]
    public void Random_starts_put_copies_of_one_animation_at_different_points_of_its_cycle()
    {
        AnimationGraph graph = RunnerPoses.Graph();
        List<StateAnimator> animators = [.. Enumerable.Range(0, 3).Select(i => Put($"Walker {i}", o =>
        {
            StateAnimator a = o.Add<StateAnimator>(x => x.graph = graph);
            o.Add<RandomAnimStart>(r =>
            {
                r.animator = a;
                r.clip = RunnerPoses.WALK;
            });
        }).Get<StateAnimator>()!)];
        Frames();

        Assert.All(animators, a => Assert.Equal(RunnerPoses.WALK, a.CurrentState));
        // The three share a graph and have run the same frames, so without a random start their
        // times would be equal.
        Assert.Equal(3, animators.Select(a => a.NormalisedTime).Distinct().Count());
        Assert.All(animators, a => Assert.InRange(a.NormalisedTime, 0f, 1f));
    }

    [Fact]
    public void A_cloth_set_drawn_at_random_dresses_the_renderer_and_no_sets_leave_it_as_authored()
    {
        var authored = new Material(Rgba.White, "Authored");
        Material[] looks = [.. new[] { "Red", "Green", "Blue" }.Select(n => new Material(Rgba.Black, n))];
        // Builds a body that starts with the authored material, so a look that was never applied
        // can be told from one that was.
        MeshRenderer Dressed(RandomClothShaders.Cloth[] cloths) => Put("Body", o =>
        {
            MeshRenderer r = o.Add<MeshRenderer>(m => m.sharedMaterial = authored);
            o.Add<RandomClothShaders>(c =>
            {
                c.skinnedMeshRenderer = r;
                c.cloths = cloths;
            });
        }).Get<MeshRenderer>()!;

        MeshRenderer dressed = Dressed([.. looks.Select(m => new RandomClothShaders.Cloth { name = m.name, materials = [m] })]);
        MeshRenderer bare = Dressed([]);
        // This set can be drawn but holds no materials, which must leave the renderer alone just
        // as an empty list of sets does.
        MeshRenderer emptySet = Dressed([new RandomClothShaders.Cloth()]);
        Frames();

        // The draw is random, so the test can ask for one of the looks but not for a particular
        // one.
        Assert.Contains(dressed.sharedMaterial, looks);
        Assert.Same(authored, bare.sharedMaterial);
        Assert.Same(authored, emptySet.sharedMaterial);
    }
}
