using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The small effects of the shipped levels, seen in the level files as the game builds them.</summary>
public sealed class LevelEffectTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-level-effects-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheDiamondSpinsAndBobsAboutWhereItStandsAndTheFinishSignBeats()
    {
        using LevelRun run = LevelRun.Start(dir, level: 0);
        Transform spin = run.Runtime.Scene.FindAllTagged("Diamond").Single().Transform.FindChild("Spin")!;
        Transform sign = run.Runtime.Scene.FindObject("Sign")!.Transform;
        float rest = spin.Parent!.Position.Y;
        var heights = new List<float>();
        var scales = new List<float>();
        var headings = new HashSet<int>();
        for (int i = 0; i < 180; i++)
        {
            run.Frames(1);
            heights.Add(spin.Position.Y - rest);
            scales.Add(sign.LocalScale.Y);
            headings.Add((int)MathF.Round(Euler.FromRotation(spin.Rotation).Y / 30f));
            Assert.Equal(spin.Parent.Position.X, spin.Position.X, 0.0001f);
        }

        // Three seconds: a whole bob, up and down by about an eighth of a unit; a full turn and more; three beats of the sign.
        Assert.InRange(heights.Max(), 0.1f, 0.125f);
        Assert.InRange(heights.Min(), -0.125f, -0.1f);
        Assert.True(headings.Count >= 12, $"the diamond faced only {headings.Count} ways");
        Assert.InRange(scales.Min(), 0.99f, 1.02f);
        Assert.InRange(scales.Max(), 1.18f, 1.201f);
        Assert.Equal(sign.LocalScale.X, sign.LocalScale.Z);
    }

    [Fact]
    public void TheRunnerThatLosesBlinksInWholeCyclesAndIsShownAtTheEnd()
    {
        using LevelRun run = LevelRun.Start(dir, level: 1);
        List<MeshRenderer> body = PlayerCtrl.Instance!.Owner.FindAllInTree<MeshRenderer>();
        Assert.Equal(6, body.Count);
        run.Click("StartButton");
        Assert.True(run.FramesUntil(() => run.Run.IsGameOver, 1500));

        var shown = new List<bool>();
        for (int i = 0; i < 90; i++)
        {
            Assert.True(body.All(r => r.Enabled) || body.All(r => !r.Enabled), "the body blinks as one");
            shown.Add(body[0].Enabled);
            run.Frames(1);
        }

        // 1.1 s of blinking, 0.4 s a cycle: three whole cycles, then shown for good.
        int hiddenPhases = shown.Zip(shown.Skip(1)).Count(p => p.First && !p.Second) + (shown[0] ? 0 : 1);
        Assert.Equal(3, hiddenPhases);
        Assert.True(shown.Skip(shown.Count - 10).All(s => s));
    }
}
