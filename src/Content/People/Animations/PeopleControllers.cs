/*
 * Builds the state machines that choose and blend people's clips, and keeps one controller per
 * host, name and body build. The public getters go through Cached, which runs a Build method on
 * the first request. The player's and the NPC's start from BuildCore, add their own states and
 * transitions, and get a masked arms layer from BuildArms; the pedestrian's and the get-up's are
 * small machines of their own. Parameters are declared before the states that use them. The order
 * in which transitions are added matters throughout: where several could fire, the narrower one is
 * added before the general one.
 */
using Cityborne.Engine;
using static Cityborne.Content.People.Animations.AnimatorNames;
using static Cityborne.Content.People.Animations.ControllerKit;
using C = Cityborne.Content.People.Animations.ClipNames;

namespace Cityborne.Content.People.Animations;

/// <summary>
/// The people's animator controllers, one of each per body build: the player's (every motor
/// parameter, the states it asks about, vehicles, rope, flight, powers), the smart NPC's, the simple
/// pedestrian's ("Walk") and the ragdoll get-up's. Layout in docs/people.md.
/// </summary>
public static class PeopleControllers
{
    public const string PlayerName = "PlayerController", NpcName = "NpcController", PedestrianName = "PedestrianController", GetUpName = "GetUpController";

    // One set per host: a host adds state behaviours to its controllers (the hero's combat hooks), which beside
    // other hosts changed the lists their animators were reading. Only the clips are shared.
    private sealed class Made
    {
        /// <summary>
        /// Keyed by controller name and clip set build. A second ClipSet with the same build gets
        /// the controller made from the first one's clips.
        /// </summary>
        public readonly Dictionary<(string, string), AnimatorController> controllers = new();
    }

    public static AnimatorController Player(ClipSet clips) => Cached(PlayerName, clips, BuildPlayer);
    public static AnimatorController Npc(ClipSet clips) => Cached(NpcName, clips, BuildNpc);
    public static AnimatorController Pedestrian(ClipSet clips) => Cached(PedestrianName, clips, BuildPedestrian);
    public static AnimatorController GetUp(ClipSet clips) => Cached(GetUpName, clips, BuildGetUp);

    private static AnimatorController Cached(string name, ClipSet clips, Func<ClipSet, AnimatorController> build)
    {
        // The service belongs to the current host and is made on first use, so callers must run
        // with the right host current.
        var made = EngineHost.Current.GetService(static _ => new Made()).controllers;
        // The build runs inside the lock, so two threads asking at once get the same instance and
        // not two. If a build throws, nothing is stored and the next call tries again.
        lock (made)
        {
            if (!made.TryGetValue((name, clips.build), out var c)) made[(name, clips.build)] = c = build(clips);
            return c;
        }
    }

    /// <summary>The states both the player and the NPCs move through on foot, in vehicles and in fights.</summary>
    private sealed class Core
    {
        public required AnimatorState grounded, strafe, airborne, land, sitInCar, sitOnBike, deadInCar;
        /// <summary>
        /// Set after the initializer, because the smash state is created later in BuildCore. The
        /// NPC builder compares against it to leave the smash out of its melee behaviours.
        /// </summary>
        public AnimatorState? smash;
        /// <summary>
        /// States that share the exits for falling, water, flight and walls. The player builder
        /// adds the idle variants and the crouch, and must do so before it loops over the list.
        /// </summary>
        public readonly List<AnimatorState> onFoot = new();
    }

    /// <summary>
    /// Adds the shared states and transitions to m, which must belong to k's controller. The player
    /// flag guards what only the player's controller declares: Jump and the two speed multipliers
    /// for walking and for blows. A new parameter used here has to be declared by both callers or
    /// sit behind the flag.
    /// </summary>
    private static Core BuildCore(ControllerKit k, AnimatorStateMachine m, bool player)
    {
        var c = k.clips;
        // Forward blends between neighbouring clips: 0.6 gives half walk and half run.
        var groundedTree = k.Tree1D("Locomotion", Forward, (C.Idle, 0f), (C.Walk, 0.4f), (C.Run, 0.8f), (C.Sprint, 1f));
        var grounded = State(m, Grounded, groundedTree);
        m.defaultState = grounded;
        if (player) { grounded.speedParameter = GroundedSpeedMultiplier; grounded.speedParameterActive = true; }

        // StrafeDir is the X axis and Forward the Y axis, so backing away sits at (0, -0.5) and a
        // step to the right at (0.5, 0).
        var strafeTree = new BlendTree("Strafe", BlendTreeType.FreeformCartesian2D, StrafeDir, Forward);
        strafeTree.AddChild(c[C.Idle], new System.Numerics.Vector2(0f, 0f));
        strafeTree.AddChild(c[C.Walk], new System.Numerics.Vector2(0f, 0.5f));
        strafeTree.AddChild(c[C.Run], new System.Numerics.Vector2(0f, 1f));
        strafeTree.AddChild(c[C.WalkBack], new System.Numerics.Vector2(0f, -0.5f));
        strafeTree.AddChild(c[C.StrafeLeft], new System.Numerics.Vector2(-0.5f, 0f));
        strafeTree.AddChild(c[C.StrafeRight], new System.Numerics.Vector2(0.5f, 0f));
        var strafe = State(m, Strafe, strafeTree);

        // The player blends by Jump: -6 is all fall, 3 is all jump-up, and -1.5 is half of each.
        // The NPC's controller has no Jump, so Forward stands in with a range of 0 to 1.
        var airborne = State(m, "Airborne", k.Tree1D("Air", player ? Jump : Forward, (C.Fall, player ? -6f : 0f), (C.JumpUp, player ? 3f : 1f)));
        var land = State(m, "Land", c[C.Land]);
        var core = new Core
        {
            grounded = grounded, strafe = strafe, airborne = airborne, land = land,
            sitInCar = State(m, "SitInCar", c[C.SitInCar], VehicleTag),
            sitOnBike = State(m, "SitOnBike", c[C.SitOnBike], VehicleTag),
            deadInCar = State(m, "DeadInCar", c[C.DeadInCar], VehicleTag),
        };
        core.onFoot.AddRange([grounded, strafe]);

        If(To(grounded, strafe, 0.2f), Strafe);
        IfNot(To(strafe, grounded, 0.25f), Strafe);
        // Losing the ground again comes first; otherwise the landing plays to 0.7, or is cut short
        // as soon as the person moves.
        IfNot(To(land, airborne, 0.1f), OnGround);
        AtEnd(land, grounded, 0.7f, 0.25f);
        If(To(land, grounded, 0.25f), IsMoving);

        // Vehicles: seated from the start, or dead at the wheel.
        var start = If(Any(m, core.deadInCar, 0f), StartInCar); If(start, DeadInCar);
        // The integer type is fenced in by halves: above 1.5 and below 3.5 leaves 2 and 3 for the
        // bike seat.
        Gt(Lt(If(Any(m, core.sitOnBike, 0f), StartInCar), VehicleType, 3.5f), VehicleType, 1.5f);
        If(Any(m, core.sitInCar, 0f), StartInCar);
        If(To(core.sitInCar, core.deadInCar, 0.3f), DeadInCar);

        // Blows: one state per attack number; the combo moves from state to state.
        foreach (var (value, clip) in MeleeStates)
        {
            var s = State(m, MeleeState(clip), c[clip], MeleeTag);
            if (player) { s.speedParameter = MeleeWeaponAttackSpeed; s.speedParameterActive = true; }
            // Needs both DoMelee and the matching attack number. Because it starts from any state,
            // changing Melee during one blow can lead straight into the next without a return to
            // grounded.
            Eq(If(Any(m, s, 0.08f), DoMelee), Melee, value);
            AtEnd(s, grounded, 0.9f, 0.2f);
        }
        var smash = core.smash = State(m, "Smash", c[C.GroundSmash], MeleeTag);
        If(Any(m, smash, 0.1f), DoSmash);
        AtEnd(smash, grounded, 0.92f, 0.25f);

        // Reactions the game can cross-fade to by name.
        foreach (var name in new[] { C.HitFront, C.HitBack })
            AtEnd(State(m, name, c[name]), grounded, 0.85f, 0.2f);
        // These have no timed exit: the person stays in the state until IsMoving is set or an
        // any-state transition cuts in.
        foreach (var name in new[] { C.Talk, C.Cower, C.Cheer, C.Guard })
            If(To(State(m, name, c[name]), grounded, 0.3f), IsMoving);
        return core;
    }

    /// <summary>Arms and trunk over the legs while a gun is up: aim, fire (at "ShootSpeed"), reload.</summary>
    private static AnimatorControllerLayer BuildArms(ControllerKit k)
    {
        var layer = k.controller.AddLayer(ArmsLayer);
        // The mask starts at the spine's path, so this layer leaves hips and legs to the base
        // layer.
        layer.avatarMask = new AvatarMask(k.clips.rig.paths[(int)BodyRig.B.Spine]);
        var m = layer.stateMachine;
        // Has no clip, so the base layer's arms show while no gun is up.
        var empty = State(m, "Empty", null);
        m.defaultState = empty;
        // The bounds are halves around integer types: 0 and 1 are pistols, 2 to 8 are rifles. The
        // default of -1 is in neither range, so an unarmed person stays in Empty.
        foreach (var (kind, lo, hi) in new[] { ("Pistol", -0.5f, 1.5f), ("Rifle", 1.5f, 8.5f) })
        {
            var aim = State(m, kind + "Aim", k.clips[kind + "Aim"]);
            var shoot = State(m, kind + "Shoot", k.clips[kind + "Shoot"], ShootTag);
            shoot.speedParameter = ShootSpeed; shoot.speedParameterActive = true;
            var reload = State(m, kind + "Reload", k.clips[kind + "Reload"]);
            // Three conditions on one transition. The weapon type is tested only here, on leaving
            // Empty, so a switch between pistol and rifle shows after Strafe has dropped and the
            // arms have passed through Empty again.
            Lt(Gt(If(To(empty, aim, 0.2f), Strafe), RangedWeaponType, lo), RangedWeaponType, hi);
            IfNot(To(aim, empty, 0.25f), Strafe);
            If(To(aim, shoot, 0.05f), RangedWeaponShoot);
            If(To(aim, reload, 0.15f), RangedWeaponRecharge);
            IfNot(To(shoot, aim, 0.1f), RangedWeaponShoot);
            If(To(shoot, reload, 0.15f), RangedWeaponRecharge);
            IfNot(To(shoot, empty, 0.25f), Strafe);
            AtEnd(reload, aim, 0.95f, 0.15f);
            // Both flags must be off: lowering the gun in the middle of a reload doesn't break it
            // off while RangedWeaponRecharge is still set.
            IfNot(To(reload, empty, 0.3f), RangedWeaponRecharge).conditions.Add(new AnimatorCondition { mode = AnimatorConditionMode.IfNot, parameter = Strafe });
        }
        return layer;
    }

    private static AnimatorController BuildPlayer(ClipSet c)
    {
        var k = new ControllerKit(PlayerName, c);
        k.Floats(Forward, Turn, Jump, JumpLeg, StrafeDir);
        k.Multiplier(GroundedSpeedMultiplier); k.Multiplier(MeleeWeaponAttackSpeed); k.Multiplier(ShootSpeed);
        k.Bools(Crouch, OnGround, Strafe, Sprint, IsMoving, IsOnWater, IsFlying, Flying, NearWall, Gliding, UseSuperheroLandings,
            DoMelee, RangedWeaponShoot, RangedWeaponRecharge, JumpOut, ForceGet, DeadInCar, CharacterLeftFromVehicle, DoSmash);
        k.Ints(Melee, MeleeWeaponType, RangedWeaponType, VehicleType, IdleIndex);
        k.Triggers(Reset, Die, ClimbLow, ClimbMedium, ClimbHigh, ShootRopeFly, ShootRopeDrag, RopeFail, GetIn, GetOut, StartInCar,
            SuperPower1, SuperPower2, SuperPower3, SuperPower4, FireBall, DoAbility);
        // Grounded falls to Airborne whenever OnGround is false, so a false default would drop the
        // character before the first value is written. First throws if the name is missing, so
        // these lines must follow the declarations.
        k.controller.parameterList.First(p => p.name == OnGround).defaultBool = true;
        // Zero would count as a pistol in the arms layer; -1 means no gun.
        k.controller.parameterList.First(p => p.name == RangedWeaponType).defaultInt = -1;
        k.controller.parameterList.First(p => p.name == VehicleType).defaultInt = -1;

        var m = k.controller.AddLayer(BaseLayer).stateMachine;
        // Triggers that cut in from anywhere come first: death, reset, vehicles, climbs, rope, powers.
        var death = State(m, "Death", c[C.Death]);
        If(Any(m, death, 0.15f), Die);
        var core = BuildCore(k, m, player: true);
        var grounded = core.grounded;
        If(Any(m, grounded, 0.2f), Reset);
        // Moves the Reset transition, just appended, to the front, ahead of Die and everything
        // BuildCore added. It can't simply be added first, because its target grounded is made by
        // BuildCore.
        m.anyStateTransitions.Insert(0, m.anyStateTransitions[^1]); m.anyStateTransitions.RemoveAt(m.anyStateTransitions.Count - 1);

        // Idle variants, picked by "IdleIndex" while standing still.
        string[] variants = [C.IdleLook, C.IdleStretch, C.IdleShift];
        // IdleIndex 1 to 3 picks a variant and 0 picks none. The transition doesn't use the number
        // up, so while it stays at 2 and the player stands still, Idle_2 starts again after each
        // return to grounded.
        for (int i = 0; i < variants.Length; i++)
        {
            var v = State(m, "Idle_" + (i + 1), c[variants[i]]);
            IfNot(Eq(To(grounded, v, 0.4f), IdleIndex, i + 1), IsMoving);
            AtEnd(v, grounded, 0.95f, 0.4f);
            If(To(v, grounded, 0.2f), IsMoving);
            core.onFoot.Add(v);
        }

        var crouch = State(m, "Crouch", k.Tree1D("Crouch", Forward, (C.CrouchIdle, 0f), (C.CrouchWalk, 0.5f)));
        If(To(grounded, crouch, 0.25f), Crouch);
        IfNot(To(crouch, grounded, 0.25f), Crouch);
        core.onFoot.Add(crouch);

        // Leaving the ground: a jump (rising fast) anticipates, a step off a ledge just falls.
        var jumpStart = State(m, "JumpStart", c[C.JumpStart]);
        foreach (var s in core.onFoot)
        {
            // Added before the plain fall, which needs only the lost ground and would match as
            // well. With Jump at 5 the take-off plays; at 0, or at exactly 2, the character goes
            // straight to Airborne.
            Gt(IfNot(To(s, jumpStart, 0.05f), OnGround), Jump, 2f);
            IfNot(To(s, core.airborne, 0.2f), OnGround);
        }
        AtEnd(jumpStart, core.airborne, 0.9f, 0.15f);
        // Covers a hop so short that the ground is back before the take-off clip has ended.
        If(To(jumpStart, core.land, 0.05f), OnGround);
        var hard = State(m, "HardLand", c[C.HardLand]);
        var hero = State(m, "SuperheroLand", c[C.SuperheroLand]);
        // Three landings, strictest first: at -20 the hero landing if UseSuperheroLandings is set,
        // else the hard one; at -10 the normal one. Jump must still hold its falling value when
        // OnGround turns true, or every landing is soft.
        Lt(If(If(To(core.airborne, hero, 0.05f), OnGround), UseSuperheroLandings), Jump, -15f);
        Lt(If(To(core.airborne, hard, 0.05f), OnGround), Jump, -15f);
        If(To(core.airborne, core.land, 0.05f), OnGround);
        AtEnd(hard, grounded, 0.9f, 0.3f);
        AtEnd(hero, grounded, 0.9f, 0.3f);

        // Water, flight, glide and walls take over from any state on foot or in the air.
        var swim = State(m, "Swim", k.Tree1D("Swim", Forward, (C.TreadWater, 0f), (C.Swim, 0.5f)));
        var fly = State(m, "Fly", k.Tree1D("Fly", Forward, (C.FlyHover, 0f), (C.Fly, 0.6f)));
        var glide = State(m, "Glide", c[C.Glide]);
        var wall = State(m, "WallClimb", k.Tree1D("Wall", Forward, (C.WallClimbDown, -0.3f), (C.WallHang, 0f), (C.WallClimb, 0.3f)));
        // Copies the on-foot list, so the air and landing states added here don't join onFoot
        // itself.
        var modal = new List<AnimatorState>(core.onFoot) { jumpStart, core.airborne, core.land, hard, hero };
        // Swim isn't among the sources, so a swimmer gets to flight, glide or wall only after
        // IsOnWater clears. For the others the order of the four lines is the precedence: water,
        // flight, glide, wall.
        foreach (var s in modal.Concat([fly, glide, wall]))
        {
            if (s != swim) If(To(s, swim, 0.3f), IsOnWater);
            if (s != fly) If(To(s, fly, 0.3f), IsFlying);
            // A flying character ignores Gliding, and likewise NearWall below, until IsFlying
            // clears.
            if (s != glide && s != fly) If(To(s, glide, 0.3f), Gliding);
            if (s != wall && s != fly) IfNot(If(To(s, wall, 0.15f), NearWall), OnGround);
        }
        IfNot(To(swim, grounded, 0.3f), IsOnWater);
        // Added before the airborne exit, which would match too: flight ended on the ground goes
        // straight to grounded, and only flight ended in the air falls.
        If(IfNot(To(fly, grounded, 0.3f), IsFlying), OnGround);
        IfNot(To(fly, core.airborne, 0.3f), IsFlying);
        // Gliding ends in Airborne even on the ground, so the touchdown goes through the three
        // landing checks there.
        IfNot(To(glide, core.airborne, 0.3f), Gliding);
        If(To(wall, grounded, 0.2f), OnGround);
        IfNot(To(wall, core.airborne, 0.2f), NearWall);

        // Climbing over obstacles ("ClimbStart" and "ClimbEnd" events in the clips).
        foreach (var (trigger, clip) in new[] { (ClimbLow, C.ClimbLow), (ClimbMedium, C.ClimbMedium), (ClimbHigh, C.ClimbHigh) })
        {
            var s = State(m, clip, c[clip]);
            // Only the trigger is tested, not the ground or the current state, so whoever sets it
            // must have checked that a climb is possible.
            If(Any(m, s, 0.1f), trigger);
            AtEnd(s, grounded, 0.97f, 0.15f);
        }

        // Rope: shot, flight on the line, drag, miss.
        var ropeShot = State(m, "RopeShot", c[C.RopeShot]);
        var ropeFly = State(m, "RopeFly", c[C.RopeFly]);
        var reshoot = State(m, "RopeReshoot", c[C.RopeReshoot]);
        var ropeDrag = State(m, RopeDrag, c[C.RopeDrag]);
        var fail = State(m, Fail, c[C.RopeFail]);
        If(Any(m, ropeShot, 0.08f), ShootRopeFly);
        If(Any(m, ropeDrag, 0.08f), ShootRopeDrag);
        If(Any(m, fail, 0.1f), RopeFail);
        // The end of the shot splits on Flying: out along the line at 0.8 if it is set, back to
        // grounded at 0.9 if not.
        If(AtEnd(ropeShot, ropeFly, 0.8f, 0.2f), Flying);
        IfNot(AtEnd(ropeShot, grounded, 0.9f, 0.2f), Flying);
        IfNot(To(ropeFly, core.airborne, 0.25f), Flying);
        AtEnd(reshoot, ropeFly, 0.9f, 0.15f);
        AtEnd(ropeDrag, grounded, 0.92f, 0.2f);
        AtEnd(fail, grounded, 0.92f, 0.2f);

        // Vehicles: in through the door (or hauling the driver out), seated, out (or diving out).
        var getIn = State(m, "GetInCar", c[C.GetInCar], VehicleTag);
        var pullOut = State(m, "PullOut", c[C.PullOut], VehicleTag);
        var getOnBike = State(m, "GetOnBike", c[C.GetOnBike], VehicleTag);
        var getOut = State(m, "GetOutCar", c[C.GetOutCar], VehicleTag);
        var jumpOut = State(m, "JumpOutCar", c[C.JumpOutCar], VehicleTag);
        var getOffBike = State(m, "GetOffBike", c[C.GetOffBike], VehicleTag);
        // Order decides here too: with GetIn set, type 2 or 3 mounts the bike even if ForceGet is
        // on, then ForceGet picks the pull-out, and the plain entry takes what is left.
        Gt(Lt(If(Any(m, getOnBike, 0.2f), GetIn), VehicleType, 3.5f), VehicleType, 1.5f);
        If(If(Any(m, pullOut, 0.2f), GetIn), ForceGet);
        If(Any(m, getIn, 0.2f), GetIn);
        // Comes before the bike's exit, so diving out applies to any vehicle type when JumpOut is
        // set.
        If(If(Any(m, jumpOut, 0.1f), GetOut), JumpOut);
        Gt(Lt(If(Any(m, getOffBike, 0.2f), GetOut), VehicleType, 3.5f), VehicleType, 1.5f);
        If(Any(m, getOut, 0.2f), GetOut);
        AtEnd(getIn, core.sitInCar, 0.95f, 0.2f);
        // Hauling the driver out ends in the seat as well, so it needs no separate entry
        // afterwards.
        AtEnd(pullOut, core.sitInCar, 0.95f, 0.2f);
        AtEnd(getOnBike, core.sitOnBike, 0.95f, 0.2f);
        foreach (var s in new[] { getOut, jumpOut, getOffBike }) AtEnd(s, grounded, 0.95f, 0.2f);

        // Powers.
        foreach (var (trigger, clip) in new[] { (SuperPower1, C.SuperPower1), (SuperPower2, C.SuperPower2), (SuperPower3, C.SuperPower3), (SuperPower4, C.SuperPower4), (FireBall, C.FireBall), (DoAbility, C.Ability) })
        {
            // The state takes the clip's name, not the trigger's, so code that looks the state up
            // by name must use the clip's.
            var s = State(m, clip, c[clip]);
            If(Any(m, s, 0.12f), trigger);
            AtEnd(s, grounded, 0.95f, 0.25f);
        }

        // The hero's hands and head are posed after the arms: the off hand on a two-handed grip, the look.
        BuildArms(k).iKPass = true;
        return k.controller;
    }

    private static AnimatorController BuildNpc(ClipSet c)
    {
        var k = new ControllerKit(NpcName, c);
        // Declares no Jump and no multipliers for walking or blows, which is why BuildCore is
        // called with player: false.
        k.Floats(Forward, Turn, StrafeDir);
        k.Multiplier(ShootSpeed);
        k.Bools(OnGround, Strafe, IsMoving, DoMelee, DoSmash, RangedWeaponShoot, RangedWeaponRecharge, ForceGet, DeadInCar);
        k.Ints(Melee, MeleeWeaponType, RangedWeaponType, VehicleType);
        k.Triggers(StartInCar, GetOut);
        k.controller.parameterList.First(p => p.name == OnGround).defaultBool = true;
        k.controller.parameterList.First(p => p.name == RangedWeaponType).defaultInt = -1;
        k.controller.parameterList.First(p => p.name == VehicleType).defaultInt = -1;
        var m = k.controller.AddLayer(BaseLayer).stateMachine;
        var core = BuildCore(k, m, player: false);
        // NPCs fall from grounded and strafe only, and every fall ends in the plain landing: there
        // is no take-off, hard or hero landing here.
        IfNot(To(core.grounded, core.airborne, 0.2f), OnGround);
        IfNot(To(core.strafe, core.airborne, 0.2f), OnGround);
        If(To(core.airborne, core.land, 0.05f), OnGround);
        // Thrown out of a vehicle: "ForceGet" is cleared by the reset on this machine, below.
        var forced = m.AddStateMachine("ForcedExit");
        var thrown = State(forced, "ThrownOut", c[C.JumpOutCar], VehicleTag);
        // Added before GetOut below, so a driver with both set is thrown out. The exit for a dead
        // driver, added in BuildCore, comes before both.
        If(To(core.sitInCar, thrown, 0.1f), ForceGet);
        If(To(core.sitOnBike, thrown, 0.1f), ForceGet);
        AtEnd(thrown, core.grounded, 0.95f, 0.25f);
        // Getting out by himself: from the seat to his feet, then on foot.
        var climbOut = State(forced, "GetOutCar", c[C.GetOutCar], VehicleTag);
        If(To(core.sitInCar, climbOut, 0.1f), GetOut);
        AtEnd(climbOut, core.grounded, 0.95f, 0.25f);
        // No transition leads into these and none of their own leads out, and there is no Die
        // trigger here, so a death has to be started by state name.
        foreach (var name in new[] { C.Death, C.DeathForward })
            State(m, name, c[name]);
        // Must come before the loop below, which finds the shooting states on this layer by their
        // tag.
        BuildArms(k);
        // The fighter's blows and shots go out from its states, at the moment the clip shows them; the smash
        // strikes through its clip's event instead.
        foreach (var layer in k.controller.layers)
            foreach (var s in layer.stateMachine.states)
            {
                // States are picked by tag, so a new blow given MeleeTag before this loop gets the
                // hit behaviour without further work.
                if (s.tag == MeleeTag && s != core.smash) s.AddStateMachineBehaviour<Game.Character.CharacterController.NPCMeleeHitAssistant>();
                else if (s.tag == ShootTag) s.AddStateMachineBehaviour<Game.Character.CharacterController.NPCShootingAssistant>();
            }
        // Sits on the sub-machine rather than on a state, so it covers both ways out of the
        // vehicle.
        forced.AddStateMachineBehaviour<Game.Character.CharacterController.ForceGetOutReset>();
        return k.controller;
    }

    private static AnimatorController BuildPedestrian(ClipSet c)
    {
        var k = new ControllerKit(PedestrianName, c);
        k.Bools(Walk);
        var m = k.controller.AddLayer(BaseLayer).stateMachine;
        var idle = State(m, "Idle", c[C.Idle]);
        var walk = State(m, "Walk", c[C.Walk]);
        m.defaultState = idle;
        If(To(idle, walk, 0.25f), Walk);
        IfNot(To(walk, idle, 0.3f), Walk);
        // These have no timed exit and don't return to idle directly: setting Walk leads to
        // walking, and clearing it then leads to idle.
        foreach (var name in new[] { C.Talk, C.Cower, C.Cheer, C.Run, C.HitFront })
            If(To(State(m, name, c[name]), walk, 0.3f), Walk);
        return k.controller;
    }

    /// <summary>Lies still until told which way to get up; the ragdoll blends into the first frame.</summary>
    private static AnimatorController BuildGetUp(ClipSet c)
    {
        var k = new ControllerKit(GetUpName, c);
        k.Bools(GetUpFromBack, GetUpFromChest);
        var m = k.controller.AddLayer(BaseLayer).stateMachine;
        // Nothing leads back here from the later states, so for another fall the animator has to
        // be put back into this state from outside.
        var down = State(m, "Down", c[C.LieOnBack]);
        m.defaultState = down;
        var back = State(m, GetUpFromBack, c[C.GetUpFromBack]);
        var chest = State(m, GetUpFromChest, c[C.GetUpFromChest]);
        var stand = State(m, "Standing", c[C.Idle]);
        // With no blend time the get-up clip shows in full from its first frame. If both flags are
        // set, the back wins because it is added first.
        If(To(down, back, 0f), GetUpFromBack);
        If(To(down, chest, 0f), GetUpFromChest);
        // Standing starts to take over at 0.98 of the clip, so a wait of the whole clip length
        // ends just after the exit has begun.
        AtEnd(back, stand, 0.98f, 0.1f);
        AtEnd(chest, stand, 0.98f, 0.1f);
        return k.controller;
    }

    /// <summary>Seconds of the two get-up clips (the wake-up waits this long before handing back).</summary>
    public static float GetUpFromBackLength(ClipSet c) => c[C.GetUpFromBack].length;
    public static float GetUpFromChestLength(ClipSet c) => c[C.GetUpFromChest].length;
}
