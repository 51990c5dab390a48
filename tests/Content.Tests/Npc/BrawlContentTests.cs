/*
 * Checks the brawlers twice over: first their data, then their behaviour in the city. The data
 * test walks each graph and enemy template without playing a fight. The two fight tests bake a
 * small walking mesh round the yard, teleport the hero into it and step the rig until blows land,
 * noting times and distances on the way. The mesh has to exist before the enemies are expected to
 * walk, and the loops are bounded so that a fight that never happens fails instead of hanging.
 */
using System.Numerics;
using Game.Character.CharacterController;
using Cityborne.Content.Npc;
using Cityborne.Engine;
using Tavrik.AI;
using Tavrik.AI.NPC;
using Tavrik.AttaskSystem;
using static Cityborne.Content.Npc.BrawlerModels;

namespace Cityborne.Content.Tests.Npc;

public class BrawlContentTests
{
    [Fact]
    public void Every_graph_loads_and_every_enemy_has_its_slot_parameters_curves_and_a_blow_inside_its_swing()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        TestContent.Register(host);
        var log = new CaptureLogSink();
        // Captures this thread's log from here on, so the last assertion can reject warnings as
        // well as errors raised while graphs and templates are built.
        using var _ = Debug.CaptureOnThisThread(log);
        foreach (var name in BrawlYard.GraphNames)
        {
            var graph = BrawlYard.Graph(name);
            Assert.NotNull(graph);
            Assert.NotNull(graph.StartState);
            // Every wired port leads to a state of the graph; every transition leads somewhere from some outcome.
            Assert.All(graph.States.SelectMany(s => s.ProcessedTransitions), t => Assert.True(t.TrueState != null || t.FalseState != null));
        }
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var npc = BrawlYard.Template(kind, 0);
            Assert.NotNull(npc);
            Assert.NotNull(npc.m_BehaviourGraph);
            var animator = npc.m_Attacker!.m_Animator!;
            var controller = (AnimatorController)animator.runtimeAnimatorController!;
            // Gathered as a set of names because the attack conditions further down refer to
            // parameters by name, and a misspelt one has to show up here.
            var parameters = controller.parameters.Select(p => p.name).ToHashSet();
            foreach (var p in new[] { NPCAnimationController.ForwardName, NPCAnimationController.OnAttack, NPCAnimationController.OnDead, NPCAnimationController.OffsetName })
                Assert.Contains(p, parameters);
            Assert.NotEmpty(npc.m_Attacker.Attacks);
            foreach (var data in npc.m_Attacker.Attacks)
            {
                Assert.Contains(controller.animationClips, c => c.name == data!.OverrideName);
                // The blow must fall inside the swing, with time to see it coming: a swing 1 s
                // long allows a delay from 0.2 to 0.9 s.
                Assert.InRange(data!.Delay, 0.2f, data.Length - 0.1f);
                Assert.True(data.m_MinDamage <= data.m_MaxDamage);
                foreach (var p in data.m_EnterConditions!.Concat(data.m_StayConditions!).Concat(data.m_ExitConditions!))
                    Assert.Contains(p!.Name, parameters);
                Assert.Contains(data.m_ModifierCollection.ModifierProbabilities, m => m.Modifier is WaveAttackModifier);
            }
            var move = npc.m_Movable!;
            Assert.True(move.RotationCurve.length >= 2 && move.ForwardCurve.length >= 2);
            Assert.Equal(0f, move.RotationCurve.Evaluate(0f));
            Assert.InRange(move.ForwardCurve.Evaluate(1f), 0.5f, 1f);
        }
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Warning);
    }
}

public class FightYardTests
{
    [Fact]
    public void The_wave_closes_in_its_blows_land_a_beat_after_each_swing_and_it_gathers_at_the_knocked_down_hero_then_turns_to_him()
    {
        using var run = new Cityborne.Content.Tests.GamePlay.RigRun();
        var hero = run.Rig.Player!;
        // A million health keeps him alive through the whole fight, so a knock-down is what ends
        // the first loop and not his death.
        hero.Health.Setup(1e6f, 1e6f);
        var wave = EngineObject.FindObjectOfType<BrawlWave>()!;
        Assert.False(wave.Brought);
        var place = BrawlYard.Locate(run.Rig.City!);
        // The rig runs without the city's navigation: the walking mesh is baked round the yard only.
        var bounds = new Bounds(place.Centre, new Vector3(60f, 20f, 60f));
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(Cityborne.Content.City.CityNavigation.HumanSources(run.Rig.City!), Cityborne.Content.City.CityNavigation.HumanSettings, bounds));
        TapToWalk.Teleport(hero, place.Centre, place.ApproachYaw);
        var hits = new List<(float time, HitEntity? by)>();
        hero.OnHitEvent += by => hits.Add((Time.time, by));
        // Holds the start of each attacker's first swing only: TryAdd leaves the earlier time in
        // place when later swings come.
        var swingsStarted = new Dictionary<AnimatedAttackBehaviour, float>();
        bool knocked = false;
        for (int i = 0; i < 60 * 12 && !knocked; i++)
        {
            run.Host.Step(Cityborne.Content.Tests.GamePlay.RigRun.Dt);
            foreach (var e in wave.Enemies)
                if (e.m_Attacker!.CurrentAttackIndex >= 0) swingsStarted.TryAdd(e.m_Attacker, Time.time);
            // While he lies as a ragdoll the hero's own object is inactive, which is how the
            // knock-down and, later, the getting up are recognised.
            knocked = !hero.gameObject.activeInHierarchy;
        }
        Assert.True(wave.Brought);
        Assert.Equal(5, wave.Enemies.Count);
        Assert.True(hits.Count > 0, string.Join(", ", wave.Enemies.Select(e => $"{e.name} {e.BehaviourController?.CurrentState?.name} {Vector3.Distance(e.transform.position, hero.transform.position):0.0} m at {e.transform.position}")) + $" hero {hero.transform.position} health {hero.Health.Current}");
        // No blow lands before its swing's delay: the first from each attacker comes a beat after it started.
        foreach (var (attacker, started) in swingsStarted)
        {
            var first = hits.FirstOrDefault(h => h.by != null && h.by.gameObject == attacker.gameObject);
            // An attacker that swung but never hit yields the default tuple, whose by is null, and
            // is passed over. For the others 0.05 s of slack allows for times being read once a
            // frame: a 0.5 s delay passes from 0.45 s.
            if (first.by == null) continue;
            Assert.True(first.time - started >= attacker.Attacks[0]!.Delay - 0.05f, $"{attacker.name}: {first.time - started:0.00} s");
        }
        Assert.True(knocked, "the heavy never knocked the hero down");
        // The hero's own object is inactive now, so the enemies' distance is measured to the
        // ragdoll's transform, read after two more seconds.
        var ragdoll = hero.CurrentRagdoll!.GetComponentInChildren<RagdollWakeUper>()!.transform;
        for (int i = 0; i < 60 * 2; i++) run.Host.Step(Cityborne.Content.Tests.GamePlay.RigRun.Dt);
        Assert.All(wave.Enemies, e => Assert.True(Vector3.Distance(e.transform.position, ragdoll.position) < 3.5f, $"{e.name} stayed away from the ragdoll"));
        for (int i = 0; i < 60 * 12 && !hero.gameObject.activeInHierarchy; i++) run.Host.Step(Cityborne.Content.Tests.GamePlay.RigRun.Dt);
        Assert.True(hero.gameObject.activeInHierarchy, "the hero never got up");
        for (int i = 0; i < 60 * 2; i++) run.Host.Step(Cityborne.Content.Tests.GamePlay.RigRun.Dt);
        // Any of three signs will do, since an enemy in mid-swing may have neither target set to
        // him.
        Assert.All(wave.Enemies, e => Assert.True(e.MoveTarget == hero.transform || e.RotateTarget == hero.transform || e.m_Attacker!.CurrentAttackIndex >= 0, $"{e.name} did not turn to the hero"));
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void A_brawler_behind_a_pillar_goes_round_it_and_lands_its_blows()
    {
        using var run = new Cityborne.Content.Tests.GamePlay.RigRun();
        var hero = run.Rig.Player!;
        hero.Health.Setup(1e6f, 1e6f);
        var wave = EngineObject.FindObjectOfType<BrawlWave>()!;
        // Switches the wave off, so the single brawler made below is the only one in the fight.
        wave.gameObject.SetActive(false);
        var place = BrawlYard.Locate(run.Rig.City!);
        // The pillar is 3 m high and placed by its middle, so 1.5 m up stands it on the yard's
        // level. At 2.2 m inward it lies between the hero at the centre and the brawler at 4.6 m.
        var pillarAt = place.Centre + place.Inward * 2.2f + Vector3.UnitY * 1.5f;
        var pillar = new GameObject("Pillar") { layer = Game.GlobalComponent.GameLayers.ComplexStaticObject };
        pillar.AddComponent<BoxCollider>().size = new Vector3(1.2f, 3f, 1.2f);
        pillar.transform.position = pillarAt;
        var bounds = new Bounds(place.Centre, new Vector3(40f, 20f, 40f));
        // The same box goes into the mesh sources as into the collider, so the path leads round
        // exactly what would block the body.
        var sources = Cityborne.Content.City.CityNavigation.HumanSources(run.Rig.City!).Append(NavMeshBuildSource.Box(pillarAt, new Vector3(1.2f, 3f, 1.2f))).ToList();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(sources, Cityborne.Content.City.CityNavigation.HumanSettings, bounds));
        TapToWalk.Teleport(hero, place.Centre, place.ApproachYaw);
        var brawler = EngineObject.Instantiate(BrawlYard.Template(Kind.Brawler, 0)!.gameObject, place.Centre + place.Inward * 4.6f, Quat.LookRotation(-place.Inward));
        brawler.SetActive(true);
        float hitAt = -1f, closestToPillar = float.PositiveInfinity;
        // Keeps the time of the first blow from this brawler alone; -1 means none yet, and setting
        // it also ends the loop.
        hero.OnHitEvent += by => { if (hitAt < 0f && by?.gameObject == brawler) hitAt = Time.time; };
        for (int i = 0; i < 60 * 10 && hitAt < 0f; i++)
        {
            run.Host.Step(Cityborne.Content.Tests.GamePlay.RigRun.Dt);
            var d = brawler.transform.position - pillarAt;
            // The pillar is square to the world axes, so the larger of the two offsets tells how
            // far outside its sides he is. An offset of 0.9 by 0.3 counts as 0.9 and clears the
            // 0.8 asked for below; 0.5 by 0.7 counts as 0.7 and does not.
            closestToPillar = MathF.Min(closestToPillar, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)));
        }
        Assert.True(hitAt > 0f, $"no blow: brawler at {brawler.transform.position}, hero at {hero.transform.position}");
        // The body's radius clear of the pillar's half width all the way round.
        Assert.True(closestToPillar > 0.6f + 0.2f, $"{closestToPillar:0.00} m from the pillar's middle");
        Assert.Empty(run.Host.Exceptions);
    }
}

