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
        // Six limbs, two hands and two shoes.
        Assert.Equal(10, body.Count);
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

    [Fact]
    public void ThePressedTileGlowsUntilItIsSwappedAndTilesThatFallAwayDropWithTheirShadowsIntoTheWater()
    {
        string script = File.ReadAllText(Path.Combine(LevelMaker.SourceAssets, "Levels", "Solutions", "Level1.txt"));
        using LevelRun run = LevelRun.Replay(dir, script, level: 0);
        run.Frames(1);
        BoardManager board = run.Runtime.Scene.FindFirst<BoardManager>()!;
        Assert.True(run.FramesUntil(() => board.SelectedTile is not null, 400), "the play never pressed a tile");
        Tile pressed = board.SelectedTile!;
        Tile other = run.Runtime.Scene.FindAll<Tile>().First(t => t != pressed && t.TileName == pressed.TileName);
        MeshRenderer halo = pressed.ModelTransform.FindChild("Glow")!.Owner.Get<MeshRenderer>()!;
        MeshRenderer body = pressed.Get<TileGlow>()!.body!;
        Assert.True(halo.IsOn && halo.sharedMaterial!.IsTransparent, "the pressed tile's halo");
        Assert.True(Light(body.sharedMaterial!.colour) > Light(other.Get<TileGlow>()!.body!.sharedMaterial!.colour) + 0.05f, "the pressed tile is brighter than its like");
        Assert.Single(run.Runtime.Scene.FindAll<TileGlow>(), g => g.Enabled);

        // The drag onto the neighbour starts the swap: the tile is no longer held and its glow goes.
        run.Frames(2);
        Assert.True(board.IsShifting);
        Assert.False(halo.IsOn);
        Assert.Equal(other.Get<TileGlow>()!.body!.sharedMaterial, body.sharedMaterial);

        // The swap clears a group; the tower above it loses its hold and falls away.
        var drops = new HashSet<TileDrop>();
        int shadowed = 0;
        int onWater = 0;
        float water = run.Runtime.Scene.FindFirst<Scenery>()!.waterLevel;
        for (int i = 0; i < 150; i++)
        {
            run.Frames(1);
            foreach (TileDrop d in run.Runtime.Scene.FindAll<TileDrop>())
            {
                drops.Add(d);
                ContactShadow shadow = d.Get<ContactShadow>()!;
                if (shadow.Visible)
                {
                    shadowed++;
                    onWater += MathF.Abs(shadow.Ground.Y - water) < 0.001f ? 1 : 0;
                    Assert.Equal(d.Transform.Position.X, shadow.Ground.X, 0.001f);
                    Assert.True(shadow.Ground.Y < d.Transform.Position.Y, $"a falling tile's shadow lies below it: {shadow.Ground} under {d.Transform.Position}, frame {run.Frame}");
                }
            }
        }
        Assert.False(board.IsShifting);
        Assert.DoesNotContain(run.Runtime.Scene.FindAll<TileGlow>(), g => g.Enabled);
        Assert.DoesNotContain(run.Runtime.Scene.FindAll<MeshRenderer>(), r => r.Owner.Name == "Glow" && r.IsOn);
        Assert.True(drops.Count >= 4, $"{drops.Count} tiles fell");
        Assert.True(shadowed > 4 * drops.Count, $"the falling tiles were shadowed in {shadowed} frames");
        // Off the front of the board nothing stands below them but the water, which takes their shadows too.
        Assert.True(onWater > 0 && onWater < shadowed, $"{onWater} of {shadowed} shadows on the water");
        // All of them have sunk into the water and are gone.
        Assert.Empty(run.Runtime.Scene.FindAll<TileDrop>());
    }

    [Fact]
    public void TheDiamondGlintsNowAndThenAndTheFinishHasAGateBehindTheRunnersLane()
    {
        using LevelRun run = LevelRun.Start(dir, level: 0);
        SceneObject diamond = run.Runtime.Scene.FindAllTagged("Diamond").Single();
        MeshRenderer model = diamond.Transform.FindChild("Spin/Model")!.Owner.Get<MeshRenderer>()!;
        Material plain = model.sharedMaterial!;
        int flashing = 0;
        int flashes = 0;
        bool was = false;
        for (int i = 0; i < 300; i++)
        {
            run.Frames(1);
            MeshRenderer star = diamond.Transform.FindChild("Glint star")!.Owner.Get<MeshRenderer>()!;
            bool on = star.IsOn;
            Assert.Equal(on, model.sharedMaterial != plain);
            flashing += on ? 1 : 0;
            flashes += on && !was ? 1 : 0;
            was = on;
        }
        // Five seconds: two glints or three, each a short moment.
        Assert.InRange(flashes, 2, 3);
        Assert.InRange(flashing, 10, 3 * 20);

        SceneObject finish = run.Runtime.Scene.FindObject("Finish")!;
        List<MeshRenderer> gate = finish.Transform.FindChild("Gate")!.Owner.FindAllInTree<MeshRenderer>();
        Assert.True(gate.Count > 10, "the gate's posts, bar and flags");
        Assert.All(gate, r => Assert.True(r.Transform.Position.Z > 0.25f, $"{r.Owner.Name} stands in the runner's lane"));
        Assert.Contains(gate, r => r.Transform.Position.X < finish.Transform.Position.X - 1.5f);
        Assert.Contains(gate, r => r.Transform.Position.X > finish.Transform.Position.X + 1.5f);
        Assert.Empty(finish.Transform.FindChild("Gate")!.Owner.FindAllInTree<Collider>());
    }

    private static float Light(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
