/*
 * Simulates drags with the pointer and checks which copies a Drawer lays on the ground. The
 * constructor builds the camera, the ground wall, a UI panel and the drawer; xUnit constructs the
 * class anew for each test, so no copies carry over. Tests turn world points into pointer
 * positions with Screen, run frames so the drawer sees the input, and read the copies back through
 * Laid. A frame must follow each press, move or release before the next one, so that the drawer
 * meets them one by one.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>Copies laid along a drag over the ground, seen through a camera looking at a wall of ground.</summary>
public class DrawerTests : EffectTest
{
    // At 1280x720 with the reference resolution this panel covers x 1040..1260 and y 630..700 (from the bottom).
    private static readonly Vector2 onPanel = new(1150f, 665f);

    private readonly Camera camera;
    private readonly Drawer drawer;

    public DrawerTests()
    {
        camera = Put("Main Camera", o =>
        {
            o.Tag = Camera.MAIN_TAG;
            o.Transform.Position = new Vector3(0f, 0f, -10f);
            o.Add<Camera>();
        }).Get<Camera>()!;
        Put("Ground", o =>
        {
            o.Layer = Layers.IndexOf("Ground");
            // Centred on z = 0.1 and 0.2 thick, the wall has its front face at z = 0, the depth at
            // which the copies are expected.
            o.Transform.Position = new Vector3(0f, 0f, 0.1f);
            o.Add<BoxCollider>(b => b.Size = new Vector3(60f, 60f, 0.2f));
        });
        SceneObject canvas = Put("Canvas", o => o.Add<Canvas>());
        Put("Panel", o =>
        {
            o.Add<UiRect>(r => r.Pin(new Vector2(1f, 1f), new Vector2(220f, 70f), new Vector2(-20f, -20f)));
            o.Add<UiImage>();
        }, canvas.Transform);
        drawer = Put("Drawer", o => o.Add<Drawer>(d =>
        {
            // Spacing and mask are set before the drawer comes to life; the mask holds nothing but
            // the ground's layer.
            d.template = SceneObject.CreateTemplate("Stone");
            d.disMax = 0.5f;
            d.whatIsGround = Layers.Mask("Ground");
        })).Get<Drawer>()!;
        Frames();
    }

    private Vector2 Screen(float x, float y)
    {
        Vector3 s = camera.WorldToScreen(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Children that are no longer alive are left out, since a removed copy may still hang under
    /// the drawer.
    /// </summary>
    private List<Vector3> Laid() => [.. drawer.Transform.Children.Where(c => c.Owner.IsAlive).Select(c => c.Position)];

    [Fact]
    public void ADragLaysCopiesOneSpacingApartFacingTheDragOneAFrameUntilTheyReachThePointer()
    {
        Input.PointerPress(Screen(0f, 0f));
        Frames();
        // The pointer leaps 2.1 units at once, yet one copy is laid per frame: 0.5, 1, 1.5, 2. The
        // 0.1 left over is less than a spacing, so the count stays at 4.
        Input.PointerMove(Screen(2.1f, 0f));
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Frames();
            counts.Add(Laid().Count);
        }

        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        List<Vector3> laid = Laid();
        for (int i = 0; i < laid.Count; i++)
        {
            Assert.Equal(0.5f * (i + 1), laid[i].X, 0.01f);
            Assert.Equal(0f, laid[i].Y, 0.01f);
            Assert.Equal(0f, laid[i].Z, 0.01f);
            Assert.Equal(1f, drawer.Transform.Child(i).Forward.X, 0.001f);
        }

        drawer.Clean();
        Frames();
        Assert.Empty(drawer.Transform.Children);
    }

    [Fact]
    public void ADragShorterThanTheSpacingLaysNothingAndANewPressMeasuresFromWhereItIs()
    {
        Input.PointerPress(Screen(0f, 0f));
        Frames();
        Input.PointerMove(Screen(0.4f, 0f));
        Frames(3);
        Input.PointerRelease(Screen(0.4f, 0f));
        Frames();
        Assert.Empty(Laid());

        // Measured from the first press, this point would be far enough away to lay copies at
        // once. From the new press, 0.6 upwards gives one copy at y = 1.5.
        Input.PointerPress(Screen(3f, 1f));
        Frames();
        Input.PointerMove(Screen(3f, 1.6f));
        Frames(3);
        Vector3 only = Assert.Single(Laid());
        Assert.Equal(new Vector3(3f, 1.5f, 0f), only, new Within(0.01f));
    }

    [Fact]
    public void NothingIsLaidWhileThePointerIsOverTheUiNorForAPressThatBeganThere()
    {
        Input.PointerPress(onPanel);
        Frames();
        // The pointer is over open ground now, but the press began on the panel, so the whole drag
        // stays without effect.
        Input.PointerMove(Screen(2f, 0f));
        Frames(4);
        Input.PointerRelease(Screen(2f, 0f));
        Frames();
        Assert.Empty(Laid());

        // A drag over the ground that passes over the panel: nothing while it is there.
        Input.PointerPress(Screen(0f, 0f));
        Frames();
        Input.PointerMove(onPanel);
        Frames(4);
        Assert.Empty(Laid());
        // Back over the ground the same drag goes on from its press at x = 0, giving copies at 0.5
        // and 1.
        Input.PointerMove(Screen(1f, 0f));
        Frames(3);
        Assert.Equal(2, Laid().Count);
    }

    private sealed class Within(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly count as equal and equal items must share a hash, so the
        /// hash is one constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
