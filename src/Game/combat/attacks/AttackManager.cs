using Cityborne.Engine;
using Game.GlobalComponent;

namespace Tavrik.AttaskSystem;

/// <summary>
/// Carries out every scheduled blow in the first frame whose game clock reaches its time. Blows are
/// scheduled and carried out on the same clock, so a blow due at t + 0.4 lands at t + 0.4 exactly.
/// </summary>
public sealed class AttackManager : Script
{
    public float AutoClearTime = 100f;
    [NotCopied] public float Timer;
    [NotCopied] public readonly AttackStack AllAttackStack = new();
    [NotCopied] public readonly AttackStack NeedInvokeAttackStack = new();

    public static AttackManager? Instance => HostSingleton<AttackManager>.GetOrFind();

    /// <summary>The manager, made on first use and kept across scene loads.</summary>
    public static AttackManager GetOrCreate()
    {
        if (Instance is { } found) return found;
        var go = new GameObject("AttackManager");
        DontDestroyOnLoad(go);
        return go.AddComponent<AttackManager>();
    }

    protected override void Awake() => HostSingleton<AttackManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<AttackManager>.Clear(this);

    public Attack Create(IAttackReceiver receiver, IAttackSource source) => Create(receiver, source, AttackStack.GetCurrentTime());

    public Attack Create(IAttackReceiver receiver, IAttackSource source, float Time)
    {
        var modifiers = source.Modifiers.ToArray();
        var attack = new Attack(source.Damage, receiver, source, modifiers);
        AllAttackStack.Add(attack, Time);
        NeedInvokeAttackStack.Add(attack, Time);
        return attack;
    }

    protected override void Update() => Step(Cityborne.Engine.Time.time, Cityborne.Engine.Time.deltaTime);

    public void Step(float now, float deltaTime)
    {
        foreach (var attack in NeedInvokeAttackStack.GetAttacksBefore(now))
        {
            attack.Invoke();
            NeedInvokeAttackStack.Remove(attack);
        }
        Timer -= deltaTime;
        if (Timer < 0f)
        {
            AllAttackStack.Clear();
            Timer = AutoClearTime;
        }
    }
}
