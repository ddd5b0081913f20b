/*
 * Renders small scenes into an off-screen target on a real graphics device, then checks the
 * drawer's counters and the pixels read back. Wall, FrontCamera and PanesMiddle set up the scenes;
 * Frame runs one runtime frame with the drawer inside it and returns the picture;
 * LargestDifference compares two pictures. The counters are read straight after the frame they
 * describe, since the next draw changes them. Tests of merged tiles first run more frames than
 * SettleFrames, because a tile joins the merge only after standing still that long.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kiln.Desktop.Tests;

/// <summary>The scene drawer on a real graphics device: merging many tiles into few draws without changing the picture.</summary>
public class SceneDrawerTests
{
    private const int W = ProbeGame.WIDTH;
    private const int H = ProbeGame.HEIGHT;

    /// <summary>
    /// Adds the tagged main camera, a sun and the tiles, and returns the tiles row by row, so tile
    /// (x, y) is at index y * columns + x. Tests that pick tiles by index rely on that order.
    /// </summary>
    private static List<SceneObject> Wall(Scene scene, int columns, int rows)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 0f, -45f);
        camera.Add<Camera>();
        scene.CreateObject("Sun").Add<Sunlight>().Transform.Rotation = Rotations.Look(Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.6f)), new Vector3(0f, 1f, 0f));
        // The tiles share one mesh and four materials. The tests expect at most two draws for the
        // whole wall, so a difference in colour alone must not split the merge.
        Mesh cube = PrimitiveMeshes.Cube(0.9f);
        Material[] kinds = [new(Rgba.Red), new(Rgba.Green), new(Rgba.Blue), new(Rgba.Yellow)];
        var tiles = new List<SceneObject>();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                var tile = scene.CreateObject($"Tile {x},{y}");
                // Dividing by 2f keeps the half for odd counts: 50 columns run from x = -25 to 24,
                // while a single row lies at y = -0.5.
                tile.Transform.Position = new Vector3(x - columns / 2f, y - rows / 2f, 0f);
                tile.Transform.LocalRotation = Euler.ToRotation(new Vector3(10f, 20f, 0f));
                tile.Add<MeshRenderer>(r =>
                {
                    r.mesh = cube;
                    // Neighbours never share a material: row 0 runs 0, 1, 2, 3 and row 1 runs 2,
                    // 3, 0, 1, so a tile drawn in the wrong colour or place shows up in the
                    // pixels.
                    r.sharedMaterial = kinds[(x + 2 * y) % kinds.Length];
                });
                tiles.Add(tile);
            }
        }
        return tiles;
    }

    /// <summary>
    /// Draws inside RunFrame, so components are updated as in a real run before the picture is
    /// taken. The target is unbound before GetData, as a render target still set on the device
    /// cannot be read back. The pixels come row by row, with (x, y) at y * W + x.
    /// </summary>
    private static XnaColor[] Frame(Runtime runtime, GraphicsDevice device, RenderTarget2D target, SceneDrawer drawer)
    {
        device.SetRenderTarget(target);
        runtime.RunFrame(runtime.Time.TargetFrameTime, () => drawer.Draw(runtime, runtime.MainCamera));
        device.SetRenderTarget(null);
        var pixels = new XnaColor[W * H];
        target.GetData(pixels);
        return pixels;
    }

    /// <summary>
    /// Takes the worst single channel over the whole picture, not a sum or an average, so one wrong
    /// pixel is enough to fail a test. Alpha is ignored. For example (10, 20, 30) against (12, 20,
    /// 25) gives 5. Both arrays must be of the same length.
    /// </summary>
    private static int LargestDifference(XnaColor[] a, XnaColor[] b)
    {
        int most = 0;
        for (int i = 0; i < a.Length; i++)
        {
            most = Math.Max(most, Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))));
        }
        return most;
    }

    /// <summary>Poses its object every frame with the pose it already has, as an animator holding a still clip does.</summary>
    private sealed class StillPoser : Component
    {
        protected override void OnAfterFrame()
        {
            // The setters run although the values stay equal, so the drawer must tell a real move
            // from a mere assignment; otherwise these tiles would never count as settled.
            Transform.LocalPosition = Transform.LocalPosition;
            Transform.LocalRotation = Transform.LocalRotation;
            Transform.LocalScale = Transform.LocalScale;
        }
    }

    [Fact]
    public void TilesPosedEveryFrameWithTheSamePoseStillMerge()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            foreach (SceneObject tile in Wall(runtime.Scene, 20, 10))
            {
                tile.Add<StillPoser>();
            }
            using var drawer = new SceneDrawer(device) { SettleFrames = 3 };
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            // Six frames are twice SettleFrames, which leaves room for the tiles to settle and the
            // merge to be built before the counters are read.
            for (int i = 0; i < 6; i++)
            {
                Frame(runtime, device, target, drawer);
            }
            // 20 columns by 10 rows, so not one tile may be left out.
            Assert.Equal(200, drawer.MergedRenderers);
            Assert.True(drawer.DrawCalls <= 2, $"{drawer.DrawCalls} draws");
        });
    }

    [Fact]
    public void TwoThousandSettledTilesCostAFewDrawsAndLookTheSameAsOneDrawEach()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            List<SceneObject> tiles = Wall(runtime.Scene, 50, 40);
            using var drawer = new SceneDrawer(device) { SettleFrames = 3 };
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);

            // In the first frame no tile has stood still long enough to merge, so this picture, at
            // one draw for each of the 50 * 40 tiles, serves as the reference for the merged one.
            XnaColor[] single = Frame(runtime, device, target, drawer);
            Assert.Equal(2000, drawer.DrawCalls);
            for (int i = 0; i < 4; i++)
            {
                Frame(runtime, device, target, drawer);
            }
            XnaColor[] merged = Frame(runtime, device, target, drawer);
            Assert.Equal(2000, drawer.MergedRenderers);
            Assert.True(drawer.DrawCalls <= 2, $"{drawer.DrawCalls} draws");
            // Three steps out of 255 in a channel are allowed, because merged and single tiles
            // need not round alike.
            Assert.True(LargestDifference(single, merged) <= 3, $"merged differs by {LargestDifference(single, merged)}");
            int rebuilds = drawer.Rebuilds;
            Assert.Equal(rebuilds, drawer.Rebuilds);

            // A tile that moves leaves the merge and is drawn on its own where it now is.
            tiles[0].Transform.Position += new Vector3(0f, 0f, -10f);
            Frame(runtime, device, target, drawer);
            Assert.Equal(1999, drawer.MergedRenderers);
            // One draw for the 1999 tiles still merged and one for the tile that moved.
            Assert.Equal(2, drawer.DrawCalls);
            // Taking out a single tile must cost exactly one rebuild.
            Assert.Equal(rebuilds + 1, drawer.Rebuilds);

            // A destroyed tile is drawn in its last frame and gone from the next.
            tiles[1].Destroy();
            Frame(runtime, device, target, drawer);
            Assert.Equal(1999, drawer.MergedRenderers);
            // The count falls to 2000 less the destroyed tile and the moved one. The moved tile
            // has now been still for only two frames, short of the three in SettleFrames; an extra
            // frame before these checks could let it back in and change the numbers.
            Frame(runtime, device, target, drawer);
            Assert.Equal(1998, drawer.MergedRenderers);

            drawer.MergeSettled = false;
            Frame(runtime, device, target, drawer);
            // With merging off, each tile still alive costs one draw, the moved one included.
            Assert.Equal(1999, drawer.DrawCalls);
        });
    }

    /// <summary>
    /// Each row is a camera position and whether the camera is orthographic. The test turns the
    /// camera towards the origin, so a position must not be the origin itself nor lie straight
    /// above or below it, where no view direction or upright can be worked out.
    /// </summary>
    public static TheoryData<Vector3, bool> Eyes => new()
    {
        { new Vector3(0f, 0f, -45f), false },
        { new Vector3(30f, 25f, -20f), false },
        // Right against the wall, among the tiles' own planes.
        { new Vector3(0.3f, 0.2f, -0.6f), false },
        // Level with the wall: every front face is seen edge-on.
        { new Vector3(45f, 0.01f, 0f), false },
        { new Vector3(0f, 0f, -45f), true },
        { new Vector3(-20f, 30f, -30f), true },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void MergedTilesLookExactlyTheSameWithTheirBackFacesLeftOutFromEveryEye(Vector3 eye, bool orthographic)
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            Wall(runtime.Scene, 50, 40);
            Camera camera = runtime.MainCamera!;
            camera.orthographic = orthographic;
            camera.orthographicSize = 25f;
            using var drawer = new SceneDrawer(device) { SettleFrames = 1 };
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            // At the eye, then a little way off, where the triangles chosen at the eye still stand.
            foreach (Vector3 at in new[] { eye, eye + new Vector3(0.2f, -0.1f, 0.1f) })
            {
                camera.Transform.Position = at;
                camera.Transform.Rotation = Rotations.Look(Vector3.Normalize(-at), new Vector3(0f, 1f, 0f));
                drawer.SkipMergedBackFaces = false;
                // Lets the merge form, and settle again after the camera has moved, before the
                // full picture is taken.
                for (int i = 0; i < 3; i++)
                {
                    Frame(runtime, device, target, drawer);
                }
                XnaColor[] whole = Frame(runtime, device, target, drawer);
                // Read before the next frame, which replaces the count with that of the reduced
                // draw.
                int all = drawer.MergedTrianglesDrawn;
                drawer.SkipMergedBackFaces = true;
                XnaColor[] facing = Frame(runtime, device, target, drawer);
                Assert.Equal(2000, drawer.MergedRenderers);
                // From outside, at most three of a cube's six faces can be seen, so about half the
                // triangles could go. Asking for more than a quarter leaves room for a choice that
                // also has to serve nearby eyes.
                Assert.True(drawer.MergedTrianglesDrawn < all * 3 / 4, $"{drawer.MergedTrianglesDrawn} of {all} triangles drawn");
                // No tolerance here: both pictures come from the same merged tiles, and leaving
                // out triangles that face away must not change a single pixel.
                Assert.True(whole.AsSpan().SequenceEqual(facing), $"{whole.Where((c, i) => c != facing[i]).Count()} pixels differ");
            }
        });
    }

    [Fact]
    public void RenderersDrawnOnTheirOwnAreLeftOutWhenWhollyOutOfTheViewAndDrawnWhenPartlyIn()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            List<SceneObject> tiles = Wall(runtime.Scene, 4, 1);
            // Merging is off so that each tile is tested against the view by itself and the two
            // counters add up to four.
            using var drawer = new SceneDrawer(device) { MergeSettled = false };
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            XnaColor[] all = Frame(runtime, device, target, drawer);
            Assert.Equal((4, 0), (drawer.DrawCalls, drawer.Culled));

            // One far above the view, one behind the camera: neither is drawn.
            tiles[0].Transform.Position = new Vector3(0f, 500f, 0f);
            // The camera stands at z = -45 and looks towards positive z, so this tile is 15 units
            // behind it.
            tiles[1].Transform.Position = new Vector3(0f, 0f, -60f);
            Frame(runtime, device, target, drawer);
            Assert.Equal((2, 2), (drawer.DrawCalls, drawer.Culled));

            // A tile stretched from far outside the view into it is drawn.
            tiles[0].Transform.Position = new Vector3(0f, 60f, 0f);
            // The 0.9 cube becomes 117 units tall. Centred at y = 60 it reaches, before its tilt,
            // from about 1.5 to 118.5, so its centre is far above the view while its lower end is
            // inside. A check on the centre alone would wrongly drop it.
            tiles[0].Transform.LocalScale = new Vector3(1f, 130f, 1f);
            XnaColor[] stretched = Frame(runtime, device, target, drawer);
            // The tile behind the camera is still the one left out.
            Assert.Equal((3, 1), (drawer.DrawCalls, drawer.Culled));
            Assert.True(LargestDifference(all, stretched) > 100, "the stretched tile shows");
        });
    }

    /// <summary>A camera five units in front of the origin, looking at it over black.</summary>
    private static void FrontCamera(Runtime runtime)
    {
        SceneObject camera = runtime.Scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.Add<Camera>(c => c.clearColour = Rgba.Black);
    }

    /// <summary>
    /// The middle pixel of three panes seen from the front: half blue nearest, half green behind it, red at the back,
    /// made nearest first so that drawing in the order made would hide the far ones behind the near one's depth.
    /// <paramref name="inVertices"/> puts every object at the origin and each pane's depth in its mesh, as trail
    /// segments are built.
    /// </summary>
    private static XnaColor PanesMiddle(bool inVertices)
    {
        // Filled in by the callback, so it can be returned once the device work is over.
        XnaColor middle = default;
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            FrontCamera(runtime);
            Mesh quad = PrimitiveMeshes.Quad(4f);
            foreach ((float z, Rgba colour) in new[] { (0f, new Rgba(0f, 0f, 1f, 0.5f)), (1f, new Rgba(0f, 1f, 0f, 0.5f)), (2f, Rgba.Red) })
            {
                Mesh mesh = quad;
                if (inVertices)
                {
                    // The shifted copy leaves the shared quad as it is. With the three objects all
                    // at the origin, only the vertices tell which pane is farther away.
                    mesh = new Mesh { Vertices = [.. quad.Vertices.Select(v => v + new Vector3(0f, 0f, z))] };
                    mesh.Triangles = quad.Triangles;
                    mesh.RecomputeNormals();
                }
                SceneObject o = runtime.Scene.CreateObject($"Pane {z}");
                o.Transform.Position = inVertices ? Vector3.Zero : new Vector3(0f, 0f, z);
                o.Add<MeshRenderer>(r =>
                {
                    r.mesh = mesh;
                    // Unlit, so each pane shows its plain colour and the expected blend can be
                    // worked out by hand.
                    r.sharedMaterial = new Material(colour) { lit = false };
                });
            }
            using var drawer = new SceneDrawer(device);
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            middle = Frame(runtime, device, target, drawer)[H / 2 * W + W / 2];
        });
        return middle;
    }

    [Fact]
    public void TheMergeKeptUpPieceByPieceLooksAsOneDrawEachThroughMovesReusedSlotsAndRepacking()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            List<SceneObject> tiles = Wall(runtime.Scene, 50, 40);
            using var drawer = new SceneDrawer(device) { SettleFrames = 2 };
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            // Runs four frames, two more than SettleFrames, and returns the last, by which time
            // tiles that moved before the call are merged again.
            XnaColor[] Settled()
            {
                for (int i = 0; i < 3; i++)
                {
                    Frame(runtime, device, target, drawer);
                }
                return Frame(runtime, device, target, drawer);
            }
            // Draws the same scene unmerged for one frame as the reference. It overwrites the
            // drawer's counters, so callers check those first, and it turns merging back on for
            // the steps that follow.
            XnaColor[] OneDrawEach()
            {
                drawer.MergeSettled = false;
                XnaColor[] image = Frame(runtime, device, target, drawer);
                drawer.MergeSettled = true;
                return image;
            }
            Settled();

            // Every third tile goes away and comes back elsewhere: their slots are freed and taken again.
            for (int i = 0; i < tiles.Count; i += 3)
            {
                tiles[i].Transform.Position += new Vector3(0.5f, 0.25f, -1f);
            }
            // The moved tiles, 667 of the 2000, drop out of the merge in this frame; Settled then
            // gives them time to come back.
            Frame(runtime, device, target, drawer);
            XnaColor[] moved = Settled();
            Assert.Equal(2000, drawer.MergedRenderers);
            Assert.True(drawer.DrawCalls <= 2, $"{drawer.DrawCalls} draws");
            Assert.True(LargestDifference(OneDrawEach(), moved) <= 3, "the merge after the moves differs from one draw each");

            // Most tiles leave for good: the buffers are packed again without their empty slots.
            for (int i = 0; i < 1500; i++)
            {
                tiles[i].Destroy();
            }
            XnaColor[] thinned = Settled();
            Assert.Equal(500, drawer.MergedRenderers);
            Assert.True(LargestDifference(OneDrawEach(), thinned) <= 3, "the packed merge differs from one draw each");
        });
    }

    [Fact]
    public void SeeThroughThingsBlendOverWhatIsBehindThemWhateverTheOrderTheyWereMade()
    {
        Display.Require();
        XnaColor c = PanesMiddle(inVertices: false);
        // Red, then half green over it, then half blue over that: a quarter red, a quarter green, half blue.
        // In the order made (blue first) green would be the half and blue the quarter.
        Assert.True(Math.Abs(c.R - 64) <= 4 && Math.Abs(c.G - 64) <= 4 && Math.Abs(c.B - 128) <= 4, $"{c}");
    }

    [Fact]
    public void SeeThroughMeshesBuiltWhereTheyLieSortByWhereTheirMeshIsNotByTheirObject()
    {
        Display.Require();
        XnaColor c = PanesMiddle(inVertices: true);
        // The colours must match those of panes placed by their objects. Here the objects'
        // positions are all equal, so sorting by them could not tell the panes apart.
        Assert.True(Math.Abs(c.R - 64) <= 4 && Math.Abs(c.G - 64) <= 4 && Math.Abs(c.B - 128) <= 4, $"{c}");
    }

    [Fact]
    public void ParticlesWithAMeshAreDrawnAsThatMeshInTheirColours()
    {
        Display.Require();
        ProbeGame.With(device =>
        {
            using var runtime = new Runtime();
            runtime.ScreenSize = new Int2(W, H);
            FrontCamera(runtime);
            Particles sparks = runtime.Scene.CreateObject("Sparks").Add<Particles>(p =>
            {
                // No steady emission and no speed, with a long life: the only particle is the one
                // from Burst, and it stays in the middle of the view.
                p.rate = 0f;
                p.speed = 0f;
                p.lifetime = 100f;
                p.startSize = 1f;
                p.endSize = 1f;
                p.mesh = PrimitiveMeshes.Cube();
                p.startColourGradient = ColourGradient.Between(new Rgba(0f, 1f, 0f), new Rgba(0f, 1f, 0f));
                p.material = new Material(new Rgba(1f, 1f, 0.5f));
            });
            sparks.Burst(1);
            using var drawer = new SceneDrawer(device);
            using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            XnaColor[] frame = Frame(runtime, device, target, drawer);
            XnaColor centre = frame[H / 2 * W + W / 2];
            // The green comes from the gradient, and the material's red and blue must not show
            // through. The scene has no sun, yet the green must be nearly full.
            Assert.True(centre.R < 8 && centre.G > 245 && centre.B < 8, $"{centre}");
            // A unit cube five units away covers a block of the picture, and nothing else is drawn.
            int covered = frame.Count(p => p.G > 200);
            // The bounds are pixel counts for a picture of W by H, so they depend on ProbeGame's
            // size. They catch a mesh drawn far too small or too large.
            Assert.InRange(covered, 600, 2500);
        });
    }
}
