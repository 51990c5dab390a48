/*
 * Checks the ring a Projector casts on the ground below it, computed during a host step and read
 * back from its properties.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Rendering;

public class ProjectorTests
{
    /// <summary>
    /// The radius is distance * tan(angle / 2): 5 * tan 15° = 1.3397 and 8 * tan 45° = 8. At 40 the
    /// ground is beyond the far plane of 20.
    /// </summary>
    [Theory]
    // height above the ground, projection angle, ring radius expected (0 = no ring)
    [InlineData(5f, 30f, 1.3397f)]
    [InlineData(8f, 90f, 8f)]
    [InlineData(40f, 30f, 0f)]
    public void The_ring_lies_on_the_first_surface_below_sized_by_the_distance_and_half_the_angle(float height, float angle, float radius)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var ground = new GameObject("Ground");
        // Half the box's height of 1 puts its top at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var go = new GameObject("Projector");
        go.transform.position = new Vector3(2f, height, 3f);
        var p = go.AddComponent<Projector>();
        p.fieldOfView = angle;
        p.farClipPlane = 20f;
        p.color = Color.red;
        host.Step(0.02f);
        Assert.Equal(radius > 0f, p.RingShown);
        if (radius == 0f) return;
        Assert.Equal(radius, p.RingRadius, 3);
        Assert.True(Vector3.Distance(new Vector3(2f, Projector.Lift, 3f), p.RingCentre) < 1e-3f);

        // Disabling hides the ring at once; enabling needs another step to find the ground again.
        p.enabled = false;
        Assert.False(p.RingShown);
        p.enabled = true;
        host.Step(0.02f);
        Assert.True(p.RingShown);
    }
}
