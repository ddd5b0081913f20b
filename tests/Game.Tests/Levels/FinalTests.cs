/*
 * Checks the final stretch on its own in an empty in-memory scene: its defaults, the row of ground
 * pieces it can lay from a template, and how that row is cleared. Each test plays the empty scene
 * first, because CreateObject needs an active one, and then adds a Final whose callback sets the
 * fields before the component is created. Laying takes effect at once, while clearing finishes
 * only when a frame has run.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Levels;

public sealed class FinalTests : GameTest
{
    private static SceneObject GroundTemplate()
    {
        SceneObject t = SceneObject.CreateTemplate("Ground");
        t.Add<MeshRenderer>(r => r.sharedMaterial = new Material(Rgba.White, "Ground"));
        return t;
    }

    [Fact]
    public void ANewFinalHasFifteenPiecesConfiguredStartsHalfAUnitForwardAndHoldsNone()
    {
        Play(inMemory: true, scenes: ("Level", _ => { }));
        var o = CreateObject("Final");
        o.Transform.Position = new Vector3(10f, 0f, 2f);
        Final f = o.Add<Final>();

        Assert.Equal(15, f.length);
        Assert.Empty(f.Grounds);
        // The default start is the object's own position plus half a unit in Z: 2 + 0.5 = 2.5.
        Assert.Equal(new Vector3(10f, 0f, 2.5f), f.StartPosition);
        Assert.Equal((new Rgba(0f, 0f, 0f, 1f), new Rgba(1f, 1f, 1f, 1f)), (f.startColor, f.endColor));
        Assert.Equal((Vector3.One, Vector3.One, Vector3.Zero), (f.startScale, f.endScale, f.increasement));
        Assert.Equal(0, o.Transform.ChildCount);
    }

    [Fact]
    public void ALevelCanAskForItsRowLaidFromTheTemplateSteppingScalingAndTinting()
    {
        Play(inMemory: true, scenes: ("Level", _ => { }));
        var o = CreateObject("Final");
        o.Transform.Position = new Vector3(10f, 1f, 0f);
        SceneObject template = GroundTemplate();
        Final f = o.Add<Final>(x =>
        {
            x.groundTemplate = template;
            x.length = 5;
            x.startPosition = new Vector3(1f, 0f, 0f);
            x.increasement = new Vector3(2f, 0.5f, 0f);
            x.startScale = new Vector3(1f, 1f, 1f);
            x.endScale = new Vector3(3f, 1f, 5f);
            x.startColor = new Rgba(0f, 0f, 0f);
            x.endColor = new Rgba(1f, 0.5f, 0f);
            // The row is laid during Add, so the pieces are checked without running a frame.
            x.layRowOnCreate = true;
        });

        Assert.Equal(5, f.Grounds.Count);
        Assert.Equal(f.Grounds, o.Transform.Children.Select(c => c.Owner));
        // Positions step by a fixed amount from the object's position plus startPosition, while
        // scale and colour are blended by i / (length - 1). Piece 2 of 5 is halfway: position (15,
        // 2, 0), scale (2, 1, 3), red 0.5 and green 0.25.
        for (int i = 0; i < 5; i++)
        {
            Transform piece = f.Grounds[i].Transform;
            Assert.Equal(new Vector3(11f + 2f * i, 1f + 0.5f * i, 0f), piece.Position);
            Assert.Equal(new Vector3(1f + 0.5f * i, 1f, 1f + i), piece.LocalScale);
            Rgba c = f.Grounds[i].Get<MeshRenderer>()!.Material.colour;
            Assert.Equal(0.25f * i, c.R, 5);
            Assert.Equal(0.125f * i, c.G, 5);
        }
        // Each piece is tinted on its own copy: the template's shared look stays white.
        Assert.Equal(Rgba.White, template.Get<MeshRenderer>()!.sharedMaterial!.colour);
    }

    [Fact]
    public void ARowIsNotLaidTwiceAndNotWithoutATemplate()
    {
        Play(inMemory: true, scenes: ("Level", _ => { }));
        SceneObject existing = CreateObject("Authored");
        Final kept = CreateObject("Final").Add<Final>(x =>
        {
            x.groundTemplate = GroundTemplate();
            // A list that already holds a piece stops the row from being laid, even with a
            // template and the flag set.
            x.Grounds = [existing];
            x.layRowOnCreate = true;
        });
        Assert.Equal([existing], kept.Grounds);

        // Without a template the request logs a single error and does not throw.
        CreateObject("Bare").Add<Final>(x => x.layRowOnCreate = true);
        Assert.Contains("has no ground template", Assert.Single(Log.Errors));
    }

    [Fact]
    public void ClearRemovesTheChildrenAtTheEndOfTheFrameAndEmptiesTheListOnly()
    {
        Play(inMemory: true, scenes: ("Level", _ => { }));
        var o = CreateObject("Final");
        Final f = o.Add<Final>(x => { x.groundTemplate = GroundTemplate(); x.length = 3; });
        f.LayRow();
        var stranger = CreateObject("Not a child");
        // This object is in the list but not under the Final, which tells the two apart: Clear
        // destroys by parentage and merely forgets what is listed.
        f.Grounds.Add(stranger);
        List<SceneObject> pieces = o.Transform.Children.Select(c => c.Owner).ToList();

        f.Clear();
        Assert.Empty(f.Grounds);
        // The list empties immediately, but the pieces stay alive and attached until the frame
        // ends, so code running in the same frame can still meet them.
        Assert.All(pieces, p => Assert.True(p.IsAlive));
        Assert.Equal(3, o.Transform.ChildCount);
        Frames();
        Assert.All(pieces, p => Assert.False(p.IsAlive));
        Assert.True(stranger.IsAlive);
    }
}
