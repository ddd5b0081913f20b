using System.Globalization;
using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// Leaves a trail of flat strip segments on the ground behind its moving object. Each time the object has moved
/// <see cref="minVertixDistance"/> since the last sample point, one segment is laid from there to here, both ends
/// dropped onto the ground by a ray; beyond <see cref="limit"/> segments the oldest goes, and every segment's alpha
/// follows <see cref="alphaCurve"/> along the trail so that it fades towards its old end. The segments live under
/// one parent object at the scene's root, apart from the moving object. Once the trail is full, the oldest segment's
/// object, mesh and material are taken over by the new one, so a long run makes nothing new.
/// </summary>
public class TrailRendererPro : ExtendedBehaviour
{
    /// <summary>One segment: its scene object and the copy of the trail's material its renderer draws.</summary>
    public sealed class Line
    {
        public SceneObject go;
        public Material mat;

        public Line(SceneObject go, Material mat)
        {
            this.go = go;
            this.mat = mat;
        }
    }

    private const string PARENT_NAME = "TrailRenderer (Clone)";
    private const string LINE_NAME = "Line ({0})";
    private static readonly Vector3 down = new(0f, -1f, 0f);

    private Transform? parent;
    private Vector3 lastPos;
    private Vector3 point1;
    private Vector3 point2;
    private float lastAngle;
    private readonly List<Line> lines = new();

    public Material? material;
    public float minVertixDistance = 0.25f;
    public float width = 0.2f;
    public int limit = 10;
    public float offsetY = 0.001f;
    public int layerMask;
    public FloatCurve? alphaCurve;

    // The last segment name made, kept because a full trail names every new segment the same.
    private int namedNumber = -1;
    private string namedText = "";

    /// <summary>The sample point under the object: its position on the ground plane (height 0).</summary>
    internal Vector3 CurPosition
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector3(p.X, 0f, p.Z);
        }
    }

    /// <summary>The segments, oldest first.</summary>
    internal IReadOnlyList<Line> Lines => lines;

    /// <summary>The object all segments hang under, once the first frame has made it.</summary>
    internal Transform? Parent => parent;

    protected override void OnFirstFrame()
    {
        SceneObject holder = SceneObject.CreateTemplate(PARENT_NAME);
        Runtime.Place(holder);
        parent = holder.Transform;
        lastPos = CurPosition;
    }

    protected override void OnFrame()
    {
        if (Vector3.Distance(lastPos, CurPosition) >= minVertixDistance)
        {
            Generate();
        }
    }

    /// <summary>Lays one segment from the last sample point to the current one.</summary>
    internal void Generate()
    {
        Vector3 here = CurPosition;
        point1 = lastPos.IgnoreY(SurfaceY(lastPos));
        point2 = here.IgnoreY(SurfaceY(here));
        string name = NameFor(lines.Count);
        if (limit > 0 && lines.Count == limit && lines[0].go.IsAlive && lines[0].go.Get<MeshRenderer>()?.mesh is { VertexCount: 4 } reused)
        {
            // The segment that adding this one would remove: its object, mesh and material become the new segment.
            Line oldest = lines[0];
            lines.RemoveAt(0);
            Reshape(reused);
            oldest.go.Name = name;
            oldest.go.Transform.SiblingIndex = oldest.go.Transform.Parent?.ChildCount - 1 ?? 0;
            AddLine(oldest);
        }
        else
        {
            Mesh mesh = GenerateLine();
            SceneObject go = NewMesh(mesh, material, name, parent);
            Material mat = go.Get<MeshRenderer>()!.Material;
            AddLine(new Line(go, mat));
        }
        lastPos = here;
    }

    /// <summary>The ground height under <paramref name="p"/> plus <see cref="offsetY"/>; <see cref="offsetY"/> alone over nothing.</summary>
    internal float SurfaceY(Vector3 p)
    {
        RayHit hit = Raycast.Cast(p + new Vector3(0f, 10f, 0f), down, layerMask, 100f, false);
        return hit.Point.Y + offsetY;
    }

    /// <summary><paramref name="p"/> dropped onto the ground.</summary>
    internal Vector3 Surface(Vector3 p) => p.IgnoreY(SurfaceY(p));

    /// <summary>The mesh from <see cref="point1"/> to <see cref="point2"/>; its start edge turns with the previous segment's heading.</summary>
    internal Mesh GenerateLine()
    {
        float angle = MathfX.DirectionXZ(point1, point2);
        Mesh mesh = MeshGenerator.Square(width, point1, point2, lastAngle, angle);
        lastAngle = angle;
        return mesh;
    }

    /// <summary>The same corners as <see cref="GenerateLine"/>, written into a segment mesh that is taken over.</summary>
    private void Reshape(Mesh mesh)
    {
        float angle = MathfX.DirectionXZ(point1, point2);
        MeshGenerator.SquareCorners(mesh.Vertices, width, point1, point2, lastAngle, angle);
        mesh.RecomputeNormals();
        mesh.Changed();
        lastAngle = angle;
    }

    /// <summary>
    /// Appends the segment and drops the oldest once there are more than <see cref="limit"/>. After the limit was
    /// lowered, each new segment takes one more old one with it, so the trail shortens step by step to the limit.
    /// </summary>
    internal void AddLine(Line line)
    {
        lines.Add(line);
        if (lines.Count > limit)
        {
            RemoveLastElement();
            if (lines.Count > limit && limit > 0)
            {
                RemoveLastElement();
            }
        }
        CalcColors();
    }

    /// <summary>Removes the oldest segment: its object goes at the end of the frame, its mesh and material at once.</summary>
    internal void RemoveLastElement()
    {
        if (lines.Count == 0)
        {
            return;
        }
        Line oldest = lines[0];
        lines.RemoveAt(0);
        if (oldest.go.Get<MeshRenderer>() is { } renderer)
        {
            renderer.mesh?.Clear();
            renderer.mesh = null;
            renderer.sharedMaterial = null;
        }
        oldest.go.Destroy();
    }

    /// <summary>Sets each segment's alpha from the curve at its share of the limit, oldest at 0.</summary>
    internal void CalcColors()
    {
        if (alphaCurve is null || limit <= 0)
        {
            return;
        }
        float s = 1f / limit;
        for (int i = 0; i < lines.Count; i++)
        {
            Material mat = lines[i].mat;
            mat.colour = mat.colour with { A = alphaCurve.Evaluate(s * i) };
        }
    }

    /// <summary>A new object called <paramref name="name"/> drawing <paramref name="mesh"/>, under <paramref name="parent"/> (kept where it is in the world).</summary>
    public SceneObject NewMesh(Mesh mesh, Material? material, string name, Transform? parent)
    {
        SceneObject go = SceneObject.CreateTemplate(name);
        go.Add<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = material;
        });
        Runtime.Place(go);
        if (parent is not null && parent.Owner.IsAlive)
        {
            go.Transform.SetParent(parent, keepWorld: true);
        }
        return go;
    }

    public SceneObject NewMesh(Mesh mesh, Material? material, string name) => NewMesh(mesh, material, name, null);

    private string NameFor(int number)
    {
        if (number != namedNumber)
        {
            namedNumber = number;
            namedText = string.Format(CultureInfo.InvariantCulture, LINE_NAME, number);
        }
        return namedText;
    }
}
