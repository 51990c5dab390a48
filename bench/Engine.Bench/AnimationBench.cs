/*
 * Measures the frame time of a crowd of animated characters. Run builds one prototype skeleton,
 * from which Cycle generates six looping clips, and puts them in a single controller of two layers
 * that all 200 characters then share. Clips address bones by path from the model root, so they fit
 * each skeleton HumanoidBuilder builds with the same hierarchy. A timed frame feeds new X and Y
 * parameters to every animator and steps the host once, with Aimer supplying the IK and look-at
 * goals from its callback.
 */
using System.Numerics;

namespace Cityborne.Engine.Bench;

/// <summary>200 humanoids: a 2D blend tree of five clips on every bone, an upper-body layer with IK and look-at.</summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "animation";

    /// <summary>
    /// The goals are offsets added to the world position without the character's rotation, so they
    /// do not turn with it.
    /// </summary>
    private sealed class Aimer : Script
    {
        public Vector3 target;
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftHand, transform.position + target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            a.SetIKHintPosition(AvatarIKHint.LeftElbow, transform.position + new Vector3(-0.5f, 1f, -0.5f));
            a.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
            a.SetLookAtPosition(transform.position + new Vector3(1f, 1.7f, 3f));
            a.SetLookAtWeight(1f, 0.2f, 0.8f);
        }
    }

    /// <summary>
    /// Builds a clip with eleven keys at 0, 0.1 and so on up to 1. Each bone swings by a sine with
    /// its own random phase, and as the sine covers one full turn the last rotation equals the
    /// first and the loop has no jump. The fixed seed gives the same clip on every run.
    /// </summary>
    private static AnimationClip Cycle(string name, HumanoidSkeleton sk, Transform model, float amplitude, float stride, int seed)
    {
        var clip = new AnimationClip(name, loop: true);
        var rng = new System.Random(seed);
        const int keys = 11;
        var times = Enumerable.Range(0, keys).Select(i => i / (keys - 1f)).ToArray();
        foreach (var t in sk.all)
        {
            string path = HumanoidBuilder.PathFrom(model, t);
            float phase = (float)rng.NextDouble() * MathF.Tau;
            var rot = times.Select(s => Quat.Euler(amplitude * MathF.Sin(s * MathF.Tau + phase), 0f, amplitude * 0.3f * MathF.Cos(s * MathF.Tau + phase))).ToArray();
            Vector3[]? pos = null;
            // Only the hips get position keys. They bob twice a cycle, while Z climbs steadily
            // from 0 to stride, so "fwd" ends 1.5 further on than it began.
            if (t == sk[HumanBodyBones.Hips]) pos = times.Select(s => new Vector3(0f, t.localPosition.Y + 0.03f * MathF.Sin(s * MathF.Tau * 2f), s * stride)).ToArray();
            clip.SetBoneKeys(path, times, pos, rot);
        }
        return clip;
    }

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        var proto = new GameObject("Proto");
        var protoSk = HumanoidBuilder.Build(proto.transform);
        var c = new AnimatorController("Locomotion");
        c.AddParameter("X", AnimatorControllerParameterType.Float);
        c.AddParameter("Y", AnimatorControllerParameterType.Float);
        var tree = new BlendTree("Move", BlendTreeType.SimpleDirectional2D, "X", "Y");
        tree.AddChild(Cycle("idle", protoSk, proto.transform, 3f, 0f, 1), Vector2.Zero);
        tree.AddChild(Cycle("fwd", protoSk, proto.transform, 25f, 1.5f, 2), new Vector2(0f, 1f));
        tree.AddChild(Cycle("back", protoSk, proto.transform, 20f, -1f, 3), new Vector2(0f, -1f));
        tree.AddChild(Cycle("left", protoSk, proto.transform, 20f, 0.5f, 4), new Vector2(-1f, 0f));
        tree.AddChild(Cycle("right", protoSk, proto.transform, 20f, 0.5f, 5), new Vector2(1f, 0f));
        c.AddLayer("Base Layer").stateMachine.AddState("Move", tree);
        var upper = c.AddLayer("Upper");
        upper.iKPass = true;
        upper.defaultWeight = 0.7f;
        upper.avatarMask = new AvatarMask("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder",
            "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder");
        upper.stateMachine.AddState("Aim", Cycle("aim", protoSk, proto.transform, 10f, 0f, 6));
        // Cycle has already turned the bones into path strings and key arrays, so the prototype
        // can go and adds nothing to the timed frames.
        EngineObject.DestroyImmediate(proto);

        const int count = 200;
        var animators = new List<Animator>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Npc" + i);
            // A grid of 20 columns with 2 m spacing: number 45 stands at (10, 0, 4).
            go.transform.position = new Vector3(i % 20 * 2f, 0f, i / 20 * 2f);
            var sk = HumanoidBuilder.Build(go.transform);
            go.AddComponent<Aimer>().target = new Vector3(-0.4f, 1.2f, 0.3f);
            var a = go.AddComponent<Animator>();
            a.avatar = sk.avatar;
            a.applyRootMotion = true;
            a.runtimeAnimatorController = c;
            animators.Add(a);
        }
        int frame = 0;
        double ms = Measure.MedianMs(200, () =>
        {
            frame++;
            for (int i = 0; i < animators.Count; i++)
            {
                // The index shifts each character's angle, so in one frame the crowd samples many
                // directions of the blend tree.
                float ang = (frame * 0.01f + i) % MathF.Tau;
                animators[i].SetFloat("X", MathF.Cos(ang) * 0.8f, 0.1f, 1f / 60f);
                animators[i].SetFloat("Y", MathF.Sin(ang) * 0.8f, 0.1f, 1f / 60f);
            }
            host.Step(1f / 60f);
        }, warmup: 120); // long enough for the JIT to settle on optimised code
        yield return new BenchResult($"{count} humanoids (25 bones, 2 layers, 2D tree of 5, IK + look-at), frame", ms, "ms", 4.0);
    }
}
