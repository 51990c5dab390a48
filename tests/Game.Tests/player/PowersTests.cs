/*
 * Drives the hero's powers in a stepped world and checks what they do to health, velocity, stamina
 * and the drawn beam, and also checks the ability slots with their saved loadout. The world tests
 * build a PowersFixture, place targets, trigger a power by a direct call or a button tap, then
 * step until the effect shows. The ability tests swap static delegates of PlayerAbilityManager for
 * local ones and read its slots back. Those delegates and slots outlive a test, so both ability
 * tests clear the slots first and restore what they replaced in a finally block.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Vehicle;
using Game.Character.CharacterController;
using Game.Character.Superpowers;
using Game.Shop;

namespace Cityborne.Game.Tests.player;

public class PowersTests
{
    /// <summary>Something that can be hurt, standing at the point.</summary>
    private static HitEntity Target(string name, Vector3 at)
    {
        // The centre is raised by half the 1.8 m height, so the given point lies under the feet.
        // The box is 0.6 m deep: a target at z = 8 has its near face at z = 7.7 and its far face
        // at 8.3.
        var go = PlayerFixture.Box(name, at + new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f), PowersFixture.Character);
        var e = go.AddComponent<HitEntity>();
        // A known starting health lets the tests read damage as anything below 1000, and an exact
        // 1000 as untouched.
        e.Health.Setup(1000f, 1000f);
        return e;
    }

    [Fact]
    public void The_smash_blasts_what_is_around_the_spot_ahead_and_spares_the_hero()
    {
        using var w = new PowersFixture();
        var near = Target("Near", new Vector3(0f, 0f, 3f));
        var far = Target("Far", new Vector3(0f, 0f, 12f));
        w.Motor.smashPrefab = PlayerPowersBuilder.ExplosionTemplate();
        w.f.host.Step(PlayerFixture.Dt);
        // No step runs between this call and the checks, so the damage has to be dealt inside
        // Smash. The targets at 3 m and 12 m bracket the reach of the blast.
        w.Motor.Smash();
        Assert.True(near.Health.Current < 1000f, $"near at {near.Health.Current}");
        Assert.Equal(1000f, far.Health.Current);
        Assert.Equal(w.Player.Health.Max, w.Player.Health.Current);
    }

    [Fact]
    public void A_super_landing_hurts_the_hero_nothing_and_blasts_what_stands_where_he_lands()
    {
        using var w = new PowersFixture(new Vector3(0f, 0f, -10f));
        w.f.Run(2f); // landings right after the level loads are quiet
        // The lift comes after the quiet period has run out on the ground. Under ordinary gravity
        // a 4.5 m drop ends at roughly 9.4 m/s, which has to reach TriggerSpeed for the landing to
        // count as a super one.
        w.Player.transform.position = new Vector3(0f, 4.5f, -10f);
        w.Motor.useSuperheroLandings = true;
        w.Player.UseSuperLandingExplosion = true;
        w.Player.LandingExplosionPrefab = PlayerPowersBuilder.ExplosionTemplate();
        w.Player.UpdateOnFallImpact();
        var bystander = Target("Bystander", new Vector3(2f, 0f, -10f));
        float landed = 0f;
        // The handler keeps the speed the event reports. If the event is not raised, landed stays
        // 0 and the comparison with TriggerSpeed exposes it.
        w.Player.SuperLanding += s => landed = s;
        Assert.True(w.f.RunUntil(() => w.Motor.AnimOnGround, 5f));
        // The wait above ends at ground contact; this short run leaves time for the landing and
        // its blast to play out before they are checked.
        w.f.Run(0.2f);
        Assert.True(landed >= w.Player.TriggerSpeed, $"landed at {landed}");
        Assert.True(bystander.Health.Current < 1000f, $"bystander at {bystander.Health.Current}");
        Assert.Equal(w.Player.Health.Max, w.Player.Health.Current);
        Assert.Null(w.Player.CurrentRagdoll);
    }

    [Theory]
    [InlineData("loose", 5f)] // a loose body of its own: the ragdoll kind
    [InlineData("part", 1.5f)] // a part of a body that is no vehicle: the default kind
    [InlineData("car", 2f)] // a part of a parked car: the car kind, and its brakes let go
    public void The_kick_pushes_a_prop_with_the_multiplier_of_its_kind(string kind, float multiplier)
    {
        using var w = new PowersFixture();
        // A unit cube here spans z from 0.9 to 1.9 and rests on the ground, within reach in front
        // of the hero at the origin.
        var at = new Vector3(0f, 0.5f, 1.4f);
        GameObject target;
        Rigidbody body;
        var wheels = new List<WheelCollider>();
        if (kind != "loose")
        {
            // For both "part" and "car" the body sits on this root and the collider on a child, so
            // the kick has to find the body through the hierarchy. Only the DrivableCar on the
            // root separates the two kinds.
            var root = new GameObject("Cart") { layer = PowersFixture.BigDynamic };
            // Kept inactive while it is put together, so the components wake with the mass, the
            // collider and the wheels already in place.
            root.SetActive(false);
            root.transform.position = at;
            body = root.AddComponent<Rigidbody>();
            body.mass = 30f;
            target = new GameObject("Panel") { layer = PowersFixture.BigDynamic };
            target.transform.SetParent(root.transform, false);
            target.AddComponent<BoxCollider>().size = Vector3.One;
            if (kind == "car")
            {
                // Wheels held off the ground, so only the kick moves it.
                foreach (float x in new[] { -0.4f, 0.4f })
                {
                    var wheel = new GameObject("Wheel") { layer = PowersFixture.BigDynamic };
                    wheel.transform.SetParent(root.transform, false);
                    // The wheel centre ends up at 0.5 + 0.4 = 0.9 m. With a radius of 0.05 m and
                    // 0.01 m of suspension it reaches down to about 0.84 m, well clear of the
                    // ground.
                    wheel.transform.localPosition = new Vector3(x, 0.4f, 0f);
                    var wc = wheel.AddComponent<WheelCollider>();
                    wc.suspensionDistance = 0.01f;
                    wc.radius = 0.05f;
                    wheels.Add(wc);
                }
                root.AddComponent<DrivableCar>();
            }
            root.SetActive(true);
            // A starting torque above zero gives the brake check after the kick something to
            // detect.
            foreach (var wc in wheels) wc.brakeTorque = 100f;
        }
        else
        {
            target = PowersFixture.Body("Crate", at, Vector3.One, PowersFixture.BigDynamic, 30f);
            body = target.GetComponent<Rigidbody>()!;
        }
        var kick = w.Player.GetComponentInChildren<SuperKick>()!;
        // The kick finds its target while the world steps, so the button must wait until
        // KickConditions turns true.
        Assert.True(w.f.RunUntil(() => kick.KickConditions, 1f), "the target is picked up");
        float stamina = w.Player.Stamina.Current;

        w.Tap(w.kick);
        Assert.True(SuperKick.isInKickState);
        // A kick costs 50 stamina. Comparing to one decimal tolerates a tiny change during the
        // tapped step.
        Assert.Equal(stamina - 50f, w.Player.Stamina.Current, 1);
        Assert.True(w.f.RunUntil(() => !SuperKick.isInKickState, 1f));
        Assert.Equal(multiplier, kick.CurrentMultiplier);
        // One more step lets the force applied by the kick show up in the body's velocity.
        w.f.host.Step(PlayerFixture.Dt);
        // One step of 700 N per kilogram along the kicker's forward, times the multiplier.
        float expected = 700f * multiplier * PlayerFixture.Dt;
        // With a step of 0.02 s, for example, the loose crate would be expected at 700 × 5 × 0.02
        // = 70 m/s and accepted from 49 to 77. The wider margin below leaves room for losses such
        // as friction.
        Assert.InRange(body.velocity.Z, expected * 0.7f, expected * 1.1f);

        // The list is empty for the kinds without wheels, so this check only bites for the car.
        Assert.All(wheels, wc => Assert.Equal(0f, wc.brakeTorque));

        // A second button kick within the cool-down is refused.
        Assert.False(kick.KickConditions);
    }

    /// <summary>
    /// Stands in for a real ability and writes "+ID" or "-ID" to a log shared by several abilities,
    /// which makes the order of enabling and disabling across them visible.
    /// </summary>
    private sealed class Ability : GameItemAbility
    {
        public readonly List<string> log;
        public Ability(int id, bool active, List<string> log, params GameItemSkin[] skins) { ID = id; IsActive = active; this.log = log; RelatedSkins = skins; }
        public override void Enable() => log.Add("+" + ID);
        public override void Disable() => log.Add("-" + ID);
    }

    [Fact]
    public void Abilities_swap_in_their_slots_save_the_loadout_and_guard_their_skins()
    {
        var log = new List<string>();
        var loadout = new Loadout();
        int saves = 0;
        PlayerAbilityManager.Clear();
        PlayerAbilityManager.CurrentLoadout = () => loadout;
        PlayerAbilityManager.SaveLoadout = _ => saves++;
        try
        {
            var cape = new GameItemSkin { ID = 900 };
            var beam = new Ability(11, true, log, cape);
            var kick = new Ability(12, true, log);
            var armour = new Ability(21, false, log, cape);
            PlayerAbilityManager.AddAbility(beam, 1);
            PlayerAbilityManager.AddAbility(armour, 4);
            PlayerAbilityManager.AddAbility(kick, 1);
            // The kick takes slot 1 from the beam, and the beam must be disabled before the kick
            // is enabled. The armour is passive, so its slot 4 belongs to the other array and does
            // not clash.
            Assert.Equal(["+11", "+21", "-11", "+12"], log);
            // The loadout stores item ids by slot, with 0 for an empty one. Index 1 holds 12
            // because the kick displaced 11.
            Assert.Equal([0, 12, 0], loadout.ActiveSuperpowers);
            Assert.Equal([0, 0, 0, 0, 21], loadout.PasiveSuperpowers);
            Assert.Equal(1, PlayerAbilityManager.GetSlotIndex(kick));
            Assert.False(PlayerAbilityManager.IsAbilityAdded(beam));

            log.Clear();
            // The beam has already lost its slot, so removing it must not disable it a second
            // time.
            PlayerAbilityManager.RemoveAbility(beam);
            Assert.Empty(log);
            Assert.Equal(4, saves);

            PlayerAbilityManager.AddAbility(beam, 0);
            // A skin stays locked while another slotted ability lists it too. Once the armour is
            // out, only the beam uses the cape and the answer turns true.
            Assert.False(PlayerAbilityManager.SkinCanBeRemoved(cape, beam), "the armour also wears the cape");
            PlayerAbilityManager.RemoveAbility(armour);
            Assert.True(PlayerAbilityManager.SkinCanBeRemoved(cape, beam));

            PlayerAbilityManager.Clear();
            // Clear emptied the slots but left ids 11 and 12 in the loadout, and loading turns
            // them back into items through this lookup. Other ids, including the 0 of an empty
            // slot, give null.
            PlayerAbilityManager.GetItem = id => id == 11 ? beam : id == 12 ? kick : null;
            PlayerAbilityManager.LoadAbilities();
            Assert.Same(beam, PlayerAbilityManager.ActiveAbilities[0]);
            Assert.Same(kick, PlayerAbilityManager.ActiveAbilities[1]);
        }
        finally
        {
            PlayerAbilityManager.Clear();
            PlayerAbilityManager.CurrentLoadout = PlayerAbilityManager.ProfileLoadout;
            PlayerAbilityManager.SaveLoadout = l => l.Save();
            PlayerAbilityManager.GetItem = PlayerAbilityManager.RegisteredItem;
        }
    }

    [Fact]
    public void The_saved_loadout_restores_the_registered_items_and_a_damaged_one_restores_nothing()
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var log = new List<string>();
        var beam = new Ability(11, true, log);
        var armour = new Ability(21, false, log);
        AbilityItems.Current.Register(beam);
        AbilityItems.Current.Register(armour);
        // Id 99 is not registered, so its slot must come back empty, just like the slots holding
        // 0.
        var loadout = new Loadout { ActiveSuperpowers = [0, 11, 0], PasiveSuperpowers = [21, 0, 0, 0, 99] };
        PlayerAbilityManager.Clear();
        // The lambda captures the variable and not its present value, so the damaged loadout
        // assigned further down is seen without setting the delegate again.
        PlayerAbilityManager.CurrentLoadout = () => loadout;
        try
        {
            PlayerAbilityManager.LoadAbilities();
            Assert.Equal([null, beam, null], PlayerAbilityManager.ActiveAbilities);
            Assert.Equal([armour, null, null, null, null], PlayerAbilityManager.PasiveAbilities);

            PlayerAbilityManager.Clear();
            loadout = new Loadout { ActiveSuperpowers = null!, PasiveSuperpowers = null! };
            PlayerAbilityManager.LoadAbilities();
            Assert.All(PlayerAbilityManager.ActiveAbilities, Assert.Null);
        }
        finally
        {
            PlayerAbilityManager.Clear();
            PlayerAbilityManager.CurrentLoadout = PlayerAbilityManager.ProfileLoadout;
        }
    }

    [Fact]
    public void The_beam_charges_fires_along_the_facing_with_blasts_and_rests_for_four_seconds()
    {
        using var w = new PowersFixture();
        var power = w.Player.GetComponent<SuperHeroKamKam>()!;
        var victim = Target("Victim", new Vector3(0f, 0f, 8f));
        w.Tap(w.beam);
        Assert.False(power.PlayFlag);
        w.f.Run(0.3f);
        w.Tap(w.beam); // refused while resting

        LineRenderer? seen = null;
        // The beam's renderer is enabled only for a while, so it is looked for after each step and
        // kept once found. The result of the wait is dropped; a timeout surfaces as the null check
        // below.
        w.f.RunUntil(() =>
        {
            foreach (var l in GameObject.FindObjectsOfType<LineRenderer>())
                if (l.gameObject.name.StartsWith("EnergyBeam") && l.enabled) seen = l;
            return seen != null;
        }, 3f);
        Assert.NotNull(seen);
        Assert.Equal(2, seen!.positionCount);
        // This lies beyond the victim's far face at z = 8.3, so a beam fired along the facing is
        // not cut short by him.
        Assert.True(seen.GetPosition(1).Z > 9f, $"beam ends at {seen.GetPosition(1)}");
        Assert.True(victim.Health.Current < 1000f);
        Assert.Equal(w.Player.Health.Max, w.Player.Health.Current);

        // The time already spent since the first tap plus these 3 s must outlast the rest, after
        // which PlayFlag is true again.
        w.f.Run(3f);
        Assert.True(power.PlayFlag);
    }

    [Fact]
    public void The_beam_turns_the_hero_to_what_the_crosshair_is_on_and_ends_on_it()
    {
        using var w = new PowersFixture();
        var victim = Target("Victim", new Vector3(6f, 0f, 0.5f)); // on his right, the view on it
        w.AimAt(new Vector3(6f, 0.9f, 0.5f));
        w.Tap(w.beam);
        LineRenderer? seen = null;
        w.f.RunUntil(() =>
        {
            foreach (var l in GameObject.FindObjectsOfType<LineRenderer>())
                if (l.gameObject.name.StartsWith("EnergyBeam") && l.enabled) seen = l;
            return seen != null;
        }, 3f);
        Assert.NotNull(seen);
        var facing = w.Player.transform.forward;
        // From the origin, the direction to (6, 0.5) has an x part of about 0.997, so 0.99 demands
        // a nearly full turn away from his starting +z facing.
        Assert.True(facing.X > 0.99f, $"he faces {facing}");
        // The crosshair's ray meets the victim's near face at x = 5.7.
        Assert.True(Vector3.Distance(seen!.GetPosition(1), new Vector3(5.7f, 0.9f, 0.5f)) < 0.5f, $"beam ends at {seen.GetPosition(1)}");
        Assert.True(victim.Health.Current < 1000f);
    }
}
