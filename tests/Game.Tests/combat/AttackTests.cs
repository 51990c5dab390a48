/*
 * Tests melee attacks from the time-ordered stack up to the animated attacker, and the modifiers
 * that change damage. An attack is created with a due time, waits in a stack, is invoked once that
 * time is reached, asks its receiver to process the damage and reports the result to its source.
 * Fake sources and receivers stand at both ends and record what reaches them. The stack and
 * manager tests hand in times directly, while the animated ones step an EngineHost in frames of
 * 0.02 s, so their times are compared with a tolerance.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Modes;
using Tavrik.AttaskSystem;
using AnimParam = Tavrik.AttaskSystem.AnimatorControllerParameter;

namespace Cityborne.Game.Tests.combat;

/// <summary>A source that counts what it is told, and a receiver that answers as told.</summary>
internal sealed class FakeSource(float damage = 5f) : IAttackSource
{
    /// <summary>
    /// Kept in the order of the reports, so its length also tells how many blows have been
    /// resolved.
    /// </summary>
    public readonly List<(Attack attack, AttackResult result)> results = new();
    public bool CanAttack(IAttackReceiver receiver) => true;
    public float Damage => damage;
    public IEnumerable<AttackModifier> Modifiers => [];
    public void ResultHandler(Attack attack, AttackResult result) => results.Add((attack, result));
}

internal sealed class FakeReceiver : IAttackReceiver
{
    /// <summary>
    /// Holds the engine time of each blow, which lets the tests check when it landed as well as how
    /// often.
    /// </summary>
    public readonly List<float> hits = new();
    public bool CanBeAttaked(IAttackSource source) => true;
    public IEnumerable<AttackProtector> Protectors => [];
    /// <summary>
    /// Answers Damage to any number of blows, so a receiver's death never ends a run of swings.
    /// </summary>
    public AttackResult ProcessDamage(Attack attack) { hits.Add(Time.time); return AttackResult.Damage; }
}

internal sealed class Doubling : AttackModifier
{
    /// <summary>
    /// Doubles before the hit and leaves the later stage alone. The collection tests use it only as
    /// an object to look up.
    /// </summary>
    public override float PreModify(Attack attack) => attack.Damage * 2f;
    public override float PostModify(Attack attack) => attack.Damage;
}

public class AttackStackTests
{
    /// <summary>
    /// A bare attack; the stack tells attacks apart by object, so equal contents do not matter.
    /// </summary>
    private static Attack A() => new(1f, null, null, null);

    [Fact]
    public void The_stack_keeps_time_order_moves_a_re_added_attack_and_answers_its_queries_inclusively()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var s = new AttackStack();
        Attack a = A(), b = A(), c = A(), d = A();
        s.Add(a, 3f); s.Add(b, 1f); s.Add(c, 2f); s.Add(d, 2f);
        // c and d share the time 2, and this line sorts them into a fixed order itself, so it
        // checks only which attacks are present. The stack's own order is checked by the times on
        // the next line.
        Assert.Equal([b, c, d, a], s.GetAttacks().OrderBy(x => s.GetTime(x)).ThenBy(x => x == c ? 0 : 1));
        Assert.Equal(new[] { 1f, 2f, 2f, 3f }, s.GetAttacks().Select(s.GetTime));
        // Adding b again moves it from 1 to 4 and does not store it twice, so the count stays 4.
        s.Add(b, 4f);
        Assert.Equal(4, s.Count);
        Assert.Equal(4f, s.GetTime(b));
        // Limits count as inside: c and d lie exactly at 2. A period whose end comes before its
        // start holds nothing.
        Assert.Equal(new HashSet<Attack> { c, d }, s.GetAttacksBefore(2f).ToHashSet());
        Assert.Equal(new HashSet<Attack> { c, d, a }, s.GetAttacksInPeriod(2f, 3f).ToHashSet());
        Assert.Empty(s.GetAttacksInPeriod(5f, 3f));
        Assert.Equal([a, b], s.GetAttacksAfter(2.5f));
        // An unknown attack has a time of positive infinity, later than any real limit, so a
        // caller who compares times does not take it for due.
        Assert.Equal(AttackStack.ErrorTime, s.GetTime(A()));
        Assert.True(float.IsPositiveInfinity(AttackStack.ErrorTime));
        // A snapshot: removing while walking it changes nothing already yielded.
        int walked = 0;
        foreach (var x in s.GetAttacks()) { s.Remove(x); walked++; }
        Assert.Equal(4, walked);
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void A_blow_due_at_t_plus_0_4_lands_in_the_frame_that_reads_it_exactly_with_its_twin_and_only_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var m = AttackManager.GetOrCreate();
        Assert.Same(m, AttackManager.GetOrCreate());
        var source = new FakeSource();
        var receiver = new FakeReceiver();
        // Both are due at 10.4, so they must land in the same step; one due time may hold several
        // blows.
        m.Create(receiver, source, 10.4f);
        m.Create(receiver, source, 10.4f);
        // The first argument is the current time and the second the frame's length, so due times
        // are tested without the host's clock.
        m.Step(10.39f, 0.01f);
        Assert.Empty(receiver.hits);
        // Now is equal to the due time here, so the comparison has to include equality, or the
        // blow would slip to the next frame.
        m.Step(10.4f, 0.01f);
        Assert.Equal(2, source.results.Count);
        m.Step(10.5f, 0.01f);
        Assert.Equal(2, source.results.Count);
        Assert.All(source.results, r => Assert.Equal(AttackResult.Damage, r.result));
        var first = source.results[0].attack;
        Assert.True(first.IsInvoked);
        // An invoked attack ignores a second call, which keeps the source from hearing of one blow
        // twice.
        first.Invoke();
        Assert.Equal(2, source.results.Count);
    }

    [Fact]
    public void The_record_of_all_blows_is_cleared_on_the_first_frame_and_then_every_100_seconds()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var m = AttackManager.GetOrCreate();
        // Due at 1000, so it is still waiting at the end of the test and only the clearing can
        // change the counts.
        m.Create(new FakeReceiver(), new FakeSource(), 1000f);
        m.Step(0f, 0.02f);
        // Clearing the record must not drop blows that still wait, so the second stack keeps its
        // attack.
        Assert.Equal(0, m.AllAttackStack.Count);
        Assert.Equal(1, m.NeedInvokeAttackStack.Count);
        m.Create(new FakeReceiver(), new FakeSource(), 1000f);
        // At 50 the interval has not run out and the new record stays; at 100.1 more than 100
        // seconds have passed since the clearing at 0.
        m.Step(50f, 50f);
        Assert.Equal(1, m.AllAttackStack.Count);
        m.Step(100.1f, 50.1f);
        Assert.Equal(0, m.AllAttackStack.Count);
    }

    [Fact]
    public void Without_a_receiver_or_with_a_failing_check_the_source_hears_Fail_and_a_dead_receiver_is_a_Miss()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var source = new FakeSource();
        // No receiver is given here, and the next attack has one but its condition returns false.
        // Both still report Fail, so the source is told in either case.
        new Attack(1f, null, source, null).Invoke();
        new Attack(1f, () => false, new FakeReceiver(), source, null).Invoke();
        var target = new GameObject("Target").AddComponent<HitEntity>();
        target.Health.Setup(10f, 10f);
        var receiver = target.gameObject.AddComponent<AttackableHitEntity>();
        new Attack(3f, receiver, source, null).Invoke();
        // An attack of 3 costs this target 6 health, from 10 down to 4. The second blow is more
        // than the 4 left and kills, so the third finds a dead target and misses.
        Assert.Equal(4f, target.Health.Current);
        Assert.Equal(DamageType.MeleeHit, target.LastDamageType);
        new Attack(3f, receiver, source, null).Invoke();
        new Attack(3f, receiver, source, null).Invoke();
        Assert.Equal([AttackResult.Fail, AttackResult.Fail, AttackResult.Damage, AttackResult.Death, AttackResult.Miss], source.results.Select(r => r.result));
        Assert.False(receiver.CanBeAttaked(source));
    }
}

public class AnimatedAttackTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run in this order before the constructor body, so the engine exists
        /// before any clip or game object is made.
        /// </summary>
        public readonly EngineHost host = new() { RethrowExceptions = true };
        public readonly AnimatedAttackBehaviour attacker;
        public readonly Animator animator;
        public readonly FakeReceiver receiver = new();
        /// <summary>
        /// The placeholder clip that an attack's own clip replaces. The replacement is looked up by
        /// this name, so it must match m_OverrideName.
        /// </summary>
        public readonly AnimationClip slot = new("AttackSlot", false);

        public Rig(params AnimatedAttackData[] attacks)
        {
            var go = new GameObject("Npc");
            var c = new AnimatorController("Npc");
            c.AddParameter("Attacking", AnimatorControllerParameterType.Bool);
            c.AddParameter("Swings", AnimatorControllerParameterType.Int);
            slot.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 0f));
            c.AddLayer("Base Layer").stateMachine.AddState("Attack", slot);
            animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = c;
            attacker = go.AddComponent<AnimatedAttackBehaviour>();
            attacker.m_Animator = animator;
            attacker.Attacks = attacks;
        }

        /// <summary>
        /// Rounds to whole frames, since cutting off a quotient such as 149.99 would lose a frame.
        /// A run of 0.7 s is 35 steps.
        /// </summary>
        public void Run(float seconds) { for (int i = 0, n = (int)MathF.Round(seconds / 0.02f); i < n; i++) host.Step(0.02f); }
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The curve is flat and moves nothing; its last key only gives the clip its length, which sets
    /// the time between swings.
    /// </summary>
    private static AnimationClip Clip(float length)
    {
        var clip = new AnimationClip("Swing", false);
        clip.SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, length, 0f));
        return clip;
    }

    /// <summary>
    /// The conditions double as values written to the animator: Attacking goes on when the attack
    /// starts, Swings becomes 2 during it, and Attacking goes off at the end. The null entry in the
    /// stay list has to be skipped. Type 4 goes with the bool value and type 3 with the int.
    /// </summary>
    private static AnimatedAttackData Swing(float delay, AnimationClip? clip, string slot = "AttackSlot") => new()
    {
        m_MinDamage = 4f, m_MaxDamage = 6f, m_AttackDelay = delay, m_AttackClip = clip, m_OverrideName = slot,
        m_EnterConditions = [new AnimParam { m_Name = "Attacking", m_Type = 4, m_BoolValue = true }],
        m_StayConditions = [null, new AnimParam { m_Name = "Swings", m_Type = 3, m_IntValue = 2 }],
        m_ExitConditions = [new AnimParam { m_Name = "Attacking", m_Type = 4, m_BoolValue = false }],
    };

    [Fact]
    public void A_selected_attack_strikes_its_delay_after_each_clip_length_until_stopped_and_late_blows_still_land()
    {
        using var rig = new Rig(Swing(0.5f, Clip(1.2f)));
        rig.host.Step(0.02f);
        float t = Time.time;
        rig.attacker.Attack(rig.receiver, 0);
        Assert.Same(rig.attacker.Attacks[0]!.Clip, rig.attacker.AnimatorController!["AttackSlot"]);
        Assert.True(rig.animator.GetBool("Attacking"));
        rig.Run(3.0f);
        Assert.Equal(3, rig.receiver.hits.Count);
        // Swings start 1.2 s apart and strike 0.5 s in: at 0.5, 1.7 and 2.9. The later two have a
        // looser tolerance because a swing starts on a frame and the delay adds up.
        Assert.Equal(t + 0.5f, rig.receiver.hits[0], 2);
        Assert.Equal(t + 1.7f, rig.receiver.hits[1], 1);
        Assert.Equal(t + 2.9f, rig.receiver.hits[2], 1);
        Assert.Equal(2, rig.animator.GetInteger("Swings"));
        // Stopped just after a new swing started: that blow still lands and applies the exit parameters.
        rig.Run(0.7f);
        Assert.Equal(3, rig.receiver.hits.Count);
        rig.attacker.Stop();
        Assert.Equal(-1, rig.attacker.CurrentAttackIndex);
        // Set by hand after the stop, so that the flag can go down again only through the late
        // blow.
        rig.animator.SetBool("Attacking", true);
        rig.Run(3f);
        Assert.Equal(4, rig.receiver.hits.Count);
        Assert.False(rig.animator.GetBool("Attacking"));
        Assert.Equal(0, rig.attacker.BlowsInFlight);
    }

    [Fact]
    public void Without_a_clip_an_attack_strikes_once_and_a_missing_slot_warns_once_while_the_blow_lands()
    {
        using var rig = new Rig(Swing(0.1f, null), Swing(0.1f, Clip(0.5f), "NoSuchSlot"));
        // Without a clip there is no length to repeat by, so one second yields a single blow.
        rig.attacker.Attack(rig.receiver, 0);
        rig.Run(1f);
        Assert.Single(rig.receiver.hits);
        var logs = new CaptureLogSink();
        using (Debug.CaptureOnThisThread(logs))
        {
            rig.attacker.Attack(rig.receiver, 1);
            rig.attacker.Attack(rig.receiver, 1);
            rig.Run(0.3f);
        }
        Assert.Single(logs.Entries, e => e.Type == LogType.Warning && e.Message.Contains("NoSuchSlot"));
        // One blow from before and one from each of the two calls. The clip's next swing would
        // strike only at 0.6 s, outside the 0.3 s run.
        Assert.Equal(3, rig.receiver.hits.Count);
    }

    /// <summary>
    /// The list has three entries and starts at index 1. Of the negative values only -1 is taken,
    /// as no selection; 7 and -5 leave the 1 in place.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-5, 1)]
    [InlineData(-1, -1)]
    [InlineData(2, 2)]
    public void An_index_outside_the_list_keeps_the_selection(int set, int expected)
    {
        using var rig = new Rig(Swing(0f, null), Swing(0f, null), Swing(0f, null));
        rig.attacker.CurrentAttackIndex = 1;
        rig.attacker.CurrentAttackIndex = set;
        Assert.Equal(expected, rig.attacker.CurrentAttackIndex);
    }

    [Fact]
    public void Damage_is_drawn_inside_the_range_even_when_authored_backwards()
    {
        using var host = new EngineHost();
        var data = new AttackData { m_MinDamage = 9f, m_MaxDamage = 3f };
        // The damage is random, so one draw proves little; fifty make a value outside 3 to 9
        // likely to show.
        for (int i = 0; i < 50; i++) Assert.InRange(data.Damage, 3f, 9f);
    }

    [Theory]
    // authored probabilities, added to the first, expected after Normalize
    [InlineData(new[] { 10f, 30f }, 25f, 75f)]
    [InlineData(new[] { 0f, 0f }, 50f, 50f)]
    public void Normalize_scales_the_list_to_a_hundred_or_shares_it_evenly(float[] authored, float first, float second)
    {
        // The entry without a modifier must be dropped before summing: 10 and 30 make 40, so they
        // become 25 and 75. With its 40 counted, they would be 12.5 and 37.5. A sum of zero cannot
        // be scaled, so the hundred is split evenly.
        var c = new AttackModifierCollection { m_modifierProbabilities = authored.Select(p => new AttackModifierProbability(new Doubling(), p)).Append(new AttackModifierProbability(null, 40f)).ToList() };
        c.Normalize();
        Assert.Equal([first, second], c.ModifierProbabilities.Select(p => p.Probability).ToArray());
    }

    [Fact]
    public void Chances_combine_as_independent_ones_clamp_when_set_and_never_draw_at_zero()
    {
        using var host = new EngineHost();
        Doubling a = new(), b = new(), never = new();
        var c = new AttackModifierCollection { m_modifierProbabilities = [new(a, 50f), new(never, 0f)] };
        // Adding 50 to 50 gives 75, not 100: the chance that both fail is 0.5 × 0.5 = 0.25.
        c.AddPropobility(a, 50f);
        c.AddPropobility(b, 20f);
        c.SetPropobility(b, 150f);
        c.SetPropobility(new Doubling(), 150f);
        Assert.Equal(75f, c.GetPropobility(a));
        Assert.Equal(100f, c.GetPropobility(b));
        // Lookup goes by object and not by type, so another Doubling has no chance of its own.
        Assert.Equal(0f, c.GetPropobility(new Doubling()));
        for (int i = 0; i < 200; i++) Assert.DoesNotContain(never, c.GenerateModifiers());
        // Both a and b can be drawn, but the array has one place, so the returned count must stay
        // within its length.
        var into = new AttackModifier[1];
        Assert.True(c.GenerateModifiersNonAlloc(into) <= 1);
    }

    [Theory]
    // wave, expected scale: below the curve's last key the curve; past it coef × wave + offset
    [InlineData(0, 1f)]
    [InlineData(4, 1.8f)]
    [InlineData(8, 8f * 0.5f + 1f)]
    public void The_wave_modifier_follows_its_curve_then_the_line_beyond_it(int wave, float scale)
    {
        using var host = new EngineHost();
        var m = new WaveAttackModifier { MultiplayCurve = AnimationCurve.Linear(0f, 1f, 5f, 2f), InfiniteCoef = 0.5f, InfiniteOffset = 1f };
        // Called by hand after the curve is assigned, so that LastCurveTime is taken from this
        // curve's last key, at 5.
        m.OnEnable();
        ArenaWave.m_Number = wave;
        Assert.Equal(5f, m.LastCurveTime);
        // Wave 4 lies on the curve: 1 + 4 / 5 = 1.8. Wave 8 lies past it: 8 × 0.5 + 1 = 5.
        Assert.Equal(scale, m.Scale, 3);
        Assert.Equal(10f * scale, m.PreModify(new Attack(10f, null, null, null)), 3);
        // The later stage returns the damage as it is, or the wave would be counted twice.
        Assert.Equal(10f, m.PostModify(new Attack(10f, null, null, null)));
        Assert.Equal(1f, new SurvivalAttackModifier { MultiplayCurve = AnimationCurve.Linear(0f, 1f, 5f, 2f) }.Scale);
    }
}
