using System.Numerics;
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class ShadowTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    /// <summary>
    /// The map's grid is fixed in the world: a camera moving by less than a texel keeps every
    /// point on the same map position, and a longer move shifts it by whole texels only.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0f, 0f, 0.02f)]
    [InlineData(0.01f, 0.004f, -0.01f)]
    [InlineData(3.7f, 0f, 0f)]
    [InlineData(-12.3f, 0.5f, 8.9f)]
    public void The_map_grid_stays_put_while_the_camera_moves(float dx, float dy, float dz)
    {
        const float size = 80f; const int res = 1024; // a texel is 7.8 cm
        var eye = new Vector3(10.13f, 1.7f, -4.2f);
        var fwd = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var a = ShadowFit.Fit(eye, fwd, Sun, size, res);
        var b = ShadowFit.Fit(eye + new Vector3(dx, dy, dz), fwd, Sun, size, res);
        var move = new Vector3(dx, dy, dz);
        // Moves across the light below a texel keep the box; along the light it is the same box anyway.
        bool withinTexel = (move - Vector3.Dot(move, Sun) * Sun).Length() < a.texel * 0.5f;
        foreach (var p in new[] { new Vector3(12f, 0f, 3f), new Vector3(-5f, 20f, 30f), eye + fwd * 10f })
        {
            Vector3 ma = a.ToMap(p), mb = b.ToMap(p);
            float sx = mb.X - ma.X, sy = mb.Y - ma.Y;
            if (withinTexel) { Assert.Equal(0f, sx, 3); Assert.Equal(0f, sy, 3); }
            Assert.Equal(MathF.Round(sx), sx, 2); // whole texels
            Assert.Equal(MathF.Round(sy), sy, 2);
        }
    }

    [Fact]
    public void The_box_covers_the_view_ahead_and_reaches_toward_the_sun()
    {
        var eye = new Vector3(0, 2, 0);
        var v = ShadowFit.Fit(eye, Vector3.UnitZ, Sun, 60f, 512);
        bool Inside(Vector3 p) { var m = v.ToMap(p); return m.X is > 0 and < 512 && m.Y is > 0 and < 512 && m.Z is > 0 and < 1; }
        Assert.True(Inside(eye));
        Assert.True(Inside(eye + new Vector3(0, -2, 25)));
        Assert.False(Inside(eye + new Vector3(0, -2, 80)));
        // A tower top far up the sun's ray still lands in front of the ground it shadows.
        var ground = eye + new Vector3(0, -2, 10);
        var top = ground - Sun * 150f;
        Assert.True(Inside(top));
        Assert.True(v.ToMap(top).Z < v.ToMap(ground).Z);
    }

    /// <summary>
    /// Seen from the air, the box covers the picture from its bottom edge (the ground and the roofs near
    /// the eye) to its middle, as they land in the map along the sun; it grows in whole doublings only,
    /// and where even the largest box cannot hold both, the near ground keeps its shadows.
    /// </summary>
    [Theory]
    [InlineData(60f, -0.6f, 70f, true)]
    [InlineData(122f, -0.5f, 140f, true)] // the city tour's roof part
    [InlineData(139f, -0.6f, 140f, true)]
    [InlineData(150f, -0.95f, 280f, true)]
    [InlineData(400f, -0.6f, 560f, false)]
    public void From_the_air_the_box_covers_the_picture_from_its_bottom_edge_to_its_middle(float height, float down, float size, bool middle)
    {
        var eye = new Vector3(5f, height, -3f);
        var fwd = Vector3.Normalize(new Vector3(0.3f * MathF.Sqrt(1f - down * down), down, 0.95f * MathF.Sqrt(1f - down * down)));
        var v = ShadowFit.Fit(eye, fwd, Sun, 70f, 768);
        Assert.Equal(size, v.size, 3);
        // The bottom edge of a 60 degree picture, on the ground and on a roof half the height up.
        var flat = Vector3.Normalize(fwd with { Y = 0f });
        float bottom = MathF.Asin(-down) + MathF.PI / 6f;
        float near = bottom >= MathF.PI / 2f ? 0f : height / MathF.Tan(bottom);
        var points = new List<Vector3> { eye with { Y = 0f } + flat * near, eye with { Y = height * 0.5f } + flat * (near * 0.5f) };
        if (middle) points.Add(eye + fwd * (height / -down));
        foreach (var p in points)
        {
            var m = v.ToMap(p);
            Assert.InRange(m.X, 768f * 0.1f, 768f * 0.9f); // not in the fade at the edges
            Assert.InRange(m.Y, 768f * 0.1f, 768f * 0.9f);
            Assert.InRange(m.Z, 0f, 1f);
        }
    }

    [Fact]
    public void Climbing_at_a_fixed_pitch_keeps_the_texels_between_doublings()
    {
        var fwd = Vector3.Normalize(new Vector3(0f, -0.6f, 0.8f));
        float previous = 0f;
        int changes = 0;
        for (float h = 40f; h < 400f; h += 0.5f)
        {
            float size = ShadowFit.Fit(new Vector3(5f, h, -3f), fwd, Sun, 70f, 768).size;
            Assert.True(size >= previous, $"the box shrank climbing through {h} m");
            float steps = MathF.Log2(size / 70f);
            Assert.Equal(MathF.Round(steps), steps, 3);
            if (size != previous) changes++;
            previous = size;
        }
        Assert.True(changes <= 1 + ShadowFit.MaxDoublings);
    }

    [Fact]
    public void Casters_are_the_opaque_casting_meshes_in_the_box_grouped_by_mesh()
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        MeshRenderer Cube(Vector3 at)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.position = at;
            return go.GetComponent<MeshRenderer>()!;
        }
        var a = Cube(new Vector3(0, 1, 5));
        var b = Cube(new Vector3(2, 1, 5));
        var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        sphere.transform.position = new Vector3(-2, 1, 5);
        Cube(new Vector3(1, 1, 6)).shadowCastingMode = ShadowCastingMode.Off;
        Cube(new Vector3(1, 1, 7)).sharedMaterial = new Material(Shader.transparent) { color = new Color(1, 1, 1, 0.5f) };
        Cube(new Vector3(500, 1, 5));                                     // outside the box
        Cube(new Vector3(-1, 1, 4)).shadowCastingMode = ShadowCastingMode.ShadowsOnly;

        var casters = new ShadowCasters();
        casters.Cull(world, ShadowFit.Fit(new Vector3(0, 2, 0), Vector3.UnitZ, Sun, 40f, 256));

        Assert.Equal(4, casters.items.Count);
        Assert.Equal(2, casters.groups.Count);
        Assert.Contains(casters.groups, g => g.count == 3 && casters.items[g.start].mesh == a.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Contains(casters.items, c => c.matrix == b.transform.localToWorldMatrix);
    }

    private static MeshRenderer Cube(Vector3 at, float scale = 1f)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.position = at;
        go.transform.localScale = Vector3.One * scale;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>Sorts frames 1..<paramref name="last"/> with the cache renewed whenever it asks, as the backend does.</summary>
    private static void Run(ShadowCache cache, RenderWorld world, in ShadowView fit, ref int frame, int last)
    {
        for (; frame <= last; frame++)
        {
            if (!cache.TryPlace(fit, out var view, out _, out _)) { cache.Rebuild(world, fit, frame); cache.TryPlace(fit, out view, out _, out _); }
            cache.Sort(world, view, Vector3.Zero, frame);
            if (cache.ShouldRedraw(frame)) cache.Rebuild(world, fit, frame);
        }
    }

    /// <summary>
    /// What stands still goes into the cache once it has settled and is drawn no more every frame; a cached
    /// caster that moves, goes away or changes its mesh is drawn every frame from then on, and the cache is
    /// renewed without it (no shadow left where it stood).
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("switched off")]
    [InlineData("mesh changed")]
    public void Still_casters_are_cached_and_what_changes_is_drawn_every_frame(string change)
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        var still = Cube(new Vector3(0, 1, 8));
        var changing = Cube(new Vector3(3, 1, 8));
        var fit = ShadowFit.Fit(new Vector3(0, 2, 0), Vector3.UnitZ, Sun, 40f, 256);
        var cache = new ShadowCache();
        int frame = 1;

        Run(cache, world, fit, ref frame, 1);
        Assert.Equal(2, cache.moving.items.Count); // not settled yet
        Run(cache, world, fit, ref frame, 5 * ShadowCache.SettleFrames);
        Assert.Equal(2, cache.cached.items.Count);
        Assert.Empty(cache.moving.items);

        switch (change)
        {
            case "moved": changing.transform.position += new Vector3(0.5f, 0, 0); break;
            case "switched off": changing.enabled = false; break;
            default:
                var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
                sphere.SetActive(false);
                changing.GetComponent<MeshFilter>()!.sharedMesh = sphere.GetComponent<MeshFilter>()!.sharedMesh;
                break;
        }
        Run(cache, world, fit, ref frame, frame + ShadowCache.RedrawSpacing + 1);
        Assert.Single(cache.cached.items);
        Assert.Equal(still.transform.localToWorldMatrix, cache.cached.items[0].matrix);
        Assert.Equal(change == "switched off" ? 0 : 1, cache.moving.items.Count);
        // Still again for long, it stays with the moving ones: a thing that moved once is likely to move again.
        if (change == "switched off") changing.enabled = true;
        Run(cache, world, fit, ref frame, frame + 5 * ShadowCache.SettleFrames);
        Assert.Single(cache.cached.items);
        Assert.Single(cache.moving.items);
    }

    /// <summary>
    /// A cached caster whose object goes away for a while (a district's detail switched off for the distance)
    /// settles into a later cache once it is back; one back soon after (a blinking lamp) is drawn every frame
    /// from then on.
    /// </summary>
    [Theory]
    [InlineData(ShadowCache.ComeBackFrames + 10, true)]
    [InlineData(ShadowCache.RedrawSpacing + 1, false)]
    public void A_caster_away_for_a_while_is_cached_again_and_one_back_soon_blinks(int away, bool cachedAgain)
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        Cube(new Vector3(0, 1, 8));
        var going = Cube(new Vector3(3, 1, 8)).gameObject;
        var fit = ShadowFit.Fit(new Vector3(0, 2, 0), Vector3.UnitZ, Sun, 40f, 256);
        var cache = new ShadowCache();
        int frame = 1;
        Run(cache, world, fit, ref frame, 5 * ShadowCache.SettleFrames);
        Assert.Equal(2, cache.cached.items.Count);

        going.SetActive(false);
        Run(cache, world, fit, ref frame, frame + away);
        Assert.Single(cache.cached.items);
        going.SetActive(true);
        Run(cache, world, fit, ref frame, frame + 5 * ShadowCache.SettleFrames);
        Assert.Equal(cachedAgain ? 2 : 1, cache.cached.items.Count);
        Assert.Equal(cachedAgain ? 0 : 1, cache.moving.items.Count);
    }

    /// <summary>
    /// A transform written with the pose it already has is no move: things whose pose is written every
    /// step while they rest still go into the cache.
    /// </summary>
    [Fact]
    public void A_pose_written_unchanged_is_no_move()
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        var c = Cube(new Vector3(0, 1, 8));
        var fit = ShadowFit.Fit(new Vector3(0, 2, 0), Vector3.UnitZ, Sun, 40f, 256);
        var cache = new ShadowCache();
        int frame = 1;
        for (int i = 0; i < 5 * ShadowCache.SettleFrames; i++)
        {
            c.transform.position = new Vector3(0, 1, 8);
            Run(cache, world, fit, ref frame, frame);
        }
        Assert.Single(cache.cached.items);
        Assert.Empty(cache.moving.items);
    }

    /// <summary>
    /// Frame boxes placed in the cached square share its grid and depth: a point lands on the same texel
    /// and depth in the frame's map as in the cached map, offset by whole texels, and within a placing step
    /// of where the box fitted alone puts it. A box that leaves the square is refused.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.37f, -0.4f)]
    [InlineData(-6.2f, 7.9f)]
    public void Frame_boxes_sit_on_the_cached_grid_and_depth(float dx, float dz)
    {
        const float size = 40f; const int res = 256;
        var eye = new Vector3(2.3f, 1.7f, -1.1f);
        var cache = new ShadowCache();
        using var host = new EngineHost();
        cache.Rebuild(RenderWorld.For(host), ShadowFit.Fit(eye, Vector3.UnitZ, Sun, size, res), 1);
        var fit = ShadowFit.Fit(eye + new Vector3(dx, 0, dz), Vector3.UnitZ, Sun, size, res);
        Assert.True(cache.TryPlace(fit, out var view, out int x, out int y));
        foreach (var p in new[] { eye, new Vector3(8f, 0f, 12f), new Vector3(-3f, 30f, 20f) })
        {
            Vector3 inFrame = view.ToMap(p), inCache = cache.region.ToMap(p), alone = fit.ToMap(p);
            Assert.Equal(inCache.X - x, inFrame.X, 2);
            Assert.Equal(inCache.Y - y, inFrame.Y, 2);
            Assert.Equal(inCache.Z, inFrame.Z, 5);
            Assert.Equal(MathF.Round(alone.X - inFrame.X), alone.X - inFrame.X, 2);
            Assert.InRange(MathF.Abs(alone.X - inFrame.X), 0f, ShadowCache.PlaceStep / 2f);
            Assert.InRange(MathF.Abs(alone.Y - inFrame.Y), 0f, ShadowCache.PlaceStep / 2f);
        }
        Assert.False(cache.TryPlace(ShadowFit.Fit(eye + new Vector3(30f, 0, 0), Vector3.UnitZ, Sun, size, res), out _, out _, out _));
        Assert.False(cache.TryPlace(ShadowFit.Fit(eye, Vector3.UnitZ, Vector3.Normalize(Sun + new Vector3(0.1f, 0, 0)), size, res), out _, out _, out _));
    }

    /// <summary>
    /// What is not cached is drawn into the square once and stays while it holds still: each frame only the tiles
    /// under what moved or went since the last are copied back from the cache, with what moved and what stood on
    /// those tiles drawn again. A box stepping through the square adds nothing to copy, and a new cache starts
    /// the square afresh (drawn whole, nothing copied).
    /// </summary>
    [Fact]
    public void Only_what_moved_or_went_is_wiped_and_drawn_again()
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        var far = Cube(new Vector3(-12f, 1f, 8f));
        var walker = Cube(new Vector3(8f, 1f, 8f));
        Cube(new Vector3(9f, 1f, 8f)); // stands on the walker's tiles
        var eye = new Vector3(0, 2, 0);
        var fit = ShadowFit.Fit(eye, Vector3.UnitZ, Sun, 40f, 256);
        var cache = new ShadowCache();
        cache.Rebuild(world, fit, 1);
        float[] Frame(int f, int uncached = 3)
        {
            Assert.True(cache.TryPlace(fit, out var view, out _, out _));
            cache.Sort(world, view, eye, f);
            Assert.Equal(uncached, cache.moving.items.Count); // none has settled into the cache
            return cache.draws.items.Select(c => c.matrix.Translation.X).Order().ToArray();
        }
        void Wiped(Vector3 where)
        {
            var rect = Assert.Single(cache.restore);
            var at = cache.region.ToMap(where);
            Assert.InRange(at.X, rect.x, rect.x + rect.width);
            Assert.InRange(at.Y, rect.y, rect.y + rect.height);
            Assert.InRange(rect.width * rect.height, 1, 4 * ShadowCache.Tile * ShadowCache.Tile);
        }
        Assert.Equal([-12f, 8f, 9f], Frame(2));
        Assert.Empty(cache.restore);
        var was = walker.transform.position;
        walker.transform.position += new Vector3(0.2f, 0f, 0f);
        Assert.Equal([8.2f, 9f], Frame(3));
        Wiped(was);
        // Two steps of the box to the side while it walks on.
        eye += new Vector3(2 * ShadowCache.PlaceStep * fit.texel, 0f, 0f);
        fit = ShadowFit.Fit(eye, Vector3.UnitZ, Sun, 40f, 256);
        was = walker.transform.position;
        walker.transform.position += new Vector3(0.2f, 0f, 0f);
        Assert.Equal([8.4f, 9f], Frame(4), new FloatTolerance());
        Wiped(was);
        Assert.Equal([8.4f, 9f], Frame(5), new FloatTolerance()); // it stopped: wiped where it walked, drawn once more
        Assert.Empty(Frame(6));
        Assert.Empty(cache.restore);
        far.enabled = false;
        Assert.Empty(Frame(7, uncached: 2));
        Wiped(far.transform.position);
        cache.Rebuild(world, fit, 8);
        Assert.Equal([8.4f, 9f], Frame(9, uncached: 2), new FloatTolerance());
        Assert.Empty(cache.restore);
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// A box travelling on has its cache renewed after the cameras before it reaches the edge, never in the
    /// frame (it never leaves the square), and each new square reaches ahead the way it went: the box sits
    /// behind the new centre, and goes more than a whole margin between renewals.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    [InlineData(0f, -1f)]
    public void A_travelling_box_renews_its_cache_ahead_of_it_before_it_leaves(float dirX, float dirZ)
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        var cache = new ShadowCache();
        var way = Vector3.Normalize(new Vector3(dirX, 0f, dirZ));
        const int frames = 400;
        int renewals = 0, left = 0;
        Vector2 first = default, last = default;
        for (int f = 1; f <= frames; f++)
        {
            var eye = new Vector3(0f, 2f, 0f) + way * (0.5f * f);
            var fit = ShadowFit.Fit(eye, way, Sun, 70f, 768);
            var at = fit.ToMap(Vector3.Zero);
            if (f == 1) first = new Vector2(at.X, at.Y);
            last = new Vector2(at.X, at.Y);
            if (!cache.TryPlace(fit, out var view, out _, out _))
            {
                if (f > 1) left++;
                cache.Rebuild(world, fit, f);
                cache.TryPlace(fit, out view, out _, out _);
            }
            cache.Sort(world, view, eye, f);
            if (!cache.ShouldRedraw(f)) continue;
            cache.Rebuild(world, fit, f);
            renewals++;
            Assert.True(cache.TryPlace(fit, out _, out int nx, out int ny));
            // Where the eye goes in the map, the box goes: behind the new centre is the other way.
            var going = new Vector2(fit.ToMap(eye).X - fit.ToMap(eye - way).X, fit.ToMap(eye).Y - fit.ToMap(eye - way).Y);
            Assert.True(Vector2.Dot(new Vector2(nx - cache.margin, ny - cache.margin), going) < 0f, $"renewal {renewals} at frame {f}: box at {nx - cache.margin}, {ny - cache.margin}");
        }
        Assert.Equal(0, left);
        var moved = Vector2.Abs(last - first);
        float travelled = MathF.Max(moved.X, moved.Y); // texels, as the edge is measured
        Assert.InRange(renewals, 1, (int)(travelled / cache.margin) + 1);
    }

    /// <summary>A walker or a car keeps the cache; a camera flying metres a frame draws without one.</summary>
    [Theory]
    [InlineData(0.08f, false)]
    [InlineData(0.5f, false)]
    [InlineData(2.5f, true)]
    public void Only_a_box_flying_fast_goes_without_the_cache(float metresPerFrame, bool tooFast)
    {
        var cache = new ShadowCache();
        bool last = false;
        for (int i = 0; i < 60; i++)
            last = cache.TooFast(ShadowFit.Fit(new Vector3(i * metresPerFrame, 2f, 0f), Vector3.UnitX, Sun, 70f, 768));
        Assert.Equal(tooFast, last);
    }

    [Fact]
    public void Small_moving_casters_far_from_the_eye_cast_nothing()
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        Cube(new Vector3(0, 0.3f, 10f), 0.5f);
        Cube(new Vector3(0, 0.3f, 40f), 0.5f);
        Cube(new Vector3(3, 2f, 40f), 4f);
        var cache = new ShadowCache();
        var fit = ShadowFit.Fit(new Vector3(0, 2, 0), Vector3.UnitZ, Sun, 120f, 512);
        cache.Rebuild(world, fit, 1);
        cache.TryPlace(fit, out var view, out _, out _);
        cache.Sort(world, view, new Vector3(0, 2, 0), 2);
        Assert.Equal(2, cache.moving.items.Count);
        Assert.DoesNotContain(cache.moving.items, c => c.matrix.M43 > 30f && c.matrix.M11 < 1f);
    }

    [Fact]
    public void A_renderer_casts_with_its_shadow_mesh_when_it_has_one()
    {
        using var host = new EngineHost();
        var world = RenderWorld.For(host);
        var coarse = new Mesh("coarse");
        coarse.SetData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 1, 0)], [0, 1, 2], null, null, null);
        Cube(new Vector3(0, 1, 5)).shadowCastingMesh = coarse;
        var casters = new ShadowCasters();
        casters.Cull(world, ShadowFit.Fit(new Vector3(0, 2, 0), Vector3.UnitZ, Sun, 40f, 256));
        Assert.Same(coarse, Assert.Single(casters.items).mesh);
    }

    /// <summary>
    /// Three grey planes in a row under a sun at 45°: a caster above the first darkens the plane
    /// where its shadow falls; a cube that casts nothing leaves the second lit; a plane that takes no
    /// shadow stays lit under a caster. And at the level without shadows, nothing darkens.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(6, false)]
    public void A_caster_darkens_a_receiver_and_nothing_else(int level, bool shadows)
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-shadow-{Guid.NewGuid():N}.png");
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            var cam = SunAndCameraFromAbove(level, LightShadows.Soft);
            cam.backgroundColor = Color.black;
            var grey = Material.Lit(new Color(0.7f, 0.7f, 0.7f));
            MeshRenderer Put(PrimitiveType type, Vector3 at, Vector3 scale)
            {
                var go = GameObject.CreatePrimitive(type);
                go.transform.position = at;
                go.transform.localScale = scale;
                var r = go.GetComponent<MeshRenderer>()!;
                r.sharedMaterial = grey;
                return r;
            }
            for (int i = 0; i < 2; i++) Put(PrimitiveType.Cube, new Vector3((i - 1) * 4f, -0.05f, 2f), new Vector3(3.6f, 0.1f, 10f));
            Put(PrimitiveType.Cube, new Vector3(-4f, 3f, 0f), Vector3.One);                                         // casts at z = 3
            Put(PrimitiveType.Cube, new Vector3(0f, 3f, 0f), Vector3.One).shadowCastingMode = ShadowCastingMode.Off;
            Put(PrimitiveType.Cube, new Vector3(4f, 3f, 0f), Vector3.One);
            Put(PrimitiveType.Cube, new Vector3(4f, -0.05f, 2f), new Vector3(3.6f, 0.1f, 10f)).receiveShadows = false;

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 240, Height = 240, Hidden = true, Frames = 3, ScreenshotPath = path }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; }
            Assert.Equal(0, code);
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                // 12 m across 240 px, camera centre at (0, 2): 20 px a metre; image rows from the top (+Z up on screen).
                int Grey(float x, float z) => Raylib_cs.Raylib.GetImageColor(img, 120 + (int)(x * 20f), 120 - (int)((z - 2f) * 20f)).G;
                int litA = Grey(-4f, -2.5f), shadeA = Grey(-4f, 3f);
                int litB = Grey(0f, -2.5f), shadeB = Grey(0f, 3f);
                int litC = Grey(4f, -2.5f), shadeC = Grey(4f, 3f);
                // Points 5.5 m apart differ a little in their highlight; a shadow takes most of the sun away.
                string seen = $"plane A {litA}/{shadeA}, B {litB}/{shadeB}, C {litC}/{shadeC}";
                if (shadows) Assert.True(shadeA < litA - 60, seen);
                else Assert.True(Math.Abs(shadeA - litA) < 15, seen);
                Assert.True(Math.Abs(shadeB - litB) < 15, seen);
                Assert.True(Math.Abs(shadeC - litC) < 15, seen);
                if (shadows) Assert.True(RenderWorld.For(host).shadowPassMilliseconds > 0, "the pass reports its time");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// A caster moving a metre a frame (a fast car) has its shadow under it in the frame shown, not where it
    /// was a frame or two before: the ground is dark right beside where the sun puts its shadow now, and lit
    /// a metre behind.
    /// </summary>
    [Fact]
    public void A_fast_caster_s_shadow_stays_under_it()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-shadow-speed-{Guid.NewGuid():N}.png");
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            SunAndCameraFromAbove(8, LightShadows.Hard);
            Ground(12f, 12f);
            var car = GameObject.CreatePrimitive(PrimitiveType.Cube);
            car.transform.localScale = new Vector3(1f, 1f, 1f);
            var mover = car.AddComponent<Mover>();
            const int frames = 8;

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 240, Height = 240, Hidden = true, Frames = frames, ScreenshotPath = path }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; }
            Assert.Equal(0, code);
            float x = car.transform.position.X; // where it stood in the last frame
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                int Grey(float wx, float wz) => Raylib_cs.Raylib.GetImageColor(img, 120 + (int)(wx * 20f), 120 - (int)((wz - 2f) * 20f)).G;
                // The cube stands 2.5 m up at z 0; its shadow falls on z 2..3, under x - 0.5 .. x + 0.5.
                int now = Grey(x, 2.5f), behind = Grey(x - 1.2f, 2.5f);
                Assert.True(now < behind - 60, $"ground at the shadow now {now}, a metre behind {behind}, cube at x {x:0.0}");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// A 45° sun (shadows fall 1 m toward +Z per metre of height) and an orthographic camera 12 m across looking
    /// straight down at x 0, z 2, at quality <paramref name="level"/> without fog.
    /// </summary>
    private static Camera SunAndCameraFromAbove(int level, LightShadows kind)
    {
        QualitySettings.SetQualityLevel(level);
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.shadows = kind;
        sun.transform.rotation = Quat.Euler(45f, 0f, 0f);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 6f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.transform.position = new Vector3(0, 20, 2);
        cam.transform.rotation = Quat.Euler(90f, 0f, 0f);
        return cam;
    }

    /// <summary>A grey lit slab, its top at height 0, centred on x 0, z 2.</summary>
    private static void Ground(float width, float depth)
    {
        var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.transform.position = new Vector3(0, -0.05f, 2f);
        ground.transform.localScale = new Vector3(width, 0.1f, depth);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Lit(new Color(0.7f, 0.7f, 0.7f));
    }

    private sealed class Mover : Script
    {
        private int frame;
        protected internal override void Update() => transform.position = new Vector3(-4f + frame++, 2.5f, 0f);
    }

    /// <summary>
    /// Over a few hundred frames a still cube settles into the cache and the box steps through it with the
    /// camera, while a second cube walks by: the still cube keeps its shadow in every copied map, and the
    /// walker's shadow is where it stands, not smeared along where it went.
    /// </summary>
    [Fact]
    public void Cached_shadows_follow_the_box_and_a_walker_leaves_no_trail()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-shadow-cache-{Guid.NewGuid():N}.png");
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            var cam = SunAndCameraFromAbove(8, LightShadows.Hard);
            cam.gameObject.AddComponent<Slide>().Set(new Vector3(-10f, 20f, 2f), 0.05f); // a step of the box every ~30 frames
            Ground(40f, 20f);
            GameObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(5f, 2.5f, 0f);
            var walker = GameObject.CreatePrimitive(PrimitiveType.Cube);
            walker.AddComponent<Slide>().Set(new Vector3(-5f, 2.5f, -4f), 0.04f);
            const int frames = 320; // the still cube settles, the cache is renewed with it, then the box steps again

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 240, Height = 240, Hidden = true, Frames = frames, ScreenshotPath = path }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; }
            Assert.Equal(0, code);
            float camX = cam.transform.position.X, walkerX = walker.transform.position.X;
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                int Grey(float wx, float wz) => Raylib_cs.Raylib.GetImageColor(img, 120 + (int)((wx - camX) * 20f), 120 - (int)((wz - 2f) * 20f)).G;
                // Each cube stands 2.5 m up; its shadow falls 2.5 m toward +Z of it.
                int still = Grey(5f, 2.5f), stillBeside = Grey(2.5f, 2.5f);
                int walking = Grey(walkerX, -1.5f), wasHere = Grey(walkerX - 2f, -1.5f);
                string seen = $"still cube's shadow {still}, beside it {stillBeside}; walker's {walking}, 2 m behind it {wasHere}; camera at x {camX:0.0}";
                Assert.True(still < stillBeside - 60, seen);
                Assert.True(walking < wasHere - 60, seen);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>Moves along +X at a fixed speed a frame from where it starts, for <c>frames</c> frames, then stands.</summary>
    private sealed class Slide : Script
    {
        private Vector3 from;
        private float step;
        private int frame, frames;
        public void Set(Vector3 start, float metresPerFrame, int frames = int.MaxValue) { from = start; step = metresPerFrame; this.frames = frames; transform.position = start; }
        protected internal override void Update() => transform.position = from + new Vector3(step * Math.Min(frame++, frames), 0f, 0f);
    }

    /// <summary>
    /// A field of still cubes wider than the box, and a walker: a camera that came from the side, its box off the
    /// middle of the cached square, ends on the same picture as one that stood there all along. Shadows fade at the
    /// box's edge, not the square's, and the still cubes' and the walker's shadows are where they are.
    /// </summary>
    [Fact]
    public void A_box_off_the_middle_of_its_cache_shows_what_a_centred_one_shows()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        var still = Field(arriveFrom: 0f);
        var came = Field(arriveFrom: -12f);
        if (still == null || came == null) return;
        int differ = 0, shaded = 0;
        for (int i = 0; i < still.Length; i++)
        {
            if (Math.Abs(still[i].G - came[i].G) > 8 || Math.Abs(still[i].R - came[i].R) > 8) differ++;
            if (still[i].G < 110) shaded++;
        }
        Assert.True(shaded > 300, $"only {shaded} shaded pixels: the cubes cast no shadows to compare");
        Assert.True(differ <= still.Length / 500, $"{differ} of {still.Length} pixels differ");
    }

    /// <summary>
    /// The field seen from above at level 8 (a 70 m box), 90 m across, after the camera slid 12 m from
    /// <paramref name="arriveFrom"/> (metres along X) to x 0 and stood; the picture's pixels, or null without a display.
    /// </summary>
    private static Raylib_cs.Color[]? Field(float arriveFrom)
    {
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-shadow-field-{Guid.NewGuid():N}.png");
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            var cam = SunAndCameraFromAbove(8, LightShadows.Hard);
            cam.orthographicSize = 45f;
            const int arrive = 120;
            cam.gameObject.AddComponent<Slide>().Set(new Vector3(arriveFrom, 20f, 2f), -arriveFrom / arrive, arrive);
            Ground(100f, 100f);
            for (int x = -42; x <= 42; x += 6)
                for (int z = -40; z <= 44; z += 6)
                    Cube(new Vector3(x, 2.5f, z), 1.5f);
            GameObject.CreatePrimitive(PrimitiveType.Cube).AddComponent<Slide>().Set(new Vector3(-20f, 1.5f, 5f), 0.1f);

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 240, Height = 240, Hidden = true, Frames = 240, ScreenshotPath = path }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return null; }
            Assert.Equal(0, code);
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var pixels = new Raylib_cs.Color[img.Width * img.Height];
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++) pixels[y * img.Width + x] = Raylib_cs.Raylib.GetImageColor(img, x, y);
                return pixels;
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// Switching levels between frames (shadows on, off, other map sizes) keeps every object and
    /// renderer, draws every frame, and ends on a picture.
    /// </summary>
    [Fact]
    public void Switching_levels_live_keeps_the_scene_intact()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-switch-{Guid.NewGuid():N}.png");
        int before = QualitySettings.GetQualityLevel();
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.shadows = LightShadows.Soft;
            sun.transform.rotation = Quat.Euler(50f, 30f, 0f);
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 4, -8);
            cam.transform.rotation = Quat.Euler(20f, 0f, 0f);
            GameObject.CreatePrimitive(PrimitiveType.Plane).GetComponent<MeshRenderer>()!.sharedMaterial = Material.Lit(new Color(0.5f, 0.7f, 0.4f));
            for (int i = 0; i < 12; i++)
            {
                var c = GameObject.CreatePrimitive(PrimitiveType.Cube);
                c.transform.position = new Vector3(i % 4 * 2f - 3f, 0.5f + i / 4, i / 4 * 2f);
                c.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Lit(new Color(0.8f, 0.4f, 0.3f));
            }
            var switcher = new GameObject("switcher").AddComponent<LevelSwitcher>();
            int renderers = RenderWorld.For(host).Renderers.Count;

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 320, Height = 240, Hidden = true, Frames = 14, ScreenshotPath = path }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; }
            Assert.Equal(0, code);
            Assert.Equal(14, RenderWorld.For(host).renderedFrames);
            Assert.Equal(renderers, RenderWorld.For(host).Renderers.Count);
            Assert.Equal(new[] { 6, 9, 7, 8, 6, 9, 8 }, switcher.visited);
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var colours = new HashSet<int>();
                for (int y = 0; y < img.Height; y += 6)
                    for (int x = 0; x < img.Width; x += 6)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        colours.Add((c.R / 16) << 8 | (c.G / 16) << 4 | (c.B / 16));
                    }
                Assert.True(colours.Count >= 8, $"only {colours.Count} distinct colours");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private sealed class LevelSwitcher : Script
    {
        private static readonly int[] Levels = { 6, 9, 7, 8, 6, 9, 8 };
        public readonly List<int> visited = new();
        private int frame;

        protected internal override void Update()
        {
            if (frame++ % 2 != 0 || visited.Count == Levels.Length) return;
            QualitySettings.SetQualityLevel(Levels[visited.Count]);
            visited.Add(QualitySettings.GetQualityLevel());
        }
    }
}
