using System.Numerics;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>A humanoid as the target of the developer buttons (damage, ragdoll).</summary>
public sealed class HumanTestTarget(Human human) : ITestsHelperTarget
{
    public void OnHit(float damage) => human.OnHit(DamageType.Instant, null, damage, Vector3.Zero, Vector3.Zero, 0f);
    public bool IsHumanoid => true;
    public void ReplaceOnRagdoll(bool canWakeUp) => human.ReplaceOnRagdoll(canWakeUp);
}
