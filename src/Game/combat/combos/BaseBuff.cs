using Cityborne.Engine;
using Game.Effects;

namespace Game.Character.Combos;

/// <summary>
/// A timed buff of up to <see cref="MaxStacks"/> stacks: each start adds a stack and restarts its
/// duration (or, stackable, extends it); at the end every stack's effect is undone at once.
/// </summary>
public class BaseBuff : Script
{
    public bool DebugLog;
    /// <summary>Stacks it holds at most; below 1 counts as 1.</summary>
    public int MaxStacks = 1;
    /// <summary>Seconds it lasts; 0 lasts until stopped.</summary>
    public float EffectDuration = 5f;
    public bool StackableDuration;
    public BaseFX? VFX;
    [NotCopied] protected bool effectIsActive;
    [NotCopied] protected float timeToStop;
    [NotCopied] protected int currStacks;
    [NotCopied] protected float activationTime;

    public bool IsActive => effectIsActive;
    public int CurrentStacks => currStacks;
    public float TimeToStop => timeToStop;
    protected int StackLimit => MaxStacks < 1 ? 1 : MaxStacks;

    protected override void Start()
    {
        if (VFX == null) return;
        VFX.EffectDuration = EffectDuration;
        VFX.StackableDuration = StackableDuration;
    }

    protected override void FixedUpdate()
    {
        if (effectIsActive && TimedEffect.Over(EffectDuration, timeToStop, Time.time)) StopEffect();
    }

    public virtual void StartEffect()
    {
        if (currStacks < StackLimit)
        {
            currStacks++;
            AddStackEffect();
        }
        effectIsActive = true;
        activationTime = Time.time;
        timeToStop = TimedEffect.EndTime(timeToStop, StackableDuration, EffectDuration, Time.time);
        VFX?.StartEffect();
    }

    public virtual void StopEffect()
    {
        currStacks = 0;
        ClearStacksEffects();
        effectIsActive = false;
        timeToStop = 0f;
        VFX?.StopEffect();
    }

    public virtual void AddStackEffect() { }
    public virtual void ClearStacksEffects() { }
}
