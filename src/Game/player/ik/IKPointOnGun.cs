/*
 * While enabled, this drives the player's left-hand IK from a weapon. Enabling finds a handler in
 * the scene, switches its IK on and borrows its two transforms; each update then moves them to the
 * weapon, and disabling switches the IK off.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace IKanimations;

/// <summary>On a weapon model: keeps the player's left-hand grip and elbow hint on this weapon.</summary>
public sealed class IKPointOnGun : Script
{
    public Transform? LeftHandHintOnWeapon;
    [NotCopied] public ShootinIKHandler? IKHandler;
    [NotCopied] public Transform? LeftHandTargetOnPlayer, LeftHandHintOnPlayer;

    protected override void OnEnable()
    {
        IKHandler = FindObjectOfType<ShootinIKHandler>();
        if (IKHandler == null) return;
        IKHandler.DoIKAnimation = true;
        LeftHandTargetOnPlayer = IKHandler.leftIKHandTarget;
        LeftHandHintOnPlayer = IKHandler.leftIKHandHint;
    }

    protected override void Update()
    {
        // Positions alone are copied; without a weapon hint the player's elbow hint stays where it
        // was.
        if (LeftHandTargetOnPlayer != null) LeftHandTargetOnPlayer.position = transform.position;
        if (LeftHandHintOnWeapon != null && LeftHandHintOnPlayer != null) LeftHandHintOnPlayer.position = LeftHandHintOnWeapon.position;
    }

    protected override void OnDisable()
    {
        if (IKHandler != null) IKHandler.DoIKAnimation = false;
    }
}
