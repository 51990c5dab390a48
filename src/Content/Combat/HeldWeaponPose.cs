using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Cityborne.Content.Combat;

/// <summary>
/// Holds a weapon in the hand it hangs from, pointed where its holder looks: along the view while he
/// aims, else along his body, whatever way the hand's bone happens to face.
/// </summary>
public sealed class HeldWeaponPose : Script
{
    protected override void LateUpdate()
    {
        var holder = GetComponentInParent<Human>();
        if (holder == null || transform.parent == null) return;
        var forward = holder.transform.forward;
        if (holder.AttackState.Aim && Camera.main is { } cam) forward = cam.transform.forward;
        transform.rotation = Quat.LookRotation(forward, Vector3.UnitY);
    }
}
