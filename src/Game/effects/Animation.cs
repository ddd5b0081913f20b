using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Drives its object's local scale or world position along a keyframed curve, after an optional delay, once or
/// looping. Each play captures the value it starts from; a single-axis play moves that one component relative to
/// it and holds the other two there.
/// </summary>
public class Animation : Component
{
    public enum Type
    {
        LocalScale = 0,
        Position = 1,
    }

    public enum Axis
    {
        XYZ = 0,
        X = 1,
        Y = 2,
        Z = 3,
    }

    private Vector3 originType;

    public Type type = Type.LocalScale;

    public Axis axis = Axis.XYZ;

    /// <summary>Time in seconds at speed 1.</summary>
    public FloatCurve? curve;

    public float speed = 1f;

    public float startDelay;

    public bool onStart = true;

    public bool loop;

    public bool increasement;

    public EventList? onStartAnimationEvent;

    public EventList? onCompleteEvent;

    /// <summary>The time of the curve's last key; 0 for a curve without keys, which completes at once.</summary>
    public float Length => curve?.EndTime ?? 0f;

    public Vector3 OriginType
    {
        get => originType;
        set => originType = value;
    }

    public Vector3 TransformType
    {
        set
        {
            switch (type)
            {
                case Type.LocalScale:
                    Transform.LocalScale = value;
                    break;
                case Type.Position:
                    Transform.Position = value;
                    break;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (onStart)
        {
            Play();
        }
    }

    [Callable]
    public void Play() => StartRoutine(StartIE(null));

    public void Play(Action? onComplete) => StartRoutine(StartIE(onComplete));

    public void AnimateAtTime(float t)
    {
        // A curve without keys has no value to show: the object keeps what it has.
        if (curve is null || curve.keys.Count == 0)
        {
            return;
        }
        float a = curve.Evaluate(t);
        Vector3 v = new Vector3(a) + (increasement ? originType : Vector3.Zero);
        TransformType = GetAxis(v);
    }

    public Vector3 GetAxis(Vector3 value)
    {
        Vector3 o = originType;
        return axis switch
        {
            Axis.XYZ => value,
            Axis.X => new Vector3(value.X + o.X, o.Y, o.Z),
            Axis.Y => new Vector3(o.X, value.Y + o.Y, o.Z),
            Axis.Z => new Vector3(o.X, o.Y, value.Z + o.Z),
            _ => Vector3.Zero,
        };
    }

    public IEnumerator<Wait> StartIE(Action? onComplete)
    {
        originType = type == Type.Position ? Transform.Position : Transform.LocalScale;
        AnimateAtTime(0f);
        yield return Wait.Seconds(startDelay);
        StartRoutine(Animate(onComplete));
    }

    public IEnumerator<Wait> Animate(Action? onComplete)
    {
        // A looping play runs pass after pass in this one routine: a routine a pass would cost the collector a little
        // every time around, for every diamond on the board.
        Action? complete = onComplete;
        while (true)
        {
            float t = 0f;
            AnimateAtTime(0f);
            onStartAnimationEvent?.Raise();
            while (t < Length)
            {
                AnimateAtTime(t);
                t += Time.FrameTime * speed;
                yield return Wait.Frame;
            }
            complete?.Invoke();
            if (!loop)
            {
                break;
            }
            if (Length <= 0f)
            {
                // A pass that took no time would start the next within this step, and so on without end.
                yield return Wait.Frame;
            }
            // Only the first pass reports to the caller of Play.
            complete = null;
        }
        onCompleteEvent?.Raise();
        Enabled = false;
    }
}
