using System.Numerics;
using Game.Vehicle;

namespace Cityborne.Game.Tests.world;

public class AutopilotCorneringTests
{
    [Theory]
    // bend (degrees), distance to it (m), cruise (km/h), expected (km/h)
    [InlineData(0f, 0f, 100f, 100f)]
    [InlineData(10f, 0f, 100f, 100f)]
    [InlineData(90f, 0f, 100f, 25f)]
    [InlineData(150f, 0f, 100f, 25f)]
    [InlineData(50f, 0f, 100f, 62.5f)]
    // Braking from 61 km/h at 6 m/s² takes the 20 m down to 25 km/h.
    [InlineData(90f, 20f, 100f, 61.1f)]
    [InlineData(90f, 100f, 100f, 100f)]
    // A slow car is never asked to speed up for a bend.
    [InlineData(90f, 0f, 20f, 20f)]
    public void A_bend_lowers_the_speed_by_its_angle_and_the_car_brakes_for_it_from_far_enough_back(float bend, float distance, float cruise, float expected) =>
        Assert.Equal(expected, AutopilotCornering.SpeedFor(bend, distance, cruise), 0.5f);

    private static AutopilotRoute Route(params Vector3[] corners)
    {
        var r = new AutopilotRoute();
        r.Set(corners);
        return r;
    }

    [Fact]
    public void The_route_slows_for_the_corner_it_steers_for_and_the_sharper_one_after_it_but_not_for_its_end()
    {
        var lTurn = Route(new(0f, 0f, 0f), new(0f, 0f, 100f), new(100f, 0f, 100f));
        Assert.Equal(AutopilotCornering.SpeedFor(90f, 40f, 100f), lTurn.SpeedAhead(new(0f, 0f, 100f), new(0f, 0f, 60f), 100f), 0.01f);
        // Round the corner, only the end is left: no bend there.
        Assert.Equal(100f, lTurn.SpeedAhead(new(100f, 0f, 100f), new(50f, 0f, 100f), 100f));
        // A right angle rounded into two half turns 10 m apart is braked for as a right angle at the first.
        var rounded = Route(new(0f, 0f, 0f), new(0f, 0f, 50f), new(7f, 0f, 57f), new(60f, 0f, 57f));
        Assert.Equal(AutopilotCornering.SpeedFor(90f, 10f, 100f), rounded.SpeedAhead(new(0f, 0f, 50f), new(0f, 0f, 40f), 100f), 0.01f);
        // A gentle bend at 10 m, then a hairpin 30 m on: the hairpin, within its braking distance, sets the speed.
        var hairpin = Route(new(0f, 0f, 0f), new(0f, 0f, 50f), new(1f, 0f, 80f), new(1f, 0f, 0f));
        float speed = hairpin.SpeedAhead(new(0f, 0f, 50f), new(0f, 0f, 40f), 100f);
        Assert.Equal(AutopilotCornering.SpeedFor(180f, 10f + MathF.Sqrt(901f), 100f), speed, 0.01f);
        Assert.InRange(speed, 80f, 85f);
        // A steering target the route does not hold (a newer route), and no route at all: the cruise.
        Assert.Equal(100f, lTurn.SpeedAhead(new(500f, 0f, 0f), Vector3.Zero, 100f));
        Assert.Equal(100f, new AutopilotRoute().SpeedAhead(Vector3.Zero, Vector3.Zero, 100f));
    }
}
