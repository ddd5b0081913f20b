using System.Numerics;
using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Animation;

/// <summary>
/// Local poses of an animator's targets while a frame's clips are sampled: started from the targets' current
/// values so that channels a clip does not key stay as they are, then overwritten by the clip's tracks.
/// </summary>
internal sealed class PoseBuffer
{
    private const byte USED = 1;
    private const byte POSITION = 2;
    private const byte ROTATION = 4;
    private const byte SCALE = 8;
    private const byte EULER = 16;

    private readonly Vector3[] position;
    private readonly Quaternion[] rotation;
    private readonly Vector3[] scale;
    private readonly Vector3[] euler;
    private readonly byte[] flags;

    public PoseBuffer(int paths)
    {
        position = new Vector3[paths];
        rotation = new Quaternion[paths];
        scale = new Vector3[paths];
        euler = new Vector3[paths];
        flags = new byte[paths];
    }

    public void Clear() => Array.Clear(flags);

    /// <summary>Starts the poses of the paths <paramref name="clip"/> moves from their targets' current values.</summary>
    public void Start(CompiledClip clip, Transform?[] targets)
    {
        foreach (int p in clip.Paths)
        {
            Transform? t = targets[p];
            if (t is null || (flags[p] & USED) != 0)
            {
                continue;
            }
            position[p] = t.LocalPosition;
            rotation[p] = t.LocalRotation;
            scale[p] = t.LocalScale;
            flags[p] = USED;
        }
    }

    /// <summary>Writes <paramref name="clip"/> at <paramref name="time"/> over the started poses.</summary>
    public void Apply(CompiledClip clip, float time)
    {
        int[] paths = clip.TrackPath;
        for (int i = 0; i < paths.Length; i++)
        {
            int p = paths[i];
            if ((flags[p] & USED) == 0)
            {
                continue;
            }
            float v = clip.TrackCurve[i].Evaluate(time);
            switch (clip.TrackChannel[i])
            {
                case PoseChannel.PositionX: position[p].X = v; flags[p] |= POSITION; break;
                case PoseChannel.PositionY: position[p].Y = v; flags[p] |= POSITION; break;
                case PoseChannel.PositionZ: position[p].Z = v; flags[p] |= POSITION; break;
                case PoseChannel.RotationX: rotation[p].X = v; flags[p] |= ROTATION; break;
                case PoseChannel.RotationY: rotation[p].Y = v; flags[p] |= ROTATION; break;
                case PoseChannel.RotationZ: rotation[p].Z = v; flags[p] |= ROTATION; break;
                case PoseChannel.RotationW: rotation[p].W = v; flags[p] |= ROTATION; break;
                case PoseChannel.EulerX: EulerOf(p).X = v; break;
                case PoseChannel.EulerY: EulerOf(p).Y = v; break;
                case PoseChannel.EulerZ: EulerOf(p).Z = v; break;
                case PoseChannel.ScaleX: scale[p].X = v; flags[p] |= SCALE; break;
                case PoseChannel.ScaleY: scale[p].Y = v; flags[p] |= SCALE; break;
                case PoseChannel.ScaleZ: scale[p].Z = v; flags[p] |= SCALE; break;
            }
        }
        foreach (int p in clip.Paths)
        {
            if ((flags[p] & EULER) != 0)
            {
                rotation[p] = Euler.ToRotation(euler[p]);
                flags[p] = (byte)((flags[p] & ~EULER) | ROTATION);
            }
            else if ((flags[p] & ROTATION) != 0)
            {
                rotation[p] = SafeNormalise(rotation[p]);
            }
        }
    }

    /// <summary>Moves every pose towards <paramref name="other"/>'s by <paramref name="weight"/> (0 keeps this one).</summary>
    public void BlendTowards(PoseBuffer other, float weight)
    {
        for (int p = 0; p < flags.Length; p++)
        {
            if ((flags[p] & USED) == 0)
            {
                continue;
            }
            position[p] = Vector3.Lerp(position[p], other.position[p], weight);
            rotation[p] = Quaternion.Slerp(rotation[p], other.rotation[p], weight);
            scale[p] = Vector3.Lerp(scale[p], other.scale[p], weight);
            flags[p] |= (byte)(other.flags[p] & (POSITION | ROTATION | SCALE));
        }
    }

    /// <summary>Sets the keyed values on the targets; values no clip keyed are left untouched.</summary>
    public void WriteTo(Transform?[] targets)
    {
        for (int p = 0; p < flags.Length; p++)
        {
            byte f = flags[p];
            Transform? t = targets[p];
            if ((f & USED) == 0 || t is null)
            {
                continue;
            }
            if ((f & POSITION) != 0)
            {
                t.LocalPosition = position[p];
            }
            if ((f & ROTATION) != 0)
            {
                t.LocalRotation = rotation[p];
            }
            if ((f & SCALE) != 0)
            {
                t.LocalScale = scale[p];
            }
        }
    }

    private ref Vector3 EulerOf(int p)
    {
        if ((flags[p] & EULER) == 0)
        {
            euler[p] = Euler.FromRotation(rotation[p]);
            flags[p] |= EULER;
        }
        return ref euler[p];
    }

    // A clip that keys only some quaternion components can pass through zero; fall back to no rotation then.
    private static Quaternion SafeNormalise(Quaternion q)
    {
        float length = q.Length();
        return length > 1e-6f && float.IsFinite(length) ? Quaternion.Multiply(q, 1f / length) : Quaternion.Identity;
    }
}
