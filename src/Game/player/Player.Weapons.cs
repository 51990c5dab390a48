using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>The player's side of his weapons: whose weapon a gun is, and the crosshair's auto-aim while he fires.</summary>
public partial class Player
{
    public bool CheckIsPlayerWeapon(Weapon weapon) => WeaponController?.CheckIsThisWeaponControllerWeapon(weapon) ?? false;

    /// <summary>The crosshair glides onto a target and turns red only while he is not firing.</summary>
    private static void FollowAutoAim(bool attack)
    {
        var tm = TargetManager.Instance;
        if (tm == null || !tm.UseAutoAim) return;
        tm.MoveCrosshair = !attack && tm.AutoAimTarget != null;
        tm.ColorCrosshair = tm.MoveCrosshair;
    }
}
