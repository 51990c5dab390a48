/*
 * Checks how far the camera may stand from its look point when scenery is in the way, and how
 * see-through scenery fades. Most tests build a CameraRig, place cubes with Wall and either call
 * ProcessCollision directly for exact distances or step whole frames to watch the camera move. The
 * camera looks along +Z, so obstacles go on the negative Z side of the look point. Moving or
 * destroying a collider is followed by Physics.SyncTransforms before the next cast. Fades live in
 * TransparencyManager, which is reached through statics and is also tested here without a rig.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Cityborne.Game.Tests.camera_ui.Camera;

public class CollisionTests
{
    /// <summary>
    /// The size is the full edge length, so a face lies half a size from the centre: a wall at z =
    /// -2 that is 1 deep has its near face at z = -1.5. The transforms are synced before returning,
    /// so a cast made right after sees the cube at its place.
    /// </summary>
    private static GameObject Wall(string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.tag = tag;
        go.transform.position = at;
        go.transform.localScale = size;
        if (go.GetComponent<Collider>() == null) go.AddComponent<BoxCollider>();
        Physics.SyncTransforms();
        return go;
    }

    /// <summary>
    /// The tolerance is 0.5, which gives 1.2 - 0.5 = 0.7. At 0.6 the same sum is 0.1, so the
    /// minimum of 0.5 takes over. At 0.3 that minimum would lie behind the wall face, and the
    /// result is 0.2 instead. At 50 the wall is out of reach and the desired 3 stands.
    /// </summary>
    [Theory]
    // wall face distance behind the look point, desired distance, allowed distance
    [InlineData(1.2f, 3f, 0.7f)]
    [InlineData(0.6f, 3f, 0.5f)]
    [InlineData(0.3f, 3f, 0.2f)] // nearer than the minimum: the camera stays just in front of it, not in it
    [InlineData(50f, 3f, 3f)]
    public void The_simple_cast_stops_the_tolerance_short_of_a_wall_within_min_and_desired(float wallAt, float desired, float allowed)
    {
        using var rig = new CameraRig(true);
        // The camera looks along +Z, so it sits behind the look point on −Z.
        Wall("Wall", new Vector3(0, 0, -wallAt - 0.5f), new Vector3(10, 10, 1));
        // The first point is the look point and the second is the head, here 0.1 above it. Nothing
        // lies between the two, so the fraction stays 1.
        rig.Collision!.ProcessCollision(out var fraction, out var result, Vector3.Zero, new Vector3(0, 0.1f, 0), Vector3.UnitZ, desired);
        Assert.Equal(allowed, result, 3);
        Assert.Equal(1f, fraction);
    }

    /// <summary>A block whose renderer lives elsewhere (merged scenery): it names a stand-in to fade.</summary>
    private sealed class StandInSource : Script, ICameraFadeSource
    {
        public GameObject? StandIn;
        /// <summary>
        /// Offers a fade once StandIn is set, which is also what keeps the null-forgiving element
        /// in FadeTargets from being null.
        /// </summary>
        public bool CanFade(Collider collider) => StandIn != null;
        public IReadOnlyList<GameObject> FadeTargets(Collider collider) => [StandIn!];
    }

    [Theory]
    // depth of a block starting 1 behind the look point, with the camera 5 behind: looked through?
    [InlineData(3f, true)]    // ends 1 short of the camera
    [InlineData(3.7f, false)] // ends 0.3 short: too near to look through
    [InlineData(4.8f, false)] // the camera would stand in it
    public void A_fadeable_block_is_looked_through_and_faded_only_when_the_camera_stays_clear_of_it(float depth, bool through)
    {
        using var rig = new CameraRig(true);
        // The centre is shifted by half the depth, so the near face stays 1 behind the look point
        // and the depth moves just the far face: 3 ends at 4, 3.7 at 4.7 and 4.8 at 5.8, against a
        // camera at 5.
        var block = Wall("Block", new Vector3(0, 0, -1f - depth * 0.5f), new Vector3(10, 10, depth));
        // Stands far off the ray, so it can fade only by being named by the block, not by being
        // hit.
        var standIn = Wall("Stand-in", new Vector3(50, 0, 50), Vector3.One);
        block.AddComponent<StandInSource>().StandIn = standIn;
        rig.Collision!.ProcessCollision(out _, out var allowed, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 5f);
        // When the block is not looked through it acts as a plain wall: its face at 1 less the 0.5
        // tolerance leaves 0.5.
        Assert.Equal(through ? 5f : 0.5f, allowed, 3);
        // The comparison with true turns a missing manager into "not fading", which is the
        // expected state in the blocked cases.
        Assert.Equal(through, TransparencyManager.Instance?.IsFading(standIn) == true);
        // A probe of other directions looks through the same way but fades nothing.
        if (through) EngineObject.DestroyImmediate(TransparencyManager.Instance!.gameObject);
        Assert.Equal(through ? 5f : 0.5f, rig.Collision.Probe(Vector3.Zero, Vector3.UnitZ, 5f), 3);
        Assert.Null(TransparencyManager.Instance);
    }

    [Fact]
    public void The_player_tag_never_blocks_and_ignore_markers_work_for_their_modes_only()
    {
        // The third-person mode comes first and so is the active one until SetMode is called.
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>(), CameraRig.Add<FlyCameraMode>());
        // The body's face is 1 behind the look point, nearer than the fence. If the tag were not
        // honoured, the first result would be 0.5 and not 1.5.
        Wall("Hero body", new Vector3(0, 0, -1.5f), new Vector3(10, 10, 1), tag: "Player");
        var fence = Wall("Fence", new Vector3(0, 0, -2.5f), new Vector3(10, 10, 1));
        fence.AddComponent<IgnoreCollision>().NeededCameraMods = [Type2.Fly];

        rig.Collision!.ProcessCollision(out _, out var onFoot, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 5f);
        Assert.Equal(1.5f, onFoot, 3); // the fence blocks (face at 2), the body does not
        rig.Manager.SetMode(Type2.Fly);
        rig.Collision.ProcessCollision(out _, out var flying, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 5f);
        // In fly mode the marker takes the fence out as well, so nothing is left to shorten the
        // desired 5.
        Assert.Equal(5f, flying, 3);
    }

    /// <summary>
    /// The wall's near face is 1.5 behind the look point, which cuts the desired 4 short and sets
    /// the near plane to 0.07. With the wall gone, the same call must bring back 0.01. The near
    /// plane is a side effect of ProcessCollision on the camera, so the out values are discarded.
    /// </summary>
    [Fact]
    public void Close_allowed_distances_shorten_the_near_plane_and_far_ones_restore_it()
    {
        using var rig = new CameraRig(true);
        rig.Step();
        Assert.Equal(0.01f, rig.Camera.nearClipPlane);
        var wall = Wall("Wall", new Vector3(0, 0, -2f), new Vector3(10, 10, 1));
        rig.Collision!.ProcessCollision(out _, out _, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 4f);
        Assert.Equal(0.07f, rig.Camera.nearClipPlane);
        EngineObject.DestroyImmediate(wall);
        Physics.SyncTransforms();
        rig.Collision.ProcessCollision(out _, out _, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 4f);
        Assert.Equal(0.01f, rig.Camera.nearClipPlane);
    }

    [Fact]
    public void A_ceiling_between_head_and_look_point_pulls_the_look_point_to_the_head()
    {
        using var rig = new CameraRig(true);
        Wall("Ceiling", new Vector3(0, 2.25f, 0), new Vector3(10, 0.5f, 10));
        // Surface 1 above the head, less the 0.5 radius, over the 2 from head to look point.
        rig.Collision!.ProcessCollision(out var fraction, out _, new Vector3(0, 3f, 0), new Vector3(0, 1f, 0), Vector3.UnitZ, 2f);
        // The fraction runs from the head (0) to the look point (1). The ceiling's underside is at
        // y = 2, so (2 - 1 - 0.5) / 2 = 0.25, which puts the look point at y = 1.5.
        Assert.Equal(0.25f, fraction, 3);
    }

    [Theory]
    [InlineData("Simple")]
    [InlineData("Spherical")]
    [InlineData("Volumetric")]
    public void The_third_person_camera_stays_in_front_of_a_wall_that_comes_behind_it(string algorithm)
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        // Chosen on the Default table before the first frame, so the settling frames already run
        // with the algorithm under test.
        rig.Collision!.Config.SetSelection("Default", "CollisionAlgorithm", algorithm);
        rig.Target.position = Vector3.Zero;
        // Ninety frames are 1.5 s, enough for the camera to settle near its free distance of 2
        // before the wall appears.
        rig.Step(90);
        var cam = rig.Camera.transform;
        Assert.True(cam.position.Z < -1.5f, $"free camera 2 behind the target ({cam.position})");

        // A wall appears 1.2 behind the look point: from then on the camera must never be at or behind it.
        Wall("Wall", new Vector3(0, 0, -1.2f - 0.5f), new Vector3(20, 20, 1));
        // The position is checked after each frame, not just at the end, because a camera that
        // eases inwards would pass through the wall for some frames and still finish in the right
        // place.
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            Assert.True(cam.position.Z > -1.2f + 0.05f, $"frame {i}: camera at {cam.position} is in or behind the wall");
        }
        // The range is wide enough for all three algorithms; a tolerance of 0.5 from the face at
        // 1.2 would give 0.7, its middle.
        Assert.InRange(-cam.position.Z, 0.45f, 0.95f);
    }

    [Fact]
    public void Asked_for_room_the_camera_rises_along_a_wall_right_behind_the_target_and_comes_down_when_it_goes()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        var mode = (ThirdPersonCameraModeBIG)rig.Manager.GetCurrentCameraMode()!;
        // Asks for 1.5 of room, which the wall placed 0.3 behind the target cannot give on the
        // level, so the camera has to find the distance by rising.
        mode.RoomDistance = 1.5f;
        rig.Target.position = Vector3.Zero;
        rig.Step(90);
        var cam = rig.Camera.transform;
        var wall = Wall("Wall", new Vector3(0, 0, -0.3f - 0.5f), new Vector3(20, 20, 1));
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            Assert.True(cam.position.Z > -0.3f + 0.05f, $"frame {i}: camera at {cam.position} is in the wall");
            // A dot product above 0.99 keeps the view within about 8 degrees of the target point,
            // so the rise must turn the camera downwards too.
            Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(mode.CameraTargetPoint - cam.position)) > 0.99f, $"frame {i}: the camera looks past its target");
        }
        Assert.True(cam.position.Y - mode.CameraTargetPoint.Y > 1f, $"the camera did not rise along the wall ({cam.position})");
        Assert.True(Vector3.Distance(cam.position, mode.CameraTargetPoint) > 1f);

        EngineObject.DestroyImmediate(wall);
        Physics.SyncTransforms();
        rig.Step(90);
        // The lift must run back to almost nothing, and the camera must return to its level place
        // nearly 2 behind the target.
        Assert.True(mode.WallLift < 0.01f);
        Assert.True(cam.position.Z < -1.9f && MathF.Abs(cam.position.Y - mode.CameraTargetPoint.Y) < 0.1f, $"the camera stays up at {cam.position}");
    }

    [Fact]
    public void A_transparent_pane_fades_to_half_without_pulling_the_camera_in_and_returns_after_it_leaves_the_ray()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        var pane = Wall("Glass", new Vector3(0, 1.0f, -1f), new Vector3(4, 4, 0.1f));
        pane.AddComponent<TransparentCollision>();
        var other = Wall("Same material", new Vector3(30, 0, 30), new Vector3(1, 1, 1));
        // Both renderers share one material, so changing its alpha directly would fade the other
        // cube as well.
        var shared = new Material(Shader.standard) { color = new Color(0.8f, 0.8f, 0.8f, 1f) };
        pane.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        other.GetComponent<MeshRenderer>()!.sharedMaterial = shared;

        rig.Step(60);
        Assert.True(TransparencyManager.GetOrCreate().IsFading(pane));
        Assert.Equal(0.5f, TransparencyManager.GetAlpha(pane), 2);
        Assert.Equal(1f, TransparencyManager.GetAlpha(other)); // its own copy fades, not the shared material
        Assert.True(rig.Camera.transform.position.Z < -1.5f, "the pane does not pull the camera in");

        // Moved off the ray and not destroyed, so that the fade back and the return of the
        // material can be seen on the same renderer.
        pane.transform.position = new Vector3(30, 0, -30);
        Physics.SyncTransforms();
        rig.Step(90);
        Assert.False(TransparencyManager.GetOrCreate().IsFading(pane));
        // Same compares references: the renderer must hold the shared material again, not a copy
        // that looks equal.
        Assert.Same(shared, pane.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(1f, shared.color.a);
    }

    /// <summary>
    /// Keeps three fades alive by calling UpdateObject in each frame, then stops. The object
    /// switched off gets its material back in the next step, while the other two fade back together
    /// and are released in separate frames.
    /// </summary>
    [Fact]
    public void Two_fades_finishing_together_restore_one_per_frame_and_a_switched_off_object_is_restored_at_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var a = Wall("A", Vector3.Zero, Vector3.One);
        var b = Wall("B", new Vector3(3, 0, 0), Vector3.One);
        var c = Wall("C", new Vector3(6, 0, 0), Vector3.One);
        var originalC = c.GetComponent<MeshRenderer>()!.sharedMaterial;
        var tm = TransparencyManager.GetOrCreate();
        for (int i = 0; i < 30; i++)
        {
            tm.UpdateObject(a); tm.UpdateObject(b); tm.UpdateObject(c);
            host.Step(1f / 60f);
        }
        Assert.Equal(0.5f, TransparencyManager.GetAlpha(a), 2);
        c.SetActive(false);
        host.Step(1f / 60f);
        Assert.Same(originalC, c.GetComponent<MeshRenderer>()!.sharedMaterial);
        int frames = 0;
        while (tm.Count == 2 && frames++ < 200) host.Step(1f / 60f);
        Assert.Equal(1, tm.Count);
        host.Step(1f / 60f);
        Assert.Equal(0, tm.Count);
    }
}
