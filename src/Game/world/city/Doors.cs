using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Game.GlobalComponent;

public enum DoorState { Opening = 0, FullOpen = 1, Closing = 2, FullClose = 3, Stopped = 4 }

/// <summary>Something the player leaves through, told so by an authored trigger or button.</summary>
public interface IPlayerExit
{
    void PlayerExit();
}

/// <summary>
/// A door driven by its animator's "Open" and "Close" flags. The animation reports where the door
/// stands (<see cref="SetFullOpen"/>, <see cref="SetFullClose"/>); the state follows after animation.
/// </summary>
public class DoorAnimator : Script
{
    public const string OpenName = "Open", CloseName = "Close";

    [NotCopied] protected bool m_IsFullOpen, m_IsFullClose;
    [NotCopied] protected DoorState m_State = DoorState.Stopped;
    [NotCopied] protected int OpenDoorHash, CloseDoorHash;
    [NotCopied] private Animator? animator;

    public event Action? OnDoorOpen, OnDoorClose;

    public DoorState State { get => m_State; set => m_State = value; }
    public bool IsFullOpen => m_IsFullOpen;
    public bool IsFullClose => m_IsFullClose;

    protected Animator? DoorAnimatorComponent => animator ??= GetComponent<Animator>();

    protected override void Awake() => MakeHashes();

    protected void MakeHashes()
    {
        OpenDoorHash = Animator.StringToHash(OpenName);
        CloseDoorHash = Animator.StringToHash(CloseName);
    }

    /// <summary>Animation hooks: the door stands fully open, or fully closed, or neither.</summary>
    public void SetFullOpen(bool value) => m_IsFullOpen = value;
    public void SetFullClose(bool value) => m_IsFullClose = value;

    public void Open() { if (CanOpen) OpenDoor(); }
    public void Close() { if (CanClose) CloseDoor(); }

    public virtual bool CanOpen => m_State != DoorState.FullOpen;
    public virtual bool CanClose => m_State != DoorState.FullClose;

    public virtual void OpenDoor()
    {
        SetFlags(true);
        m_State = m_IsFullOpen ? DoorState.FullOpen : DoorState.Opening;
    }

    public virtual void CloseDoor()
    {
        SetFlags(false);
        m_State = m_IsFullClose ? DoorState.FullClose : DoorState.Closing;
    }

    private void SetFlags(bool open)
    {
        var a = DoorAnimatorComponent;
        if (a == null) return;
        if (!a.enabled) a.enabled = true;
        a.SetBool(OpenDoorHash, open);
        a.SetBool(CloseDoorHash, !open);
    }

    protected override void LateUpdate() => AfterAnimation();

    protected virtual void AfterAnimation()
    {
        if (m_IsFullOpen && m_State != DoorState.FullOpen)
        {
            m_State = DoorState.FullOpen;
            DoorAnimatorComponent?.SetBool(OpenDoorHash, false);
            OnDoorOpen?.Invoke();
        }
        if (m_IsFullClose && m_State != DoorState.FullClose)
        {
            m_State = DoorState.FullClose;
            DoorAnimatorComponent?.SetBool(CloseDoorHash, false);
            OnDoorClose?.Invoke();
        }
    }
}

/// <summary>
/// Opens for the player walking into its trigger and closes when he walks out, never while a big body
/// (a car) stands in the doorway.
/// </summary>
public class DoorOpenerOnlyPlayer : DoorAnimator
{
    public bool IsDebug;
    [NotCopied] protected bool m_CheckCarsLack = true;
    [NotCopied] protected readonly List<Collider> bigDynamicColliders = new();

    public IReadOnlyList<Collider> DoorwayBodies => bigDynamicColliders;

    /// <summary>Asked each time: a kept player goes stale when the character changes.</summary>
    protected static Player? CurrentPlayer => PlayerManager.Instance?.Player;

    public override bool CanOpen => base.CanOpen && DoorwayClear();
    public override bool CanClose => base.CanClose && DoorwayClear();

    private bool DoorwayClear() => m_CheckCarsLack = bigDynamicColliders.Count == 0;

    public virtual bool CheckPlayerCollider(Collider collider) =>
        CurrentPlayer is { } p && collider.gameObject == p.gameObject;

    public void TurnSoundOn()
    {
        var at = CurrentPlayer is { } p ? p.transform.position : transform.position;
        PointSoundManager.Instance?.PlaySoundAtPoint(at, TypeOfSound.OpenDoorSound);
    }

    public static bool LayerIsBigDynamic(int layer) => LayerIsBigDynamic1(1 << layer);
    public static bool LayerIsBigDynamic1(int layerMask) => (layerMask & GameLayers.Mask(GameLayers.BigDynamic)) != 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDebug) Debug.Log($"Enter {other.name}");
        if (LayerIsBigDynamic(other.gameObject.layer) && !bigDynamicColliders.Contains(other)) bigDynamicColliders.Add(other);
        if (CheckPlayerCollider(other) && CanOpen) OpenDoor();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsDebug) Debug.Log($"Exit {other.name}");
        bigDynamicColliders.Remove(other);
        if (CheckPlayerCollider(other) && CanClose) CloseDoor();
    }

    // A car that left while the door slept would otherwise block it for good.
    protected override void OnDisable()
    {
        if (!gameObject.activeInHierarchy) bigDynamicColliders.Clear();
    }
}

/// <summary>A door that plays an entry cutscene once fully open, and an exit cutscene on request.</summary>
public class DoorOpenerAnimatablePlayer : DoorOpenerOnlyPlayer, IPlayerExit
{
    public CutsceneManager? m_EnterCutsceneManager, m_ExitCutsceneManager;
    public Action? OnEnterEvent, OnExitEvent;

    protected override void Awake()
    {
        MakeHashes();
        OnDoorOpen += OpenHanlder;
    }

    protected override void OnDestroy() => OnDoorOpen -= OpenHanlder;

    public virtual bool CanEnterAnimate => CurrentPlayer is { } p && p.enabled;
    public virtual bool CanExitAnimate => true;

    public virtual void OpenHanlder()
    {
        if (m_EnterCutsceneManager != null && CanEnterAnimate) m_EnterCutsceneManager.Init(EnterHandler, EnterHandler);
    }

    public virtual void PlayerExit()
    {
        if (m_ExitCutsceneManager != null) m_ExitCutsceneManager.Init(ExitHandler, ExitHandler);
    }

    public virtual void EnterHandler() => OnEnterEvent?.Invoke();
    public virtual void ExitHandler() => OnExitEvent?.Invoke();
}

/// <summary>The door of a closed room: it opens only when the player may enter, and passing it enters or leaves the room.</summary>
public class RoomAnimatableDoor : DoorOpenerAnimatablePlayer
{
    public ClosedRoom? m_closedRoom;

    public override bool CanOpen => base.CanOpen && (m_closedRoom == null || m_closedRoom.CanEnter);

    public override void EnterHandler()
    {
        base.EnterHandler();
        m_closedRoom?.Enter();
    }

    public override void ExitHandler()
    {
        base.ExitHandler();
        m_closedRoom?.Exit();
    }
}
