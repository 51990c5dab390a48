/*
 * Checks the faction table and the city NPC behaviour that rests on standings. The table tests
 * call FactionsData directly and read its warnings from a log captured on the test's own thread.
 * The city tests each build a RigRun, act on the hero or the FactionsManager, and step the host
 * frame by frame so that HUD, movement and fights can catch up. Those that involve fighting end by
 * asserting that the host recorded no exceptions, so an error during a step also fails the test.
 */
using System.Numerics;
using Cityborne.Content.Npc;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Demo;
using Game.Character.Extras;
using Game.GlobalComponent;
using Game.Managers;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Npc;

public class FactionsDataTests
{
    [Fact]
    public void The_authored_table_holds_the_police_friends_the_gangs_feuds_and_the_zombies_against_all()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var log = new CaptureLogSink();
        // The capture must be in place before Load runs, or a warning about the authored table
        // would go unseen.
        using var _ = Debug.CaptureOnThisThread(log);
        var t = FactionsData.Load();
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Warning);
        // First throws when no entry pairs the two factions, so a relation missing from the table
        // fails the test just as a wrong one does.
        Relations Of(Faction a, Faction b) => t.Relations.First(r => r.Pairs(a, b)).TheirRelations;
        Assert.Equal(Relations.Friendly, Of(Faction.Police, Faction.Police));
        Assert.Equal(Relations.Friendly, Of(Faction.Civilian, Faction.Police));
        Assert.Equal(Relations.Friendly, Of(Faction.Military, Faction.Police));
        Faction[] gangs = [Faction.Gang, Faction.Rednecks, Faction.Mafia, Faction.Yakuza];
        foreach (var g in gangs)
        {
            Assert.Equal(Relations.Hostile, Of(g, Faction.Police));
            // Four gangs with three rivals each give twelve lookups, so every feud is asked about
            // in both orders.
            foreach (var other in gangs.Where(o => o != g)) Assert.Equal(Relations.Hostile, Of(g, other));
        }
        foreach (var f in Enum.GetValues<Faction>().Where(f => f is not (Faction.Zombie or Faction.NoneFaction or Faction.Player)))
            Assert.Equal(Relations.Hostile, Of(Faction.Zombie, f));
        Assert.All(t.Defaults, d => Assert.Equal(0f, d.RelationValue));
        Assert.Contains(t.Defaults, d => d.NpcFaction == Faction.Police);
    }

    [Fact]
    public void Entries_with_an_unknown_faction_a_relation_beyond_the_three_or_a_bad_standing_are_skipped_with_one_warning()
    {
        var log = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(log);
        // Only the first relation and the -3 standing survive. A numeric string such as "7" and a
        // bare number such as 2 are refused as relations, and a standing without a value is
        // dropped rather than read as zero. Five bad relations and two bad standings still produce
        // a single warning for the whole parse.
        var t = FactionsData.Parse("""
            { "NpcRelationsList": [
                { "FirstFaction": "Gang", "SecondFaction": "Police", "TheirRelations": "Hostile" },
                { "FirstFaction": "Gang", "SecondFaction": "Police", "TheirRelations": "Allied" },
                { "FirstFaction": "Gang", "SecondFaction": "Police", "TheirRelations": "7" },
                { "FirstFaction": "Gang", "SecondFaction": "Police", "TheirRelations": 2 },
                { "FirstFaction": "Aliens", "SecondFaction": "Police", "TheirRelations": "Hostile" },
                "Gang"
              ],
              "PlayerDefaultRelations": [
                { "NpcFaction": "Gang", "RelationValue": -3 },
                { "NpcFaction": "Mafia", "RelationValue": "lots" },
                { "NpcFaction": "Yakuza" }
              ] }
            """);
        Assert.Single(t.Relations);
        Assert.Equal(Relations.Hostile, t.Relations[0].TheirRelations);
        Assert.Equal([(Faction.Gang, -3f)], t.Defaults.Select(d => (d.NpcFaction, d.RelationValue)));
        Assert.Single(log.Entries, e => e.Type == LogType.Warning);

        // Clearing first lets the next Single count only the warning from the unreadable text,
        // which must yield an empty table and not throw.
        log.Clear();
        Assert.Empty(FactionsData.Parse("{ not json").Relations);
        Assert.Single(log.Entries, e => e.Type == LogType.Warning);
    }
}

public class NpcInCityTests(ITestOutputHelper output)
{
    [Fact]
    public void In_the_city_crimes_light_the_stars_under_the_map_and_the_progress_reset_clears_the_saved_standings()
    {
        using var run = new RigRun();
        var factions = FactionsManager.Instance;
        var row = EngineObject.FindObjectOfType<WantedStarsHud.StarRow>()!;
        for (int i = 0; i < 10; i++) factions.CommitedACrime();
        run.Host.Step(RigRun.Dt);
        // The row is read after a step, and ten crimes light exactly five icons.
        Assert.Equal(5, row.icons.Count(i => i.color == WantedStarsHud.Lit));
        // Handing back five points must also turn stars off: the lit count falls from five to two
        // on the next step.
        factions.ChangePlayerRelations(Faction.Police, 5f);
        run.Host.Step(RigRun.Dt);
        Assert.Equal(2, row.icons.Count(i => i.color == WantedStarsHud.Lit));

        factions.ChangePlayerRelations(Faction.Gang, -4f);
        factions.SavePlayerRelations();
        // Proves the array was really saved, so the null after the reset can only come from the
        // clearing.
        Assert.NotNull(BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName));
        BaseProfile.ClearBaseProfileWithoutSystemSettings();
        Assert.Null(BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName));
    }

    [Fact]
    public void Punching_five_police_officers_down_is_ten_crimes_and_five_stars_and_a_gangster_hit_is_none()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var factions = FactionsManager.Instance;
        // A set, because PunchOfficer may return the same officer again: ten punches must land on
        // five different officers, two each. A null return adds nobody, and the count below then
        // exposes the missed punch.
        var officers = new HashSet<HumanoidStatusNPC>();
        for (int i = 0; i < 10; i++)
        {
            if (NpcInstaller.PunchOfficer(hero) is { } o) officers.Add(o);
            // Steps 48 frames between punches, so each blow has time to play out before the next
            // one starts.
            for (int k = 0; k < 48; k++) run.Host.Step(RigRun.Dt);
        }
        Assert.Equal(5, officers.Count);
        Assert.All(officers, o => Assert.False(o.gameObject.activeSelf));
        Assert.Equal(-10f, factions.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(5, factions.WantedStars);

        // Brings the police standing back from -10 to 0, so that any penalty wrongly charged for
        // hitting the gangster would show in the last check.
        factions.ChangePlayerRelations(Faction.Police, Relations.Neutral);
        var gangster = NpcInstaller.Standing("Gang_Green_0", Faction.Gang, hero.transform.position + hero.transform.forward, hero.transform.position)!;
        hero.Attack(gangster);
        Assert.True(gangster.Health.Current < gangster.Health.Max);
        Assert.Equal(0f, factions.GetPlayerRelationsValue(Faction.Police));
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void In_the_harbour_yard_the_zombies_come_for_the_hero_strike_him_and_count_when_they_fall()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        // A huge health pool keeps the hero alive through 360 frames of attacks, since his death
        // would cut the chase short.
        hero.Health.Setup(1e6f, 1e6f);
        var enemies = EngineObject.FindObjectsOfType<EnemyAI>();
        Assert.Equal(ZombieYard.DefaultZombies + ZombieYard.DefaultWorms, enemies.Length);
        Assert.All(enemies, e => Assert.True(ZombieYard.Area.Contains(e.transform.position.X, e.transform.position.Z)));

        // The hero is moved before the first distance is taken, so his own jump to the centre does
        // not count as the zombies closing in.
        TapToWalk.Teleport(hero, ZombieYard.Centre, 0f);
        var before = enemies.Average(e => Vector3.Distance(e.transform.position, hero.transform.position));
        bool struck = false;
        // The flag latches: once an EnemyAI has landed a hit, later hits from anything else cannot
        // clear it.
        hero.OnHitEvent += a => struck |= a is EnemyAI;
        for (int i = 0; i < 360; i++) run.Host.Step(RigRun.Dt);
        var after = enemies.Average(e => Vector3.Distance(e.transform.position, hero.transform.position));
        output.WriteLine($"mean distance {before:0.0} -> {after:0.0} m");
        Assert.True(after < before - 3f, "the zombies did not close in");
        Assert.True(struck, "no zombie or worm struck the hero");
        Assert.All(enemies, e => Assert.True(ZombieYard.Area.Contains(e.transform.position.X, e.transform.position.Z), $"{e.name} left the yard"));

        for (int i = 0; i < 6; i++) NpcInstaller.ShootNearestZombie(hero);
        run.Host.Step(RigRun.Dt);
        var counter = ZombieHUD.Instance!;
        // The nearest target may be a zombie or a worm, so only the sum of both counters is fixed:
        // six shots bring down two.
        Assert.Equal(2, counter.zombies + counter.worms);
        Assert.Contains($"ZOMBIES {counter.zombies}", counter.Text!.text);
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void The_tap_script_walks_the_hero_by_clicks_and_then_up_to_the_gangster_he_punches_down()
    {
        using var run = new RigRun();
        // The navigation is baked before the script starts, because its clicks have to walk the
        // hero through the city.
        Cityborne.Content.City.CityNavigation.Bake(run.City);
        var hero = run.Rig.Player!;
        run.Host.Step(RigRun.Dt);
        var start = hero.transform.position;
        var cheats = EngineObject.FindObjectOfType<CheatManager>()!;
        var script = new GameObject("Script").AddComponent<Cityborne.Content.GamePlay.RigScriptPlayer>();
        script.steps = NpcScriptPlayback.Prepare(NpcScripts.Tap, cheats);
        HumanoidStatusNPC? gangster = null;
        float farthest = 0f;
        // The cap of 2400 frames ends the loop if the script stalls, and the Finished check below
        // then reports it.
        for (int i = 0; i < 60 * 40 && !script.Finished; i++)
        {
            run.Host.Step(RigRun.Dt);
            // Keeps the greatest distance reached, not the last one, so a script that leads him
            // back toward his start still passes.
            farthest = MathF.Max(farthest, Vector3.Distance(start, hero.transform.position));
            // Inactive objects are searched too, because a downed NPC may be switched off. The
            // first gangster found is kept, so the later checks look at one and the same man.
            gangster ??= EngineObject.FindObjectsOfType<HumanoidStatusNPC>(true).FirstOrDefault(n => n.Faction == Faction.Gang);
        }
        output.WriteLine($"farthest {farthest:0.0} m, gangster {(gangster == null ? "none" : gangster.Dead ? "down" : "standing")}");
        Assert.True(script.Finished);
        Assert.True(farthest > 4f, $"the clicks walked the hero only {farthest} m");
        Assert.NotNull(gangster);
        Assert.True(gangster!.Dead, "the gangster was not punched down");
        // Ties the death to the hero's own blow and rules out any other cause.
        Assert.Same(hero, gangster.LastHitOwner);
        Assert.Empty(run.Host.Exceptions);
    }
}
