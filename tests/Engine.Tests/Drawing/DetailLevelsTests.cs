/*
 * A DetailLevels component switches between a fine and a coarse renderer according to the share of
 * the screen height its object fills. Both tests use a 90 degree camera, an object of size 2 and
 * thresholds of 0.5 and 0.1, run a frame after each change, and then compare the current level and
 * both Enabled flags. The first moves the object nearer and farther; the second overrides the
 * camera's choice with Force and gives it back.
 */
using System.Numerics;

namespace Kiln.Tests.Drawing;

public class DetailLevelsTests : EngineTest
{
    [Fact]
    public void TheLevelShowingFollowsHowTallTheObjectLooks()
    {
        var camera = CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Add<Camera>(c => c.fieldOfView = 90f);
        var o = CreateObject("Tree");
        MeshRenderer Part(string name) => CreateObject(name).Add<MeshRenderer>();
        MeshRenderer fine = Part("Fine");
        MeshRenderer coarse = Part("Coarse");
        DetailLevels lod = o.Add<DetailLevels>(d =>
        {
            d.size = 2f;
            d.levels.Add(new DetailLevel { minScreenShare = 0.5f, renderers = [fine] });
            d.levels.Add(new DetailLevel { minScreenShare = 0.1f, renderers = [coarse] });
        });

        // With a 90 degree view, at depth d the screen is 2d high: the object fills 1/d of it.
        var seen = new List<(int, bool, bool)>();
        // The shares are 1/1.5 = 0.67, 1/5 = 0.2 and 1/20 = 0.05. They select level 0, level 1
        // and, below the last threshold, -1 with both renderers off. Returning to 1.5 shows that a
        // renderer switched off comes back on.
        foreach (float depth in new[] { 1.5f, 5f, 20f, 1.5f })
        {
            o.Transform.Position = new Vector3(0f, 0f, depth);
            Frames(1);
            seen.Add((lod.Current, fine.Enabled, coarse.Enabled));
        }
        Assert.Equal([(0, true, false), (1, false, true), (-1, false, false), (0, true, false)], seen);
    }

    [Fact]
    public void AForcedLevelShowsWhateverTheCameraSeesAndReleasedTheCameraChoosesAgain()
    {
        // The object is set up completely as a template and only then placed, so its components
        // already have their settings when they enter the runtime.
        SceneObject Placed(string name, Action<SceneObject> setup)
        {
            SceneObject o = SceneObject.CreateTemplate(name);
            setup(o);
            Runtime.Place(o);
            return o;
        }
        Placed("Main Camera", o =>
        {
            o.Tag = Camera.MAIN_TAG;
            o.Add<Camera>(c => c.fieldOfView = 90f);
        });
        // The two renderers are placed before the tree because its levels hold references to them.
        MeshRenderer fine = Placed("Fine", o => o.Add<MeshRenderer>()).Get<MeshRenderer>()!;
        MeshRenderer coarse = Placed("Coarse", o => o.Add<MeshRenderer>()).Get<MeshRenderer>()!;
        DetailLevels lod = Placed("Tree", o =>
        {
            o.Transform.Position = new Vector3(0f, 0f, 1.5f);
            o.Add<DetailLevels>(d =>
            {
                d.size = 2f;
                d.levels.Add(new DetailLevel { minScreenShare = 0.5f, renderers = [fine] });
                d.levels.Add(new DetailLevel { minScreenShare = 0.1f, renderers = [coarse] });
            });
        }).Get<DetailLevels>()!;
        Frames(1);
        Assert.Equal(0, lod.Current);

        var seen = new List<(int, bool, bool)>();
        // At depth 1.5 the camera would choose level 0, so 1 shows that forcing wins over it. 7
        // lies past the two levels and is expected to show the last, with Current at 1.
        foreach (int level in new[] { 1, 7, 0 })
        {
            lod.Force(level);
            Frames(1);
            seen.Add((lod.Current, fine.Enabled, coarse.Enabled));
        }
        // No frame runs between the two calls, so the next frame must already follow the camera,
        // which gives level 0 at this depth.
        lod.Force(1);
        lod.Release();
        Frames(1);
        seen.Add((lod.Current, fine.Enabled, coarse.Enabled));
        lod.Force(1);
        lod.Force(-1);
        // At depth 5 the share is 0.2, which lies between the thresholds, so the camera's choice
        // is level 1.
        lod.Transform.Position = new Vector3(0f, 0f, 5f);
        Frames(1);
        seen.Add((lod.Current, fine.Enabled, coarse.Enabled));

        // Past the last level the last shows; a negative level hands the choice back like a release.
        Assert.Equal([(1, false, true), (1, false, true), (0, true, false), (0, true, false), (1, false, true)], seen);
    }
}
