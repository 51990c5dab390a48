using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.People;
using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// Three people on the plaza: the hero cycling idle, walk, run and jump through his controller's
/// blend tree, a civilian whose right hand follows a moving ball by IK, and a policeman who falls as a
/// ragdoll and blends back into a get-up.
/// </summary>
public static class AnimationDemo
{
    public const float Spacing = 2.4f;

    [DemoScene("AnimationDemo")]
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current!;
        if (!host.Templates.Contains(PeopleCatalog.Player)) PeopleContent.Register(host);
        Crowd.Plaza();

        var camGo = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 300f;
        camGo.transform.position = new Vector3(0f, 2.3f, -7.5f);
        camGo.transform.rotation = Quat.LookRotation(new Vector3(0f, 0.9f, 0f) - camGo.transform.position, Vector3.UnitY);

        // The figures face the camera; the plaza's fountain stays behind them.
        var facing = Quat.Euler(0f, 180f, 0f);
        var hero = EngineObject.Instantiate(host.Templates.Get(PeopleCatalog.Player)!, new Vector3(-Spacing, 0.02f, -3.5f), facing);
        hero.AddComponent<LocomotionCycle>();

        var civilian = PeopleCatalog.All.First(s => s.faction == Faction.Civilian);
        var reacher = EngineObject.Instantiate(host.Templates.Get(civilian.name)!, new Vector3(0f, 0.02f, -3.5f), facing);
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.name = "IK Target";
        ball.transform.localScale = Vector3.One * 0.12f;
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = RenderDemo.Lit(new Color(1f, 0.8f, 0.1f));
        if (ball.GetComponent<Collider>() is { } c) EngineObject.Destroy(c);
        var anim = reacher.GetComponent<Animator>()!;
        var idle = AnimatorController.FromClips("IdleWithIK", PeopleContent.Clips(civilian)[ClipNames.Idle]);
        idle.layers[0].iKPass = true;
        anim.runtimeAnimatorController = idle;
        reacher.AddComponent<HandFollowsTarget>().target = ball.transform;

        var police = PeopleCatalog.All.First(s => s.faction == Faction.Police);
        var faller = EngineObject.Instantiate(host.Templates.Get(police.name)!, new Vector3(Spacing, 0.02f, -3.5f), facing);
        faller.AddComponent<RagdollGetUp>().recipe = police;
    }
}

/// <summary>Drives the hero's controller through idle, walk, run and a jump, with damped parameters so the blend tree blends.</summary>
public sealed class LocomotionCycle : Script
{
    public const float PhaseSeconds = 2.5f, JumpSeconds = 0.9f, JumpHeight = 0.6f;
    private static readonly float[] Speeds = [0f, 0.4f, 0.8f];
    private Animator? anim;
    private float clock, baseY;

    /// <summary>0 idle, 1 walk, 2 run, 3 jump.</summary>
    public int phase => (int)(clock / PhaseSeconds) % 4;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        baseY = transform.position.Y;
    }

    protected override void Update()
    {
        if (anim == null) return;
        float dt = Time.deltaTime;
        clock += dt;
        float inPhase = clock % PhaseSeconds;
        if (phase < 3)
        {
            anim.SetFloat(AnimatorNames.Forward, Speeds[phase], 0.35f, dt);
            anim.SetBool(AnimatorNames.IsMoving, phase > 0);
            Land();
            return;
        }
        anim.SetFloat(AnimatorNames.Forward, 0f, 0.2f, dt);
        if (inPhase < JumpSeconds)
        {
            float t = inPhase / JumpSeconds;
            anim.SetBool(AnimatorNames.OnGround, false);
            // Rising speed at take-off, falling at the top and after: what the airborne tree reads.
            anim.SetFloat(AnimatorNames.Jump, 6f * (1f - 2f * t));
            var p = transform.position;
            transform.position = new Vector3(p.X, baseY + 4f * JumpHeight * t * (1f - t), p.Z);
        }
        else Land();
    }

    private void Land()
    {
        anim!.SetBool(AnimatorNames.OnGround, true);
        anim.SetFloat(AnimatorNames.Jump, 0f);
        var p = transform.position;
        transform.position = new Vector3(p.X, baseY, p.Z);
    }
}

/// <summary>Moves a target in a loop in front of the right shoulder and reaches for it with the right hand.</summary>
public sealed class HandFollowsTarget : Script
{
    public Transform? target;
    public float radius = 0.22f, period = 3f;
    private Animator? anim;
    private float clock;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (target == null) return;
        clock += Time.deltaTime;
        float a = clock * MathF.PI * 2f / period;
        // Right-hand side, a little forward of the body, circling in the body's frontal plane.
        var local = new Vector3(-0.35f + MathF.Cos(a) * radius, 1.35f + MathF.Sin(a) * radius, 0.35f + 0.1f * MathF.Sin(a * 0.5f));
        target.position = transform.TransformPoint(local);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim == null || target == null) return;
        // Ease in over the first second so the arm swings up from the idle.
        anim.SetIKPositionWeight(AvatarIKGoal.RightHand, Mathf.Clamp01(clock));
        anim.SetIKPosition(AvatarIKGoal.RightHand, target.position);
    }
}

/// <summary>
/// Stands, is pushed over as a ragdoll, lies still, then hands the body back to the animator: the
/// lying pose blends into the get-up clip that matches how it landed (back or chest).
/// </summary>
public sealed class RagdollGetUp : Script
{
    public const float StandSeconds = 2f, LieSeconds = 3.5f, BlendSeconds = 0.5f, PushSpeed = 3f;
    public PersonRecipe? recipe;
    private Animator? anim;
    private readonly List<Rigidbody> bodies = new();
    private Transform? hips;
    private Quaternion hipsBind;
    private float clock, getUpLength;
    private bool down;

    public bool isDown => down;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim == null || recipe == null) return;
        var clips = PeopleContent.Clips(recipe);
        anim.runtimeAnimatorController = PeopleContent.GetUpController(recipe);
        anim.Play("Standing");
        getUpLength = PeopleControllers.GetUpFromBackLength(clips);
        var bones = Ragdolls.Bones(transform, anim.avatar!);
        hips = bones[HumanBodyBones.Hips];
        hipsBind = Quaternion.Inverse(transform.rotation) * hips.rotation;
        bodies.AddRange(RagdollPhysicsAdapter.Build(transform, bones, Ragdolls.Mass).Bodies);
        SetKinematic(true);
    }

    protected override void Update()
    {
        if (anim == null || hips == null) return;
        clock += Time.deltaTime;
        if (!down && clock > (wokeOnce ? getUpLength + StandSeconds : StandSeconds))
            Fall();
        else if (down && clock > LieSeconds)
            GetUp();
    }

    private bool wokeOnce;

    private void Fall()
    {
        down = true;
        clock = 0f;
        anim!.enabled = false;
        SetKinematic(false);
        // A shove at the chest from the front, a little to the side: it lands on its back, turned.
        var push = Vector3.Transform(new Vector3(0.3f, 0f, -1f), transform.rotation) * PushSpeed;
        foreach (var b in bodies) b.velocity = push * (b.transform == hips ? 0.4f : 1f);
    }

    private void GetUp()
    {
        down = false;
        wokeOnce = true;
        clock = 0f;
        var body = hips!.rotation * Quaternion.Inverse(hipsBind);
        var up = Vector3.Transform(Vector3.UnitY, body);
        bool onBack = Vector3.Transform(Vector3.UnitZ, body).Y > 0f;
        // The get-up clips lie with the feet ahead (on the back) or the head ahead (on the chest).
        var ahead = onBack ? -up : up;
        ahead.Y = 0f;
        float yaw = ahead.LengthSquared() > 1e-6f ? MathF.Atan2(ahead.X, ahead.Z) * Mathf.Rad2Deg : Quat.ToEuler(transform.rotation).Y;

        // Move the object under the lying body without moving the bones, then blend from that pose.
        var all = transform.GetComponentsInChildren<Transform>();
        var world = all.Select(t => (t, t.position, t.rotation)).ToArray();
        var hp = hips.position;
        transform.SetPositionAndRotation(new Vector3(hp.X, transform.position.Y, hp.Z), Quat.Euler(0f, yaw, 0f));
        foreach (var (t, p, r) in world) if (t != transform) t.SetPositionAndRotation(p, r);
        var pose = SkeletonPose.Capture(transform);

        SetKinematic(true);
        anim!.enabled = true;
        var state = onBack ? AnimatorNames.GetUpFromBack : AnimatorNames.GetUpFromChest;
        anim.Play(state, 0, 0f);
        anim.BlendFromPose(pose, BlendSeconds);
    }

    private void SetKinematic(bool on)
    {
        foreach (var b in bodies)
        {
            b.isKinematic = on;
            if (!on) b.angularVelocity = Vector3.Zero;
        }
    }
}
