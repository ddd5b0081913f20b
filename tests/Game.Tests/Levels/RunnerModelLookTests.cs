using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>
/// The store's runner models worn in the shipped first level: every part a model dresses (body, hands, shoes) takes
/// its look, and no two models share an outline, so that a player tells them apart by shape as well as colour.
/// </summary>
public sealed class RunnerModelLookTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-models-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void EachModelDressesTheHandsAndShoesAndNoTwoModelsShareAnOutline()
    {
        var outlines = new List<(string Name, Vector3 Size, Vector3 Middle)>();
        for (int i = 0; i < RunnerModels.looks.Length; i++)
        {
            RunnerModels.Look look = RunnerModels.looks[i];
            string folder = Path.Combine(dir, look.Name);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"store-item-spawner-item-selected-Runner\":{i}}}");
            using LevelRun run = LevelRun.Start(folder, level: 0);
            SceneObject runner = PlayerCtrl.Instance!.Owner;
            Assert.Equal(i, runner.Get<ChosenModel>()!.Worn);
            foreach (string part in new[] { "ArmL/Hand", "ArmR/Hand" })
            {
                Assert.Equal(look.Skin, runner.Transform.FindChild(part)!.Owner.Get<MeshRenderer>()!.sharedMaterial!.colour);
            }
            foreach (string part in new[] { "LegL/Shoe", "LegR/Shoe" })
            {
                Assert.Equal(look.Shoes, runner.Transform.FindChild(part)!.Owner.Get<MeshRenderer>()!.sharedMaterial!.colour);
            }
            Assert.Equal(look.Extra != RunnerModels.Extra.None, runner.Transform.FindChild("Torso/" + look.Extra) is not null);
            (Vector3 size, Vector3 middle) = Outline(runner);
            outlines.Add((look.Name, size, middle));
        }

        // Pairwise, the outlines (the box round every drawn part, standing) differ by a clear margin somewhere.
        for (int a = 0; a < outlines.Count; a++)
        {
            for (int b = a + 1; b < outlines.Count; b++)
            {
                Vector3 size = Vector3.Abs(outlines[a].Size - outlines[b].Size);
                Vector3 middle = Vector3.Abs(outlines[a].Middle - outlines[b].Middle);
                float margin = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, MathF.Max(middle.Y, middle.Z)));
                Assert.True(margin > 0.08f, $"{outlines[a].Name} and {outlines[b].Name} have nearly one outline: {outlines[a].Size} and {outlines[b].Size}");
            }
        }
    }

    /// <summary>The box round every drawn part of the runner, in its own frame (it stands facing the camera).</summary>
    private static (Vector3 Size, Vector3 Middle) Outline(SceneObject runner)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (MeshRenderer r in runner.FindAllInTree<MeshRenderer>())
        {
            (Vector3 lo, Vector3 hi) = r.mesh!.Bounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                Vector3 p = runner.Transform.PointToLocal(r.Transform.PointToWorld(corner));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (max - min, (max + min) / 2f);
    }
}
