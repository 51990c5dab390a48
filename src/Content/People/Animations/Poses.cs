/*
 * Builds the starting poses for a body of a given size, taking heights and foot spacing from the
 * rig so that they fit different builds. Stand fills a new Pose, and the other builders call it
 * and overwrite what differs, so a change to Stand reaches whatever they leave alone. Each call
 * returns its own Pose, which the caller may edit freely.
 */
using System.Numerics;

namespace Cityborne.Content.People.Animations;

/// <summary>Base poses the clips start from.</summary>
public static class Poses
{
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Relaxed standing: knees soft, arms hanging a little out and forward, feet under the hips.</summary>
    public static Pose Stand(BodyRig rig)
    {
        var p = new Pose();
        p.hips = V(0f, rig.standHips, 0f);
        // The pitches cancel up the body: 2 - 1 - 1 leaves the chest upright, and neck 2 with head
        // -2 keeps the gaze level.
        p.hipsRot = V(2f, 0f, 0f);
        p.spine = V(-1f, 0f, 0f);
        p.chest = V(-1f, 0f, 0f);
        p.neck = V(2f, 0f, 0f);
        p.head = V(-2f, 0f, 0f);
        foreach (var a in new[] { p.armL, p.armR })
        {
            a.Set(V(0.16f, -1f, 0.02f), V(0.1f, -1f, 0.18f));
            a.hand = V(0f, 0f, 0f);
        }
        foreach (var l in new[] { p.legL, p.legR })
        {
            // Foot targets are in model space, so the side sign is applied by hand: a hip width of
            // 0.2 puts the ankles at x -0.115 and 0.115.
            l.foot = V(l.side * (rig.proportions.hipWidth * 0.5f + 0.015f), rig.ankle, 0.01f);
            l.thigh = V(0f, -1f, 0f); l.shin = V(0f, -1f, 0f);
            l.ik = 1f;
        }
        return p;
    }

    /// <summary>Stand with the hips lowered by <paramref name="drop"/> (knees bend through IK) and leaned.</summary>
    public static Pose Crouched(BodyRig rig, float drop, float lean)
    {
        var p = Stand(rig);
        p.hips = V(0f, rig.standHips - drop, -drop * 0.35f);
        // Pitches add up along the spine while neck and head take some back: a lean of 20 tips the
        // chest 30 degrees but the head only 8.
        p.hipsRot = V(lean, 0f, 0f);
        p.spine = V(lean * 0.3f, 0f, 0f);
        p.chest = V(lean * 0.2f, 0f, 0f);
        p.neck = V(-lean * 0.5f, 0f, 0f);
        p.head = V(-lean * 0.6f, 0f, 0f);
        foreach (var a in new[] { p.armL, p.armR }) a.Set(V(0.2f, -0.9f, 0.35f), V(0.05f, -0.5f, 0.85f));
        return p;
    }

    /// <summary>Fists up in front of the face: the fighting guard.</summary>
    public static Pose Guard(BodyRig rig)
    {
        var p = Stand(rig);
        p.hips = V(0f, rig.standHips - 0.06f, 0f);
        // The yaw of 15 is undone by -6, -6 and -3 further up, so the hips stand side-on while the
        // face looks straight ahead.
        p.hipsRot = V(4f, 15f, 0f);
        p.spine = V(2f, -6f, 0f);
        p.chest = V(3f, -6f, 0f);
        p.head = V(-6f, -3f, 0f);
        p.armL.Set(V(0.35f, -0.75f, 0.55f), V(-0.15f, 0.75f, 0.55f));
        p.armR.Set(V(0.4f, -0.85f, 0.3f), V(-0.2f, 0.85f, 0.4f));
        p.legL.foot = V(-0.12f, rig.ankle, 0.16f);
        p.legR.foot = V(0.16f, rig.ankle, -0.16f);
        return p;
    }

    /// <summary>Seated (car seat): thighs forward, shins down, hands on a wheel ahead.</summary>
    public static Pose Seated(BodyRig rig)
    {
        var p = Stand(rig);
        p.hips = V(0f, rig.proportions.shin + rig.ankle * 0.5f, 0f);
        p.hipsRot = V(-12f, 0f, 0f);
        p.spine = V(2f, 0f, 0f); p.chest = V(0f, 0f, 0f); p.neck = V(6f, 0f, 0f); p.head = V(4f, 0f, 0f);
        foreach (var l in new[] { p.legL, p.legR })
        {
            // Dirs also sets ik to 0; otherwise the foot targets inherited from Stand would still
            // decide the legs.
            l.Dirs(V(l.side * 0.08f, -0.15f, 1f), V(0f, -1f, 0.25f));
            l.footPitch = -10f;
        }
        foreach (var a in new[] { p.armL, p.armR }) a.Set(V(0.25f, -0.75f, 0.6f), V(-0.15f, -0.05f, 1f));
        return p;
    }

    /// <summary>Lying on the back (hips up facing the sky), arms spread a little.</summary>
    public static Pose OnBack(BodyRig rig)
    {
        var p = Stand(rig);
        float r = rig.proportions.hipWidth * 0.4f;
        p.hips = V(0f, r + 0.06f, 0f);
        // The -90 pitch tips the body backward, so the legs need directions in the hips' frame:
        // Stand's foot targets would stay under the hips.
        p.hipsRot = V(-90f, 0f, 0f);
        p.spine = V(0f, 0f, 0f); p.chest = V(0f, 0f, 0f); p.neck = V(-5f, 0f, 0f); p.head = V(0f, 0f, 0f);
        foreach (var l in new[] { p.legL, p.legR }) l.Dirs(V(l.side * 0.15f, -1f, 0f), V(l.side * 0.1f, -1f, 0.05f));
        foreach (var a in new[] { p.armL, p.armR }) a.Set(V(0.7f, -0.7f, 0f), V(0.8f, -0.6f, 0f));
        return p;
    }

    /// <summary>Lying face down.</summary>
    public static Pose OnChest(BodyRig rig)
    {
        var p = Stand(rig);
        float r = rig.proportions.hipWidth * 0.4f;
        p.hips = V(0f, r + 0.06f, 0f);
        p.hipsRot = V(90f, 0f, 0f);
        p.spine = V(0f, 0f, 0f); p.chest = V(0f, 0f, 0f); p.neck = V(-20f, 0f, 0f); p.head = V(-10f, 30f, 0f);
        foreach (var l in new[] { p.legL, p.legR }) { l.Dirs(V(l.side * 0.12f, -1f, 0f), V(l.side * 0.1f, -1f, 0f)); l.footPitch = 60f; }
        foreach (var a in new[] { p.armL, p.armR }) a.Set(V(0.75f, -0.6f, 0f), V(0.3f, -0.5f, 0.7f));
        return p;
    }
}
