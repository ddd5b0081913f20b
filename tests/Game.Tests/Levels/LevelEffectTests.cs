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
    public void TheRunnersAndTheDiamondsShadowsLieOnTheFloorRightUnderThem()
    {
        using LevelRun run = LevelRun.Start(dir, level: 0);
        Transform runner = PlayerCtrl.Instance!.Owner.Transform;
        ContactShadow shadow = runner.Owner.Get<ContactShadow>()!;
        ContactShadow diamond = run.Runtime.Scene.FindAllTagged("Diamond").Single().Get<ContactShadow>()!;
        run.Click("StartButton");
        float startX = runner.Position.X;
        for (int i = 0; i < 90; i++)
        {
            run.Frames(1);
            Assert.True(shadow.Visible, $"frame {run.Frame}: no shadow under the runner at {runner.Position}");
            Assert.Equal(runner.Position.X, shadow.Ground.X, 0.001f);
            Assert.Equal(runner.Position.Z, shadow.Ground.Z, 0.001f);
            // On the top of the floor the runner walks on (its origin rests below that top).
            Assert.InRange(shadow.Ground.Y - runner.Position.Y, 0.2f, 0.45f);
        }
        Assert.True(runner.Position.X > startX + 1f, "the runner walked");
        // The diamond floats above the tiles: its shadow is on the tile top below it, fainter than the runner's.
        Assert.True(diamond.Visible);
        Assert.InRange(diamond.Transform.Position.Y - diamond.Ground.Y, 0f, 1.5f);
        Assert.True(diamond.Strength < shadow.Strength);
    }

    [Fact]
    public void TheRunnerThatLosesBlinksInWholeCyclesAndIsShownAtTheEnd()
    {
        using LevelRun run = LevelRun.Start(dir, level: 1);
        List<MeshRenderer> body = PlayerCtrl.Instance!.Owner.FindAllInTree<MeshRenderer>();
        // Six limbs and two shoes.
        Assert.Equal(8, body.Count);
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
