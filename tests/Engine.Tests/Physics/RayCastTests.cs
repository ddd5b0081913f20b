/*
 * Checks ray casts and sphere touches against the physics world: what they hit, at what distance,
 * and what they pass over because of layer, trigger setting or a start inside a collider. Most
 * tests place colliders and query at once, with no frame in between, so they also rely on new or
 * changed colliders being seen by the next query. Boxes are centred on their position, so a near
 * face lies half the size closer than the centre. The later tests cover the camera's ray, the
 * debug overlay and allocation.
 */
using System.Numerics;

namespace Kiln.Tests.Physics;

public class RayCastTests : PhysicsTest
{
    /// <summary>
    /// The kinds of collider a ray is started in, each built by Starter.
    /// </summary>
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
        OffsetBoxOnBody,
        Mover,
    }

    /// <summary>
    /// Builds a collider that contains the world's origin, where the test's ray starts. The object
    /// itself is never moved.
    /// </summary>
    private SceneObject Starter(Shape shape)
    {
        var o = CreateObject("Start");
        switch (shape)
        {
            case Shape.Box:
                o.Add<BoxCollider>();
                break;
            case Shape.Sphere:
                o.Add<SphereCollider>();
                break;
            case Shape.Capsule:
                o.Add<CapsuleCollider>(c =>
                {
                    c.Radius = 0.4f;
                    c.Height = 2f;
                    // Lying along X, the capsule points the way the ray goes, so the ray leaves
                    // through its rounded end and not its side.
                    c.Axis = CapsuleAxis.X;
                });
                break;
            case Shape.OffsetBoxOnBody:
                o.Add<PhysicsBody>(b => b.IsKinematic = true);
                // The offset moves the shape's centre off the object's position while the ray's
                // start stays inside it.
                o.Add<BoxCollider>(c => c.Centre = new Vector3(0.1f, 0f, 0f));
                break;
            case Shape.Mover:
                o.Add<CharacterMover>(m =>
                {
                    m.Radius = 0.3f;
                    m.Height = 1f;
                });
                break;
        }
        return o;
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.OffsetBoxOnBody)]
    [InlineData(Shape.Mover)]
    public void ARayNeverReportsTheColliderItStartsIn(Shape shape)
    {
        SceneObject start = Starter(shape);
        SceneObject next = Box("Next", new Vector3(3f, 0f, 0f));

        RayHit hit = World.CastRay(Vector3.Zero, Vector3.UnitX, 10f);

        Assert.Same(next.Get<BoxCollider>(), hit.Collider);
        // Measured from the ray's start, not from where it leaves the first collider: the next
        // box's near face is at 3 - 0.5.
        Assert.Equal(2.5f, hit.Distance, 4);
        // Leaving the start collider where nothing else is: nothing, not the collider left behind.
        Assert.False(World.CastRay(Vector3.Zero, new Vector3(0f, -1f, 0f), 10f).Hit);
        // Guards the test itself: if the start collider did not hold the origin, the checks above
        // would prove nothing.
        Assert.True(start.Get<Collider>()!.Bounds.Contains(Vector3.Zero));
    }

    [Theory]
    // Neighbour one unit away with half size h: its near face is 1 - h from this tile's centre.
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.49f, false)]
    [InlineData(0.25f, 0.75f, true)]
    [InlineData(0.25f, 0.74f, false)]
    [InlineData(0.1f, 0.6f, false)]
    [InlineData(0.1f, 0.9f, true)]
    [InlineData(0.45f, 0.55f, true)]
    public void ANeighbourIsFoundExactlyWhenItsNearFaceIsWithinTheRay(float halfSize, float length, bool found)
    {
        // The ray starts at the centre of this tile, which must not be the answer.
        Box("Self", Vector3.Zero);
        // Box takes full sizes, hence the doubling. With half size 0.25 the near face is at 0.75,
        // so a ray of 0.75 finds it and one of 0.74 does not.
        SceneObject neighbour = Box("Neighbour", new Vector3(1f, 0f, 0f), new Vector3(2f * halfSize));

        RayHit hit = World.CastRay(Vector3.Zero, Vector3.UnitX, length);

        Assert.Equal(found, hit.Collider == neighbour.Get<BoxCollider>());
    }

    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(4.9999f, false)]
    [InlineData(5f, true)]
    [InlineData(5.01f, true)]
    public void NothingBeyondTheMaximumIsFound(float maxDistance, bool found)
    {
        // The near face sits at exactly 5.
        Box("Far", new Vector3(0f, 5.5f, 0f));
        // 5.5 - 0.5 is exact in floating point, so the case of 5 tests the limit itself, which
        // counts as within reach.
        Assert.Equal(found, World.CastRay(Vector3.Zero, new Vector3(0f, 1f, 0f), maxDistance).Hit);
    }

    [Fact]
    public void AHitRecordsPointNormalDistanceAndCollider()
    {
        SceneObject box = Box("Box", new Vector3(0f, 0f, 4f), new Vector3(2f));

        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 3 and not 1.5. The start lies off the axis so that the hit point's X and Y are checked
        // too.
        RayHit hit = World.CastRay(new Vector3(0.3f, 0.2f, 0f), new Vector3(0f, 0f, 2f), 10f);

        Assert.Same(box.Get<BoxCollider>(), hit.Collider);
        Assert.Same(box.Transform, hit.Transform);
        Assert.Equal(3f, hit.Distance, 4);
        AssertClose(new Vector3(0.3f, 0.2f, 3f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void AMissIsTheEmptyRecord()
    {
        Box("Box", new Vector3(0f, 0f, 4f));
        Assert.Equal(default, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f));
        // A zero direction, a zero length and a length that is not a number answer like a plain
        // miss and do not throw. The last two aim at the box, so only the length keeps them from
        // hitting it.
        Assert.Equal(default, World.CastRay(Vector3.Zero, Vector3.Zero, 10f));
        Assert.Equal(default, World.CastRay(Vector3.Zero, Vector3.UnitZ, 0f));
        Assert.Equal(default, World.CastRay(Vector3.Zero, Vector3.UnitZ, float.NaN));
    }

    [Fact]
    public void ARotatedAndScaledBoxIsHitWhereItStands()
    {
        SceneObject box = Box("Box", new Vector3(5f, 0f, 0f));
        // The scale acts along the box's own X, before the turn.
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), MathF.PI / 2f);

        // Turned a quarter about Y, the box's long local X now lies along Z: it is 1 deep along X, 2 along Z.
        Assert.Equal(4.5f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Distance, 3);
        // Starting at z -2, the ray meets the face at z -1; unturned, the box would be met at
        // -0.5.
        Assert.Equal(1f, World.CastRay(new Vector3(5f, 0f, -2f), Vector3.UnitZ, 10f).Distance, 3);
    }

    /// <summary>
    /// Each row holds the mask's layer names, the collider's layer and whether the ray hits. The
    /// last row shows that Default, index 0, has a bit of its own and is not let through by every
    /// mask.
    /// </summary>
    public static TheoryData<string[], string, bool> Masks => new()
    {
        { ["Tile"], "Tile", true },
        { ["Obstacle"], "Tile", false },
        { ["Obstacle", "Tile"], "Tile", true },
        { ["Ground", "DrawCell"], "Tile", false },
        { ["Default"], "Default", true },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void AMaskLetsThroughOnlyItsLayers(string[] maskLayers, string colliderLayer, bool hit)
    {
        Box("Box", new Vector3(2f, 0f, 0f), layer: Layers.IndexOf(colliderLayer));
        Assert.Equal(hit, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f, Layers.Mask(maskLayers)).Hit);
    }

    [Fact]
    public void AColliderOnAnotherLayerIsPassedOverForTheNextOneOnTheMask()
    {
        Box("Near obstacle", new Vector3(2f, 0f, 0f), layer: Layers.IndexOf("Obstacle"));
        SceneObject far = Box("Far tile", new Vector3(5f, 0f, 0f), layer: Layers.IndexOf("Tile"));

        Assert.Same(far.Get<BoxCollider>(), World.CastRay(Vector3.Zero, Vector3.UnitX, 10f, Layers.Mask("Tile")).Collider);
        // With all layers let through, the nearer obstacle is the answer again, at 2 - 0.5.
        Assert.Equal(1.5f, World.CastRay(Vector3.Zero, Vector3.UnitX, 10f, LayerTable.ALL).Distance, 4);
        // A mask of 0 lets no layer through; it does not mean that there is no filter.
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f, 0).Hit);
    }

    [Fact]
    public void ALayerChangeCountsAtTheNextQuery()
    {
        SceneObject box = Box("Box", new Vector3(2f, 0f, 0f));
        int tiles = Layers.Mask("Tile");
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f, tiles).Hit);
        // No frame runs between this change and the query below, so the new layer must count
        // without waiting for a physics step.
        box.Layer = Layers.IndexOf("Tile");
        Assert.True(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f, tiles).Hit);
    }

    [Fact]
    public void TriggersAreHitUnlessTheSettingSaysOtherwise()
    {
        SceneObject trigger = Box("Trigger", new Vector3(2f, 0f, 0f), trigger: true);
        SceneObject solid = Box("Solid", new Vector3(5f, 0f, 0f));

        // Hitting triggers is the default; the test then turns it off for this world.
        Assert.True(World.HitTriggers);
        Assert.Same(trigger.Get<BoxCollider>(), World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Collider);
        World.HitTriggers = false;
        Assert.Same(solid.Get<BoxCollider>(), World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Collider);
        // The sphere lies wholly inside the trigger, so only the setting can explain the miss: it
        // governs touches as well as rays.
        Assert.False(World.TouchesSphere(new Vector3(2f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void AFlatCircleIsNeverSeenIn3D()
    {
        var circle = CreateObject("Circle");
        circle.Transform.Position = new Vector3(2f, 0f, 0f);
        circle.Add<CircleCollider>(c => c.Radius = 1f);
        circle.Add<Probe>();
        Assert.False(World.CastRay(Vector3.Zero, Vector3.UnitX, 10f).Hit);
        Assert.False(World.TouchesSphere(new Vector3(2f, 0f, 0f), 0.5f));
        // The circle is not merely passed over by queries: it is not counted among the world's
        // colliders at all.
        Assert.Equal(0, World.ColliderCount);

        // A character standing in the circle, which would touch it if it were in the world.
        var mover = CreateObject("Mover");
        mover.Transform.Position = new Vector3(2f, -0.5f, 0f);
        mover.Add<CharacterMover>(m =>
        {
            m.Radius = 0.3f;
            m.Height = 1f;
            // As a trigger with a probe on both objects, the mover would have a contact reported
            // if the two ever met.
            m.isTrigger = true;
        });
        Probe moverProbe = mover.Add<Probe>();
        Frames(3);
        // Contacts are looked for both after whole frames and after a move made directly.
        mover.Get<CharacterMover>()!.Move(new Vector3(0.01f, 0f, 0f));
        Assert.Empty(moverProbe.contacts);
        Assert.Empty(circle.Get<Probe>()!.contacts);

        // The circle still has bounds of its own, 2 ± 1 in X and 0 ± 1 in Y, with no depth in Z.
        AxisBox bounds = circle.Get<CircleCollider>()!.Bounds;
        AssertClose(new Vector3(1f, -1f, 0f), bounds.Min);
        AssertClose(new Vector3(3f, 1f, 0f), bounds.Max);
    }

    [Fact]
    public void TheScreenRayOfACameraHitsWhatIsUnderThePoint()
    {
        var camera = CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera cam = camera.Add<Camera>();
        SceneObject box = Box("Box", Vector3.Zero, layer: Layers.IndexOf("UIPick"));
        // The middle of the screen, where the ray runs straight along the camera's view towards
        // +Z.
        Vector2 centre = new(Runtime.ScreenSize.X / 2f, Runtime.ScreenSize.Y / 2f);

        RayHit hit = World.CastScreenRay(cam, centre, 1000f, Layers.Mask("UIPick"), out Ray ray);

        Assert.Same(box.Get<BoxCollider>(), hit.Collider);
        AssertClose(new Vector3(0f, 0f, -0.5f), hit.Point);
        AssertClose(Vector3.UnitZ, ray.Direction);
        // The mask takes in all layers, so the miss is due to where the ray points and not to the
        // box's layer.
        Assert.False(World.CastScreenRay(cam, new Vector2(0f, 0f), 1000f, LayerTable.ALL, out Ray corner).Hit);
        Assert.NotEqual(ray.Direction, corner.Direction);
    }

    [Fact]
    public void CastsAreRecordedForTheDebugOverlayOnlyWhenAskedAndRecording()
    {
        // Asked for, but the overlay is not recording; the next cast is the reverse case. Neither
        // may leave a shape.
        World.CastRay(Vector3.Zero, Vector3.UnitX, 3f, debug: true);
        Assert.Empty(Runtime.Debug.Shapes);

        Runtime.Debug.Recording = true;
        World.CastRay(Vector3.Zero, Vector3.UnitX, 3f);
        Assert.Empty(Runtime.Debug.Shapes);
        // The direction has length 2 and the cast is 3 long: the recorded line must end at x 3,
        // not 6.
        World.CastRay(Vector3.Zero, new Vector3(2f, 0f, 0f), 3f, LayerTable.ALL, true, new Rgba(0f, 0f, 1f, 1f));
        World.TouchesSphere(Vector3.One, 0.25f, debug: true);

        Assert.Equal(2, Runtime.Debug.Shapes.Count);
        DebugShape ray = Runtime.Debug.Shapes[0];
        Assert.Equal(DebugShapeKind.Line, ray.Kind);
        AssertClose(new Vector3(3f, 0f, 0f), ray.B);
        Assert.Equal(new Rgba(0f, 0f, 1f, 1f), ray.Colour);
        Assert.Equal(DebugShapeKind.WireSphere, Runtime.Debug.Shapes[1].Kind);
    }

    [Fact]
    public void CollidersDrawTheirWireShapesInTheFramesTheOverlayRecords()
    {
        Box("Crate", new Vector3(1f, 2f, 3f), new Vector3(2f));
        var inactive = Box("Hidden", new Vector3(9f, 0f, 0f));
        inactive.IsActive = false;
        // Copies the shapes inside the frame's callback, so each call returns what that one frame
        // drew, independent of later changes to the overlay's list.
        List<DebugShape> Frame()
        {
            List<DebugShape> drawn = [];
            Runtime.RunFrame(1f / 60f, () => drawn.AddRange(Runtime.Debug.Shapes));
            return drawn;
        }

        Assert.Empty(Frame());
        Runtime.Debug.Recording = true;
        // Exactly one shape also shows that the inactive box draws nothing.
        DebugShape wire = Assert.Single(Frame());
        Assert.Equal((DebugShapeKind.WireBox, new Vector3(1f, 2f, 3f)), (wire.Kind, wire.A));
        // Drawn again each frame, not piled up.
        Assert.Single(Frame());
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        TileBoard.Build(Runtime.Scene, "##########\n##########");
        int mask = LayerTable.ALL;
        // Called directly and never turned into a delegate, so the helper adds no closure
        // allocation to the count.
        void Queries()
        {
            for (int i = 0; i < 1000; i++)
            {
                // The ray comes down on the top row and the sphere below sits on its surface at
                // 1.5, so both queries find something and run their full path.
                World.CastRay(new Vector3(i % 10, 5f, 0f), new Vector3(0f, -1f, 0f), 10f, mask);
                World.TouchesSphere(new Vector3(i % 10, 1.5f, 0f), 0.25f, mask);
            }
        }
        // One round first, so that buffers sized on first use along each path are in place: the steady state counts.
        // The least of three rounds is taken, so a one-off cost of the runtime's (a method recompiled while the
        // round runs) is not counted as the queries'.
        Queries();

        // Starts at the largest value so that the first round always replaces it.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counted for this thread alone, so work on other threads does not spoil the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Queries();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Exactly zero is required: a single small allocation per query would add up over a
        // round's 2000 queries.
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Compares by straight distance, so the tolerance covers all three components together. A
    /// component that is not a number makes the comparison false and fails the check.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
