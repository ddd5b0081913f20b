using System.Numerics;
using Kiln.Mathematics;

namespace Kiln.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and its
/// children in order. World values are computed on demand and cached until something above changes.
/// Coordinates are left-handed: +X right, +Y up, +Z forward (into the screen). This file keeps the placement and its
/// world cache; Transform.Hierarchy keeps the parent and the children.
/// </summary>
public sealed partial class Transform
{
    private static long stampCounter;

    private readonly List<Transform> children = new();
    private List<ITransformWatcher>? watchers;
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private bool hasDetachedChildren;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
        Stamp = Interlocked.Increment(ref stampCounter);
    }

    public SceneObject Owner { get; }

    /// <summary>Changes whenever the world placement may have changed; compare with a value read earlier.</summary>
    public long Stamp { get; private set; }

    // Writing the value a transform already has changes nothing: an animator that poses a still model every frame
    // leaves it unmarked, so drawing can keep it merged and watchers hear nothing.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition)
            {
                return;
            }
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (q == localRotation)
            {
                return;
            }
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale)
            {
                return;
            }
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromRotation(localRotation);
        set => LocalRotation = Euler.ToRotation(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = parent.PointToLocal(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromRotation(Rotation);
        set => Rotation = Euler.ToRotation(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 WorldScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 PointToWorld(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 PointToLocal(Vector3 world)
    {
        Matrix4x4 m = LocalToWorld;
        if (Matrix4x4.Invert(m, out Matrix4x4 inverse))
        {
            return Vector3.Transform(world, inverse);
        }
        // Squashed flat (a scale of zero on some axis, as in a pop-in from nothing): no point maps back exactly.
        // Undo the move and the turn, and divide by the scale where there is one, rather than answer NaN.
        Vector3 d = Vector3.Transform(world - m.Translation, Quaternion.Inverse(Rotation));
        var scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        return new Vector3(Divide(d.X, scale.X), Divide(d.Y, scale.Y), Divide(d.Z, scale.Z));
    }

    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 DirectionToLocal(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="offset"/> in world space.</summary>
    public void Move(Vector3 offset) => Position += offset;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Turn(Vector3 degrees) => LocalRotation = localRotation * Euler.ToRotation(degrees);

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void Face(Vector3 target, Vector3? up = null)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.Look(direction, up ?? Vector3.UnitY);
        }
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetLocalUnchecked(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty(force: true);
    }

    public void AddWatcher(ITransformWatcher watcher)
    {
        watchers ??= new List<ITransformWatcher>(1);
        if (IndexOfWatcher(watcher) < 0)
        {
            watchers.Add(watcher);
        }
    }

    public void RemoveWatcher(ITransformWatcher watcher)
    {
        int i = IndexOfWatcher(watcher);
        if (i >= 0)
        {
            watchers!.RemoveAt(i);
        }
    }

    // Watchers are told apart by identity: the list's own search would ask each one's Equals, a call apiece for every
    // collider leaving, and two watchers that call themselves equal would stand for each other.
    private int IndexOfWatcher(ITransformWatcher watcher)
    {
        if (watchers is not null)
        {
            for (int i = 0; i < watchers.Count; i++)
            {
                if (ReferenceEquals(watchers[i], watcher))
                {
                    return i;
                }
            }
        }
        return -1;
    }

    private void MarkDirty(bool force = false)
    {
        // A dirty transform's descendants are all dirty already: nobody has read them since.
        if (worldDirty && !force)
        {
            return;
        }
        worldDirty = true;
        Stamp = Interlocked.Increment(ref stampCounter);
        if (watchers is not null)
        {
            for (int i = 0; i < watchers.Count; i++)
            {
                watchers[i].TransformChanged(this);
            }
        }
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty(force);
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            worldMatrix = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        worldDirty = false;
    }
}
