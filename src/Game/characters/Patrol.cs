using System.Numerics;
using Kiln;

/// <summary>
/// Walks a character through its points in a loop at a constant speed, moving the transform directly, and turns
/// it towards the way it goes. It has no gravity and no ground check and leaves the animator alone.
/// </summary>
public class Patrol : Tavrin.Character
{
    private const float GIZMOS_RADIUS = 0.25f;

    protected int index;
    protected Vector3[] destinations = [];
    protected Vector3 startPos;
    protected Vector3 lastPos;

    [Editable]
    internal Vector3[] points = [new(0f, 1f, 2.5f), new(5f, 1f, 5f), new(-5f, 1f, 10f)];

    [Editable]
    internal float speed = 10f;

    [Editable]
    private float lookAtMovementDirectionSmoothTime = 3f;

    protected override void OnFirstFrame()
    {
        destinations = (Vector3[])points.Clone();
        UpdateDestinations();
    }

    // The whole step of a patrol: the walking character's gravity and ground check are not wanted here.
    protected override void OnFrame()
    {
        if (points.Length == 0)
        {
            return;
        }
        NextFrame();
        LookAtMovementDirection(ref lastPos, Transform, lookAtMovementDirectionSmoothTime);
    }

    protected virtual void NextFrame()
    {
        OnNextFrameBegin();
        if (destinations.Length == 0)
        {
            return;
        }
        Vector3 position = Transform.Position;
        if (Vector3.DistanceSquared(position, destinations[index]) < 9.9999994e-11f)
        {
            index = (index + 1) % destinations.Length;
        }
        Transform.Position = MoveTowards(position, destinations[index], speed * Time.FrameTime);
    }

    protected virtual void OnNextFrameBegin() => UpdateDestinations();

    protected void UpdateDestinations()
    {
        // The points may have been edited since the copy was made; the copy follows their count too.
        if (destinations.Length != points.Length)
        {
            destinations = new Vector3[points.Length];
            index = points.Length == 0 ? 0 : index % points.Length;
        }
        for (int j = 0; j < destinations.Length; j++)
        {
            destinations[j] = points[j] + startPos;
        }
    }

    protected override void OnDebugDraw()
    {
        foreach (Vector3 point in points)
        {
            Runtime.Debug.WireSphere(point, GIZMOS_RADIUS, Rgba.Yellow);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        Vector3 d = to - from;
        float distance = d.Length();
        return distance <= maxStep || distance == 0f ? to : from + d / distance * maxStep;
    }
}
