/*
 * Turns weighted clip samples into bone transforms, root motion and a list of passed events.
 * BeginFrame sizes and clears the layer buffers, so it comes first in each update; BuildMasks
 * needs the buffers it creates. SampleClip then adds each playing clip to its layer's sums,
 * binding the clip's tracks to bone indices on first use, and Write divides the sums by their
 * weights, blends the layers and sets the transforms. Bone indices are shared by the bone list,
 * the bind pose arrays, the masks and the buffers, so a bone keeps its index once bound.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>How one clip's tracks land on one animator's bones.</summary>
internal sealed class ClipBinding
{
    public required AnimationClip clip;
    /// <summary>
    /// The clip's version when this was built; a different one makes Binding build it anew.
    /// </summary>
    public int version;
    /// <summary>
    /// Bone index for each track, or -1 where no bone was found and the track is skipped.
    /// </summary>
    public required int[] trackBone;
    public int rootTrack = -1;
    /// <summary>
    /// The root bone at time 0 and at the clip's end: the start is what Pin holds it to, and the
    /// difference is the travel of one loop.
    /// </summary>
    public Vector3 rootStart, rootEnd;
    public float rootStartYaw, rootEndYaw;
    /// <summary>
    /// Parameter index for each float curve, or -1 when no Float parameter has its name.
    /// </summary>
    public required int[] floatParam;
}

/// <summary>Weighted sums of the motions one layer samples this frame.</summary>
internal sealed class PoseBuffer
{
    public Vector3[] pos = [];
    public Quaternion[] rot = [];
    public Vector3[] scl = [];
    /// <summary>
    /// Weight of just the motions that keyed the bone's channel. Where it falls short of total,
    /// Write fills the gap with the bind pose.
    /// </summary>
    public float[] wPos = [], wRot = [], wScl = [];
    /// <summary>
    /// True lets the layer move the bone; a bone past the end of the array counts as true.
    /// </summary>
    public bool[] mask = [];
    public float total;

    public void Prepare(int n)
    {
        if (pos.Length < n)
        {
            // Doubling keeps a run of newly bound bones from reallocating each time.
            int m = Math.Max(n, pos.Length * 2);
            Array.Resize(ref pos, m); Array.Resize(ref rot, m); Array.Resize(ref scl, m);
            Array.Resize(ref wPos, m); Array.Resize(ref wRot, m); Array.Resize(ref wScl, m);
        }
        // Sums must start from zero. Slots past n have not been used yet, so a bone bound later in
        // the frame also starts empty.
        Array.Clear(pos, 0, n); Array.Clear(rot, 0, n); Array.Clear(scl, 0, n);
        Array.Clear(wPos, 0, n); Array.Clear(wRot, 0, n); Array.Clear(wScl, 0, n);
        total = 0f;
    }
}

/// <summary>
/// An animator's bones: bound by path (or by humanoid role through the avatar when the path is
/// missing), their bind pose, the per-layer sampling, the blend of layers, root-motion
/// extraction and the write to the transforms.
/// </summary>
internal sealed class AnimatorPose
{
    private readonly Transform root;
    private readonly Avatar? avatar;
    public readonly List<Transform> bones = new();
    public readonly List<string> paths = new();
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, ClipBinding> clips = new(ReferenceEqualityComparer.Instance);
    public Vector3[] bindPos = [];
    public Quaternion[] bindRot = [];
    public Vector3[] bindScl = [];
    public PoseBuffer[] layers = [];
    /// <summary>
    /// Weighted sums and weights of the float curves by parameter index, shared by all layers.
    /// </summary>
    private float[] floatAcc = [], floatW = [];
    public readonly int rootBone = -1;
    public readonly List<AnimationEvent> events = new();

    // Root motion of this update, in the root bone's parent space.
    public Vector3 rootDelta;
    public float yawDelta;

    public AnimatorPose(Transform root, Avatar? avatar, string? rootMotionBone)
    {
        this.root = root;
        this.avatar = avatar;
        // An explicit bone path takes precedence over the avatar's hips. With neither, rootBone
        // stays -1 and no root motion is extracted.
        string? rootPath = rootMotionBone ?? avatar?.GetBonePath(HumanBodyBones.Hips);
        if (!string.IsNullOrEmpty(rootPath)) rootBone = BoneFor(rootPath);
    }

    /// <summary>
    /// Gives the bone's index, binding it on first request, or -1. Failures are cached too, so a
    /// transform added to the hierarchy later is not found under a path that has already missed.
    /// </summary>
    public int BoneFor(string path)
    {
        if (byPath.TryGetValue(path, out var i)) return i;
        var t = path.Length == 0 ? root : root.Find(path);
        if (t == null && avatar != null)
        {
            // Retarget by role: a clip made on one naming scheme drives the other's bones.
            int slash = path.LastIndexOf('/');
            // Only the last path segment decides the role: "Armature/Hips" is looked up as "Hips".
            var role = HumanoidNaming.RoleOf(slash < 0 ? path : path[(slash + 1)..]);
            if (role.HasValue) t = avatar.Resolve(root, role.Value);
        }
        if (t == null) { byPath[path] = -1; return -1; }
        // Two paths can lead to one transform, for instance after retargeting. They share an index
        // so that their samples blend instead of overwriting each other.
        int existing = bones.IndexOf(t);
        if (existing >= 0) { byPath[path] = existing; return existing; }
        i = bones.Count;
        bones.Add(t);
        paths.Add(path);
        byPath[path] = i;
        Array.Resize(ref bindPos, i + 1); Array.Resize(ref bindRot, i + 1); Array.Resize(ref bindScl, i + 1);
        // The bind pose is whatever the transform holds now, so a bone should be bound before
        // anything has animated it.
        bindPos[i] = t.localPosition; bindRot[i] = t.localRotation; bindScl[i] = t.localScale;
        return i;
    }

    /// <summary>Puts every bound bone back to the pose it had when bound.</summary>
    public void RestoreBindPose()
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var t = bones[i];
            if (!t) continue;
            t.SetLocalPositionAndRotation(bindPos[i], bindRot[i]);
            t.localScale = bindScl[i];
        }
    }

    public ClipBinding Binding(AnimationClip clip, AnimatorParameters p)
    {
        // Reused until the clip's version changes. The parameter indices inside hold only for the
        // definitions they were looked up in.
        if (clips.TryGetValue(clip, out var b) && b.version == clip.version) return b;
        var tracks = clip.Tracks;
        var map = new int[tracks.Length];
        for (int k = 0; k < tracks.Length; k++) map[k] = BoneFor(tracks[k].path);
        var fc = clip.FloatCurves;
        var fp = new int[fc.Count];
        for (int k = 0; k < fc.Count; k++)
        {
            int pi = p.Find(Animator.StringToHash(fc[k].name));
            fp[k] = pi >= 0 && p.defs[pi].type == AnimatorControllerParameterType.Float ? pi : -1;
        }
        b = new ClipBinding { clip = clip, version = clip.version, trackBone = map, floatParam = fp };
        if (rootBone >= 0)
        {
            b.rootTrack = Array.IndexOf(map, rootBone);
            // RootAt reads b.rootTrack, so the start and end can be sampled only once it is set.
            if (b.rootTrack >= 0)
            {
                (b.rootStart, b.rootStartYaw) = RootAt(b, 0f);
                (b.rootEnd, b.rootEndYaw) = RootAt(b, clip.length);
            }
        }
        clips[clip] = b;
        return b;
    }

    private (Vector3 pos, float yaw) RootAt(ClipBinding b, float time)
    {
        // Starts from the bind pose, so a channel the track leaves untouched keeps its bind value.
        var p = bindPos[rootBone]; var r = bindRot[rootBone]; var s = bindScl[rootBone];
        b.clip.Tracks[b.rootTrack].Sample(time, ref p, ref r, ref s);
        return (p, Yaw(r));
    }

    /// <summary>
    /// Heading in degrees of the rotated forward axis, seen from above: 0 along +Z, 90 along +X.
    /// </summary>
    private static float Yaw(Quaternion r)
    {
        var f = Vector3.Transform(Vector3.UnitZ, r);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    public void BeginFrame(int layerCount)
    {
        if (layers.Length != layerCount)
        {
            // New buffers have empty masks, which let every bone through until BuildMasks runs
            // again.
            layers = new PoseBuffer[layerCount];
            for (int i = 0; i < layerCount; i++) layers[i] = new PoseBuffer();
        }
        int n = bones.Count;
        foreach (var l in layers) l.Prepare(n);
        rootDelta = Vector3.Zero;
        yawDelta = 0f;
        events.Clear();
        if (floatAcc.Length > 0) { Array.Clear(floatAcc); Array.Clear(floatW); }
    }

    /// <summary>Masks per layer and bone; bones bound later count as inside the mask until rebuilt.</summary>
    public void BuildMasks(AnimatorControllerLayer[] defs)
    {
        for (int li = 0; li < layers.Length && li < defs.Length; li++)
        {
            var m = defs[li].avatarMask;
            var arr = new bool[bones.Count];
            for (int b = 0; b < arr.Length; b++) arr[b] = m == null || m.Contains(paths[b]);
            layers[li].mask = arr;
        }
    }

    /// <summary>Accumulates a clip at a state's normalised time into a layer, with root motion and events.</summary>
    public void SampleClip(AnimationClip clip, int layer, float prevNorm, float norm, bool fresh, float weight,
        bool fireEvents, AnimatorParameters p)
    {
        // A clip without weight adds nothing at all: no pose, no root motion and no events.
        if (weight <= 0f) return;
        var b = Binding(clip, p);
        var buf = layers[layer];
        // Binding may just have added bones, so the buffers have to catch up before they are
        // indexed.
        if (buf.pos.Length < bones.Count) GrowLayers();
        buf.total += weight;
        float time = clip.TimeAt(norm);
        var tracks = clip.Tracks;
        var mask = buf.mask;
        var seg = default(ClipTrack.SegmentCache);
        for (int k = 0; k < tracks.Length; k++)
        {
            int bone = b.trackBone[k];
            if (bone < 0 || bone < mask.Length && !mask[bone]) continue;
            var tr = tracks[k];
            var pos = bindPos[bone]; var rot = bindRot[bone]; var scl = bindScl[bone];
            tr.Sample(time, ref pos, ref rot, ref scl, ref seg);
            if (k == b.rootTrack) Pin(clip, b, ref pos, ref rot);
            int g = tr.groups;
            if ((g & ClipTrack.HasPosition) != 0) { buf.pos[bone] += pos * weight; buf.wPos[bone] += weight; }
            if ((g & ClipTrack.HasRotation) != 0)
            {
                // q and -q are the same rotation but cancel out when summed, so each sample is
                // flipped to the bind rotation's side first.
                if (Quaternion.Dot(rot, bindRot[bone]) < 0f) rot = -rot;
                buf.rot[bone] += rot * weight; buf.wRot[bone] += weight;
            }
            if ((g & ClipTrack.HasScale) != 0) { buf.scl[bone] += scl * weight; buf.wScl[bone] += weight; }
        }
        var fc = clip.FloatCurves;
        if (fc.Count > 0)
        {
            if (floatAcc.Length < p.defs.Length) { floatAcc = new float[p.defs.Length]; floatW = new float[p.defs.Length]; }
            for (int k = 0; k < fc.Count; k++)
            {
                int pi = b.floatParam[k];
                if (pi < 0) continue;
                floatAcc[pi] += fc[k].curve.Evaluate(time) * weight;
                floatW[pi] += weight;
            }
        }
        // Only the base layer moves the object, so motions on upper layers add no second step.
        if (layer == 0 && b.rootTrack >= 0) AccumulateRootMotion(clip, b, prevNorm, norm, weight);
        if (fireEvents) CollectEvents(clip, prevNorm, norm, fresh);
    }

    /// <summary>
    /// Unlike Prepare this runs in mid-frame, so it keeps the sums gathered so far and only appends
    /// zeroed slots.
    /// </summary>
    private void GrowLayers()
    {
        foreach (var l in layers)
        {
            int n = bones.Count;
            int old = l.pos.Length;
            if (old >= n) continue;
            Array.Resize(ref l.pos, n); Array.Resize(ref l.rot, n); Array.Resize(ref l.scl, n);
            Array.Resize(ref l.wPos, n); Array.Resize(ref l.wRot, n); Array.Resize(ref l.wScl, n);
        }
    }

    /// <summary>Takes the extracted parts of the root's motion out of the pose: they move the object instead.</summary>
    private static void Pin(AnimationClip clip, ClipBinding b, ref Vector3 pos, ref Quaternion rot)
    {
        if (!clip.rootPositionXZInPose) { pos.X = b.rootStart.X; pos.Z = b.rootStart.Z; }
        if (!clip.rootPositionYInPose) pos.Y = b.rootStart.Y;
        // Turns the pose back about the vertical axis to the clip's starting heading, leaving its
        // tilt: with a start of 10 degrees and 40 now, it turns by -30.
        if (!clip.rootRotationInPose)
            rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (b.rootStartYaw - Yaw(rot)) * Mathf.Deg2Rad) * rot);
    }

    private void AccumulateRootMotion(AnimationClip clip, ClipBinding b, float prevNorm, float norm, float weight)
    {
        float len = clip.length;
        float tp, tc; int loops = 0;
        if (clip.loop)
        {
            // Loop boundaries crossed, negative when playing backwards. From 0.9 to 1.2 it is 1: a
            // clip moving 2 units evenly gives 0.4 - 1.8 + 2 = 0.6, which is 0.3 of its travel.
            loops = (int)(MathF.Floor(norm) - MathF.Floor(prevNorm));
            tp = (prevNorm - MathF.Floor(prevNorm)) * len;
            tc = (norm - MathF.Floor(norm)) * len;
        }
        else { tp = Mathf.Clamp01(prevNorm) * len; tc = Mathf.Clamp01(norm) * len; }
        var (pp, yp) = RootAt(b, tp);
        var (pc, yc) = RootAt(b, tc);
        var d = pc - pp + loops * (b.rootEnd - b.rootStart);
        float dy = Mathf.DeltaAngle(yp, yc) + loops * Mathf.DeltaAngle(b.rootStartYaw, b.rootEndYaw);
        // Whatever stays in the pose is dropped here, the reverse of Pin, so no part of the motion
        // is applied twice.
        if (clip.rootPositionXZInPose) { d.X = 0f; d.Z = 0f; }
        if (clip.rootPositionYInPose) d.Y = 0f;
        // When the turn is extracted the object already carries it, so the step is rotated back to
        // the starting heading and becomes relative to the object's facing.
        if (clip.rootRotationInPose) dy = 0f;
        else d = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (b.rootStartYaw - yp) * Mathf.Deg2Rad));
        // Not divided by the layer's total as the pose is, so the weights must sum to 1 for a full
        // step.
        rootDelta += d * weight;
        yawDelta += dy * weight;
    }

    /// <summary>Events whose time the clip passed this update; on a state's first update its start time counts too.</summary>
    private void CollectEvents(AnimationClip clip, float prevNorm, float norm, bool fresh)
    {
        var list = clip.eventsSorted;
        if (list.Count == 0 || prevNorm == norm && !fresh) return;
        float len = clip.length;
        bool forward = norm >= prevNorm;
        if (!clip.loop || len <= 0f)
        {
            // The span excludes its start and includes its end, so an event on the boundary
            // between two updates fires once. Past the clip's end both clamp to the same time and
            // nothing fires again.
            float a = Mathf.Clamp01(prevNorm) * len, c = Mathf.Clamp01(norm) * len;
            foreach (var e in list)
                if (forward ? (e.time > a || fresh && e.time >= a) && e.time <= c : (e.time < a || fresh && e.time <= a) && e.time >= c)
                    events.Add(e);
            return;
        }
        // Times run on across loops: with a length of 2, going from 0.9 to 1.2 covers 1.8 to 2.4,
        // and an event at 0.1 fires in loop 1 as 2.1.
        double pa = (double)prevNorm * len, ca = (double)norm * len;
        if (forward)
        {
            long k0 = (long)Math.Floor(pa / len), k1 = (long)Math.Floor(ca / len);
            k0 = Math.Max(k0, k1 - 8); // a huge step fires each event a bounded number of times
            for (long k = k0; k <= k1; k++)
                foreach (var e in list)
                {
                    double t = k * (double)len + e.time;
                    if ((t > pa || fresh && t >= pa) && t <= ca) events.Add(e);
                }
        }
        else
        {
            // Playing backwards, loops and events are both walked in reverse, so events come out
            // in the order they were passed.
            long k0 = (long)Math.Floor(pa / len), k1 = (long)Math.Floor(ca / len);
            // Caps the walk at nine loops, keeping those nearest the starting time.
            k1 = Math.Max(k1, k0 - 8);
            for (long k = k0; k >= k1; k--)
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    double t = k * (double)len + list[i].time;
                    if ((t < pa || fresh && t <= pa) && t >= ca) events.Add(list[i]);
                }
        }
    }

    /// <summary>Blends the layers (each overriding the ones below by its weight on the bones it keys) and writes the bones.</summary>
    public void Write(float[] layerWeights, AnimatorParameters p)
    {
        int n = bones.Count;
        for (int b = 0; b < n; b++)
        {
            var t = bones[b];
            if (!t) continue;
            Vector3 fp = bindPos[b], fs = bindScl[b];
            Quaternion fr = bindRot[b];
            // Record whether any layer keyed the channel; one that none keyed is not written, so
            // values set by other code survive.
            bool tp = false, trt = false, ts = false;
            for (int li = 0; li < layers.Length; li++)
            {
                var L = layers[li];
                // The base layer counts in full whatever its entry in layerWeights says.
                float w = li == 0 ? 1f : layerWeights[li];
                if (w <= 0f || L.total <= 0f) continue;
                if (b < L.mask.Length && !L.mask[b]) continue;
                float rest;
                if (L.wPos[b] > 0f)
                {
                    // Motions that do not key this bone count as holding the bind pose. If clips
                    // weigh 0.25 and 0.75 and only the second keys it, the result is a quarter
                    // bind pose.
                    rest = L.total - L.wPos[b];
                    var v = (L.pos[b] + bindPos[b] * rest) / L.total;
                    fp = w >= 1f ? v : Vector3.Lerp(fp, v, w);
                    tp = true;
                }
                if (L.wRot[b] > 0f)
                {
                    rest = L.total - L.wRot[b];
                    var q = L.rot[b] + bindRot[b] * rest;
                    float l = q.Length();
                    // Opposing rotations can sum to almost nothing, which cannot be normalised, so
                    // the bind rotation stands in.
                    q = l > 1e-8f ? q * (1f / l) : bindRot[b];
                    fr = w >= 1f ? q : Quat.SlerpUnclamped(fr, q, w);
                    trt = true;
                }
                if (L.wScl[b] > 0f)
                {
                    rest = L.total - L.wScl[b];
                    var v = (L.scl[b] + bindScl[b] * rest) / L.total;
                    fs = w >= 1f ? v : Vector3.Lerp(fs, v, w);
                    ts = true;
                }
            }
            // The call sets both channels, so one that was not keyed is passed its current value.
            if (tp || trt) t.SetLocalPositionAndRotation(tp ? fp : t.localPosition, trt ? fr : t.localRotation);
            if (ts) t.localScale = fs;
        }
        // Curve values are averaged over the clips that have the curve, without layer weights or
        // masks, and replace the parameter. The version bump makes values derived from it
        // recompute.
        for (int i = 0; i < floatW.Length; i++)
            if (floatW[i] > 0f) { p.floats[i] = floatAcc[i] / floatW[i]; p.version++; }
    }
}
