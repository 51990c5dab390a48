/*
 * Checks the traffic lights of the built city against the layout it was built from. Their number
 * and their red-first share must match the plan, and the one test reads each light's phase list to
 * see which objects go with which colour.
 */
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Cityborne.Content.Tests.City;

public class CityLightsTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void Every_signal_has_a_light_with_its_phases_in_colour_order_and_a_stop_box_for_red_and_yellow()
    {
        var lights = EngineObject.FindObjectsOfType<TrafficLight>(true);
        Assert.Equal(city.layout.TrafficLights.Count, lights.Length);
        Assert.Equal(city.layout.TrafficLights.Count(t => t.RedFirst), lights.Count(l => l.RedFirst));
        foreach (var l in lights)
        {
            Assert.Equal([TrafficLightColor.Red, TrafficLightColor.Yellow, TrafficLightColor.Green], l.LightAndObjects.Select(p => p.TrafficLight));
            // Half of a full red, yellow, green, yellow round: (R + 2Y + G) / 2.
            Assert.Equal(CityLights.RedTime / 2 + CityLights.YellowTime + CityLights.GreenTime / 2, l.CycleTime);
            // The single match is kept, so yellow must list this very object.
            var box = Assert.Single(l.LightAndObjects[0].Objects, o => o.layer == GameLayers.TrafficPseudoObstacles);
            Assert.True(box.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Contains(box, l.LightAndObjects[1].Objects);
            Assert.DoesNotContain(l.LightAndObjects[2].Objects, o => o.layer == GameLayers.TrafficPseudoObstacles);
        }
    }
}
