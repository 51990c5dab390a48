/*
 * Checks the behaviour of NPCs by running them in a small simulated world: who steers them, how
 * they are hurt, fall and get up, and how they pick targets, fight, speak and use weapons.
 * NpcFixture builds that world and its templates; a test changes a template first, takes an NPC
 * from the pool, switches its controller if needed, and then steps time before it asserts. The
 * order matters, because pooled copies come from the template and a controller comes from a pool
 * of its own, which lets several tests look for state left over from an earlier use. Entities with
 * 100 health serve as targets, and the damage a test expects is twice what was dealt. Nearly every
 * test disposes its own fixture, which passes the call on to the factions fixture beneath it.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.Shop;
using Game.Traffic;
using Tavrik.Entity;

namespace Cityborne.Game.Tests.ai;

/// <summary>A controller kind of its own, to tell which link a switch took.</summary>
public sealed class MarkerController : BaseControllerNPC { }

/// <summary>
/// A pool, the factions table, flat ground, and NPC templates made of a small skeleton
/// ("metarig/hips" and a head) with a matching two-body ragdoll and its get-up driver.
/// </summary>
public sealed class NpcFixture : IDisposable
{
    /// <summary>
    /// Holds the pool and the host that advances time; Take, Step and Dispose go through it. As a
    /// field initializer it is ready before the constructor body runs, which calls Manager() on it
    /// first.
    /// </summary>
    public readonly FactionsFixture F = new();
    public readonly FactionsManager Factions;
    /// <summary>
    /// Controllers are templates separate from the NPC template, and an NPC reaches them through
    /// its links. Changing Smart therefore affects the fighters created later in the same fixture,
    /// which the robot test relies on.
    /// </summary>
    public readonly GameObject Simple, Smart, Marker, Ragdoll, WakeUper, Money;
    /// <summary>
    /// Built on the first Template call and then shared by the NPC templates of this fixture, so
    /// Punches adds up entries from all fighters that use it.
    /// </summary>
    private AnimatorController? machine;

    /// <summary>
    /// Builds the ground and all templates up front. Tests may still alter a template afterwards,
    /// but must do so before taking the copy that should show the change.
    /// </summary>
    public NpcFixture()
    {
        Factions = F.Manager();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, the height at which
        // the tests place their NPCs.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);

        Simple = GameObject.CreateTemplate("Simple");
        Simple.AddComponent<SimpleHumanoidController>();
        Smart = GameObject.CreateTemplate("Smart");
        Smart.AddComponent<SmartHumanoidAnimationController>().GroundLayerMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.ComplexStaticObject);
        Smart.AddComponent<SmartHumanoidWeaponController>();
        Smart.AddComponent<SmartHumanoidController>();
        Marker = GameObject.CreateTemplate("Marker");
        Marker.AddComponent<MarkerController>();

        Ragdoll = GameObject.CreateTemplate("Ragdoll");
        // This call also creates the "metarig" parent. The head is then moved from the default
        // offset to 0.6 above the hips, which puts it at height 1.6.
        var hips = Bone(Ragdoll.transform, "hips", body: true);
        Bone(hips, "head", body: true).localPosition = new Vector3(0f, 0.6f, 0f);
        WakeUper = GameObject.CreateTemplate("WakeUper");
        var w = WakeUper.AddComponent<RagdollWakeUper>();
        // Both get-up clips count as half a second, which lets a fall and a complete rise fit into
        // the four seconds the wake-up tests allow.
        w.WakeUpFromBackAnimationLength = w.WakeUpFromChestAnimLength = 0.5f;
        // The rays of the get-up driver look at the terrain layer, the one the ground box is on;
        // moving the ground to another layer means changing this mask too.
        w.RayLayerMask = GameLayers.Mask(GameLayers.Terrain);
        WakeUper.AddComponent<RagdollStatus>();

        Money = GameObject.CreateTemplate("Money");
        // Registers the template that a dying NPC drops; the death test later looks for an active
        // copy by the start of its name.
        new GameObject("PickUpManager").AddComponent<PickUpManager>().MoneyPickup = Money;
    }

    /// <summary>
    /// Adds a bone 1 above its parent and returns it, so the caller can move it or hang another
    /// bone on it. With body set it also gets a collider and a rigidbody of mass 10; the animated
    /// NPC goes without them, the ragdoll has them on both bones.
    /// </summary>
    private static Transform Bone(Transform parent, string name, bool body)
    {
        // Hips asked for under anything but a "metarig" get that parent inserted first, so NPC and
        // ragdoll share the path "metarig/hips". Other names, such as "head", go straight under
        // the given parent.
        if (parent.name != "metarig" && name == "hips")
        {
            var rig = GameObject.CreateTemplate("metarig").transform;
            rig.SetParent(parent, false);
            parent = rig;
        }
        var t = GameObject.CreateTemplate(name).transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(0f, 1f, 0f);
        if (body)
        {
            t.gameObject.AddComponent<SphereCollider>().radius = 0.2f;
            t.gameObject.AddComponent<Rigidbody>().mass = 10f;
        }
        return t;
    }

    /// <summary>Counts entries into the state it sits on; copies made per animator share the count.</summary>
    public sealed class EntryCounter : StateMachineBehaviour
    {
        /// <summary>
        /// A one-element array rather than a plain number: copies of the behaviour hold the same
        /// array, so an entry seen by any copy is visible through the fixture's instance. A plain
        /// int would be counted separately in each copy.
        /// </summary>
        public int[] Entries = [0];
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entries[0]++;
    }

    /// <summary>
    /// The same instance is added to both punch states, so the count is the sum of left and right
    /// punches.
    /// </summary>
    public readonly EntryCounter Punches = new();

    /// <summary>
    /// The fighter's animation, cut down: two punch states entered on "DoMelee" and their number, and
    /// on a second layer a looping shot state while "RangedWeaponShoot" holds, with the NPC hooks on them.
    /// </summary>
    public AnimatorController FighterMachine()
    {
        var c = new AnimatorController("Fighter");
        // Just "DoMelee", "Melee" and "RangedWeaponShoot" drive transitions below. The other
        // parameters are declared so that they exist when code sets them or a test reads them, as
        // with "VehicleType" and "DoSmash".
        foreach (var n in new[] { "Forward", "Turn", "StrafeDir", "ShootSpeed" }) c.AddParameter(n, AnimatorControllerParameterType.Float);
        foreach (var n in new[] { "OnGround", "Strafe", "IsMoving", "DoMelee", "DoSmash", "RangedWeaponShoot", "RangedWeaponRecharge", "ForceGet", "DeadInCar" })
            c.AddParameter(n, AnimatorControllerParameterType.Bool);
        foreach (var n in new[] { "Melee", "MeleeWeaponType", "RangedWeaponType", "VehicleType" }) c.AddParameter(n, AnimatorControllerParameterType.Int);
        c.AddParameter("StartInCar", AnimatorControllerParameterType.Trigger);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", Clip("idle", 1f, true));
        m.defaultState = idle;
        // "Melee" 0 leads to the left punch and 3 to the right one. With any other number
        // "DoMelee" enters no punch state, so no blow would be counted.
        foreach (var (value, name) in new[] { (0, "PunchLeft1"), (3, "PunchRight1") })
        {
            var punch = m.AddState(name, Clip(name, 0.5f, false));
            punch.AddStateMachineBehaviour<NPCMeleeHitAssistant>();
            punch.AddStateMachineBehaviour(Punches);
            var t = m.AddAnyStateTransition(punch);
            // Without this the transition could restart the punch it is already in while "DoMelee"
            // stays set, and one punch would count as several entries.
            t.canTransitionToSelf = false;
            t.duration = 0.05f;
            t.AddCondition(AnimatorConditionMode.If, 0f, "DoMelee");
            t.AddCondition(AnimatorConditionMode.Equals, value, "Melee");
            var back = punch.AddTransition(idle, hasExitTime: true);
            // Nine tenths of a 0.5 second clip means the way back to idle starts after 0.45
            // seconds, whether or not "DoMelee" is still set.
            back.exitTime = 0.9f;
            back.duration = 0.05f;
        }
        // Shooting sits on a layer of its own, so it runs beside whatever the base layer plays and
        // does not need to leave a punch or idle state.
        var arms = c.AddLayer("Arms").stateMachine;
        var empty = arms.AddState("Empty", null);
        arms.defaultState = empty;
        var shoot = arms.AddState("Shoot", Clip("shoot", 0.3f, true));
        shoot.AddStateMachineBehaviour<NPCShootingAssistant>();
        // Neither this transition nor the one back has an exit time; the flag alone decides. While
        // it stays set, the 0.3 second clip loops inside one and the same state entry.
        var up = empty.AddTransition(shoot);
        up.duration = 0.05f;
        up.AddCondition(AnimatorConditionMode.If, 0f, "RangedWeaponShoot");
        var down = shoot.AddTransition(empty);
        down.duration = 0.05f;
        down.AddCondition(AnimatorConditionMode.IfNot, 0f, "RangedWeaponShoot");
        return c;
    }

    /// <summary>
    /// Makes a clip that has a length but no visible effect: the curve keeps the scale at 1 from
    /// time 0 to the given length. The length is what matters, since exit times are fractions of
    /// it.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop)
    {
        var clip = new AnimationClip(name, loop);
        clip.SetCurve("", "localScale.x", AnimationCurve.Linear(0f, 1f, length, 1f));
        return clip;
    }

    /// <summary>An NPC template of the faction; links default to a simple and a smart controller.</summary>
    public GameObject Template(Faction faction, ActionType temperament = ActionType.Agressive, bool ragdoll = true, params NPCControllerLink[] links)
    {
        var t = GameObject.CreateTemplate("Npc");
        // Bones without colliders or rigidbodies, at the same path as in the ragdoll. Armed also
        // finds this bone by path and uses it as the hand.
        Bone(t.transform, "hips", body: false);
        t.AddComponent<SpecificNPCLinks>().SmartActionType = temperament;
        var npc = t.AddComponent<HumanoidNPC>();
        // Links passed in replace the default pair completely, so a test that names its own must
        // list each kind it wants to switch to.
        npc.Controllers = links.Length > 0 ? links :
            [new(NPCControllerType.Simple, Simple.GetComponent<BaseControllerNPC>()), new(NPCControllerType.Smart, Smart.GetComponent<BaseControllerNPC>())];
        npc.RootModel = t;
        npc.NPCAnimator = t.AddComponent<Animator>();
        npc.NPCAnimator.runtimeAnimatorController = machine ??= FighterMachine();
        var status = t.AddComponent<HumanoidStatusNPC>();
        status.Faction = faction;
        // With a maximum of 100, health points and percentages are the same number, which the
        // expected values in the tests make use of.
        status.Health.Setup(100f, 100f);
        status.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        // With ragdoll false both fields stay unset, and the NPC can be hurt but not swapped for a
        // body; the impact and drowning tests use this to look at health alone.
        if (ragdoll)
        {
            status.Ragdoll = Ragdoll;
            status.RagdollWakeUper = WakeUper.GetComponent<RagdollWakeUper>();
        }
        return t;
    }

    /// <summary>
    /// Takes a copy from the pool and so may return one used before. The caller gets it with a
    /// controller already in charge: the simple one, with the default links.
    /// </summary>
    public HumanoidNPC Take(GameObject template, Vector3 at) => F.Pool.GetFromPool(template, at, Quaternion.Identity).GetComponent<HumanoidNPC>()!;

    /// <summary>
    /// Makes a bare target outside the pool, without collider, layer or controller. Tests of the
    /// sight must add a collider and the character layer themselves.
    /// </summary>
    public static HitEntity Entity(Faction faction, Vector3 at)
    {
        var go = new GameObject("Entity " + faction);
        go.transform.position = at;
        var e = go.AddComponent<HitEntity>();
        e.Faction = faction;
        e.Health.Setup(100f, 100f);
        e.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        return e;
    }

    public void Step(float seconds) => F.Step(seconds);

    public void Dispose() => F.Dispose();
}

/// <summary>
/// Covers the NPC root: switching controllers, reacting to alarms and leaving the active world.
/// </summary>
public class NpcRootTests
{
    [Fact]
    public void Switching_keeps_the_kind_in_charge_takes_the_first_link_and_a_missing_link_leaves_the_npc_as_it_was()
    {
        using var f = new NpcFixture();
        // Two links share the kind Smart, with the marker first. Getting a MarkerController back
        // proves that the first match in list order wins.
        var t = f.Template(Faction.Gang, links:
        [
            new(NPCControllerType.Simple, f.Simple.GetComponent<BaseControllerNPC>()),
            new(NPCControllerType.Smart, f.Marker.GetComponent<BaseControllerNPC>()),
            new(NPCControllerType.Smart, f.Smart.GetComponent<BaseControllerNPC>()),
        ]);
        var npc = f.Take(t, Vector3.Zero);
        // No switch was asked for yet; taking the NPC from the pool has already put the simple
        // controller in charge, initialised and parented to the NPC.
        var simple = Assert.IsType<SimpleHumanoidController>(npc.CurrentController);
        Assert.True(simple.IsInited);
        Assert.Same(npc.transform, simple.transform.parent);

        // Asking for the kind already in charge hands back the same instance, still initialised,
        // instead of releasing it and taking another.
        npc.ChangeController(NPCControllerType.Simple, out var same);
        Assert.Same(simple, same);
        Assert.True(simple.IsInited);

        npc.ChangeController(NPCControllerType.Smart, out var marker);
        Assert.IsType<MarkerController>(marker);
        // A switch both shuts down the old controller and deactivates its object, so a test
        // holding a reference must not expect it to keep acting.
        Assert.False(simple.IsInited);
        Assert.False(simple.gameObject.activeInHierarchy);

        // The failing switch must find out that the link is missing before it releases the current
        // controller; otherwise the NPC would be left with none, and the checks on the marker
        // below would fail.
        var e = Assert.Throws<InvalidOperationException>(() => npc.ChangeController(NPCControllerType.Pedestrian));
        Assert.Equal(BaseNPC.NotAssignedMessage(NPCControllerType.Pedestrian, npc.gameObject), e.Message);
        Assert.StartsWith("Controller type 'Pedestrian' for NPC '", e.Message);
        Assert.Same(marker, npc.CurrentController);
        Assert.True(marker!.IsInited);
        Assert.Equal(NPCControllerType.Smart, npc.CurrentControllerType);
    }

    /// <summary>
    /// Seen from a police NPC: an alarm by a gang member or a zombie brings in the smart
    /// controller, while a civilian or a soldier leaves the simple one in charge.
    /// </summary>
    [Theory]
    [InlineData(Faction.Civilian, false)]
    [InlineData(Faction.Gang, true)]
    [InlineData(Faction.Military, false)]
    [InlineData(Faction.Zombie, true)]
    public void An_alarm_makes_a_fighter_after_any_disturber_but_a_friend(Faction disturber, bool fights)
    {
        using var f = new NpcFixture();
        var npc = f.Take(f.Template(Faction.Police), Vector3.Zero);
        var who = NpcFixture.Entity(disturber, new Vector3(3f, 0f, 0f));
        npc.OnAlarm(who);
        Assert.Equal(fights ? NPCControllerType.Smart : NPCControllerType.Simple, npc.CurrentControllerType);
        if (!fights) return;
        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        Assert.Equal([who], smart.PersonalTargets);
        // An NPC alarmed into fighting is marked to return to its simple controller later, unlike
        // one switched by a plain ChangeController.
        Assert.True(smart.ChangeOnDummy);

        var second = NpcFixture.Entity(disturber, new Vector3(-3f, 0f, 0f));
        // A second alarm reaches an NPC that is already fighting: the controller stays the same
        // instance and the new disturber is appended behind the first.
        npc.OnAlarm(second);
        Assert.Same(smart, npc.CurrentController);
        Assert.Equal([who, second], smart.PersonalTargets);
    }

    [Fact]
    public void An_npc_outside_the_active_world_goes_back_to_the_pool_once_its_first_second_is_over()
    {
        using var f = new NpcFixture();
        var viewer = new GameObject("Viewer").transform;
        var sectors = new GameObject("Sectors").AddComponent<SectorManager>();
        sectors.Viewer = viewer;
        // Sectors of 30 m round the origin: the viewer's and its neighbours span x and z from -30 to 60.
        sectors.SectorSize = 30f;
        var t = f.Template(Faction.Civilian);
        // At x = 10 this one lies within the range of -30 to 60, while the other at x = 80 lies
        // beyond it.
        var inside = f.Take(t, new Vector3(10f, 0f, 0f));
        var outside = f.Take(t, new Vector3(80f, 0f, 0f));
        // At 0.9 seconds the outside NPC is still there; at 2.1 seconds in total it is gone, so a
        // freshly taken NPC gets its grace time even when far away.
        f.Step(0.9f);
        Assert.True(outside.gameObject.activeSelf);
        f.Step(1.2f);
        Assert.False(outside.gameObject.activeSelf);
        // Going back to the pool also releases the controller, which leaves the kind None rather
        // than the last one used.
        Assert.Equal(NPCControllerType.None, outside.CurrentControllerType);

        // The check repeats: an NPC that passed earlier is judged again where it stands now, and z
        // = 70 is past the limit of 60. About one second is enough for it to be noticed.
        inside.transform.position = new Vector3(0f, 0f, 70f);
        f.Step(1.05f);
        Assert.False(inside.gameObject.activeSelf);
    }
}

/// <summary>
/// Covers what the NPC's status does with impacts, the swap for a ragdoll, death and water.
/// </summary>
public class NpcStatusTests
{
    // Forward is +Z; an approach gives dot(relative velocity, normal) > 0.
    [Theory]
    [InlineData(-11.9f, -1f, false, 11.9f, false)]
    [InlineData(-12f, -1f, false, 12f, true)]
    [InlineData(-11.9f, 1f, false, -11.9f, false)]
    [InlineData(-12f, 1f, false, -12f, true)]
    [InlineData(-7f, -1f, true, 12.6f, true)]
    [InlineData(6.5f, 1f, false, 13f, true)]
    public void Impacts_from_the_threshold_hurt_by_their_size_and_knock_the_npc_down(float relZ, float normalZ, bool car, float impact, bool down)
    {
        using var f = new NpcFixture();
        var npc = f.Take(f.Template(Faction.Civilian), Vector3.Zero);
        var status = (HumanoidStatusNPC)npc.StatusNpc!;
        var normal = new Vector3(0f, 0f, normalZ);
        // The impact is the dot product of relative velocity and normal, then scaled. A car
        // multiplies it by 1.8, so -7 times -1 gives 7 and then 12.6. An approach from behind
        // doubles it, so 6.5 becomes 13. A negative product such as -12 keeps its sign and is not
        // doubled, although its normal also points forward.
        float got = RagdollSwap.Impact(Vector3.UnitZ, new Vector3(0f, 0f, relZ), normal, car, BaseStatusNPC.OnBigDynamicCollisionForceCounter, BaseStatusNPC.OnBackCollisionRelativeForceCouter);
        Assert.Equal(impact, got, 4);

        status.OnImpact(got, null, Vector3.Zero, normal, null);
        // The size counts, not the sign, and 12 itself is already enough: an impact of 12 or -12
        // costs 24 and leaves 76, while 11.9 costs nothing at all.
        Assert.Equal(down ? 100f - 2f * MathF.Abs(impact) : 100f, status.Health.Current, 3);
        Assert.Equal(down, status.CurrentRagdoll != null);
        // Being knocked down means that the NPC's object goes inactive and the ragdoll takes its
        // place.
        Assert.Equal(!down, npc.gameObject.activeSelf);
    }

    /// <summary>
    /// The same impact function with this class's own constants: the threshold is ten and a car
    /// counts three times, so 3.4 becomes 10.2 and knocks down, while 9.9 without a car does not.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false, false)]
    [InlineData(3.4f, true, true)]
    public void A_ragdollable_entity_knocks_down_from_ten(float along, bool car, bool down)
    {
        float got = RagdollSwap.Impact(Vector3.UnitZ, -Vector3.UnitZ * along, -Vector3.UnitZ, car,
            RagdollableHitEntity.OnBigDynamicCollisionForceCounter, RagdollableHitEntity.OnBackCollisionRelativeForceCouter);
        Assert.Equal(down, MathF.Abs(got) >= RagdollableHitEntity.OnCollisionKnockingTreshold);
        if (car) Assert.Equal(10.2f, got, 4);
    }

    [Fact]
    public void The_swap_launches_the_ragdoll_once_and_a_death_while_down_ends_that_ragdoll_and_leaves_money()
    {
        using var f = new NpcFixture();
        var npc = f.Take(f.Template(Faction.Civilian), new Vector3(2f, 0f, 0f));
        var status = (HumanoidStatusNPC)npc.StatusNpc!;
        // The hit of 45 comes out of the swap as 30, and the launch speed is a fifth of that, 6
        // along the hit direction. Had 45 been used, the speed would be 9.
        status.LastDamage = 45f;
        status.LastHitVector = Vector3.UnitX;
        status.ReplaceOnRagdoll(true);
        var ragdoll = status.CurrentRagdoll!;
        Assert.NotNull(ragdoll);
        Assert.Equal(30f, status.LastDamage);
        Assert.Equal(new Vector3(6f, 0f, 0f), status.RagdollStartVelocity);
        var hips = status.GetRagdollHips()!;
        Assert.Equal(6f, hips.GetComponent<Rigidbody>()!.velocity.X, 3);
        // The ragdoll appears where the NPC stood, at x = 2, and not at the origin of its
        // template.
        Assert.Equal(2f, hips.position.X, 3);
        Assert.False(npc.gameObject.activeSelf);
        Assert.NotNull(status.CurrentWakeUper);

        // A second call while the body is down must change nothing; a new ragdoll here would leave
        // the first one without an owner.
        status.ReplaceOnRagdoll(true);
        Assert.Same(ragdoll, status.CurrentRagdoll);

        var killer = NpcFixture.Entity(Faction.Gang, Vector3.Zero);
        // The NPC's object is inactive at this point, yet its status still takes the death and
        // passes it on to the ragdoll.
        status.Die(killer);
        Assert.True(status.Dead);
        // The same ragdoll lies on as the dead body; the NPC itself is back in the pool.
        Assert.True(ragdoll.activeInHierarchy);
        // The lying body is marked at its hips, exactly once, while the status lets go of it. From
        // here on the body no longer depends on the NPC, which can be reused.
        Assert.Single(EngineObject.FindObjectsOfType<RagdollMark>(), m => m.transform == hips);
        Assert.Null(status.CurrentRagdoll);
        Assert.False(npc.gameObject.activeInHierarchy);
        Assert.Contains(EngineObject.FindObjectsOfType<Transform>(), t => t.name.StartsWith("Money") && t.gameObject.activeInHierarchy);
        // A dead body no longer counts as living, so the manager's list must lose the entry it
        // held while the NPC was merely down.
        Assert.Empty(EntityManager.Instance.LivingRagdolls);
    }

    [Fact]
    public void Without_a_ragdoll_template_impacts_hurt_but_never_knock_down()
    {
        using var f = new NpcFixture();
        var npc = f.Take(f.Template(Faction.Civilian, ragdoll: false), Vector3.Zero);
        var status = (HumanoidStatusNPC)npc.StatusNpc!;
        // An impact of 20 is above the threshold and costs 40, leaving 60; without a template the
        // swap is skipped and the NPC stays active.
        status.OnImpact(20f, null, Vector3.Zero, Vector3.UnitZ, null);
        Assert.Equal(60f, status.Health.Current, 3);
        Assert.True(npc.gameObject.activeSelf);
        Assert.Null(status.CurrentRagdoll);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.7f, true)]
    public void Water_deeper_than_the_drowning_depth_over_the_npc_drowns_it(float water, bool drowns)
    {
        using var f = new NpcFixture();
        var npc = f.Take(f.Template(Faction.Civilian, ragdoll: false), Vector3.Zero);
        var status = (HumanoidStatusNPC)npc.StatusNpc!;
        var sensor = npc.gameObject.AddComponent<CharacterWaterSensor>();
        sensor.Init(status);
        // Set beforehand on purpose: in the shallow case the flag must be cleared by CheckDepth,
        // which a flag that was false from the start could not show.
        status.IsInWater = true;
        sensor.CheckDepth(water);
        Assert.Equal(drowns, status.IsInWater);
        Assert.Equal(drowns ? 100f - 2f * HumanoidStatusNPC.DeductedHpForDrowning : 100f, status.Health.Current, 3);
        // What is stored is the water height less the drowning depth, not the raw depth passed in.
        if (drowns) Assert.Equal(water - sensor.DepthForDrowning, status.LastWaterHeight, 4);
    }
}

/// <summary>
/// Covers the time between falling and standing again, in which the ragdoll has a status and health
/// of its own.
/// </summary>
public class RagdollWakeUpTests
{
    /// <summary>
    /// Gives a civilian NPC that has just been swapped for its ragdoll. The fixture is returned
    /// undisposed, so the calling test has to take it over with a using declaration.
    /// </summary>
    private static (NpcFixture f, HumanoidNPC npc, HumanoidStatusNPC status, RagdollWakeUper wake) Down()
    {
        var f = new NpcFixture();
        var npc = f.Take(f.Template(Faction.Civilian), new Vector3(0f, 0f, 0f));
        var status = (HumanoidStatusNPC)npc.StatusNpc!;
        status.ReplaceOnRagdoll(true);
        return (f, npc, status, status.CurrentWakeUper!);
    }

    [Fact]
    public void A_ragdoll_at_rest_gets_up_and_hands_back_its_health_and_place()
    {
        var (f, npc, status, wake) = Down();
        using var _ = f;
        bool unbound = false;
        // Subscribed before time runs, since the driver lets go during the step below and the
        // event would otherwise be missed.
        wake.OnDeInit += () => unbound = true;
        var ragdoll = status.CurrentRagdoll!;
        // Hits the ragdoll's own status, not the NPC's. The 5 damage costs 10 health, and the 90
        // found on the NPC after it gets up shows that the ragdoll's health is carried back.
        wake.Status!.OnHit(DamageType.Bullet, null, 5f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(RagdollState.Ragdolled, wake.CurrentState);
        Assert.Contains(wake.Status, EntityManager.Instance.LivingRagdolls);
        f.Step(4f);
        Assert.True(unbound);
        Assert.True(npc.gameObject.activeSelf);
        Assert.Equal(90f, status.Health.Current, 3);
        Assert.False(ragdoll.activeInHierarchy);
        Assert.Null(status.CurrentRagdoll);
        // The NPC must stand on the ground again and not at the height of the hips it got up from,
        // so a small band around 0 is allowed.
        Assert.InRange(npc.transform.position.Y, -0.05f, 0.3f);
        Assert.Empty(EntityManager.Instance.LivingRagdolls);
    }

    [Fact]
    public void A_hit_while_getting_up_knocks_it_down_again_and_the_head_counts_five_times()
    {
        var (f, npc, status, wake) = Down();
        using var _ = f;
        // Getting up passes through this state for a short while, so the test polls each step and
        // stops at once; one fixed wait could run past it.
        Assert.True(TestWait.Until(f, () => wake.CurrentState == RagdollState.Animated, 4f));
        var head = wake.Status!.DamageRecievers.Single(r => r.name == RagdollStatus.HeadName);
        head.OnHit(DamageType.MeleeHit, null, 4f, head.transform.position, Vector3.UnitX, 0f);
        Assert.Equal(RagdollState.Ragdolled, wake.CurrentState);
        // The damage is multiplied for the head and then doubled like other hits. The loss shows
        // on the ragdoll's status, because the NPC is still inactive.
        Assert.Equal(100f - 2f * 4f * RagdollStatus.HeadDamageMultiplier, wake.Status.Health.Current, 3);
        Assert.False(npc.gameObject.activeSelf);
    }

    [Fact]
    public void A_hard_blow_on_a_body_part_pushes_every_body_and_that_part_half_again()
    {
        var (f, _, _, wake) = Down();
        using var __ = f;
        // The blow of 100 would cost 200 health and kill a ragdoll with the usual 100; the larger
        // pool keeps it alive, so that just the push is measured.
        wake.Status!.Health.Setup(1000f, 1000f);
        var bodies = wake.Status.Rigidbodies;
        // Clears the motion left from the fall, so the velocities compared below come from this
        // blow alone.
        foreach (var b in bodies) b.velocity = Vector3.Zero;
        var hips = wake.Status.DamageRecievers.Single(r => r.name == "hips");
        hips.OnHit(DamageType.MeleeHit, null, 100f, Vector3.Zero, new Vector3(0f, 0f, 2f), 0f);
        foreach (var b in bodies)
            Assert.Equal(ReferenceEquals(b, hips.BodyPartRigidbody) ? 1.125f : 0.75f, b.velocity.Z, 4);
    }
}

public static class TestWait
{
    /// <summary>
    /// Steps the world until the condition holds or the time is used up. The condition is tested
    /// before each step and once more after the last, so a result reached in the final step still
    /// counts, and with zero seconds it is tested once without stepping.
    /// </summary>
    public static bool Until(NpcFixture f, Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += FactionsFixture.Dt)
        {
            if (done()) return true;
            f.F.Host.Step(FactionsFixture.Dt);
        }
        return done();
    }
}

/// <summary>
/// Covers the smart controller: whom it targets, when it fights or runs, what it says, how it sees,
/// and when it gives the NPC back.
/// </summary>
public class SmartFighterTests
{
    /// <summary>
    /// Takes a gang NPC of the given temperament and puts the smart controller in charge at once.
    /// No time passes here, so no decision has been made when the test receives it.
    /// </summary>
    private static (HumanoidNPC npc, SmartHumanoidController smart) Fighter(NpcFixture f, ActionType temperament, Vector3 at = default)
    {
        var npc = f.Take(f.Template(Faction.Gang, temperament), at);
        npc.ChangeController(NPCControllerType.Smart, out var c);
        return (npc, (SmartHumanoidController)c!);
    }

    /// <summary>
    /// A coward runs even at full health and an aggressive fighter stays at five percent. A neutral
    /// one fights at 0.31 and runs at 0.3, so the limit itself belongs to running.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Coward, 1f, ActionState.RunOut)]
    [InlineData(ActionType.Neutral, 0.31f, ActionState.Enemy)]
    [InlineData(ActionType.Neutral, 0.3f, ActionState.RunOut)]
    [InlineData(ActionType.Agressive, 0.05f, ActionState.Enemy)]
    public void The_temperament_and_health_decide_between_fighting_and_running(ActionType temperament, float healthShare, ActionState expected)
    {
        using var f = new NpcFixture();
        var (npc, smart) = Fighter(f, temperament);
        npc.StatusNpc!.Health.Set(healthShare * 100f);
        smart.AddTarget(NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 6f)), false);
        // Decisions come every half second, so 0.6 seconds contains at least one.
        f.Step(0.6f);
        Assert.Equal(expected, smart.CurrentActionState);
        // Running away keeps the enemy as well; a null target would mean that no decision was made
        // about him.
        Assert.NotNull(smart.EnemyTarget);
    }

    [Fact]
    public void Personal_targets_come_first_friends_and_itself_are_refused_and_the_dead_are_pruned()
    {
        using var f = new NpcFixture();
        var (npc, smart) = Fighter(f, ActionType.Agressive);
        var near = NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 2f));
        var far = NpcFixture.Entity(Faction.Civilian, new Vector3(0f, 0f, 9f));
        var friend = NpcFixture.Entity(Faction.Gang, new Vector3(0f, 0f, 1f));
        smart.AddTarget(near, false);
        // Added twice on purpose: the list compared below must hold each target once, and must
        // lack the fellow gang member and the fighter itself.
        smart.AddTarget(near, false);
        smart.AddTarget(friend, false);
        smart.AddTarget(npc.StatusNpc!, false);
        smart.AddPersonalTarget(far);
        // A personal target is entered in the general list too, not just in its own.
        Assert.Equal([near, far], smart.TargetsInSight);
        // The far one wins at distance 9 over the near one at 2, because personal targets are
        // searched first. The range is a squared distance, hence 81 and not 9.
        Assert.Same(far, smart.FindNearesEnemyTarget(out float range));
        Assert.Equal(81f, range, 2);

        far.Die();
        // Searching is also what drops the dead: this call removes the far target from both lists
        // and then falls back to the near one.
        Assert.Same(near, smart.FindNearesEnemyTarget(out _));
        Assert.Empty(smart.PersonalTargets);
        Assert.Equal([near], smart.TargetsInSight);

        smart.RemoveTarget(near, true);
        Assert.Null(smart.FindNearesEnemyTarget(out _));
    }

    [Fact]
    public void In_sight_the_fighter_says_its_attack_phrase_and_behind_a_wall_its_alarm_phrase()
    {
        using var f = new NpcFixture();
        var (npc, smart) = Fighter(f, ActionType.Agressive);
        var voice = npc.gameObject.AddComponent<TalkingObject>();
        npc.NPCPhrases = voice;
        // The two lines differ in length so that the silence tells which was spoken: 1 second
        // gives 2 seconds of quiet for the alarm, 3 seconds give 6 for the attack.
        voice.Phrases =
        [
            new() { Type = PhraseType.Alarm, Clips = [ClipSynth.Sine("alarm", 300f, 1f)], ChanceToProc = 1f },
            new() { Type = PhraseType.Attack, Clips = [ClipSynth.Sine("attack", 300f, 3f)], ChanceToProc = 1f },
        ];
        var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        // The wall is 4 high and centred at 1, so it reaches from -1 to 3. That covers the height
        // of 1.4 used for aiming, between the fighter at 0 and the target at 2.5.
        wall.transform.position = new Vector3(0f, 1f, 1.5f);
        smart.AddTarget(NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 2.5f)), false);
        // Decisions come twice a second; a played line keeps the voice quiet for twice its length.
        f.Step(0.1f);
        Assert.InRange(voice.NextAvaibleTalkTime - Time.time, 1.5f, 2f);

        EngineObject.DestroyImmediate(wall);
        // The alarm's quiet time must end first and a new decision must follow, which takes up to
        // about 2.6 seconds in all. By then at most about half a second of the 6 has run off, so
        // the rest falls between 5 and 6.
        f.Step(2.5f);
        Assert.InRange(voice.NextAvaibleTalkTime - Time.time, 5f, 6f);
    }

    [Fact]
    public void Without_targets_the_fighter_searches_and_hands_the_npc_back_clean_after_half_a_second_and_three()
    {
        using var f = new NpcFixture();
        var (npc, smart) = Fighter(f, ActionType.Agressive);
        var target = NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 30f));
        smart.AddPersonalTarget(target);
        smart.InitBackToDummyLogic();
        target.Die();
        // The return needs half a second and then three more, 3.5 in all. So the fighter must
        // still be in charge after 3 seconds and be gone within the 2 that follow.
        f.Step(3f);
        Assert.Same(smart, npc.CurrentController);
        Assert.True(TestWait.Until(f, () => npc.CurrentControllerType == NPCControllerType.Simple, 2f));
        Assert.False(smart.IsInited);

        // Puts a target into the controller after it was released. The next fighter has to start
        // with empty lists all the same, along with a cleared search time and return flag.
        smart.AddPersonalTarget(NpcFixture.Entity(Faction.Police, Vector3.One));
        npc.ChangeController(NPCControllerType.Smart, out var again);
        var reused = (SmartHumanoidController)again!;
        Assert.Empty(reused.PersonalTargets);
        Assert.Empty(reused.TargetsInSight);
        Assert.Equal(0f, reused.SearchingStartTime);
        Assert.False(reused.ChangeOnDummy);
    }

    [Fact]
    public void The_sight_adds_who_comes_near_once_and_forgets_who_leaves()
    {
        using var f = new NpcFixture();
        var (_, smart) = Fighter(f, ActionType.Agressive);
        var eyes = new GameObject("Eyes");
        // The sensor sits on a child of the controller here, while the hero test puts it on the
        // controller itself; in both cases SmartNpcController is set by hand.
        eyes.transform.SetParent(smart.transform, false);
        var sensor = eyes.AddComponent<NPCSensor>();
        sensor.SmartNpcController = smart;
        sensor.Radius = 10f;
        var officer = NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 20f));
        officer.gameObject.layer = GameLayers.Character;
        officer.gameObject.AddComponent<CapsuleCollider>();
        f.Step(0.5f);
        Assert.Empty(smart.TargetsInSight);
        // The officer starts out of range at 20, comes in at 6, moves closer to 4 without being
        // listed again, and leaves the radius of 10 at the last position.
        foreach (float z in new[] { 6f, 4f, 20f })
        {
            officer.transform.position = new Vector3(0f, 0f, z);
            f.Step(0.5f);
            Assert.Equal(z < 10f ? [officer] : [], smart.TargetsInSight);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Out_of_sight_the_hero_stays_a_target_and_anyone_else_is_forgotten(bool hero)
    {
        using var f = new NpcFixture();
        var (_, smart) = Fighter(f, ActionType.Agressive);
        var sensor = smart.gameObject.AddComponent<NPCSensor>();
        sensor.SmartNpcController = smart;
        sensor.Radius = 10f;
        var go = new GameObject("Target") { layer = GameLayers.Character };
        go.transform.position = new Vector3(0f, 0f, 4f);
        go.AddComponent<CapsuleCollider>();
        HitEntity target;
        if (hero)
        {
            var player = go.AddComponent<Player>();
            // Being a Player component is one part; the interactions manager must also name this
            // player as its own. The other case uses a plain HitEntity with the same body, faction
            // and health.
            new GameObject("Hub").AddComponent<global::Game.Character.PlayerInteractionsManager>().Player = player;
            target = player;
        }
        else target = go.AddComponent<HitEntity>();
        target.Faction = Faction.Police;
        target.Health.Setup(100f, 100f);
        f.Step(0.5f);
        Assert.Equal([target], smart.TargetsInSight);
        go.transform.position = new Vector3(0f, 0f, 30f);
        f.Step(0.5f);
        // At 30 both are well outside the radius of 10. The hero is kept in the list, anyone else
        // is dropped within half a second.
        Assert.Equal(hero ? [target] : [], smart.TargetsInSight);
    }

    [Fact]
    public void A_fighter_beside_its_enemy_punches_him_now_and_then_with_its_fists()
    {
        using var f = new NpcFixture();
        var (npc, smart) = Fighter(f, ActionType.Agressive);
        var officer = NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 1.2f));
        smart.AddTarget(officer, false);
        f.Step(2.5f);
        // Turns lost health back into a number of blows: each takes twice the fist damage.
        float blows = (100f - officer.Health.Current) / (2f * smart.WeaponController!.FistDamage);
        Assert.InRange(blows, 2f, 3f);
        // The blow is credited to the NPC's status, not to the controller that dealt it, which is
        // what the victim's reaction has to go by.
        Assert.Same(npc.StatusNpc, officer.LastHitOwner);
        Assert.Equal(DamageType.MeleeHit, officer.LastDamageType);
    }
}

/// <summary>
/// Covers how long a voice stays quiet after it was asked to speak.
/// </summary>
public class TalkTests
{
    [Theory]
    [InlineData(1f, PhraseType.Greeting, 2f)]
    [InlineData(0f, PhraseType.Greeting, 1f)]
    [InlineData(1f, PhraseType.Attack, 0f)]
    [InlineData(1f, PhraseType.RunOut, 0f)]
    public void A_spoken_line_keeps_the_voice_quiet_for_twice_its_length_a_missed_chance_for_once_and_no_line_for_none(float chance, PhraseType type, float wait)
    {
        using var f = new NpcFixture();
        var voice = new GameObject("Voice").AddComponent<TalkingObject>();
        // A chance below 1 is replaced by -1, so that even a roll of exactly 0 cannot succeed. The
        // attack kind has no entry at all, while running away has one without clips; both must
        // leave the quiet time alone.
        voice.Phrases =
        [
            new() { Type = PhraseType.Greeting, Clips = [ClipSynth.Sine("hi", 300f, 1f)], ChanceToProc = chance < 1f ? -1f : chance },
            new() { Type = PhraseType.RunOut, Clips = [], ChanceToProc = 1f },
        ];
        // Moves the clock off zero, so that a quiet time left at 0 can be told from one set to the
        // present moment.
        f.Step(1f);
        float now = Time.time;
        voice.TalkPhraseOfType(type);
        Assert.Equal(wait == 0f ? 0f : now + wait, voice.NextAvaibleTalkTime, 3);
        float first = voice.NextAvaibleTalkTime;
        // Asked again at once, the voice must not push its quiet time further out; where no line
        // exists it stays at 0.
        voice.TalkPhraseOfType(type);
        Assert.Equal(first, voice.NextAvaibleTalkTime, 3);
    }
}

/// <summary>
/// Covers weapons carried in a case: their place, the choice between them, ammunition, and when a
/// blow or shot really goes out.
/// </summary>
public class SmartWeaponTests
{
    /// <summary>
    /// Builds a case template with a hand placeholder and the weapons wanted below it. The pistol
    /// is added ahead of the bat when both are asked for.
    /// </summary>
    private static GameObject Case(string name, bool pistol, bool bat)
    {
        var t = GameObject.CreateTemplate(name);
        var c = t.AddComponent<WeaponForSmartHumanoidNPC>();
        var hand = GameObject.CreateTemplate("RightHand");
        hand.transform.SetParent(t.transform, false);
        c.RightHandWeaponPlaceholder = hand;
        if (pistol)
        {
            var p = GameObject.CreateTemplate("Pistol");
            p.transform.SetParent(hand.transform, false);
            GameObject.CreateTemplate(global::Game.Weapons.RangedWeapon.MuzzleName).transform.SetParent(p.transform, false);
            var r = p.AddComponent<global::Game.Weapons.RangedWeapon>();
            r.RangedWeaponType = RangedWeaponType.Pistol;
            // A cartridge of 2 and a count of 5 outside it. The tests read AmmoCount as 5
            // afterwards, so the two are not simply added up to 7.
            r.AmmoCartridgeCapacity = 2;
            r.AmmoOutOfCartridgeCount = 5;
        }
        if (bat)
        {
            var b = GameObject.CreateTemplate("Bat");
            b.transform.SetParent(hand.transform, false);
            b.AddComponent<global::Game.Weapons.MeleeWeapon>().MeleeType = MeleeWeaponType.DoubleHand;
        }
        return t;
    }

    /// <summary>
    /// Sets the case and the hand on the template before the NPC is taken, so the copy already has
    /// them when the switch to Smart arms it. The hips bone is used as the hand.
    /// </summary>
    private static (HumanoidNPC npc, SmartHumanoidWeaponController weapons) Armed(NpcFixture f, GameObject weaponCase)
    {
        var t = f.Template(Faction.Gang);
        var links = t.GetComponent<SpecificNPCLinks>()!;
        links.UsingWeapons = weaponCase;
        links.RightHand = t.transform.Find(HumanoidStatusNPC.HipsPath);
        var npc = f.Take(t, Vector3.Zero);
        npc.ChangeController(NPCControllerType.Smart, out var c);
        return (npc, ((SmartHumanoidController)c!).WeaponController!);
    }

    [Fact]
    public void The_case_hangs_in_the_hand_a_gun_comes_first_a_dry_one_gives_way_to_the_bat_and_reuse_restores_the_reserve()
    {
        using var f = new NpcFixture();
        var (npc, weapons) = Armed(f, Case("Case", pistol: true, bat: true));
        Assert.Equal(2, weapons.Weapons.Count);
        var pistol = Assert.IsType<global::Game.Weapons.RangedWeapon>(weapons.CurrentWeapon);
        // Two levels above the pistol is the hand of this NPC, no longer the case the weapon was
        // built in.
        Assert.Same(npc.SpecificNpcLinks!.RightHand, pistol.transform.parent!.parent);
        Assert.Equal(5, pistol.AmmoCount);
        // Asking for the archetype already in hand succeeds and keeps the same weapon.
        Assert.True(weapons.ActivateWeaponByType(WeaponArchetype.Ranged));
        Assert.Same(pistol, weapons.CurrentWeapon);

        // Empty the gun: the fighter's next frame swaps it for the bat, and no gun is chosen while dry.
        pistol.ChangeAmmo(-pistol.AmmoInCartridgeCount);
        pistol.AmmoOutOfCartridgeCount = 0;
        Assert.False(weapons.CheckCurrentWeaponAmmoExist());
        f.Step(0.05f);
        var bat = Assert.IsType<global::Game.Weapons.MeleeWeapon>(weapons.CurrentWeapon);
        Assert.False(pistol.gameObject.activeSelf);
        // Refusal is more than the return value: the bat must stay in hand when no gun with
        // ammunition is found.
        Assert.False(weapons.ActivateWeaponByType(WeaponArchetype.Ranged));
        Assert.Same(bat, weapons.CurrentWeapon);

        // Giving up the controller must empty its weapon list and its hand, or the next NPC served
        // by it would inherit them.
        npc.ChangeController(NPCControllerType.Simple);
        Assert.Empty(weapons.Weapons);
        Assert.Null(weapons.CurrentWeapon);
        npc.ChangeController(NPCControllerType.Smart, out var again);
        var reused = ((SmartHumanoidController)again!).WeaponController!;
        var gun = Assert.IsType<global::Game.Weapons.RangedWeapon>(reused.CurrentWeapon);
        // The reserve was set to 0 above, so a count of 5 shows that it is restored when the
        // weapons are used again.
        Assert.Equal(5, gun.AmmoCount);
    }

    /// <summary>
    /// Holds for either weapon: the fighter has it in hand without being asked, and a request for
    /// the missing archetype fails without taking it away.
    /// </summary>
    [Theory]
    [InlineData(true, WeaponArchetype.Ranged, WeaponArchetype.Melee)]
    [InlineData(false, WeaponArchetype.Melee, WeaponArchetype.Ranged)]
    public void A_single_weapon_is_always_in_hand_and_another_archetype_is_refused(bool pistol, WeaponArchetype held, WeaponArchetype other)
    {
        using var f = new NpcFixture();
        var (_, weapons) = Armed(f, Case(pistol ? "PistolCase" : "BatCase", pistol, !pistol));
        Assert.NotNull(weapons.CurrentWeapon);
        Assert.Equal(held, weapons.CurrentArchetype);
        Assert.True(weapons.ActivateWeaponByType(held));
        Assert.False(weapons.ActivateWeaponByType(other));
        Assert.Equal(held, weapons.CurrentArchetype);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Blows_and_shots_go_out_from_the_animation_states_once_per_entry_not_when_the_fighter_decides(bool pistol, bool animated)
    {
        using var f = new NpcFixture();
        var t = f.Template(Faction.Gang);
        if (pistol) t.GetComponent<SpecificNPCLinks>()!.UsingWeapons = Case("PistolCase", pistol: true, bat: false);
        var npc = f.Take(t, Vector3.Zero);
        // With the animator off the fighter still has its target and its 2.5 seconds to decide,
        // but no animation state is entered, so no blow may land and no shot may be spent.
        npc.NPCAnimator!.enabled = animated;
        npc.ChangeController(NPCControllerType.Smart, out var c);
        var smart = (SmartHumanoidController)c!;
        // A fist needs the target right in front at 1.2, while the pistol case places it 6 away,
        // out of arm's reach.
        var officer = NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, pistol ? 6f : 1.2f));
        smart.AddTarget(officer, false);
        f.Step(2.5f);
        if (pistol)
        {
            var gun = Assert.IsType<global::Game.Weapons.RangedWeapon>(smart.WeaponController!.CurrentWeapon);
            Assert.Equal(animated, gun.AmmoCount < 5);
            return;
        }
        // A plain hit entity loses twice the damage dealt.
        float blows = (100f - officer.Health.Current) / (2f * smart.WeaponController!.FistDamage);
        // As many blows as state entries means one hit per entry: neither a hit on each frame of
        // the punch nor one that goes missing.
        Assert.Equal(animated ? f.Punches.Entries[0] : 0, (int)MathF.Round(blows));
        if (animated) Assert.InRange(blows, 2f, 3f);
    }
}

/// <summary>
/// Guards against animation hooks that still point to a controller which has moved on to another
/// NPC.
/// </summary>
public class NpcHookReuseTests
{
    [Fact]
    public void A_fighter_handed_back_and_reused_by_another_npc_strikes_only_for_the_npc_it_serves()
    {
        using var f = new NpcFixture();
        var t = f.Template(Faction.Gang);
        var first = f.Take(t, Vector3.Zero);
        // The two stand 10 apart, each with an officer 1.2 ahead, so a blow that goes out through
        // the wrong fighter shows up as a wrong owner or a missing loss.
        var second = f.Take(t, new Vector3(10f, 0f, 0f));
        var near1 = NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 1.2f));
        var near2 = NpcFixture.Entity(Faction.Police, new Vector3(10f, 0f, 1.2f));
        first.ChangeController(NPCControllerType.Smart, out var c);
        ((SmartHumanoidController)c!).AddTarget(near1, false);
        // The first NPC must really strike before the exchange, so that its animation hooks have
        // already worked with the controller that is about to change hands.
        f.Step(1.5f);
        Assert.True(near1.Health.Current < 100f);
        // The first hands its fighter back; the second takes that very one from the pool.
        first.ChangeController(NPCControllerType.Simple);
        second.ChangeController(NPCControllerType.Smart, out var reused);
        Assert.Same(c, reused);
        ((SmartHumanoidController)reused!).AddTarget(near2, false);
        // The first fights again, through a fighter of its own: its blows must not go out through the old one.
        first.ChangeController(NPCControllerType.Smart, out var own);
        Assert.NotSame(c, own);
        ((SmartHumanoidController)own!).AddTarget(near1, false);
        // The first officer is already hurt, so his health is noted here to tell new blows from
        // the earlier ones.
        float before = near1.Health.Current;
        f.Step(2f);
        Assert.True(near1.Health.Current < before);
        Assert.Same(first.StatusNpc, near1.LastHitOwner);
        Assert.True(near2.Health.Current < 100f);
        Assert.Same(second.StatusNpc, near2.LastHitOwner);
    }
}

/// <summary>Records the blast it is asked for instead of blowing up.</summary>
public sealed class SpyExplosion : global::Game.Effects.Explosion
{
    /// <summary>
    /// Static, and so shared by all instances and kept between tests; a test that counts blasts has
    /// to clear it first.
    /// </summary>
    public static readonly List<(Vector3 at, HitEntity? owner, GameObject?[]? ignored)> Blasts = new();

    /// <summary>
    /// Does not call the base method, so the place, owner and ignored objects are noted and no
    /// damage is dealt that could disturb the test.
    /// </summary>
    public override void Init(HitEntity? initiator, float maxDamage, float explosionRange, GameObject?[]? ignoredObjects) =>
        Blasts.Add((transform.position, initiator, ignoredObjects));
}

/// <summary>
/// Covers what the animation controller decides: seats, smashes and the reset of the thrown-out
/// flag.
/// </summary>
public class SmartAnimationTests
{
    /// <summary>
    /// The optional action works on the Smart template and runs before the switch, because a
    /// controller copied earlier would not show the change.
    /// </summary>
    private static (HumanoidNPC npc, SmartHumanoidController smart) Fighter(NpcFixture f, Action<GameObject>? setUp = null)
    {
        setUp?.Invoke(f.Smart);
        var npc = f.Take(f.Template(Faction.Gang), Vector3.Zero);
        npc.ChangeController(NPCControllerType.Smart, out var c);
        return (npc, (SmartHumanoidController)c!);
    }

    [Fact]
    public void A_start_in_a_vehicle_plays_its_seat_and_holds_the_fighter_still_for_its_time()
    {
        using var f = new NpcFixture();
        var (npc, smart) = Fighter(f);
        smart.AddTarget(NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 1.2f)), false);
        f.Step(0.1f);
        var anim = smart.AnimationController!;
        anim.StartInCar(2, force: true, driverDead: false);
        Assert.Equal(2, npc.NPCAnimator!.GetInteger("VehicleType"));
        Assert.True(npc.NPCAnimator.GetBool("ForceGet"));
        Assert.False(npc.NPCAnimator.GetBool("DeadInCar"));
        // Noted after the start in the vehicle, since a punch may already have begun in the first
        // tenth of a second.
        int punches = f.Punches.Entries[0];
        // Stops 0.2 seconds short of the holding time, with an enemy in reach throughout. The 1.5
        // seconds after that run well past its end, and the punches must then resume.
        f.Step(SmartHumanoidAnimationController.StartInCarTime - 0.2f);
        Assert.True(anim.CantMove);
        Assert.Equal(punches, f.Punches.Entries[0]);
        f.Step(1.5f);
        Assert.False(anim.CantMove);
        Assert.True(f.Punches.Entries[0] > punches);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_robot_smashes_instead_of_punching_unless_the_hero_stands_close_ahead(bool robot, bool heroAhead, bool smashes)
    {
        using var f = new NpcFixture();
        SpyExplosion.Blasts.Clear();
        var blast = GameObject.CreateTemplate("Smash");
        blast.AddComponent<SpyExplosion>();
        // The robot tag goes on the controller's template, not on the NPC. The blast prefab is set
        // in all cases, so the tag and the hero's place alone make the difference.
        var (npc, smart) = Fighter(f, s =>
        {
            s.tag = robot ? GameTags.Robot : GameTags.Untagged;
            s.GetComponent<SmartHumanoidAnimationController>()!.SmashPrefab = blast;
        });
        if (heroAhead)
        {
            var hero = new GameObject("Hero") { tag = GameTags.Player };
            hero.AddComponent<BoxCollider>().size = new Vector3(1f, 6f, 1f);
            // The hero's box stands on the ground, 6 high, and fills z from 2.5 to 3.5, behind the
            // officer at 1.2 but still ahead of the fighter.
            hero.transform.position = new Vector3(0f, 3f, 3f);
        }
        smart.AddTarget(NpcFixture.Entity(Faction.Police, new Vector3(0f, 0f, 1.2f)), false);
        f.Step(0.7f);
        Assert.Equal(smashes, npc.NPCAnimator!.GetBool("DoSmash"));
        // Accepts either sign of a punch: the flag may already be down again when the state has
        // been entered. For a smashing robot neither may be seen.
        Assert.Equal(!smashes, npc.NPCAnimator.GetBool("DoMelee") || f.Punches.Entries[0] > 0);

        // Called directly, as the test machine has no smash state to trigger it. A single blast in
        // the list also shows that the 0.7 seconds before did not cause one.
        npc.Smash();
        var (at, owner, ignored) = Assert.Single(SpyExplosion.Blasts);
        Assert.Same(npc.StatusNpc, owner);
        Assert.Equal([npc.gameObject], ignored!);
        // The blast is set off one unit ahead of the NPC, with the NPC itself on the list of
        // ignored objects so that its own smash spares it.
        Assert.Equal(npc.transform.position + npc.transform.forward, at);
    }

    [Fact]
    public void The_thrown_out_flag_clears_once_per_entry_at_nine_tenths_of_the_state()
    {
        // Uses a bare host without the NPC fixture, since just an animator and one behaviour are
        // needed.
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("Thrown");
        c.AddParameter("ForceGet", AnimatorControllerParameterType.Bool);
        var m = c.AddLayer("Base Layer").stateMachine;
        var sub = m.AddStateMachine("ForcedExit");
        var clip = new AnimationClip("out", true);
        clip.SetCurve("", "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 1f));
        // The root machine's default state lies inside the sub machine, and the behaviour sits on
        // that sub machine rather than on the state itself.
        m.defaultState = sub.AddState("ThrownOut", clip);
        sub.AddStateMachineBehaviour<ForceGetOutReset>();
        var animator = new GameObject("Npc").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        animator.SetBool("ForceGet", true);
        // 40 steps of 0.02 are 0.8 seconds of a 1 second clip, before the nine-tenths mark; the 12
        // that follow reach 1.04 and pass it.
        for (int i = 0; i < 40; i++) host.Step(0.02f);
        Assert.True(animator.GetBool("ForceGet"));
        for (int i = 0; i < 12; i++) host.Step(0.02f);
        Assert.False(animator.GetBool("ForceGet"));
        animator.SetBool("ForceGet", true);
        // Another second reaches 2.04 and passes nine tenths of the second loop. The state was not
        // entered anew, so the flag set by hand has to survive.
        for (int i = 0; i < 50; i++) host.Step(0.02f);
        Assert.True(animator.GetBool("ForceGet"));
    }
}
