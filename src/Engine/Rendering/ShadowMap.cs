using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cityborne.Engine;

/// <summary>
/// The sun's shadow box for one frame: an orthographic view along the sun, a square of
/// <see cref="size"/> metres across, whose grid of texels is fixed in the world.
/// </summary>
public readonly struct ShadowView
{
    public readonly Matrix4x4 worldToLight, projection;
    public readonly float size, near, far;
    public readonly int resolution;

    public ShadowView(Matrix4x4 worldToLight, float size, float near, float far, int resolution)
    {
        this.worldToLight = worldToLight; this.size = size; this.near = near; this.far = far; this.resolution = resolution;
        projection = Camera.Projection(true, 60f, 1f, size * 0.5f, near, far);
    }

    public float texel => size / resolution;
    public float halfSize => size * 0.5f;
    public Matrix4x4 worldToClip => worldToLight * projection;

    /// <summary>Where a world point lands in the map: texels from the bottom left, and depth 0..1.</summary>
    public Vector3 ToMap(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), worldToClip);
        return new Vector3((c.X * 0.5f + 0.5f) * resolution, (c.Y * 0.5f + 0.5f) * resolution, c.Z);
    }
}

/// <summary>Fits the sun's shadow box to the view.</summary>
public static class ShadowFit
{
    /// <summary>How far toward the sun the box reaches: towers outside the view still throw their shadows into it.</summary>
    public const float ReachTowardSun = 250f;

    /// <summary>How many times the box may double from the air (and its texels with it).</summary>
    public const int MaxDoublings = 3;

    /// <summary>Above this share of the box's side the box is fitted to the picture from the air.</summary>
    public const float AirHeight = 0.5f;

    /// <summary>The share of the box what must be covered may fill: shadows fade out over its last tenth at each side.</summary>
    public const float Fill = 0.8f;

    /// <summary>
    /// A square of <paramref name="size"/> metres around a point a little ahead of the eye, so the
    /// near view is covered with the player in it. From the air (the eye higher than half a box over
    /// <paramref name="groundHeight"/>, looking down) it covers the ground from the bottom of the picture
    /// (<paramref name="fieldOfView"/> high) to its middle, and the roofs half the eye's height up at the
    /// bottom: the box doubles, in whole steps, until they fit, and where they cannot the near part wins.
    /// Higher than one box above the ground it is at least doubled, and again at twice that, so its texels
    /// change only at a step, never while climbing.
    /// The box's centre is snapped to whole texels across the light: a camera moving by less than a
    /// texel keeps the same box, and a longer move shifts it by whole texels, so edges never crawl.
    /// </summary>
    public static ShadowView Fit(Vector3 eye, Vector3 viewForward, Vector3 sunDirection, float size, int resolution, float groundHeight = 0f, float fieldOfView = 60f)
    {
        var fwd = Vec3.Normalized(sunDirection);
        if (fwd == Vector3.Zero) fwd = -Vector3.UnitY;
        var rot = Quat.LookRotation(fwd, MathF.Abs(fwd.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot);

        float height = eye.Y - groundHeight;
        int doublings = height > size ? Math.Min(MaxDoublings - 1, 1 + (int)MathF.Log2(height / size)) : 0;
        var view = Vec3.Normalized(viewForward);
        Vector3 centre;
        if (view.Y < -0.05f && height > size * AirHeight)
            centre = FitFromTheAir(eye, view, height, groundHeight, fieldOfView, right, up, size, ref doublings);
        else
        {
            float ahead = size * (1 << doublings) * 0.3f;
            if (view.Y < -0.05f && height > 0f) ahead = Math.Clamp(height / -view.Y, ahead, size * (1 << doublings) * 4f);
            // On the ground below that point: from above, what the view shows is the ground and the roofs.
            centre = eye + view * ahead;
            centre.Y = MathF.Min(centre.Y, groundHeight);
        }
        size *= 1 << doublings;
        float texel = size / Math.Max(1, resolution);
        float cx = Vector3.Dot(centre, right), cy = Vector3.Dot(centre, up);
        centre += right * (MathF.Floor(cx / texel) * texel - cx) + up * (MathF.Floor(cy / texel) * texel - cy);

        var lightToWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre - fwd * ReachTowardSun);
        Matrix4x4.Invert(lightToWorld, out var worldToLight);
        return new ShadowView(worldToLight, size, 0.5f, ReachTowardSun * 2f + size, resolution);
    }

    /// <summary>
    /// The box's centre over the ground seen from the air; raises <paramref name="doublings"/> until the
    /// near ground, the near roofs and the middle of the picture fit, as they land in the map (along the sun).
    /// </summary>
    private static Vector3 FitFromTheAir(Vector3 eye, Vector3 view, float height, float groundHeight, float fieldOfView,
        Vector3 right, Vector3 up, float size, ref int doublings)
    {
        var flat = new Vector3(view.X, 0f, view.Z);
        float flatLength = flat.Length();
        flat = flatLength > 1e-4f ? flat / flatLength : Vector3.Zero;
        float pitch = MathF.Asin(Math.Clamp(-view.Y, -1f, 1f));
        float bottom = pitch + fieldOfView * 0.5f * MathF.PI / 180f;
        float near = bottom >= MathF.PI * 0.5f ? 0f : height / MathF.Tan(bottom);
        float far = MathF.Min(height / -view.Y, size * (1 << MaxDoublings) * 4f) * flatLength;
        var ground = new Vector3(eye.X, groundHeight, eye.Z);
        Vector3 nearGround = ground + flat * near, farGround = ground + flat * far;
        var nearRoof = ground + flat * (near * 0.5f) + new Vector3(0f, height * 0.5f, 0f); // the bottom ray half way down

        Vector2 Map(Vector3 p) => new(Vector3.Dot(p, right), Vector3.Dot(p, up));
        Vector2 a = Map(nearGround), b = Map(nearRoof), c = Map(farGround);
        Vector2 nearMin = Vector2.Min(a, b), nearMax = Vector2.Max(a, b);
        Vector2 min = Vector2.Min(nearMin, c), max = Vector2.Max(nearMax, c);
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        while (doublings < MaxDoublings && extent > size * (1 << doublings) * Fill) doublings++;
        float room = size * (1 << doublings) * Fill;
        Vector2 mid = (min + max) * 0.5f;
        if (extent > room)
        {
            // The near part first: its shadows are the ones a player can make out; the rest of the room reaches toward the middle.
            Vector2 nearMid = (nearMin + nearMax) * 0.5f, toFar = mid - nearMid;
            float nearExtent = MathF.Max(nearMax.X - nearMin.X, nearMax.Y - nearMin.Y);
            float reach = MathF.Max(0f, (room - nearExtent) * 0.5f);
            mid = nearMid + (toFar.Length() > reach ? Vector2.Normalize(toFar) * reach : toFar);
        }
        var depth = (nearGround + nearRoof + farGround) / 3f; // the box's depth from the sun holds all three
        var m = Map(depth);
        return depth + right * (mid.X - m.X) + up * (mid.Y - m.Y);
    }
}

/// <summary>
/// What casts into a shadow box: enabled opaque meshes whose renderers cast, inside the box,
/// grouped by mesh (the depth pass needs no material, so each mesh is one instanced draw). Runs headless.
/// </summary>
public sealed class ShadowCasters
{
    public readonly List<(Mesh mesh, Matrix4x4 matrix)> items = new(1024);
    /// <summary>Runs of <see cref="items"/> sharing a mesh.</summary>
    public readonly List<(int start, int count)> groups = new(256);
    /// <summary>Vertices over all items: what the depth pass transforms.</summary>
    public long vertices { get; private set; }
    private readonly Plane[] planes = new Plane[6];
    private readonly List<(Mesh mesh, Matrix4x4 matrix)> sorting = new(1024);
    // Sorted as (mesh hash, index) pairs: sorting the casters themselves copied their matrices at every step.
    private long[] order = [];

    public void Cull(RenderWorld world, in ShadowView view, int cullingMask = -1)
    {
        Clear();
        GeometryUtility.CalculateFrustumPlanes(view.worldToClip, planes);
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (Casts(renderers[i], cullingMask, out var mesh, out var m) && GeometryUtility.TestPlanesAABB(planes, renderers[i].bounds)) Add(mesh, m);
        Finish();
    }

    /// <summary>The mesh and matrix a renderer casts with; false when it casts nothing (off, hidden, masked out, see-through, empty).</summary>
    internal static bool Casts(Renderer r, int cullingMask, out Mesh mesh, out Matrix4x4 matrix)
    {
        mesh = null!; matrix = default;
        if (r.shadowCastingMode == ShadowCastingMode.Off || r.forceRenderingOff || (cullingMask & (1 << r.gameObject.layer)) == 0) return false;
        Mesh? m;
        switch (r)
        {
            case MeshRenderer mr: m = mr.shadowCastingMesh ?? mr.DrawMesh; if (m == null || m.vertexCount == 0) return false; matrix = r.transform.localToWorldMatrix; break;
            case SkinnedMeshRenderer sr: m = sr.sharedMesh; if (m == null || m.vertexCount == 0) return false; matrix = sr.DrawTransform.localToWorldMatrix; break;
            default: return false;
        }
        if ((r.DrawMaterial ?? Primitives.DefaultMaterial).isTransparent) return false;
        mesh = m;
        return true;
    }

    internal void Clear() { items.Clear(); groups.Clear(); sorting.Clear(); vertices = 0; }

    internal void Add(Mesh mesh, in Matrix4x4 matrix)
    {
        sorting.Add((mesh, matrix));
        vertices += mesh.vertexCount;
    }

    internal void Finish()
    {
        int n = sorting.Count;
        if (order.Length < n) order = new long[Math.Max(n, order.Length * 2)];
        var casters = CollectionsMarshal.AsSpan(sorting);
        for (int i = 0; i < n; i++) order[i] = ((long)RuntimeHelpers.GetHashCode(casters[i].mesh) << 32) | (uint)i;
        order.AsSpan(0, n).Sort();
        for (int i = 0; i < n;)
        {
            int j = i;
            // Equal hashes of different meshes only split a run.
            var mesh = casters[(int)(uint)order[i]].mesh;
            while (j < n && ReferenceEquals(casters[(int)(uint)order[j]].mesh, mesh)) { items.Add(casters[(int)(uint)order[j]]); j++; }
            groups.Add((i, j - i));
            i = j;
        }
    }
}

/// <summary>
/// Keeps the shadows of what stands still. The still casters of a square half as wide again as the
/// frame's box go into a map once (the cache); receivers read a second map of that square, a copy of
/// the cache with what is not in it drawn on top, at the place of the frame's box. A box stepping
/// through the square needs nothing copied: each frame only the tiles under what moved since the last
/// are copied back, and only what moved (or was wiped with them, or came) is drawn again. Frame boxes
/// are placed on the square's grid and depth (whole texels), so nothing swims. A cached caster that
/// moves or goes spoils the cache: it is drawn with the moving ones from then on and the cache is drawn
/// anew. Runs headless; the backend draws what <see cref="cached"/> and <see cref="draws"/> list.
/// </summary>
public sealed class ShadowCache
{
    /// <summary>Frames a caster holds still before it goes into the cache.</summary>
    public const int SettleFrames = 60;
    /// <summary>Vertices of settled casters drawn every frame that make a new cache worth its cost at once (fewer wait for an old cache).</summary>
    public const long SettledWorthRedraw = 2000;
    /// <summary>Fewest frames between two redraws asked for by change (a box leaving the cache does not wait).</summary>
    public const int RedrawSpacing = 20;
    /// <summary>A cached caster that went and is back within this many frames blinks: it is drawn every frame from then on.</summary>
    public const int ComeBackFrames = 4 * SettleFrames;
    /// <summary>Small moving casters (half-diagonal in metres) farther than this (metres, times the LOD bias) cast nothing.</summary>
    public const float SmallCaster = 0.6f, SmallCasterDistance = 30f;
    /// <summary>Frame boxes move through the cached square in steps of this many texels (still on its grid, so nothing swims).</summary>
    public const int PlaceStep = 16;

    /// <summary>Side in texels of the tiles the square is copied back in.</summary>
    public const int Tile = 32;

    /// <summary>
    /// <see cref="cached"/>: what the cache holds. <see cref="moving"/>: what casts in the box apart from it.
    /// <see cref="draws"/>: what of that is drawn into the square this frame, over <see cref="restore"/>.
    /// </summary>
    public readonly ShadowCasters cached = new(), moving = new(), draws = new();

    /// <summary>
    /// Rectangles of the square (texels of <see cref="region"/>) to copy back from the cache this frame, before
    /// <see cref="draws"/>: the tiles under what moved or went since the last. A new cache is drawn into the square
    /// too (the backend's part), so then there is nothing to copy and everything is drawn.
    /// </summary>
    public readonly List<(int x, int y, int width, int height)> restore = new();

    // What stands drawn in the square apart from the cache, and over which tiles; kept while it holds still and stays.
    private readonly Dictionary<Renderer, (int x0, int y0, int x1, int y1, int stillSince, int seen)> standing = new();
    private readonly List<(Renderer r, Mesh mesh, Matrix4x4 m, int x0, int y0, int x1, int y1)> candidates = new(256);
    private readonly List<Renderer> leaving = new();
    private bool[] wipe = [], wasMoving = [], nowMoving = [];
    private int squareGeneration;
    private readonly Plane[] planes = new Plane[6];
    private int generation, members, drawnFrame = int.MinValue / 2;
    private float frameSize;
    private int frameResolution;
    private bool wanted;
    private int placedX = int.MinValue, placedY, placedGeneration;
    // Texels the cached square's centre lies ahead of the box it was drawn around.
    private int leadX, leadY;

    private readonly List<Renderer> cachedRenderers = new(1024);

    /// <summary>The cached square; its texels and depth are those of every frame box placed in it.</summary>
    public ShadowView region { get; private set; }
    /// <summary>Texels the cached square reaches past a centred frame box on each side.</summary>
    public int margin { get; private set; }
    public bool valid { get; private set; }

    public void Invalidate() => valid = false;

    private Vector3 lastOrigin;
    private bool hasLastOrigin;
    private float travel;

    /// <summary>
    /// True while the box travels so fast (a flying camera) that the cache would be drawn anew every few
    /// frames: drawing every caster straight into the frame's map is cheaper then. Call once a frame.
    /// </summary>
    public bool TooFast(in ShadowView fit)
    {
        Matrix4x4.Invert(fit.worldToLight, out var lightToWorld);
        var origin = lightToWorld.Translation;
        float moved = hasLastOrigin ? Vector3.Distance(origin, lastOrigin) : 0f;
        lastOrigin = origin; hasLastOrigin = true;
        // Metres a frame, smoothed over about ten frames; a jump (a teleport, a level change) counts once.
        travel += (MathF.Min(moved, fit.size * 0.25f) - travel) * 0.1f;
        // Metres the box goes between renewals: from behind the centre by the lead to the renewing distance past it.
        float renewEvery = fit.resolution / 4 * (RenewAt + MaxLead) * fit.texel;
        return travel * FastFrames > renewEvery;
    }

    /// <summary>A box that would need a new cache in fewer frames than this is drawn without one.</summary>
    public const int FastFrames = 10;

    /// <summary>
    /// Share of the margin the box may go from the cached square's centre before the square is drawn anew
    /// (after the cameras, while the rasteriser draws the frame; one that leaves the square cannot wait).
    /// </summary>
    public const float RenewAt = 0.75f;

    /// <summary>Share of the margin a new square reaches ahead of the box along the way it went: a box travelling on goes farther before the next.</summary>
    public const float MaxLead = 0.5f;

    /// <summary>True when the cache should be drawn anew around the current box: it is spoiled, settled things are drawn every frame, or the box nears its edge.</summary>
    public bool ShouldRedraw(int frame) => !valid || NearEdge || wanted && frame - drawnFrame >= RedrawSpacing;

    private bool NearEdge => placedX != int.MinValue && placedGeneration == generation
        && Math.Max(Math.Abs(placedX - margin), Math.Abs(placedY - margin)) > margin * RenewAt;

    /// <summary>
    /// This frame's box on the cached square's grid and depth, and where its bottom left texel lies in the
    /// cached map (noted as the box's place); false when the box does not fit in the square (or the sun, size
    /// or resolution changed).
    /// </summary>
    public bool TryPlace(in ShadowView fit, out ShadowView view, out int x, out int y)
    {
        view = fit; x = y = 0;
        if (!valid || fit.resolution != frameResolution || fit.size != frameSize) return false;
        var r = region.worldToLight;
        var f = fit.worldToLight;
        // Same sun: the light's axes agree.
        if (MathF.Abs(r.M11 - f.M11) + MathF.Abs(r.M21 - f.M21) + MathF.Abs(r.M31 - f.M31)
            + MathF.Abs(r.M13 - f.M13) + MathF.Abs(r.M23 - f.M23) + MathF.Abs(r.M33 - f.M33) > 1e-5f) return false;
        Matrix4x4.Invert(f, out var lightToWorld);
        var o = Vector3.Transform(lightToWorld.Translation, r);
        float texel = fit.texel;
        int ox = (int)MathF.Round(o.X / texel / PlaceStep) * PlaceStep, oy = (int)MathF.Round(o.Y / texel / PlaceStep) * PlaceStep;
        if (Math.Abs(ox) > margin || Math.Abs(oy) > margin) return false;
        view = new ShadowView(r * Matrix4x4.CreateTranslation(-ox * texel, -oy * texel, 0f), fit.size, region.near, region.far, fit.resolution);
        x = margin + ox; y = margin + oy;
        placedX = x; placedY = y; placedGeneration = generation;
        return true;
    }

    /// <summary>
    /// This frame's casters: cached ones that have not changed are left to the cache; the rest inside the
    /// box go into <see cref="moving"/>, except small ones far from the eye. Of those, what moved this frame,
    /// what came and what stood over tiles copied back are the frame's <see cref="draws"/> into the square.
    /// </summary>
    public void Sort(RenderWorld world, in ShadowView view, Vector3 eye, int frame, int cullingMask = -1)
    {
        moving.Clear();
        candidates.Clear();
        GeometryUtility.CalculateFrustumPlanes(view.worldToClip, planes);
        float far = SmallCasterDistance * QualitySettings.lodBias;
        int seen = 0;
        long settled = 0;
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!ShadowCasters.Casts(r, cullingMask, out var mesh, out var m)) continue;
            Track(r, mesh, m, frame);
            if (valid && r.shadowCachedIn == generation)
            {
                if (r.shadowStillSince <= drawnFrame) { seen++; r.shadowSeenFrame = frame; continue; }
                r.shadowMoves = true; // it moved out of the cache: drawn anew every frame from now on
                r.shadowCachedIn = 0;
            }
            else if (r.shadowGoneFrame != 0)
            {
                // Back from being away: soon after, it blinks (a lamp) and is drawn anew every frame from now on;
                // after a while (a district's detail switched for the distance), it may settle into a cache again.
                if (frame - r.shadowGoneFrame < ComeBackFrames) r.shadowMoves = true;
                r.shadowGoneFrame = 0;
            }
            var b = r.bounds;
            if (!GeometryUtility.TestPlanesAABB(planes, b)) continue;
            if (b.extents.LengthSquared() < SmallCaster * SmallCaster && Vector3.DistanceSquared(b.center, eye) > far * far) continue;
            moving.Add(mesh, m);
            if (valid) candidates.Add((r, mesh, m, 0, 0, 0, 0));
            if (!r.shadowMoves && frame - r.shadowStillSince >= SettleFrames) settled += mesh.vertexCount;
        }
        moving.Finish();
        if (seen < members)
        {
            // Cached casters that went (switched off, hidden, destroyed) leave the cache.
            foreach (var r in cachedRenderers)
                if (r.shadowCachedIn == generation && r.shadowSeenFrame != frame) { r.shadowCachedIn = 0; r.shadowGoneFrame = frame; }
            wanted = true;
        }
        // Many settled vertices are worth a new cache at once, a few when the cache is old anyway.
        if (settled >= SettledWorthRedraw || settled > 0 && frame - drawnFrame >= 4 * SettleFrames) wanted = true;
        PlanSquare(frame);
    }

    /// <summary>What of the square to copy back (<see cref="restore"/>) and to draw (<see cref="draws"/>) this frame.</summary>
    private void PlanSquare(int frame)
    {
        draws.Clear();
        restore.Clear();
        if (!valid) return;
        var square = region;
        int res = square.resolution, tiles = (res + Tile - 1) / Tile;
        bool fresh = squareGeneration != generation || wipe.Length != tiles * tiles;
        if (wipe.Length != tiles * tiles) { wipe = new bool[tiles * tiles]; wasMoving = new bool[tiles * tiles]; nowMoving = new bool[tiles * tiles]; }
        if (fresh) standing.Clear();
        squareGeneration = generation;
        // Last frame's movers are wiped; so is whatever stood and has moved or gone since.
        Array.Copy(wasMoving, wipe, wipe.Length);
        Array.Clear(nowMoving);
        var span = CollectionsMarshal.AsSpan(candidates);
        float half = square.halfSize, texel = square.texel;
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            // Where it lands in the square: its mesh's box seen along the light, a texel more each side for the filtering.
            var b = Renderer.TransformBounds(c.mesh.bounds, c.m * square.worldToLight);
            c.x0 = Math.Clamp((int)((b.min.X + half) / texel) - 1, 0, res - 1) / Tile; c.x1 = Math.Clamp((int)((b.max.X + half) / texel) + 1, 0, res - 1) / Tile;
            c.y0 = Math.Clamp((int)((b.min.Y + half) / texel) - 1, 0, res - 1) / Tile; c.y1 = Math.Clamp((int)((b.max.Y + half) / texel) + 1, 0, res - 1) / Tile;
            if (standing.TryGetValue(c.r, out var s))
            {
                if (s.stillSince == c.r.shadowStillSince) { standing[c.r] = s with { seen = frame }; continue; }
                Mark(wipe, tiles, s.x0, s.y0, s.x1, s.y1);
                standing.Remove(c.r);
            }
        }
        leaving.Clear();
        foreach (var (r, s) in standing)
            if (s.seen != frame) { Mark(wipe, tiles, s.x0, s.y0, s.x1, s.y1); leaving.Add(r); }
        foreach (var r in leaving) standing.Remove(r);
        foreach (var c in span)
        {
            bool moved = c.r.shadowStillSince >= frame;
            if (!moved && standing.TryGetValue(c.r, out var s) && !Any(wipe, tiles, s.x0, s.y0, s.x1, s.y1)) continue;
            draws.Add(c.mesh, c.m);
            if (moved) Mark(nowMoving, tiles, c.x0, c.y0, c.x1, c.y1);
            else standing[c.r] = (c.x0, c.y0, c.x1, c.y1, c.r.shadowStillSince, frame);
        }
        draws.Finish();
        (wasMoving, nowMoving) = (nowMoving, wasMoving);
        if (fresh) return;
        for (int ty = 0; ty < tiles; ty++)
            for (int tx = 0; tx < tiles; tx++)
            {
                if (!wipe[ty * tiles + tx]) continue;
                int run = tx;
                while (run + 1 < tiles && wipe[ty * tiles + run + 1]) run++;
                int px = tx * Tile, py = ty * Tile;
                restore.Add((px, py, Math.Min(res, (run + 1) * Tile) - px, Math.Min(res, py + Tile) - py));
                tx = run;
            }
    }

    private static void Mark(bool[] tiles, int side, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++) tiles.AsSpan(y * side + x0, x1 - x0 + 1).Fill(true);
    }

    private static bool Any(bool[] tiles, int side, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++) if (tiles.AsSpan(y * side + x0, x1 - x0 + 1).Contains(true)) return true;
        return false;
    }

    /// <summary>Lists the settled casters of a square grown around the box and makes it the cache (the backend draws them).</summary>
    public void Rebuild(RenderWorld world, in ShadowView fit, int frame, int cullingMask = -1)
    {
        int newMargin = fit.resolution / 4, leadX = 0, leadY = 0;
        if (valid && placedX != int.MinValue && placedGeneration == generation && fit.resolution == frameResolution && fit.size == frameSize)
        {
            // The way the box went since the last renewal (from where it sat then), carried on.
            float dx = placedX - margin + this.leadX, dy = placedY - margin + this.leadY, went = MathF.Sqrt(dx * dx + dy * dy);
            float lead = went > 0f ? MathF.Min(went * 2f / 3f, newMargin * MaxLead) / went : 0f;
            leadX = (int)MathF.Round(dx * lead / PlaceStep) * PlaceStep;
            leadY = (int)MathF.Round(dy * lead / PlaceStep) * PlaceStep;
        }
        margin = newMargin;
        this.leadX = leadX; this.leadY = leadY;
        placedX = int.MinValue;
        var centre = fit.worldToLight * Matrix4x4.CreateTranslation(-leadX * fit.texel, -leadY * fit.texel, 0f);
        region = new ShadowView(centre, fit.size + 2 * margin * fit.texel, fit.near, fit.far, fit.resolution + 2 * margin);
        frameSize = fit.size; frameResolution = fit.resolution;
        cachedRenderers.Clear();
        generation++; members = 0; drawnFrame = frame; wanted = false; valid = true;
        cached.Clear();
        GeometryUtility.CalculateFrustumPlanes(region.worldToClip, planes);
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!ShadowCasters.Casts(r, cullingMask, out var mesh, out var m)) continue;
            Track(r, mesh, m, frame);
            if (r.shadowMoves || frame - r.shadowStillSince < SettleFrames || !GeometryUtility.TestPlanesAABB(planes, r.bounds)) continue;
            cached.Add(mesh, m);
            cachedRenderers.Add(r);
            r.shadowCachedIn = generation;
            members++;
        }
        cached.Finish();
    }

    /// <summary>Notes when a caster last changed what it casts (pose or mesh); a transform written with the same pose is no change.</summary>
    private static void Track(Renderer r, Mesh mesh, in Matrix4x4 m, int frame)
    {
        int pose = (r is SkinnedMeshRenderer sr ? sr.DrawTransform : r.transform).poseVersion;
        if (pose == r.shadowPoseVersion && ReferenceEquals(mesh, r.shadowTrackedMesh) && mesh.version == r.shadowMeshVersion) return;
        if (r.shadowPoseVersion == -1 || m != r.shadowPose || !ReferenceEquals(mesh, r.shadowTrackedMesh) || mesh.version != r.shadowMeshVersion)
        {
            r.shadowStillSince = frame;
            r.shadowPose = m; r.shadowTrackedMesh = mesh; r.shadowMeshVersion = mesh.version;
        }
        r.shadowPoseVersion = pose;
    }
}
