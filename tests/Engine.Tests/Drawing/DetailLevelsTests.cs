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
        foreach (float depth in new[] { 1.5f, 5f, 20f, 1.5f })
        {
            o.Transform.Position = new Vector3(0f, 0f, depth);
            Frames(1);
            seen.Add((lod.Current, fine.Enabled, coarse.Enabled));
        }
        Assert.Equal([(0, true, false), (1, false, true), (-1, false, false), (0, true, false)], seen);
    }
}
