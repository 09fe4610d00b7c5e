namespace Engine;

/// <summary>
/// A keyframed curve: cubic Hermite segments between neighbouring keys, held at the first and last key's value
/// outside the keys. Keys stay sorted by time, one key per time.
/// </summary>
[Serializable]
public sealed class Curve
{
    // Saved with the owning object and copied (not shared) by instantiation.
    [SerializeField]
    private List<Keyframe> keys = [];

    /// <summary>An empty curve (evaluates to 0).</summary>
    public Curve()
    {
    }

    /// <summary>A curve through the given keys; later keys at a time already taken are dropped.</summary>
    public Curve(params Keyframe[] keys) => SetKeys(keys);

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Number of keys.</summary>
    public int Length => keys.Count;

    /// <summary>The key at index (in time order).</summary>
    public Keyframe this[int index] => keys[index];

    /// <summary>Straight line from (timeStart, valueStart) to (timeEnd, valueEnd); both tangents are the slope.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new Curve(new Keyframe(timeStart, valueEnd));
        }

        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>S-shaped curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat tangents at both keys.</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new Curve(new Keyframe(timeStart, valueEnd));
        }

        return new Curve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of value between timeStart and timeEnd.</summary>
    public static Curve Constant(float timeStart, float timeEnd, float value) => EaseInOut(timeStart, value, timeEnd, value);

    /// <summary>
    /// The rising line from (0, 0) to (1, 1): keys (0, 0, in 0, out 1) and (1, 1, in 1, out 0). The default curve of
    /// a tween.
    /// </summary>
    public static Curve RampZeroToOne() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>The flat line at 1 from time 0 to 1. The default item-scale curve of the circular scroll views.</summary>
    public static Curve FlatOne() => Linear(0f, 1f, 1f, 1f);

    /// <summary>Keys (0, 1) and (1, 0.5) with flat tangents. The default item-scale curve of the list scroll view.</summary>
    public static Curve OneToHalf() => new(new Keyframe(0f, 1f), new Keyframe(1f, 0.5f));

    /// <summary>Ease-in-out from 1 at time 0 to 0 at time 1. The default envelope of the camera shake.</summary>
    public static Curve FadeOneToZero() => EaseInOut(0f, 1f, 1f, 0f);

    /// <summary>Adds a key in time order; returns its index, or -1 when a key at that time exists or the time is not a number.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time))
        {
            return -1;
        }

        int index = FindInsertIndex(key.time);
        if (index < 0)
        {
            return -1;
        }

        keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key at that time exists.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at index and re-sorts; returns its new index, or -1 (and keeps the old key) when another key holds that time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        Keyframe old = keys[index];
        keys.RemoveAt(index);
        int added = AddKey(key);
        if (added < 0)
        {
            keys.Insert(index, old);
        }

        return added;
    }

    /// <summary>Removes the key at index.</summary>
    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>Replaces all keys; later keys at a time already taken are dropped.</summary>
    public void SetKeys(IEnumerable<Keyframe> newKeys)
    {
        ArgumentNullException.ThrowIfNull(newKeys);
        keys.Clear();
        foreach (Keyframe key in newKeys)
        {
            AddKey(key);
        }
    }

    /// <summary>An independent copy with the same keys.</summary>
    public Curve Clone()
    {
        var copy = new Curve();
        copy.keys.AddRange(keys);
        return copy;
    }

    /// <summary>The curve's value at time; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        int count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        Keyframe first = keys[0];
        if (count == 1 || time <= first.time)
        {
            return first.value;
        }

        Keyframe last = keys[count - 1];
        if (time >= last.time)
        {
            return last.value;
        }

        // Largest key index with key time <= time; it is below count - 1 because time < last.time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return EvaluateSegment(keys[lo], keys[lo + 1], time);
    }

    private static float EvaluateSegment(Keyframe k0, Keyframe k1, float time)
    {
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
        {
            return k0.value;
        }

        float dt = k1.time - k0.time;
        float s = (time - k0.time) / dt;
        float s2 = s * s, s3 = s2 * s;

        // Tangents are slopes per unit time; the Hermite basis works on the 0..1 parameter, hence the scaling by dt.
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.value + h10 * k0.outTangent * dt + h01 * k1.value + h11 * k1.inTangent * dt;
    }

    private int FindInsertIndex(float time)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo < keys.Count && keys[lo].time == time ? -1 : lo;
    }
}
