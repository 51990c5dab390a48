using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Animations;

/// <summary>Turns pose functions and key poses into clips on one rig, sampled densely and keyed linearly.</summary>
public static class ClipMaker
{
    public const float SampleRate = 30f;

    /// <summary>
    /// Samples <paramref name="pose"/> over [0, length]. With <paramref name="rootMotion"/> the hips'
    /// ground-plane travel moves the object; the hips' height and yaw stay in the pose, unless
    /// <paramref name="riseY"/> lifts the body by that many metres over the clip as root motion (climbing).
    /// </summary>
    public static AnimationClip Sample(BodyRig rig, string name, float length, Func<float, Pose> pose, bool loop, bool rootMotion = false, float riseY = 0f)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(length * SampleRate) + 1);
        var times = new float[n];
        var hips = new Vector3[n];
        var rots = new Quaternion[BodyRig.BoneCount][];
        for (int b = 0; b < BodyRig.BoneCount; b++) rots[b] = new Quaternion[n];
        var local = new Quaternion[BodyRig.BoneCount];
        for (int i = 0; i < n; i++)
        {
            float t = length * i / (n - 1);
            times[i] = t;
            rig.Solve(pose(t), out hips[i], local);
            hips[i].Y += riseY * t / length;
            for (int b = 0; b < BodyRig.BoneCount; b++) rots[b][i] = local[b];
        }
        var clip = new AnimationClip(name, loop)
        {
            frameRate = SampleRate,
            rootPositionXZInPose = !rootMotion,
            rootPositionYInPose = riseY == 0f,
            rootRotationInPose = true,
        };
        for (int b = 0; b < BodyRig.BoneCount; b++)
            clip.SetBoneKeys(rig.paths[b], times, b == 0 ? hips : null, rots[b], smooth: false);
        return clip;
    }

    /// <summary>A clip through key poses (time, pose), splined so motion flows through the keys.</summary>
    public static AnimationClip Keys(BodyRig rig, string name, bool loop, params (float time, Pose pose)[] keys) =>
        Sample(rig, name, keys[^1].time, KeyTrack(keys, loop), loop);

    /// <summary>Evaluates key poses as a Catmull-Rom spline; a loop wraps its neighbours.</summary>
    public static Func<float, Pose> KeyTrack((float time, Pose pose)[] keys, bool loop)
    {
        int n = keys.Length;
        return t =>
        {
            if (t <= keys[0].time) return keys[0].pose;
            if (t >= keys[n - 1].time) return keys[n - 1].pose;
            int i = 0;
            while (i < n - 2 && t > keys[i + 1].time) i++;
            float s = (t - keys[i].time) / MathF.Max(1e-5f, keys[i + 1].time - keys[i].time);
            Pose P(int k)
            {
                if (k < 0) return loop ? keys[n - 2 + k + 1].pose : keys[0].pose;
                if (k >= n) return loop ? keys[k - n + 1].pose : keys[n - 1].pose;
                return keys[k].pose;
            }
            return Pose.Spline(P(i - 1), keys[i].pose, keys[i + 1].pose, P(i + 2), s);
        };
    }
}
