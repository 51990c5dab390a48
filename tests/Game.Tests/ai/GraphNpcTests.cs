/*
 * Checks the timing of the NPC behaviour graph, the easing of SmoothValue, and how NPCMovable
 * treats a body with its ground sensor and agent. Each test makes its own host, wires the
 * components by hand before stepping them, and then compares with figures worked out from the step
 * length.
 */
using System.Numerics;
using Cityborne.Engine;
using Tavrik.AI;
using Tavrik.AI.NPC;
using Tavrik.AI.StateSystem;

namespace Cityborne.Game.Tests.ai;

public sealed class CountTicks : StateAction<NPCBehaviour>
{
    public readonly List<float> at = new();
    public override void OnStateUpdate(NPCBehaviour entity) => at.Add(Time.fixedTime);
}

public class GraphNpcTests
{
    [Fact]
    public void The_graph_ticks_strictly_after_each_interval_of_physics_time()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var graph = new NPCBehaviourGraph { name = "Ticks" };
        var state = graph.AddNode<NPCBehaviourState>();
        var ticks = new CountTicks();
        state.m_Actions = [ticks];
        graph.StartState = state;
        var npc = new GameObject("Npc").AddComponent<NPCBehaviour>();
        npc.m_BehaviourGraph = graph;
        for (int i = 0; i < 50; i++) host.Step(0.02f);
        // One tick in three steps makes 16 or 17 over 50 steps; a tick on every second step would
        // give about 25.
        Assert.InRange(ticks.at.Count, 16, 18);
        // With a step of 0.02 the due time is passed every third step, never two steps after a tick.
        Assert.All(ticks.at.Zip(ticks.at.Skip(1), (a, b) => b - a), d => Assert.Equal(0.06f, d, 3));
    }

    [Fact]
    public void A_smoothed_value_eases_along_its_curve_and_lands_exactly_after_the_threshold()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        host.Step(0.02f);
        // With cubic Hermite keys and end slopes of 0 and 2 the curve is t squared, so after 5
        // steps, 0.1 s or half way, the value should be 0.25. Six more steps make 0.22 s, past the
        // threshold, where it must be exactly 1.
        var v = new SmoothValue { ThresholdTime = 0.2f, ModifyCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f)) };
        v.Value = 1f;
        float expected = Mathf.Lerp(0f, 1f, v.ModifyCurve.Evaluate(0.5f));
        for (int i = 0; i < 5; i++) host.Step(0.02f);
        Assert.Equal(expected, v.Value, 3);
        for (int i = 0; i < 6; i++) host.Step(0.02f);
        Assert.Equal(1f, v.Value);
    }

    [Fact]
    public void A_smoothed_value_written_with_the_same_target_every_step_keeps_its_ease_and_lands()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        host.Step(0.02f);
        var v = new SmoothValue { ThresholdTime = 0.2f, ModifyCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f)) };
        // Twelve steps make 0.24 s against a threshold of 0.2 s. If writing the same target
        // restarted the ease, it would never land.
        for (int i = 0; i < 12; i++)
        {
            v.Value = 1f;
            host.Step(0.02f);
        }
        Assert.Equal(1f, v.Value);
        v.Value = 0f;
        host.Step(0.1f);
        // 0.1 s is half the ease, so a value between the ends shows that a new target does start
        // one.
        Assert.InRange(v.Value, 0.01f, 0.99f);
    }

    [Fact]
    public void A_switched_off_ground_sensor_holds_the_body_and_without_a_path_the_body_neither_turns_nor_walks()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("Npc");
        go.transform.position = new Vector3(0f, 3f, 0f);
        var sensor = go.AddComponent<GroundSensor>();
        // A disabled sensor reports grounded at the body's own height, here 3, so the body has
        // nothing to fall to.
        sensor.enabled = false;
        var animation = go.AddComponent<NPCAnimationController>();
        var agent = go.AddComponent<NavigateAgent>();
        var movable = go.AddComponent<NPCMovable>();
        (movable.m_GroundSensor, movable.m_NavigateAgent, movable.m_AnimatorController) = (sensor, agent, animation);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(5f, 3f, 0f);
        // The target lies to the side, so a turn towards it would show in the rotation; without a
        // path there must be none.
        movable.RotateTo(target);
        for (int i = 0; i < 10; i++) host.Step(0.02f);
        Assert.True(sensor.IsGrounded);
        Assert.Equal(3f, sensor.Height);
        Assert.Equal(3f, go.transform.position.Y, 4);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);
        Assert.Equal(0f, animation.ForwardSetting.Value);
    }

    [Fact]
    public void A_body_above_the_ground_falls_and_lands_on_it_instead_of_being_pushed_away()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var go = new GameObject("Npc");
        go.transform.position = new Vector3(0f, 2f, 0f);
        var sensor = go.AddComponent<GroundSensor>();
        // The ray runs from 0.5 above the body to 0.5 below it. At the start, from y 2.5 to 1.5,
        // it misses the ground, whose top is at y 0, so the body has to fall before the sensor can
        // find it.
        sensor.m_RayData = new RayDetectingData { m_Offset = new Vector3(0f, 0.5f, 0f), m_Direction = -Vector3.UnitY, m_Distance = 1f };
        var movable = go.AddComponent<NPCMovable>();
        movable.m_GroundSensor = sensor;
        for (int i = 0; i < 100; i++) host.Step(0.02f);
        Assert.True(sensor.IsGrounded);
        Assert.Equal(0f, go.transform.position.Y, 2);
    }
}
