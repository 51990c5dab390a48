namespace Cityborne.Engine;

/// <summary>How a curve or clip continues outside its keyed range.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>A key of an <see cref="AnimationCurve"/>: value at a time with incoming and outgoing slopes (value per second).</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = 0f; outTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A scalar function of time through keys, cubic Hermite between them. An infinite tangent on
/// either side of a segment holds the left value (a step). Authored data: template copies get their own.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] keyList;
    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve() { keyList = []; }
    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = (Keyframe[])keys.Clone();
        Array.Sort(keyList, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A copy of the keys; assigning replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyList.Clone();
        set { keyList = (Keyframe[])value.Clone(); Array.Sort(keyList, static (a, b) => a.time.CompareTo(b.time)); }
    }

    public int length => keyList.Length;
    public Keyframe this[int index] => keyList[index];
    /// <summary>Time of the first and last key (0 with no keys).</summary>
    public float firstKeyTime => keyList.Length == 0 ? 0f : keyList[0].time;
    public float lastKeyTime => keyList.Length == 0 ? 0f : keyList[^1].time;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with smooth tangents; returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i >= 0) SmoothTangents(i, 0f);
        return i;
    }

    /// <summary>Adds a key as given; returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keyList.Length && keyList[i].time < key.time) i++;
        if (i < keyList.Length && keyList[i].time == key.time) return -1;
        var list = new Keyframe[keyList.Length + 1];
        Array.Copy(keyList, list, i);
        list[i] = key;
        Array.Copy(keyList, i, list, i + 1, keyList.Length - i);
        keyList = list;
        return i;
    }

    /// <summary>Replaces the key at index (it may move in time); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        int i = AddKey(key);
        return i;
    }

    public void RemoveKey(int index)
    {
        var list = new Keyframe[keyList.Length - 1];
        Array.Copy(keyList, list, index);
        Array.Copy(keyList, index + 1, list, index, keyList.Length - index - 1);
        keyList = list;
    }

    /// <summary>Sets the key's tangents to the slope through its neighbours (flat at the ends, so a clamped curve has no kink); weight flattens them.</summary>
    public void SmoothTangents(int index, float weight)
    {
        var k = keyList[index];
        float slope = 0f;
        if (index > 0 && index < keyList.Length - 1)
        {
            var a = keyList[index - 1]; var b = keyList[index + 1];
            slope = (b.value - a.value) / (b.time - a.time);
        }
        slope *= 1f - Mathf.Clamp01(weight);
        k.inTangent = slope; k.outTangent = slope;
        keyList[index] = k;
    }

    public float Evaluate(float time)
    {
        var k = keyList;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float t0 = k[0].time, t1 = k[^1].time;
        if (time < t0) time = Wrap(time, t0, t1, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, t1, postWrapMode);
        if (time <= t0) return k[0].value;
        if (time >= t1) return k[^1].value;
        int i = Segment(k, time);
        return Hermite.Segment(k[i], k[i + 1], time);
    }

    /// <summary>The index of the key that starts the segment holding time (keys[i].time ≤ time &lt; keys[i+1].time).</summary>
    internal static int Segment(Keyframe[] k, float time)
    {
        int lo = 0, hi = k.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static float Wrap(float time, float t0, float t1, WrapMode mode)
    {
        float len = t1 - t0;
        if (len <= 0f) return t0;
        switch (mode)
        {
            case WrapMode.Loop: return t0 + Mathf.Repeat(time - t0, len);
            case WrapMode.PingPong: return t0 + Mathf.PingPong(time - t0, len);
            default: return time;
        }
    }
}

/// <summary>Cubic Hermite pieces shared by curves and compiled clip tracks.</summary>
internal static class Hermite
{
    public static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        return Eval(a.value, a.outTangent * dt, b.value, b.inTangent * dt, s);
    }

    /// <summary>Slope (per second) of the segment at time.</summary>
    public static float Slope(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return 0f;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return float.PositiveInfinity;
        float s = (time - a.time) / dt;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        float s2 = s * s;
        float d = (6f * s2 - 6f * s) * a.value + (3f * s2 - 4f * s + 1f) * m0 + (-6f * s2 + 6f * s) * b.value + (3f * s2 - 2f * s) * m1;
        return d / dt;
    }

    public static float Eval(float p0, float m0, float p1, float m1, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * p0 + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * p1 + (s3 - s2) * m1;
    }
}
