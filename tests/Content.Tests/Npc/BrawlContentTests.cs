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
            var parameters = controller.parameters.Select(p => p.name).ToHashSet();
            foreach (var p in new[] { NPCAnimationController.ForwardName, NPCAnimationController.OnAttack, NPCAnimationController.OnDead, NPCAnimationController.OffsetName })
                Assert.Contains(p, parameters);
            Assert.NotEmpty(npc.m_Attacker.Attacks);
            foreach (var data in npc.m_Attacker.Attacks)
            {
                Assert.Contains(controller.animationClips, c => c.name == data!.OverrideName);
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
