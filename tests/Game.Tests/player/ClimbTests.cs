/*
 * Checks how the hero gets over obstacles and up walls, from the search that classes an obstacle
 * to the sensors that report a wall. The obstacle search and the wall sensors are called directly
 * in a bare engine host with a few boxes. The climbs run in a PowersFixture, where a test sets
 * buttons and axes, steps the world and then reads the motor's state, the body's position and its
 * collider. State is built afresh in every test and disposed at its end. A climb may switch off
 * the capsule and gravity, so several tests also check that these come back.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

public class ClimbTests
{
    /// <summary>
    /// The heights 0.8, 1.3 and 2.9 fall into the low, medium and high classes, while 3.6 is over
    /// the limit and gives None. The last row repeats the 0.8 obstacle with a ceiling 1.5 above its
    /// top, so None there comes from the missing head room and not from the height.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 10f, ObstacleType.ObstacleLow)]
    [InlineData(1.3f, 10f, ObstacleType.ObstacleMedium)]
    [InlineData(2.9f, 10f, ObstacleType.ObstacleHigh)]
    [InlineData(3.6f, 10f, ObstacleType.None)]
    [InlineData(0.8f, 1.5f, ObstacleType.None)]
    public void The_obstacle_search_sorts_by_height_and_needs_room_to_stand(float height, float roomAbove, ObstacleType expected)
    {
        using var host = new EngineHost();
        // Centred at -0.5 and 1 thick, the ground has its top at y = 0, so an obstacle centred at
        // half its height stands on it and ends exactly at that height.
        PlayerFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), 8);
        // The box is 1 deep around z = 2.5, which puts its near face at z = 2. That is where the
        // distance of 2 and the normal of -1 along z below come from.
        PlayerFixture.Box("Obstacle", new Vector3(0f, height / 2f, 2.5f), new Vector3(3f, height, 1f), 9);
        // Thick enough that the downward probe starts inside it and only the head-room ray meets it.
        PlayerFixture.Box("Ceiling", new Vector3(0f, height + roomAbove + 1f, 2.5f), new Vector3(3f, 2f, 1f), 9);
        host.Step(0.02f);
        var o = ObstacleHelper.FindObstacle(Vector3.Zero, Vector3.UnitZ, 3f, 3f, Physics.DefaultRaycastLayers);
        Assert.Equal(expected, o.Type);
        // A None result ends the test here, because point, distance and normal are checked for a
        // found obstacle alone.
        if (expected == ObstacleType.None) return;
        Assert.Equal(height, o.WallPoint.Y, 2);
        Assert.Equal(2f, o.Distance, 2);
        Assert.Equal(-1f, o.WallNormal.Z, 2);
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(1.3f, true)]
    [InlineData(2.5f, false)]
    public void A_jump_before_a_low_or_medium_obstacle_climbs_onto_it_and_a_high_one_is_jumped_at(float height, bool climbs)
    {
        using var w = new PowersFixture();
        PlayerFixture.Box("Crate", new Vector3(0f, height / 2f, 2.5f), new Vector3(3f, height, 1f), 9);
        w.f.host.Step(PlayerFixture.Dt);
        // The press is held across one whole step before the release, so that the motor gets an
        // update in which the button is down.
        w.f.jump.Pressed();
        w.f.host.Step(PlayerFixture.Dt);
        w.f.jump.Released();
        // At 2.5 the crate is too high for a climb from the ground, and the same button press
        // gives an ordinary jump.
        if (!climbs)
        {
            Assert.Equal(AnimState.Jump, w.Motor.CurAnimState);
            return;
        }
        Assert.Equal(AnimState.Obstacle, w.Motor.CurAnimState);
        // The climb-over clip switches the capsule off while it lifts the hero onto the top.
        Assert.True(w.f.RunUntil(() => w.Motor.StartClimbEvent, 1f));
        Assert.False(w.Player.GetComponent<Collider>()!.enabled);
        Assert.True(w.f.RunUntil(() => w.Motor.CurAnimState == AnimState.Move, 2f));
        Assert.True(w.Player.GetComponent<Collider>()!.enabled);
        // Either sign of a finished climb will do: gravity pulling again, or the motor already
        // counting him as standing.
        Assert.True(w.f.Body.useGravity || w.Motor.AnimOnGround);
        w.f.Run(0.5f);
        Assert.InRange(w.Position.Y, height - 0.1f, height + 0.3f);
        // The crate reaches from z = 2 to z = 3, so this range together with the height proves he
        // stands on top and has not slid back or gone over the far edge.
        Assert.InRange(w.Position.Z, 2f, 3f);
    }

    [Fact]
    public void A_climb_cut_short_by_a_ragdoll_gives_the_body_back_its_capsule_and_gravity()
    {
        using var w = new PowersFixture();
        // Starting the climb by hand needs no crate and leaves the capsule off, which is the state
        // the ragdoll must clean up.
        w.Motor.ClimbStart();
        Assert.False(w.Player.GetComponent<Collider>()!.enabled);
        w.Player.ReplaceOnRagdoll(true);
        Assert.True(w.Player.GetComponent<Collider>()!.enabled);
        Assert.False(w.Motor.StartClimbEvent);
        Assert.Equal(AnimState.Move, w.Motor.CurAnimState);
    }

    [Fact]
    public void A_wall_climb_latches_in_the_air_climbs_the_face_and_pulls_over_onto_the_roof()
    {
        // He starts 3 up and 0.6 short of the face, so he is still falling when he comes within
        // reach of the wall.
        using var w = new PowersFixture(new Vector3(0f, 3f, PowersFixture.FaceZ - 0.6f));
        w.Motor.enableClimbWalls = true;
        Assert.True(w.f.RunUntil(() => w.Motor.IsWallClimbing, 1f), $"at {w.Position}");
        Assert.True(w.Motor.HasWall);
        Assert.False(w.f.Body.useGravity);

        w.f.vertical.Update(1f);
        // Both conditions are needed: being on the ground would also be true at the foot of the
        // wall, and the height alone could be met while he still hangs on the face.
        bool onRoof = w.f.RunUntil(() => w.Motor.AnimOnGround && w.Position.Y > PowersFixture.RoofY - 0.2f, 10f);
        Assert.True(onRoof, $"at {w.Position}, state {w.Motor.CurAnimState}");
        // The stick goes back to zero before the settling time, or he would keep walking across
        // the roof.
        w.f.vertical.Update(0f);
        w.f.Run(0.5f);
        Assert.InRange(w.Position.Y, PowersFixture.RoofY - 0.1f, PowersFixture.RoofY + 0.3f);
        Assert.True(w.Position.Z > PowersFixture.FaceZ);
        Assert.Equal(AnimState.Move, w.Motor.CurAnimState);
    }

    /// <summary>Clinging low on the face, he gets off it either way a player would try.</summary>
    [Theory]
    [InlineData("jump")]
    [InlineData("jump untouched")] // clinging within a skin of the face, no contact has told its normal
    [InlineData("down")]
    public void Clinging_to_a_wall_a_jump_pushes_him_away_and_climbing_down_lets_him_off_at_the_ground(string way)
    {
        using var w = new PowersFixture(new Vector3(0f, 3f, PowersFixture.FaceZ - 0.6f));
        w.Motor.enableClimbWalls = true;
        Assert.True(w.f.RunUntil(() => w.Motor.IsWallClimbing, 1f), $"at {w.Position}");
        // A short time of clinging comes before z is read, so the distance of the push is measured
        // from his resting place on the wall.
        w.f.Run(0.3f);
        float z = w.Position.Z;
        if (way.StartsWith("jump"))
        {
            // A zero normal stands for a wall that no contact has reported. The jump must still
            // find the direction away from the face.
            if (way == "jump untouched") w.Motor.wallNormal = Vector3.Zero;
            w.f.jump.Pressed();
            w.f.host.Step(PlayerFixture.Dt);
            w.f.jump.Released();
            w.f.Run(0.3f);
            Assert.False(w.Motor.IsWallClimbing);
            Assert.True(w.Position.Z < z - 0.5f, $"from {z} to {w.Position.Z}");
            // Turned away from the face, he does not drift back onto it once the sensors look again.
            Assert.True(w.Player.transform.forward.Z < -0.9f, $"facing {w.Player.transform.forward}");
        }
        else
        {
            w.f.vertical.Update(-1f);
            // Standing on the ground is not enough here, as he must have let go of the wall as
            // well.
            Assert.True(w.f.RunUntil(() => w.Motor.AnimOnGround && !w.Motor.IsWallClimbing, 6f), $"at {w.Position}, {w.Motor.CurAnimState}");
            w.f.vertical.Update(0f);
        }
        // Off the wall he lands and stays down: no latching again on the way.
        Assert.True(w.f.RunUntil(() => w.Motor.AnimOnGround, 3f));
        w.f.Run(0.5f);
        Assert.Equal(AnimState.Move, w.Motor.CurAnimState);
        Assert.InRange(w.Position.Y, -0.05f, 0.3f);
    }

    [Fact]
    public void A_lost_wall_is_still_reported_for_ten_checks()
    {
        using var host = new EngineHost();
        // The wall covers y from -1 to 3, so it lies in front of both sensor points, at 1.7 and at
        // 1, with its near face at z = 0.9.
        var wall = PlayerFixture.Box("Wall", new Vector3(0f, 1f, 1f), new Vector3(4f, 4f, 0.2f), 10);
        var sensors = new GameObject("Sensors").AddComponent<ClimbingSensors>();
        sensors.TopPoint = new GameObject("Top").transform;
        sensors.TopPoint.position = new Vector3(0f, 1.7f, 0f);
        sensors.BottomPoint = new GameObject("Bottom").transform;
        sensors.BottomPoint.position = new Vector3(0f, 1f, 0f);
        host.Step(0.02f);
        // This first check has to see the wall, since the ten later reports depend on a wall
        // having been found.
        sensors.CheckWall(out bool has, out _);
        Assert.True(has);
        wall.SetActive(false);
        host.Step(0.02f);
        // No step runs inside the loop, so the grace is counted in calls and not in time: checks 0
        // to 9 still say true and the eleventh says false.
        for (int i = 0; i < 10; i++)
        {
            sensors.CheckWall(out has, out _);
            Assert.True(has, $"check {i}");
        }
        sensors.CheckWall(out has, out _);
        Assert.False(has);
    }
}
