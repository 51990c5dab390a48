using System.Numerics;

namespace Cityborne.Engine;

/// <summary>What a state plays: a clip or a blend tree of motions.</summary>
public abstract class Motion
{
    public string name = "";
    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>A named call at a clip time, sent to the animator's object (see <see cref="GameObject.SendMessage"/>).</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Passed as the method's single argument when it takes one.</summary>
    public object? parameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        this.time = time; this.functionName = functionName; this.parameter = parameter;
    }
}

/// <summary>
/// Keyframed curves on bone transforms by path relative to the animator's object
/// ("localPosition.x", "localRotation.w", "localScale.y"), plus named float curves that drive
/// the animator's float parameter of the same name, and events. Assets: shared between copies.
/// </summary>
public sealed class AnimationClip : Motion
{
    internal const int PosX = 0, RotX = 3, SclX = 7, ChannelCount = 10;
    private static readonly string[] channelNames =
    [
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w",
        "localScale.x", "localScale.y", "localScale.z",
    ];

    private readonly List<string> paths = new();
    private readonly Dictionary<string, AnimationCurve?[]> boneCurves = new(StringComparer.Ordinal);
    private readonly List<(string name, AnimationCurve curve)> floatCurves = new();
    private readonly List<AnimationEvent> eventList = new();
    private ClipTrack[]? compiled;
    private float compiledLength;

    public float frameRate = 30f;
    /// <summary>Loops when played by a state; otherwise holds its last pose.</summary>
    public bool loop;
    /// <summary>Root motion: keep the root bone's height in the pose (not moved to the object). On by default.</summary>
    public bool rootPositionYInPose = true;
    /// <summary>Root motion: keep the root bone's ground-plane motion in the pose instead of moving the object.</summary>
    public bool rootPositionXZInPose;
    /// <summary>Root motion: keep the root bone's yaw in the pose instead of turning the object.</summary>
    public bool rootRotationInPose;

    /// <summary>Bumped on every curve change, so animators rebind.</summary>
    internal int version;

    public AnimationClip() { }
    public AnimationClip(string name, bool loop = false) { this.name = name; this.loop = loop; }

    public bool isLooping => loop;
    public WrapMode wrapMode { get => loop ? WrapMode.Loop : WrapMode.Once; set => loop = value == WrapMode.Loop; }

    /// <summary>Seconds: the last key of any curve (the last event when there are no curves).</summary>
    public float length { get { Compile(); return compiledLength; } }
    public bool empty => boneCurves.Count == 0 && floatCurves.Count == 0;
    public IReadOnlyList<string> bonePaths => paths;

    public AnimationEvent[] events
    {
        get => eventList.ToArray();
        set { eventList.Clear(); eventList.AddRange(value); SortEvents(); }
    }

    internal List<AnimationEvent> eventsSorted => eventList;

    public void AddEvent(AnimationEvent e) { eventList.Add(e); SortEvents(); version++; compiled = null; }
    public void AddEvent(float time, string functionName, object? parameter = null) => AddEvent(new AnimationEvent(time, functionName, parameter));

    private void SortEvents() => eventList.Sort(static (a, b) => a.time.CompareTo(b.time));

    /// <summary>
    /// Sets (or with null removes) a curve. Transform properties are bound to the bone at
    /// <paramref name="relativePath"/>; any other property name is a float curve driving that parameter.
    /// </summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        int ch = Array.IndexOf(channelNames, propertyName);
        if (ch < 0)
        {
            floatCurves.RemoveAll(f => f.name == propertyName);
            if (curve != null) floatCurves.Add((propertyName, curve));
        }
        else
        {
            if (!boneCurves.TryGetValue(relativePath, out var set))
            {
                if (curve == null) return;
                set = new AnimationCurve?[ChannelCount];
                boneCurves[relativePath] = set;
                paths.Add(relativePath);
            }
            set[ch] = curve;
            if (Array.TrueForAll(set, c => c == null)) { boneCurves.Remove(relativePath); paths.Remove(relativePath); }
        }
        version++;
        compiled = null;
    }

    public AnimationCurve? GetCurve(string relativePath, string propertyName)
    {
        int ch = Array.IndexOf(channelNames, propertyName);
        if (ch < 0) return floatCurves.Find(f => f.name == propertyName).curve;
        return boneCurves.TryGetValue(relativePath, out var set) ? set[ch] : null;
    }

    public void ClearCurves()
    {
        boneCurves.Clear(); paths.Clear(); floatCurves.Clear();
        version++;
        compiled = null;
    }

    /// <summary>
    /// Keys a bone's local position and/or rotation at the given times: smooth (Catmull-Rom slopes)
    /// or linear. Rotations are kept on one hemisphere so they blend the short way.
    /// </summary>
    public void SetBoneKeys(string relativePath, float[] times, Vector3[]? positions, Quaternion[]? rotations, bool smooth = true)
    {
        if (positions != null)
        {
            if (positions.Length != times.Length) throw new ArgumentException("one position per time", nameof(positions));
            SetCurve(relativePath, channelNames[0], Keys(times, i => positions[i].X, smooth));
            SetCurve(relativePath, channelNames[1], Keys(times, i => positions[i].Y, smooth));
            SetCurve(relativePath, channelNames[2], Keys(times, i => positions[i].Z, smooth));
        }
        if (rotations != null)
        {
            if (rotations.Length != times.Length) throw new ArgumentException("one rotation per time", nameof(rotations));
            var q = (Quaternion[])rotations.Clone();
            for (int i = 0; i < q.Length; i++)
            {
                q[i] = Quaternion.Normalize(q[i]);
                if (i > 0 && Quaternion.Dot(q[i - 1], q[i]) < 0f) q[i] = -q[i];
            }
            SetCurve(relativePath, channelNames[3], Keys(times, i => q[i].X, smooth));
            SetCurve(relativePath, channelNames[4], Keys(times, i => q[i].Y, smooth));
            SetCurve(relativePath, channelNames[5], Keys(times, i => q[i].Z, smooth));
            SetCurve(relativePath, channelNames[6], Keys(times, i => q[i].W, smooth));
        }
    }

    private static AnimationCurve Keys(float[] t, Func<int, float> v, bool smooth)
    {
        int n = t.Length;
        var k = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            float left = i > 0 ? (v(i) - v(i - 1)) / (t[i] - t[i - 1]) : 0f;
            float right = i < n - 1 ? (v(i + 1) - v(i)) / (t[i + 1] - t[i]) : 0f;
            if (smooth)
            {
                float s = i > 0 && i < n - 1 ? (v(i + 1) - v(i - 1)) / (t[i + 1] - t[i - 1]) : 0f;
                k[i] = new Keyframe(t[i], v(i), s, s);
            }
            else k[i] = new Keyframe(t[i], v(i), i > 0 ? left : right, i < n - 1 ? right : left);
        }
        return new AnimationCurve(k);
    }

    // ---- compiled form ----------------------------------------------------------------------

    internal ClipTrack[] Tracks { get { Compile(); return compiled!; } }
    internal List<(string name, AnimationCurve curve)> FloatCurves => floatCurves;

    private void Compile()
    {
        if (compiled != null) return;
        var list = new ClipTrack[paths.Count];
        float len = 0f;
        for (int p = 0; p < paths.Count; p++)
        {
            var track = ClipTrack.Build(paths[p], boneCurves[paths[p]]);
            // Tracks keyed at the same times share one array, so a sample finds the segment once for all of them.
            for (int q = 0; q < p; q++)
                if (list[q].times.AsSpan().SequenceEqual(track.times)) { track.times = list[q].times; break; }
            list[p] = track;
            len = MathF.Max(len, track.times[^1]);
        }
        foreach (var f in floatCurves) len = MathF.Max(len, f.curve.lastKeyTime);
        if (paths.Count == 0 && floatCurves.Count == 0 && eventList.Count > 0) len = eventList[^1].time;
        // Length first: a clip compiled on a loading thread is read by the game's once it is set.
        compiledLength = len;
        Volatile.Write(ref compiled, list);
    }

    /// <summary>Clip seconds at a state's normalised time: wrapped when looping, else clamped.</summary>
    internal float TimeAt(float normalizedTime)
    {
        float len = length;
        if (loop) return Mathf.Repeat(normalizedTime, 1f) * len;
        return Mathf.Clamp01(normalizedTime) * len;
    }
}

/// <summary>
/// One bone's curves merged onto the union of their key times, so a sample finds its segment once
/// for all channels. Splitting a cubic segment at a time keeps it exact: each piece is again a
/// Hermite cubic with the slope at the split point.
/// </summary>
internal sealed class ClipTrack
{
    public const int HasPosition = 1, HasRotation = 2, HasScale = 4;
    public required string path;
    public required float[] times;
    public required int[] channels;
    /// <summary>Per channel, per key: value, in slope, out slope.</summary>
    public required float[] data;
    public int groups;

    public static ClipTrack Build(string path, AnimationCurve?[] curves)
    {
        var times = new SortedSet<float>();
        var chans = new List<int>();
        for (int c = 0; c < curves.Length; c++)
        {
            var cv = curves[c];
            if (cv == null || cv.length == 0) continue;
            // A partial rotation cannot be normalised meaningfully: only whole quaternions count.
            if (c >= AnimationClip.RotX && c < AnimationClip.SclX)
            {
                bool whole = true;
                for (int r = AnimationClip.RotX; r < AnimationClip.SclX; r++) whole &= curves[r] is { length: > 0 };
                if (!whole) continue;
            }
            chans.Add(c);
            for (int i = 0; i < cv.length; i++) times.Add(cv[i].time);
        }
        if (times.Count == 0) times.Add(0f);
        var t = times.ToArray();
        int n = t.Length;
        var data = new float[chans.Count * n * 3];
        int groups = 0;
        for (int ci = 0; ci < chans.Count; ci++)
        {
            int c = chans[ci];
            groups |= c < AnimationClip.RotX ? HasPosition : c < AnimationClip.SclX ? HasRotation : HasScale;
            var keys = curves[c]!.keys;
            int baseIx = ci * n * 3;
            for (int i = 0; i < n; i++)
            {
                float time = t[i];
                float value, inS, outS;
                int exact = Array.FindIndex(keys, k => k.time == time);
                if (exact >= 0) { value = keys[exact].value; inS = keys[exact].inTangent; outS = keys[exact].outTangent; }
                else if (time <= keys[0].time) { value = keys[0].value; inS = outS = 0f; }
                else if (time >= keys[^1].time) { value = keys[^1].value; inS = outS = 0f; }
                else
                {
                    int s = AnimationCurve.Segment(keys, time);
                    value = Hermite.Segment(keys[s], keys[s + 1], time);
                    inS = outS = Hermite.Slope(keys[s], keys[s + 1], time);
                }
                data[baseIx + i * 3] = value;
                data[baseIx + i * 3 + 1] = inS;
                data[baseIx + i * 3 + 2] = outS;
            }
        }
        return new ClipTrack { path = path, times = t, channels = chans.ToArray(), data = data, groups = groups };
    }

    /// <summary>Writes the keyed channels at clip time into the pose (others keep their values).</summary>
    public void Sample(float time, ref Vector3 pos, ref Quaternion rot, ref Vector3 scl)
    {
        var cache = default(SegmentCache);
        Sample(time, ref pos, ref rot, ref scl, ref cache);
    }

    /// <summary>The segment found for a times array at a time, reused by the next track keyed at the same times.</summary>
    public struct SegmentCache
    {
        public float[]? times;
        public float time;
        public int index;
        public float s, dt;
    }

    public void Sample(float time, ref Vector3 pos, ref Quaternion rot, ref Vector3 scl, ref SegmentCache cache)
    {
        var t = times;
        int n = t.Length;
        int i; float s, dt;
        if (ReferenceEquals(cache.times, t) && cache.time == time) { i = cache.index; s = cache.s; dt = cache.dt; }
        else
        {
            s = 0f; dt = 0f;
            if (n == 1 || time <= t[0]) i = 0;
            else if (time >= t[n - 1]) i = n - 1;
            else
            {
                int lo = 0, hi = n - 2;
                while (lo < hi)
                {
                    int mid = (lo + hi + 1) >> 1;
                    if (t[mid] <= time) lo = mid; else hi = mid - 1;
                }
                i = lo;
                dt = t[i + 1] - t[i];
                s = (time - t[i]) / dt;
            }
            cache.times = t; cache.time = time; cache.index = i; cache.s = s; cache.dt = dt;
        }
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = (s3 - 2f * s2 + s) * dt, h01 = -2f * s3 + 3f * s2, h11 = (s3 - s2) * dt;
        bool between = dt > 0f;
        var d = data;
        var ch = channels;
        // Channels are stored in pose order (position, rotation, scale), so they land by index.
        Span<float> v = stackalloc float[AnimationClip.ChannelCount];
        v[0] = pos.X; v[1] = pos.Y; v[2] = pos.Z;
        v[3] = rot.X; v[4] = rot.Y; v[5] = rot.Z; v[6] = rot.W;
        v[7] = scl.X; v[8] = scl.Y; v[9] = scl.Z;
        for (int ci = 0; ci < ch.Length; ci++)
        {
            int b = (ci * n + i) * 3;
            float x = d[b];
            if (between)
            {
                float out0 = d[b + 2], in1 = d[b + 4];
                if (float.IsFinite(out0) && float.IsFinite(in1))
                    x = h00 * x + h10 * out0 + h01 * d[b + 3] + h11 * in1;
            }
            v[ch[ci]] = x;
        }
        pos = new Vector3(v[0], v[1], v[2]);
        rot = new Quaternion(v[3], v[4], v[5], v[6]);
        scl = new Vector3(v[7], v[8], v[9]);
        if ((groups & HasRotation) != 0)
        {
            float l = rot.Length();
            rot = l > 1e-8f ? rot * (1f / l) : Quaternion.Identity;
        }
    }
}
