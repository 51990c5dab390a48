/*
 * Checks how the factions manager tells friend from foe, and how crimes, time, saves and the
 * player's death move his standing. Relations between other factions come from a table, while the
 * player's standing with a faction is a number read as hostile, neutral or friendly. Crimes lower
 * the standing with the police and their friends, and the stars follow from the police figure.
 * Tests that need a save write it before making the manager, which loads as it wakes.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.ai;

public class FactionsTests
{
    [Fact]
    public void Relations_are_asked_none_first_then_sameness_then_the_players_standing_then_the_table()
    {
        using var fx = new FactionsFixture();
        var m = fx.Manager();
        m.ChangePlayerRelations(Faction.Police, Relations.Hostile);
        m.ChangePlayerRelations(Faction.Gang, 12f);
        Assert.Equal(Relations.Friendly, m.GetRelations(Faction.Player, Faction.Player));
        // NoneFaction wins over sameness: paired with itself it is neutral, while Player with
        // Player is friendly.
        Assert.Equal(Relations.Neutral, m.GetRelations(Faction.NoneFaction, Faction.Police));
        Assert.Equal(Relations.Neutral, m.GetRelations(Faction.NoneFaction, Faction.NoneFaction));
        Assert.Equal(Relations.Hostile, m.GetRelations(Faction.Police, Faction.Player));
        Assert.Equal(m.GetPlayerRelations(Faction.Police), m.GetRelations(Faction.Player, Faction.Police));
        Assert.Equal(Relations.Friendly, m.GetRelations(Faction.Player, Faction.Gang));
        Assert.Equal(Relations.Hostile, m.GetRelations(Faction.Police, Faction.Gang));
        Assert.Equal(Relations.Hostile, m.GetRelations(Faction.Gang, Faction.Police));
        // Instance throws in a host that holds no manager. The first host is disposed here and
        // again when fx ends, so disposing twice has to work.
        Assert.Throws<InvalidOperationException>(() => { fx.Host.Dispose(); using var other = new EngineHost(); _ = FactionsManager.Instance; });
    }

    [Theory]
    [InlineData(-10f, Relations.Hostile)]
    [InlineData(-25f, Relations.Hostile)]
    [InlineData(-9.9f, Relations.Neutral)]
    [InlineData(9.9f, Relations.Neutral)]
    [InlineData(10f, Relations.Friendly)]
    public void A_standing_reads_hostile_at_minus_ten_and_friendly_at_ten(float standing, Relations expected)
    {
        var r = new PlayerRelations(Faction.Gang, standing);
        Assert.Equal(expected, r.CurrentRelations);
        // The undefined value 7 leaves the number alone, while Hostile overwrites it with the
        // bound, so even -25 becomes -10.
        r.CurrentRelations = (Relations)7;
        Assert.Equal(standing, r.RelationValue);
        r.CurrentRelations = Relations.Hostile;
        Assert.Equal(-10f, r.RelationValue);
    }

    [Fact]
    public void A_pair_the_table_lacks_is_appended_once_as_neutral_and_a_faction_is_not_its_own_friend_there()
    {
        using var fx = new FactionsFixture();
        var m = fx.Manager(table: []);
        // The first question adds the row; asking with the pair reversed finds that same row
        // instead of adding a second.
        Assert.Equal(Relations.Neutral, m.GetNpcRelations(Faction.Yakuza, Faction.Mafia));
        Assert.Equal(Relations.Neutral, m.GetNpcRelations(Faction.Mafia, Faction.Yakuza));
        Assert.Single(m.NpcRelationsList);
        m.NpcRelationsList[0].TheirRelations = Relations.Hostile;
        Assert.Equal(Relations.Hostile, m.GetRelations(Faction.Mafia, Faction.Yakuza));
        // GetNpcRelations does not apply the sameness rule of GetRelations, so Police with Police
        // is neutral when the table has no row for it.
        Assert.Equal(Relations.Neutral, m.GetNpcRelations(Faction.Police, Faction.Police));
    }

    [Fact]
    public void Ten_crimes_make_five_stars_with_the_police_and_their_friends_and_an_eleventh_only_marks_the_time()
    {
        using var fx = new FactionsFixture();
        var m = fx.Manager();
        // Each crime costs 1 point. Military and Civilian fall too because Table calls them
        // friendly to Police, while the hostile Gang stays at 0. Ten points make five stars at two
        // points a star.
        for (int i = 0; i < 10; i++) m.CommitedACrime();
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Military));
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Civilian));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Gang));
        Assert.Equal(5f, m.CopRelationSlider!.value);
        Assert.Equal(10f, m.CopRelationSubSlider!.value);
        // Time moves on so that the last assertion can tell the eleventh crime's time from that of
        // the first ten.
        fx.Step(1f);
        m.CommitedACrime();
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Military));
        Assert.Equal(Time.time, m.LastCrimeTime);
    }

    /// <summary>
    /// Stars are the magnitude halved, rounded down and held to 5: 5 gives 2.5 and so 2, 1.9 gives
    /// 0, 14 gives 7 and so 5. The sign plays no part, and the second slider shows the magnitude
    /// held to 10.
    /// </summary>
    [Theory]
    [InlineData(-5f, 2, 5f)]
    [InlineData(5f, 2, 5f)]
    [InlineData(-1.9f, 0, 1.9f)]
    [InlineData(-14f, 5, 10f)]
    public void The_stars_count_whole_twos_of_the_police_standings_magnitude(float standing, int stars, float sub)
    {
        using var fx = new FactionsFixture();
        var m = fx.Manager();
        m.ChangePlayerRelations(Faction.Police, standing);
        Assert.Equal(stars, m.WantedStars);
        Assert.Equal(stars, m.CopRelationSlider!.value);
        Assert.Equal(sub, m.CopRelationSubSlider!.value, 4);
    }

    [Fact]
    public void A_police_friendly_victim_counts_once_while_in_use_and_again_after_its_object_is_reused()
    {
        using var fx = new FactionsFixture();
        var m = fx.Manager();
        var template = new GameObject("Civilian");
        template.AddComponent<HitEntity>().Faction = Faction.Civilian;
        template.SetActive(false);
        var civilian = fx.Pool.GetFromPool(template).GetComponent<HitEntity>()!;
        var gangster = new GameObject("Gangster").AddComponent<HitEntity>();
        gangster.Faction = Faction.Gang;

        // Three attacks on one civilian cost a single point. The gangster costs none, as the table
        // has Gang hostile to Police.
        for (int i = 0; i < 3; i++) m.PlayerAttackHuman(civilian);
        m.PlayerAttackHuman(gangster);
        Assert.Equal(-1f, m.GetPlayerRelationsValue(Faction.Police));

        fx.Pool.ReturnToPool(civilian.gameObject);
        var again = fx.Pool.GetFromPool(template).GetComponent<HitEntity>()!;
        // The pool hands back the same instance, so remembering victims by identity alone would
        // miss the second charge; the trip through the pool has to clear the mark.
        Assert.Same(civilian, again);
        m.PlayerAttackHuman(again);
        Assert.Equal(-2f, m.GetPlayerRelationsValue(Faction.Police));
    }

    [Fact]
    public void The_police_lose_attention_twenty_seconds_after_the_last_crime_and_warm_up_to_zero()
    {
        using var fx = new FactionsFixture();
        var m = fx.Manager();
        fx.Step(0.1f);
        for (int i = 0; i < 10; i++) m.CommitedACrime();
        // 19.9 s is just inside the 20 s of attention, so nothing has recovered yet. Six seconds
        // more leave about 5.9 s of recovery at one tick of 0.5 a second: -7.5 or -7, and either
        // gives 3 stars.
        fx.Step(19.9f);
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Police));
        fx.Step(6f);
        // Five or six ticks of +0.5 by now.
        Assert.InRange(m.GetPlayerRelationsValue(Faction.Police), -7.5f, -7f);
        Assert.Equal(m.GetPlayerRelationsValue(Faction.Police), m.GetPlayerRelationsValue(Faction.Military));
        Assert.Equal(3, m.WantedStars);
        // From -7.5 the way to zero takes 15 ticks, so 20 s leave spare ones that must not push
        // the standing above 0.
        fx.Step(20f);
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Civilian));
        Assert.Equal(0f, m.CopRelationSlider!.value);
    }

    [Fact]
    public void Saving_keeps_all_but_police_and_civilians_and_loading_takes_those_from_untouched_defaults()
    {
        using var fx = new FactionsFixture();
        var defaults = FactionsFixture.Defaults();
        var first = fx.Manager(defaults);
        first.ChangePlayerRelations(Faction.Gang, -3f);
        first.ChangePlayerRelations(Faction.Police, -4f);
        first.ChangePlayerRelations(Faction.Civilian, -4f);
        first.SavePlayerRelations();
        Assert.Equal([(int)Faction.Gang, (int)Faction.Military], BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName)!);
        EngineObject.DestroyImmediate(first.gameObject);

        for (int load = 0; load < 2; load++)
        {
            var m = fx.Manager(defaults);
            Assert.Equal(-3f, m.GetPlayerRelationsValue(Faction.Gang));
            Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Police));
            Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Civilian));
            // Both rounds share the defaults list. If the manager wrote this into those entries
            // instead of its own copies, the second round would start at -6 and not at 0.
            m.ChangePlayerRelations(Faction.Police, -6f);
            EngineObject.DestroyImmediate(m.gameObject);
        }
        Assert.All(defaults, d => Assert.Equal(0f, d.RelationValue));

        FactionsManager.ClearPlayerRelations();
        Assert.Equal(0f, fx.Manager(defaults).GetPlayerRelationsValue(Faction.Gang));
    }

    /// <summary>
    /// Factions and standings pair up by index; 3 is Gang and 7 is Mafia. A surplus entry, an
    /// unknown faction or a standing that is not finite loses only its own pair. An element of the
    /// wrong type or a missing one makes the whole save unusable: both standings stay at the
    /// default 0 and one warning is logged.
    /// </summary>
    public static TheoryData<string, object[], object[], float, float, bool> DamagedSaves() => new()
    {
        // case, stored factions, stored standings, then the Gang and Mafia standings read and whether one warning is logged
        { "longer factions", [3, 7], [-3f], -3f, 0f, false },
        { "longer standings", [3], [-3f, -8f], -3f, 0f, false },
        { "unknown faction", [3, 99, 7], [-3f, -1f, -2f], -3f, -2f, false },
        { "not finite", [3, 7], [float.NaN, -2f], 0f, -2f, false },
        { "text element", [3, 7], [-3f, "lots"], 0f, 0f, true },
        { "text faction", ["gang", 7], [-3f, -2f], 0f, 0f, true },
        { "missing element", [3, null!, 7], [-3f, -1f, -2f], 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_costs_no_other_standing(string _, object[] factions, object[] standings, float gang, float mafia, bool warns)
    {
        using var fx = new FactionsFixture();
        Write(FactionsManager.PlayerRelationsFactionsArrayName, factions);
        Write(FactionsManager.PlayerRelationsValuesArrayName, standings);
        var m = fx.Manager([new(Faction.Gang, 0f), new(Faction.Mafia, 0f), new(Faction.Police, 0f)]);
        Assert.Equal(gang, m.GetPlayerRelationsValue(Faction.Gang));
        Assert.Equal(mafia, m.GetPlayerRelationsValue(Faction.Mafia));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(warns ? 1 : 0, fx.Logs.Entries.Count(e => e.Type == LogType.Warning));
    }

    private static void Write(string key, object[] values)
    {
        // The length goes under its own key and each element under key plus index. The length
        // counts nulls, which are not stored, so [3, null, 7] claims three elements but has only 0
        // and 2.
        BaseProfile.StoreValue(values.Length, key + BaseProfile.ArrayLengthInteline);
        for (int i = 0; i < values.Length; i++)
            if (values[i] != null) BaseProfile.StoreValue(values[i], key + i);
    }
}

public class WantedAtDeathTests
{
    [Fact]
    public void A_death_leaves_the_police_and_their_friends_neutral_and_the_stars_dark()
    {
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        using var f = new Cityborne.Game.Tests.player.DeathFixture();
        var go = new GameObject("FactionsManager");
        go.SetActive(false);
        var m = go.AddComponent<FactionsManager>();
        m.PlayerDefaultRelations = FactionsFixture.Defaults();
        m.NpcRelationsList = FactionsFixture.Table();
        go.SetActive(true);
        // Eight crimes put the police at -8, which is four stars. Gang gets a standing of its own
        // to show that death clears the police and their friends but not the rest.
        for (int i = 0; i < 8; i++) m.CommitedACrime();
        m.ChangePlayerRelations(Faction.Gang, -7f);
        Assert.Equal(4, m.WantedStars);

        f.Kill(DamageType.Instant);
        Assert.True(f.world.RunUntil(() => f.resurrected == 1, 8f));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Military));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Civilian));
        Assert.Equal(-7f, m.GetPlayerRelationsValue(Faction.Gang));
        Assert.Equal(0, m.WantedStars);
    }
}
