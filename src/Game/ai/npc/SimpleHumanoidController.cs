/*
 * Walks an NPC towards MovePoint until a hit turns it into a fighter. Init subscribes to the NPC's
 * hit event and DeInit unsubscribes, while Step turns the NPC and sets its walk flag. A hit
 * switches the NPC to the Smart controller and gives that one the attacker as a target.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>The calm walker: it walks to its move point and turns into a fighter when hit.</summary>
public class SimpleHumanoidController : BaseControllerNPC
{
    public const string WalkParameter = "Walk";

    public bool DebugLog_SimpleHumanoidController;
    public float StoppingDistance = 1f;
    public float RotateSpeed = 1f;
    public DummyNPCSensor? ObstacleSensor;
    [NotCopied] public Vector3 MovePoint;
    [NotCopied] private bool isMoving;
    /// <summary>
    /// Holds the subscribed delegate so that DeInit can remove the same one; null means there is no
    /// subscription.
    /// </summary>
    [NotCopied] private HitEntity.HealthChagedEvent? onHit;

    public bool IsMoving => isMoving;

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        // Starting at its own position keeps the NPC standing until SetMovePoint is called.
        MovePoint = controlledNPC.transform.position;
        isMoving = false;
        if (controlledNPC.StatusNpc is { } status)
        {
            onHit = BecomeSmartOnHit;
            status.OnHitEvent += onHit;
        }
        // Step never changes the position, so the walk animation's root motion has to carry the
        // NPC.
        if (controlledNPC.NPCAnimator is { } anim) anim.applyRootMotion = true;
    }

    public override void DeInit()
    {
        // Done before base.DeInit, while the controlled NPC is still needed to reach its status
        // and animator.
        if (onHit != null && CurrentControlledNpc?.StatusNpc is { } status) status.OnHitEvent -= onHit;
        onHit = null;
        if (CurrentControlledNpc?.NPCAnimator is { } anim) anim.SetBool(WalkParameter, false);
        isMoving = false;
        base.DeInit();
    }

    public void SetMovePoint(Vector3 newPoint) => MovePoint = newPoint;

    protected override void Step()
    {
        var npc = CurrentControlledNpc!.transform;
        var to = MovePoint - npc.position;
        // Height is ignored, so a point straight above or below counts as reached.
        to.Y = 0f;
        isMoving = to.Length() > StoppingDistance && (ObstacleSensor == null || ObstacleSensor.CanMove);
        if (to.LengthSquared() > 1e-6f)
        {
            var d = Vector3.Normalize(to);
            var fwd = npc.forward;
            // Runs from 0 when facing the point, through 0.5 at a right angle, to 1 when facing
            // away. Dividing by it evens out the turn: at speed 1 and a 0.02 second step, the
            // blend is 0.04 at a right angle.
            float k = 0.5f - 0.5f * Vector3.Dot(d, fwd);
            if (k > 0f)
            {
                var look = Vector3.Lerp(fwd, d, MathF.Min(1f, RotateSpeed * Time.deltaTime / k));
                look.Y = 0f;
                if (look.LengthSquared() > 1e-6f) npc.rotation = Quat.LookRotation(Vector3.Normalize(look));
            }
        }
        CurrentControlledNpc.NPCAnimator?.SetBool(WalkParameter, isMoving);
    }

    /// <summary>Any hit makes the walker a fighter after whoever hit it.</summary>
    private void BecomeSmartOnHit(HitEntity? disturber)
    {
        var npc = CurrentControlledNpc;
        if (npc == null) return;
        if (DebugLog_SimpleHumanoidController && Game.Managers.GameManager.ShowDebugs) Debug.Log("Became smart on a hit by " + disturber?.name);
        npc.ChangeController(NPCControllerType.Smart, out var controller);
        if (controller is SmartHumanoidController smart)
        {
            smart.InitBackToDummyLogic();
            // A hit without a known source still makes a fighter, only without a target.
            if (disturber != null) smart.AddPersonalTarget(disturber);
        }
    }
}
