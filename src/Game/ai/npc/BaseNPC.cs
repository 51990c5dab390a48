using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;
using Game.Traffic;

namespace Game.Character.CharacterController;

/// <summary>The temperament of a smart fighter: whether an alarm sends it running or fighting.</summary>
public enum ActionType
{
    Coward = 0,
    Neutral = 1,
    Agressive = 2,
}

public enum NPCControllerType
{
    None = -1,
    Simple = 0,
    Smart = 1,
    Pedestrian = 2,
}

/// <summary>Which pooled controller template an NPC takes for one kind.</summary>
[Serializable]
public sealed class NPCControllerLink
{
    public NPCControllerType ControllerType;
    public BaseControllerNPC? Controller;

    public NPCControllerLink() { }
    public NPCControllerLink(NPCControllerType type, BaseControllerNPC? controller) { ControllerType = type; Controller = controller; }
}

/// <summary>Per-template links of an NPC: its model's parts, its weapons and the temperament its fighter takes.</summary>
public sealed class SpecificNPCLinks : Script
{
    public Transform? Hips, Head, LeftHand, RightHand;
    public Collider[] ModelColliders = [];
    /// <summary>The template of the NPC's weapon case.</summary>
    public GameObject? UsingWeapons;
    public ActionType SmartActionType = ActionType.Coward;
    public float SmartSprintTime = 2f;
}

/// <summary>
/// The root of a humanoid NPC. It does not think by itself: one pooled controller at a time walks or
/// fights it. The root swaps controllers, turns the NPC into a fighter on an alarm, forwards talk to
/// its voice, and hands the whole NPC back to the pool once it leaves the active world.
/// </summary>
public class BaseNPC : Script, IInitable
{
    public const int ToCheckSectorTime = 1;
    public const float SlowUpdatePeriod = 1f;

    public NPCControllerLink[] Controllers = [];
    public NPCControllerType QuietControllerType = NPCControllerType.Simple;
    public Rigidbody? NPCRigidbody;
    public Animator? NPCAnimator;
    public GameObject? RootModel;
    public SpecificNPCLinks? SpecificNpcLinks;
    public BaseStatusNPC? StatusNpc;
    public TalkingObject? NPCPhrases;
    public WaterSensor? WaterSensor;

    [NotCopied] private NPCControllerType currentControllerType = NPCControllerType.None;
    [NotCopied] private BaseControllerNPC? currentNpcController;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private float toCheckSectorTimer;

    public BaseControllerNPC? CurrentController => currentNpcController;
    public NPCControllerType CurrentControllerType => currentControllerType;

    public static string NotAssignedMessage(NPCControllerType type, GameObject npc) =>
        "Controller type '" + type + "' for NPC '" + npc.name + "' not assigned!";

    protected override void Awake()
    {
        SpecificNpcLinks ??= GetComponent<SpecificNPCLinks>();
        StatusNpc ??= GetComponent<BaseStatusNPC>();
        NPCPhrases ??= GetComponent<TalkingObject>();
        NPCRigidbody ??= GetComponent<Rigidbody>();
        NPCAnimator ??= GetComponent<Animator>();
        WaterSensor ??= GetComponentInChildren<WaterSensor>(true);
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
    }

    public virtual void Init()
    {
        ChangeController(QuietControllerType);
        toCheckSectorTimer = ToCheckSectorTime;
    }

    public virtual void DeInit() => DeInitController();

    void IInitable.Init() => Init();
    void IInitable.DeInit() => DeInit();

    public void ChangeController(NPCControllerType newControllerType) => ChangeController(newControllerType, out _);

    /// <summary>
    /// Puts a controller of the kind in charge and returns it; the kind already in charge stays as it is.
    /// A kind the template does not link fails before the one in charge is touched.
    /// </summary>
    public virtual void ChangeController(NPCControllerType newControllerType, out BaseControllerNPC? controller)
    {
        if (newControllerType == currentControllerType)
        {
            controller = currentNpcController;
            return;
        }
        NPCControllerLink? link = null;
        foreach (var l in Controllers)
            if (l != null && l.ControllerType == newControllerType) { link = l; break; }
        if (link?.Controller == null) throw new InvalidOperationException(NotAssignedMessage(newControllerType, gameObject));

        DeInitController();
        var pool = PoolManager.InstanceOrNull;
        var t = transform;
        var instance = pool != null
            ? pool.GetFromPool(link.Controller, t.position, t.rotation)
            : Instantiate(link.Controller);
        instance.transform.SetParent(t, true);
        currentNpcController = instance;
        currentControllerType = newControllerType;
        instance.Init(this);
        controller = instance;
    }

    private void DeInitController()
    {
        var c = currentNpcController;
        if (c == null) { currentControllerType = NPCControllerType.None; return; }
        c.DeInit();
        currentNpcController = null;
        currentControllerType = NPCControllerType.None;
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(c.gameObject)) Destroy(c.gameObject);
    }

    /// <summary>Any disturber not friendly to the NPC makes it a fighter with the disturber as its own target.</summary>
    public virtual void OnAlarm(HitEntity disturber)
    {
        if (StatusNpc == null || disturber == null) return;
        var relation = FactionsManager.InstanceOrNull?.GetRelations(disturber.Faction, StatusNpc.Faction) ?? Relations.Neutral;
        if (relation == Relations.Friendly) return;
        ChangeController(NPCControllerType.Smart);
        if (currentNpcController is SmartHumanoidController smart)
        {
            smart.AddPersonalTarget(disturber);
            smart.InitBackToDummyLogic();
        }
    }

    public void TryTalk(PhraseType type) => NPCPhrases?.TalkPhraseOfType(type);

    protected override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    private void SlowUpdate()
    {
        if (toCheckSectorTimer > 0f)
        {
            toCheckSectorTimer -= slowUpdateProc!.DeltaTime;
            return;
        }
        if (IsInActiveWorld()) return;
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(gameObject)) gameObject.SetActive(false);
    }

    private bool IsInActiveWorld()
    {
        if (PlayerInteractionsManager.Instance?.IsPlayerInMetro == true) return false;
        return SectorManager.Instance?.IsInActiveSector(transform.position) ?? true;
    }
}

/// <summary>The street NPC's root: a smash of its fighter's animation for robot content.</summary>
public class HumanoidNPC : BaseNPC
{
    public override void Init() => base.Init();
    public override void DeInit() => base.DeInit();

    public void Smash()
    {
        if (CurrentController is SmartHumanoidController smart && StatusNpc != null)
            smart.AnimationController?.Smash(StatusNpc, [gameObject]);
    }
}

/// <summary>
/// Base of the pooled controllers that walk and fight an NPC. <see cref="BaseNPC"/> takes one from
/// the pool, parents it under the NPC and initialises it with the NPC.
/// </summary>
public class BaseControllerNPC : Script
{
    /// <summary>Carries the state machine this controller needs on the NPC's animator; unset leaves it.</summary>
    public Animator? AnimatorWithController;

    public bool IsInited { get; protected set; }
    public BaseNPC? CurrentControlledNpc { get; private set; }

    public virtual void Init(BaseNPC controlledNPC)
    {
        CurrentControlledNpc = controlledNPC;
        IsInited = true;
        if (AnimatorWithController?.runtimeAnimatorController is { } machine && controlledNPC.NPCAnimator is { } anim)
            anim.runtimeAnimatorController = machine;
    }

    public virtual void DeInit()
    {
        CurrentControlledNpc = null;
        IsInited = false;
    }

    protected override void Update()
    {
        if (IsInited) Step();
    }

    /// <summary>The controller's per-frame work while in charge.</summary>
    protected virtual void Step() { }
}
