using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Combat;

/// <summary>
/// The hit visuals, kill combos and button powers of the city, a ring of frail dummies behind the spawn, and the blast yard on the plaza left of the spawn: red barrels among
/// crates and a dummy, a burning patch with a damage-meter dummy in it, and a crusher slab beside
/// them for the rope to pull.
/// </summary>
public static class CombatEffectsInstaller
{
    /// <summary>Places in the spawn's frame (metres to its right, ahead).</summary>
    // Close behind the plaza's crates on the left, north of the way west that the walks and climbs take:
    // a rocket that breaks the crates sets the barrels off.
    public static readonly (float right, float forward)[] BarrelSpots = [(-4.2f, 1.9f), (-5f, 1.6f), (-4.8f, 2.6f)];
    public static readonly (float right, float forward)[] CrateSpots = [(-5.9f, 2.3f), (-3.2f, 2.5f)];
    public static readonly (float right, float forward) DummySpot = (-7.2f, 1.8f), CrusherSpot = (-6f, 3.5f);
    // West of the yard, between the way west and the bench beyond it, in sight of the blast script's view past
    // the yard dummy: behind the spawn it burnt a new player who walked back.
    public static readonly (float right, float forward) PatchSpot = (-10.3f, 3.4f);
    public const float CrusherRam = 2.6f;
    public static readonly (float right, float forward) CrusherCrate = (-6f, 1.2f);

    public static void Build(GamePlayRig rig)
    {
        HitFxContent.Install();
        ComboContent.Install(rig.Hud != null ? ComboContent.BuildHud(rig.Hud) : null);
        if (rig.Hud != null) PowerContent.BuildHud(rig.Hud);
        if (rig.View != null) ComboContent.SpeedLines(rig.View.transform);
    }

    public static void Start(GamePlayRig rig)
    {
        if (rig.Player != null) PowerContent.Equip(rig.Player);
        if (rig.SpawnPoint is not { } spawn) return;
        PlaceYard(spawn);
        ComboContent.Ring(spawn);
    }

    public static Vector3 At(Transform spawn, (float right, float forward) p, float up = 0f) =>
        spawn.position + spawn.right * p.right + spawn.forward * p.forward + Vector3.UnitY * up;

    public static void PlaceYard(Transform spawn)
    {
        var pool = PoolManager.Instance;
        foreach (var p in BarrelSpots) pool.GetFromPool(AreaTemplates.Barrel(), At(spawn, p, 0.02f), spawn.rotation).SetActive(true);
        for (int i = 0; i < CrateSpots.Length; i++) LooseProps.Crate($"Yard crate {i}", At(spawn, CrateSpots[i], 0.47f), spawn.rotation, 0.9f);
        TargetDummies.Make("Yard dummy", At(spawn, DummySpot), spawn.rotation * Quat.Euler(0f, 90f, 0f));
        // The patch burns for as long as the city stands; the meter in it shows what it takes.
        var patch = pool.GetFromPool(AreaTemplates.Of(AreaTemplates.FireUse with { Name = "YardFire", Duration = 0f }), At(spawn, PatchSpot), Quaternion.Identity);
        patch.SetActive(true);
        AreaTemplates.DpsDummy(At(spawn, PatchSpot), spawn.rotation * Quat.Euler(0f, 90f, 0f));
        AreaTemplates.Crusher(At(spawn, CrusherSpot, 1.52f), spawn.rotation, -spawn.forward * CrusherRam);
        LooseProps.Crate("Crusher crate", At(spawn, CrusherCrate, 0.47f), spawn.rotation, 0.9f);
    }
}
