/*
 * Checks the static ray helpers `PhysicsX` and `Raycast` against boxes placed in a live `Runtime`.
 * The helpers take no runtime argument, yet they must see the scene of the `runtime` field, so
 * that field has to exist before a ray is cast. Tests place boxes, cast without running a frame,
 * and compare the records. Where a ray hits nothing, the shapes recorded by `runtime.Debug` show
 * where it went.
 */
using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin.Tests.Methods;

public sealed class PhysicsHelpersTests : IDisposable
{
    private readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    private SceneObject Box(Vector3 at, int layer = 0)
    {
        // The collider goes on last, once layer and position are set. The distances expected below
        // imply that it reaches 0.5 from its centre on each side.
        var o = runtime.Scene.CreateObject("Box");
        o.Layer = layer;
        o.Transform.Position = at;
        o.Add<BoxCollider>();
        return o;
    }

    [Fact]
    public void AMissIsTheEmptyRecordAndPickingStillGivesTheRay()
    {
        var cam = runtime.Scene.CreateObject("Cam");
        cam.Tag = Camera.MAIN_TAG;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.Add<Camera>();
        Box(new Vector3(0f, 0f, 0f), layer: 3);

        // The box's near face is at X = -0.5, so the distance from X = -3 is 2.5: a limit of 2
        // falls short and a limit of 10 reaches it. The box is on layer 3, so the mask `1 << 2`
        // passes it by.
        RayHit far = PhysicsX.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, LayerTable.ALL, maxDistance: 2f);
        Assert.Equal(default, far);
        RayHit masked = PhysicsX.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, 1 << 2, maxDistance: 10f);
        Assert.Null(masked.Collider);
        RayHit hit = PhysicsX.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, 1 << 3, maxDistance: 10f);
        Assert.NotNull(hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);

        PointerHit above = PhysicsX.MouseHit(new Vector3(640f, 700f, 0f), runtime.MainCamera!, LayerTable.ALL);
        Assert.Null(above.Hit.Collider);
        Assert.Equal(runtime.MainCamera!.ScreenRay(new Vector2(640f, 700f)), above.Ray);
        PointerHit centre = PhysicsX.MouseHit(new Vector3(640f, 360f, 0f), runtime.MainCamera!, LayerTable.ALL);
        Assert.NotNull(centre.Hit.Collider);
    }

    [Fact]
    public void ARayWithoutADirectionHitsNothingEvenWithABoxAhead()
    {
        runtime.Debug.Recording = true;
        Box(new Vector3(0f, 0f, 2f));
        Assert.NotNull(PhysicsX.Raycast(Vector3.Zero, Vector3.UnitZ, LayerTable.ALL).Collider);
        Assert.Equal(default, PhysicsX.Raycast(Vector3.Zero, Vector3.Zero, LayerTable.ALL, 10f, debug: true));
        Assert.Equal(default, Raycast.Cast(Vector3.Zero, Vector3.Zero, LayerTable.ALL, debug: true));
        // The middle ray of a fan whose direction has no Y and no Z has no direction at all.
        Assert.Empty(Raycast.Shoot(Vector3.Zero, Vector3.Zero, 3f, -30f, 30f, 2, LayerTable.ALL));
        // The one shape is the fan's first ray, with X = -0.5. The two casts without a direction
        // asked for a drawing and must leave none.
        Assert.Single(runtime.Debug.Shapes);
    }

    [Fact]
    public void CastsKeepOneRecordPerOriginInOrder()
    {
        Box(new Vector3(0f, 0f, 0f));
        Box(new Vector3(0f, 4f, 0f));
        // The boxes cover Y from -0.5 to 0.5 and from 3.5 to 4.5, so the ray at Y = 2 passes
        // between them and its empty record must keep its place.
        Vector3[] origins = [new(-3f, 0f, 0f), new(-3f, 2f, 0f), new(-3f, 4f, 0f)];
        RayHit[] hits = Raycast.Casts(origins, Vector3.UnitX, LayerTable.ALL);
        Assert.Equal(new[] { true, false, true }, hits.Select(h => h.Collider is not null));
        Assert.Empty(Raycast.Casts([], Vector3.UnitX, LayerTable.ALL));
    }

    [Theory]
    [InlineData(-30f, 30f, 5, new[] { -0.5f, -0.3f, -0.1f, 0.1f, 0.3f })]
    [InlineData(10f, 50f, 4, new[] { -0.5f, -0.125f, 0.25f, 0.5f })]
    [InlineData(20f, 20f, 3, new[] { -0.5f, -0.5f, -0.5f })]
    [InlineData(0f, 10f, 0, new float[0])]
    [InlineData(0f, 10f, -2, new float[0])]
    public void AFanSteersOnlyTheXOfEachRay(float sAng, float eAng, int length, float[] expectedX)
    {
        runtime.Debug.Recording = true;
        // The 7 must vanish from the result, as X is replaced. The second row fits steps of (10 +
        // 50) / 4 = 15: 10, 25, 40 and 55, mapped from 10..50 onto -0.5..0.5 and held at 0.5.
        RayHit[] hits = Raycast.Shoot(Vector3.Zero, new Vector3(7f, 0f, 1f), 2f, sAng, eAng, length, LayerTable.ALL);
        Assert.Empty(hits);
        // Each ray is drawn over its full length; its X over Z gives back the steered component.
        float[] xs = runtime.Debug.Shapes.Select(s => (s.B.X - s.A.X) / (s.B.Z - s.A.Z)).ToArray();
        Assert.Equal(expectedX.Length, xs.Length);
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(expectedX[i], xs[i], 4);
        }
    }

    [Fact]
    public void AFanKeepsOnlyItsHitsInRayOrder()
    {
        // This box spans X from -1 to 0, so the rays steered to 0.1 and 0.3 miss it.
        SceneObject left = Box(new Vector3(-0.5f, 0f, 1.5f));
        RayHit[] hits = Raycast.Shoot(Vector3.Zero, Vector3.UnitZ, 3f, -30f, 30f, 5, LayerTable.ALL);
        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Same(left, h.Collider!.Owner));
        Assert.True(hits.Length < 5);
    }
}
