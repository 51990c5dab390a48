using Cityborne.Engine;
using Game.Character;
using Game.Weapons;

namespace Cityborne.Content.Combat;

/// <summary>
/// The hero's own weapon pieces of the HUD (crosshair, weapon and ammo, weapon choice, auto-aim) show only on
/// foot: a vehicle has its own panel, and its guns aim with the view.
/// </summary>
public sealed class OnFootHud : Script
{
    public GameObject[] Pieces = [];
    [NotCopied] private bool wasInVehicle;

    protected override void LateUpdate()
    {
        bool inVehicle = PlayerInteractionsManager.Instance?.inVehicle ?? false;
        // Only the change shows them again, so a piece hidden on foot for its own reason stays hidden.
        if (!inVehicle && !wasInVehicle) return;
        if (inVehicle && !wasInVehicle && WeaponManager.Instance is { chooseWeaponPanel.activeSelf: true } manager) manager.CloseWeaponPanel();
        foreach (var piece in Pieces)
            if (piece != null) piece.SetActive(!inVehicle);
        wasInVehicle = inVehicle;
    }
}
