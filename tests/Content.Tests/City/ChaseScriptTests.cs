using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Tests.City;

/// <summary>The chase played by script in the city on its car mesh: wanted, he drives off and stops, and the police come after him.</summary>
public class ChaseScriptTests
{
    [Fact]
    public void Police_cars_come_for_the_wanted_hero_by_the_streets_and_drop_their_crew_beside_him()
    {
        using var run = new RigRun(navigation: true);
        VehicleScripts.Prepare(run.Rig, "car");
        run.Host.Run(3, RigRun.Dt);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = ChaseScripts.Chase;
        int frames = (int)MathF.Ceiling(RigScript.Length(ChaseScripts.Chase) / RigRun.Dt);
        var hero = run.Rig.Player!;
        // Per police car: the farthest and nearest it was while chasing.
        var range = new Dictionary<Autopilot, (float far, float near)>();
        int police = 0, routed = 0;
        // The nearest a car stood to him when its officers got out.
        float dropped = float.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            // Police only: a robot-car out of the traffic drives with an autopilot too.
            var autos = EngineObject.FindObjectsOfType<Autopilot>().Where(a => a is not TransformerAutopilot).ToArray();
            police = Math.Max(police, autos.Length);
            foreach (var a in autos)
            {
                if (a.rootBody == null) continue;
                if (a.DriverExit) dropped = MathF.Min(dropped, Vector3.Distance(a.rootBody.position, hero.transform.position));
                if (!a.isWorking) continue;
                if (a.agent is { hasPath: true }) routed++;
                float d = Vector3.Distance(a.rootBody.position, hero.transform.position);
                var (far, near) = range.GetValueOrDefault(a, (0f, float.MaxValue));
                range[a] = (MathF.Max(far, d), MathF.Min(near, d));
            }
        }
        Assert.InRange(police, 1, 2);
        Assert.True(routed > 0, "no police car ever had a route");
        Assert.Contains(range.Values, r => r.far - r.near > 40f);
        // The crew may get out within 20 m; a car that stops within three car lengths has come to him.
        Assert.True(dropped < 15f, $"no crew got out beside him (nearest {dropped:0.0} m)");
    }
}
