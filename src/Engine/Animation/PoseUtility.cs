using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Local poses of a set of transforms, captured at one moment.</summary>
public sealed class SkeletonPose
{
    internal readonly List<(Transform t, Vector3 pos, Quaternion rot)> entries = new();
    public int count => entries.Count;

    /// <summary>Every transform under root (root included).</summary>
    public static SkeletonPose Capture(Transform root)
    {
        var p = new SkeletonPose();
        Walk(root, p);
        return p;
    }

    private static void Walk(Transform t, SkeletonPose p)
    {
        p.entries.Add((t, t.localPosition, t.localRotation));
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), p);
    }

    /// <summary>Puts the captured pose back.</summary>
    public void Apply()
    {
        foreach (var (t, pos, rot) in entries) if (t) t.SetLocalPositionAndRotation(pos, rot);
    }
}

public static class PoseUtility
{
    /// <summary>Copies local poses from source to destination children of the same name, all the way down.</summary>
    public static void CopyPoseByName(Transform source, Transform destination, bool includeRoot = true)
    {
        if (includeRoot) destination.SetLocalPositionAndRotation(source.localPosition, source.localRotation);
        for (int i = 0; i < source.childCount; i++)
        {
            var s = source.GetChild(i);
            var d = destination.Find(s.gameObject.name);
            if (d != null) CopyPoseByName(s, d, true);
        }
    }

    /// <summary>Moves destination's local pose towards source's by t (0 keeps, 1 copies), by name, recursively.</summary>
    public static void BlendPoseByName(Transform source, Transform destination, float t)
    {
        destination.SetLocalPositionAndRotation(
            Vector3.Lerp(destination.localPosition, source.localPosition, t),
            Quat.Slerp(destination.localRotation, source.localRotation, t));
        for (int i = 0; i < source.childCount; i++)
        {
            var s = source.GetChild(i);
            var d = destination.Find(s.gameObject.name);
            if (d != null) BlendPoseByName(s, d, t);
        }
    }
}

/// <summary>An animator's fade from a captured pose to the animated one.</summary>
internal sealed class PoseBlend(SkeletonPose from, float duration)
{
    private float elapsed;

    public void Apply(float dt, ref PoseBlend? self)
    {
        elapsed += dt;
        float t = Mathf.Clamp01(elapsed / duration);
        foreach (var (tr, pos, rot) in from.entries)
        {
            if (!tr) continue;
            tr.SetLocalPositionAndRotation(Vector3.Lerp(pos, tr.localPosition, t), Quat.Slerp(rot, tr.localRotation, t));
        }
        if (t >= 1f) self = null;
    }
}
