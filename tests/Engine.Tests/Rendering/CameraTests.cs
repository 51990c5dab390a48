/*
 * Checks the camera's conversions between world, viewport and screen points against values worked
 * out by hand, and then how cameras are picked and ordered. Tests create an EngineHost first and
 * dispose it at the end, and the cameras live in between. MakeCamera fixes the target size and the
 * field of view, and the expected numbers are derived from these, so changing either means working
 * them out again.
 */
using System.Numerics;
using Cityborne.Engine.Tests.Core.Math;

namespace Cityborne.Engine.Tests.Rendering;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(RenderingCollection.Name)]
public class CameraTests
{
    /// <summary>
    /// Half of the 60 degree vertical field of view. Multiplied by a depth it gives half the
    /// visible height there: about 5.77 at depth 10.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(30f * Mathf.Deg2Rad);

    /// <summary>A 60° camera drawing into a 1280x720 target, so the screen size does not matter.</summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(1280, 720);
        cam.fieldOfView = 60f;
        cam.orthographic = ortho;
        cam.orthographicSize = 5f;
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Points on the edge of the view show a wrong scale, which a centred point would hide. For
    /// example, x = -0.577 * 1.778 * 5 = -5.13 at depth 5 is exactly the left edge, viewport 0. The
    /// rows hold plain vectors only, so they need no host.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> WorkedPoints()
    {
        float aspect = 1280f / 720f;
        return new()
        {
            // camera position, euler, world point, expected viewport point
            { Vector3.Zero, Vector3.Zero, new(0, 0, 10), new(0.5f, 0.5f, 10) },
            { Vector3.Zero, Vector3.Zero, new(0, Tan30 * 10, 10), new(0.5f, 1f, 10) },
            { Vector3.Zero, Vector3.Zero, new(-Tan30 * aspect * 5, 0, 5), new(0f, 0.5f, 5) },
            // Turned right by 90°: looking along +X, the camera's right is -Z.
            { Vector3.Zero, new(0, 90, 0), new(10, 0, 0), new(0.5f, 0.5f, 10) },
            { Vector3.Zero, new(0, 90, 0), new(10, 0, -Tan30 * aspect * 10), new(1f, 0.5f, 10) },
            // Pitched down 90° from 10 m up: world +Z is the top of the picture.
            { new(0, 10, 0), new(90, 0, 0), Vector3.Zero, new(0.5f, 0.5f, 10) },
            { new(0, 10, 0), new(90, 0, 0), new(0, 0, Tan30 * 10), new(0.5f, 1f, 10) },
            // Behind the camera: depth is negative.
            { Vector3.Zero, Vector3.Zero, new(0, 0, -4), new(0.5f, 0.5f, -4) },
        };
    }

    [Theory, MemberData(nameof(WorkedPoints))]
    public void WorldToViewportPoint_matches_worked_values(Vector3 camPos, Vector3 euler, Vector3 world, Vector3 expected)
    {
        using var host = new EngineHost();
        var cam = MakeCamera(camPos, euler);
        MathAssert.Near(expected, cam.WorldToViewportPoint(world), 1e-3f);
    }

    [Fact]
    public void Screen_points_start_bottom_left_and_follow_the_viewport_rect()
    {
        using var host = new EngineHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        MathAssert.Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-2f);
        // A point on the top edge maps to y = 720, the full height, which shows that y grows
        // upwards.
        MathAssert.Near(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, Tan30 * 10, 10)), 1e-2f);
        // The right half covers x from 640 to 1280, so the centre moves to 960 while y stays at
        // 360.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        MathAssert.Near(new Vector3(960, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-2f);
    }

    [Theory]
    [InlineData(false, 640f, 360f)]
    [InlineData(false, 10f, 700f)]
    [InlineData(false, 1200f, 33f)]
    [InlineData(true, 100f, 600f)]
    [InlineData(true, 1270f, 5f)]
    public void ScreenPointToRay_passes_back_through_the_screen_point(bool ortho, float x, float y)
    {
        using var host = new EngineHost();
        var cam = MakeCamera(new Vector3(3, 4, -5), new Vector3(20, 35, 0), ortho);
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
        // Any point on the ray should project back to the same pixel; the distance 17 is
        // arbitrary, but it must lie in front of the camera.
        Vector3 hit = ray.GetPoint(17f);
        var back = cam.WorldToScreenPoint(hit);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);
        // Orthographic rays are parallel, so even a point far from the centre gives the camera's
        // forward direction.
        if (ortho) MathAssert.Near(cam.transform.forward, ray.direction);
        // ScreenToWorldPoint is the inverse of WorldToScreenPoint.
        MathAssert.Near(hit, cam.ScreenToWorldPoint(back), 1e-2f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var host = new EngineHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, ortho: true);
        float halfW = 5f * 1280f / 720f;
        // The same corner at depths 20 and 3 gives the same x and y, as there is no perspective.
        // Half the width is 5 * 1.778 = 8.89.
        MathAssert.Near(new Vector3(1f, 1f, 20f), cam.WorldToViewportPoint(new Vector3(halfW, 5f, 20f)), 1e-4f);
        MathAssert.Near(new Vector3(1f, 1f, 3f), cam.WorldToViewportPoint(new Vector3(halfW, 5f, 3f)), 1e-4f);
    }

    /// <summary>
    /// The tagged camera wins although it was made second. Once it is disabled, an untagged one
    /// stands in, and a camera on an inactive object counts for neither main nor allCameras.
    /// </summary>
    [Fact]
    public void Main_prefers_the_tagged_enabled_camera()
    {
        using var host = new EngineHost();
        var first = new GameObject("a").AddComponent<Camera>();
        var tagged = new GameObject("b") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }

    /// <summary>
    /// Lowest depth comes first. The two cameras at depth 5 must keep the order in which they were
    /// made, so a sort that does not preserve ties would break this.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_depth_order()
    {
        using var host = new EngineHost();
        var hud = new GameObject("hud").AddComponent<Camera>(); hud.depth = 5;
        var world = new GameObject("world").AddComponent<Camera>(); world.depth = -1;
        var map = new GameObject("map").AddComponent<Camera>(); map.depth = 5;
        var list = new List<Camera>();
        RenderWorld.For(host).GetCamerasByDepth(list);
        Assert.Equal(new[] { world, hud, map }, list);
    }
}
