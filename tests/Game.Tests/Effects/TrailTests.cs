/*
 * Walks an object over a ground box and inspects the strip of mesh segments its TrailRendererPro
 * lays behind it. A test calls Ground, then Walker, which stores the object and runs one frame,
 * and then Walk, which moves it and runs a frame per step. Trail, Walk and LiveSegments read the
 * stored walker, so Walker has to be called before them. Results are read from the trail's Lines
 * and compared with the live children of its parent object, which would reveal segments dropped
 * from the list but left in the scene.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>
/// The ground trail on real ray casts: one segment per threshold crossing, trimming at the limit, the fade along
/// it, its ends dropped onto the ground, and the faults it must not have (doubled x, a limit of 0, kept meshes).
/// </summary>
public class TrailTests : EffectTest
{
    private const float FRAME = 1f / 60f;

    private SceneObject walker = null!;

    private TrailRendererPro Trail => walker.Get<TrailRendererPro>()!;

    /// <summary>A ground box whose top is at height 2, reaching along z up to <paramref name="endZ"/>.</summary>
    private void Ground(float endZ = 50f) => Put("Ground", o =>
    {
        o.Layer = Layers.IndexOf("Ground");
        // The box is 1 high and centred at 1.5, so its top is at 2. Along z it runs from -50 to
        // endZ: with endZ = 2 the centre is -24 and the length 52.
        o.Transform.Position = new Vector3(0f, 1.5f, (endZ - 50f) / 2f);
        o.Add<BoxCollider>(b => b.Size = new Vector3(100f, 1f, endZ + 50f));
    });

    private TrailRendererPro Walker(Vector3 at, Action<TrailRendererPro>? setup = null)
    {
        walker = Put("Walker", o =>
        {
            o.Transform.Position = at;
            o.Add<TrailRendererPro>(t =>
            {
                t.material = new Material(new Rgba(0.2f, 0.4f, 0.6f));
                t.layerMask = Layers.Mask("Ground");
                t.alphaCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
                setup?.Invoke(t);
            });
        });
        // One frame at the starting place lets the component start there, so the first step of
        // Walk already counts as movement.
        Frames(1, FRAME);
        return Trail;
    }

    /// <summary>Moves the walker by <paramref name="step"/> before each of <paramref name="count"/> frames.</summary>
    private void Walk(Vector3 step, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Moved before the frame runs, so that frame sees the whole step.
            walker.Transform.Position += step;
            Frames(1, FRAME);
        }
    }

    /// <summary>
    /// Corners 0 and 1 are the segment's start edge, 2 and 3 its end edge.
    /// </summary>
    private static Vector3[] CornersOf(TrailRendererPro.Line line) => line.go.Get<MeshRenderer>()!.mesh!.Vertices;

    private List<SceneObject> LiveSegments() => [.. Trail.Parent!.Children.Select(c => c.Owner).Where(o => o.IsAlive)];

    [Theory]
    [InlineData(0f, 20, 0)]
    [InlineData(0.1f, 10, 3)]
    [InlineData(0.25f, 4, 4)]
    [InlineData(0.3f, 5, 5)]
    [InlineData(3f, 3, 3)]
    public void One_segment_is_laid_per_frame_in_which_the_object_has_moved_the_threshold(float step, int frames, int segments)
    {
        Ground();
        // A limit far above the expected counts keeps trimming from hiding segments that were
        // laid.
        Walker(Vector3.Zero, t => t.limit = 100);
        Walk(new Vector3(0f, 0f, step), frames);
        // Distance builds up since the last segment: steps of 0.1 lay one at 0.3, 0.6 and 0.9, so
        // ten steps give 3. A step of 3 still lays a single segment, not one per threshold passed.
        Assert.Equal(segments, Trail.Lines.Count);
    }

    [Fact]
    public void Segments_hang_under_their_own_root_object_named_as_laid_and_the_oldest_goes_beyond_the_limit()
    {
        Ground();
        Walker(Vector3.Zero, t => t.limit = 4);
        Walk(new Vector3(0f, 0f, 1f), 3);
        Assert.Equal(["Line (0)", "Line (1)", "Line (2)"], Trail.Lines.Select(l => l.go.Name));

        Walk(new Vector3(0f, 0f, 1f), 4);

        // The number in a name is how many segments existed when it was laid. The fourth finds 3;
        // from the fifth on the trail is full at 4, so the name repeats.
        Assert.Equal(["Line (3)", "Line (4)", "Line (4)", "Line (4)"], Trail.Lines.Select(l => l.go.Name));
        Transform parent = Trail.Parent!;
        Assert.Equal("TrailRenderer (Clone)", parent.Owner.Name);
        // The parent sits at the root, so segments already laid do not move along with the walker.
        Assert.Null(parent.Parent);
        Assert.Equal(Trail.Lines.Select(l => l.go), LiveSegments());
        // The newest segment ends under the walker, the oldest starts four steps back.
        Assert.Equal(7f, CornersOf(Trail.Lines[^1])[2].Z, 4);
        Assert.Equal(3f, CornersOf(Trail.Lines[0])[0].Z, 4);
        // Each segment draws its own copy of the material.
        Assert.Equal(4, Trail.Lines.Select(l => l.mat).Distinct().Count());
        Assert.All(Trail.Lines, l => Assert.Same(l.mat, l.go.Get<MeshRenderer>()!.sharedMaterial));
    }

    [Theory]
    [InlineData(3, new[] { 0f, 0.2f, 0.4f })]
    [InlineData(9, new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f })]
    public void Alpha_follows_the_curve_from_the_oldest_end_at_shares_of_the_limit(int steps, float[] alphas)
    {
        Ground();
        Walker(Vector3.Zero, t => t.limit = 5);
        Walk(new Vector3(0f, 0f, 1f), steps);
        Assert.Equal(alphas.Length, Trail.Lines.Count);
        for (int i = 0; i < alphas.Length; i++)
        {
            Rgba c = Trail.Lines[i].mat.colour;
            // The curve is the straight line from 0 to 1, so alpha equals index / limit: with a
            // limit of 5 the newest of a full trail has 4 / 5 = 0.8 and does not reach 1.
            Assert.Equal(alphas[i], c.A, 5);
            Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, c.A), c);
        }
    }

    [Fact]
    public void Both_ends_are_dropped_onto_the_ground_and_an_end_over_nothing_lies_at_the_offset()
    {
        Ground(endZ: 2f);
        Walker(new Vector3(0f, 7f, 0.5f), t => t.offsetY = 0.05f);
        // The steps end at z = 1.5 and z = 2.5, and the ground stops at 2. The first segment lies
        // wholly on it at 2 + 0.05; the second starts on it and ends past the edge, where the
        // height is the bare 0.05 and not the walker's 7.
        Walk(new Vector3(0f, 0f, 1f), 2);

        Assert.All(CornersOf(Trail.Lines[0]), v => Assert.Equal(2.05f, v.Y, 4));
        Vector3[] overTheEdge = CornersOf(Trail.Lines[1]);
        Assert.Equal(2.05f, overTheEdge[0].Y, 4);
        Assert.Equal(2.05f, overTheEdge[1].Y, 4);
        Assert.Equal(0.05f, overTheEdge[2].Y, 4);
        Assert.Equal(0.05f, overTheEdge[3].Y, 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void The_trail_is_laid_under_the_object_not_at_twice_its_x(float dx, float dz)
    {
        Ground();
        Walker(new Vector3(5f, 3f, 0f));
        Walk(new Vector3(dx, 0f, dz), 1);
        Vector3[] c = CornersOf(Trail.Lines[0]);
        // Averaging the two corners of an edge cancels the width and the heading, leaving the
        // point the edge was laid at. A doubled x would give 10 here.
        Assert.Equal(5f, (c[0].X + c[1].X) / 2f, 4);
        Assert.Equal(5f + dx, (c[2].X + c[3].X) / 2f, 4);
        Assert.Equal(dz, (c[2].Z + c[3].Z) / 2f, 4);
    }

    [Fact]
    public void A_step_along_z_with_the_default_width_gives_a_strip_2_4_wide()
    {
        Ground();
        Walker(Vector3.Zero);
        Walk(new Vector3(0f, 0f, 1f), 1);
        Vector3[] c = CornersOf(Trail.Lines[0]);
        // Under the angled corner rule an edge at heading 0 reaches width + 1 to either side, so
        // 2.4 corresponds to a width of 0.2.
        Assert.Equal(2.4f, c[1].X - c[0].X, 4);
        Assert.Equal(2.4f, c[3].X - c[2].X, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_limit_of_0_or_less_shows_no_trail_and_divides_by_nothing(int limit)
    {
        Ground();
        Walker(Vector3.Zero, t => t.limit = limit);
        Walk(new Vector3(0f, 0f, 1f), 5);
        Assert.Empty(Trail.Lines);
        Assert.Empty(LiveSegments());
    }

    [Fact]
    public void Lowering_the_limit_shortens_the_trail_one_segment_per_new_one_and_releases_what_goes()
    {
        Ground();
        Walker(Vector3.Zero, t => t.limit = 6);
        Walk(new Vector3(0f, 0f, 1f), 6);
        // Taken before the limit drops, because the segment leaves Lines once it is trimmed.
        TrailRendererPro.Line first = Trail.Lines[0];
        Mesh firstMesh = first.go.Get<MeshRenderer>()!.mesh!;

        Trail.limit = 3;
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            Walk(new Vector3(0f, 0f, 1f), 1);
            counts.Add(Trail.Lines.Count);
        }

        // A new segment removes at most two old ones: 6 + 1 - 2 = 5, then 4, then 3, after which
        // one goes for each that comes.
        Assert.Equal([5, 4, 3, 3, 3], counts);
        Assert.False(first.go.IsAlive);
        // An emptied mesh shows that its data was released along with the object.
        Assert.Equal(0, firstMesh.VertexCount);
        Assert.Null(first.go.Get<MeshRenderer>()?.sharedMaterial);
        Assert.Equal(Trail.Lines.Select(l => l.go), LiveSegments());
    }
}
