namespace Kiln;

/// <summary>
/// A float value over time given by keys; between two keys the value follows a cubic Hermite segment shaped by
/// the left key's out-tangent and the right key's in-tangent. Outside the keys the curve holds, loops or
/// ping-pongs, by <see cref="before"/> and <see cref="after"/>. Keys are kept in ascending time:
/// <see cref="AddKey(CurveKey)"/> and the factories do so, and <see cref="SortKeys"/> mends a list filled by hand.
/// </summary>
public sealed class FloatCurve
{
    public List<CurveKey> keys = new();
    public CurveWrap before = CurveWrap.Hold;
    public CurveWrap after = CurveWrap.Hold;

    public FloatCurve()
    {
    }

    public FloatCurve(params CurveKey[] keys)
    {
        this.keys.AddRange(keys);
        SortKeys();
    }

    /// <summary>The time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Count == 0 ? 0f : keys[0].time;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>A straight line from (startTime, startValue) to (endTime, endValue).</summary>
    public static FloatCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float span = endTime - startTime;
        float slope = span == 0f ? 0f : (endValue - startValue) / span;
        return new FloatCurve(new CurveKey(startTime, startValue, slope, slope), new CurveKey(endTime, endValue, slope, slope));
    }

    /// <summary>The same value from <paramref name="startTime"/> to <paramref name="endTime"/> (and, held, beyond).</summary>
    public static FloatCurve Constant(float startTime, float endTime, float value) =>
        new(new CurveKey(startTime, value), new CurveKey(endTime, value));

    /// <summary>From (startTime, startValue) to (endTime, endValue), starting and arriving with zero slope.</summary>
    public static FloatCurve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new CurveKey(startTime, startValue), new CurveKey(endTime, endValue));

    /// <summary>Inserts <paramref name="key"/> in time order (after keys of the same time) and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int index = keys.Count;
        while (index > 0 && keys[index - 1].time > key.time)
        {
            index--;
        }
        keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value, float inTangent = 0f, float outTangent = 0f) =>
        AddKey(new CurveKey(time, value, inTangent, outTangent));

    /// <summary>Puts the keys in ascending time; keys of equal time keep their order.</summary>
    public void SortKeys()
    {
        for (int i = 1; i < keys.Count; i++)
        {
            CurveKey k = keys[i];
            int j = i;
            while (j > 0 && keys[j - 1].time > k.time)
            {
                keys[j] = keys[j - 1];
                j--;
            }
            keys[j] = k;
        }
    }

    /// <summary>Whether the curve has one value at every time: its keys share a value and their tangents are flat.</summary>
    public bool IsFlat
    {
        get
        {
            foreach (CurveKey k in keys)
            {
                if (k.value != keys[0].value || (keys.Count > 1 && (k.inTangent != 0f || k.outTangent != 0f)))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        int count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }
        CurveKey first = keys[0];
        CurveKey last = keys[count - 1];
        if (count == 1 || float.IsNaN(time))
        {
            return first.value;
        }
        if (time < first.time)
        {
            if (before == CurveWrap.Hold)
            {
                return first.value;
            }
            time = Wrap(time, first.time, last.time, before);
        }
        else if (time > last.time)
        {
            if (after == CurveWrap.Hold)
            {
                return last.value;
            }
            time = Wrap(time, first.time, last.time, after);
        }
        int i = SegmentAt(time);
        return Hermite(keys[i], keys[i + 1], time);
    }

    // The last segment whose left key is at or before the time, so a repeated time picks the later key.
    private int SegmentAt(float time)
    {
        int lo = 0;
        int hi = keys.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private static float Wrap(float time, float start, float end, CurveWrap mode)
    {
        float span = end - start;
        if (span <= 0f || !float.IsFinite(time))
        {
            return time < start ? start : end;
        }
        if (mode == CurveWrap.Loop)
        {
            float r = (time - start) % span;
            return start + (r < 0f ? r + span : r);
        }
        float twice = 2f * span;
        float p = (time - start) % twice;
        if (p < 0f)
        {
            p += twice;
        }
        return start + (p > span ? twice - p : p);
    }

    private static float Hermite(CurveKey a, CurveKey b, float time)
    {
        float span = b.time - a.time;
        if (span <= 0f)
        {
            return b.value;
        }
        if (!float.IsFinite(a.outTangent) || !float.IsFinite(b.inTangent))
        {
            return time >= b.time ? b.value : a.value;
        }
        float s = (time - a.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }
}
