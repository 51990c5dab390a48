using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using static Cityborne.Engine.Backends.Raylib.GlNative;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// Draws every enabled camera by depth: clear or sky, opaque meshes batched by material and mesh
/// (instanced when a group is large), then blended things back to front (meshes, lines, trails,
/// sprites, particles), then world text; finally the camera's full-screen passes.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer : IDisposable
{
    private const int InstancingThreshold = 2;
    private const int ParticleChunk = 1024;

    private readonly RaylibGpu gpu;
    private readonly RaylibPrograms programs;
    private readonly RaylibText text;
    private readonly List<Camera> cameras = new();
    private readonly CameraCulling culling = new();
    private readonly List<DrawItem> texts = new();
    private readonly List<ICameraImageEffect> effects = new();
    /// <summary>Instance data of the camera passes and of the shadow pass, each uploaded once per pass.</summary>
    private readonly RaylibInstanceStream instances = new(), shadowInstances = new();
    private readonly List<int> groupFirstInstance = new();
    private Vector3[] stripPoints = new Vector3[64];
    private float[] stripAlong = new float[64];
    private readonly Texture2D softDot = MakeSoftDot();
    private int frame;

    private int targetWidth, targetHeight;

    public RaylibSceneRenderer(RaylibGpu gpu, RaylibPrograms programs, RaylibText text)
    {
        this.gpu = gpu; this.programs = programs; this.text = text;
    }

    public int lastDrawnItems { get; private set; }
    private int drawCalls;

    /// <summary>Frees the instance buffer (before the window's GL context goes).</summary>
    public void Dispose()
    {
        instances.Dispose();
        shadowInstances.Dispose();
        FreeShadowTarget();
    }

    /// <summary>Uploads and compiles for everything in the world before the next frame draws (a scene was loaded).</summary>
    public void RequestPrewarm() => prewarmPending = true;
    private bool prewarmPending = true;

    public void Render(RenderWorld world)
    {
        frame++;
        world.GetCamerasByDepth(cameras);
        if (cameras.Count == 0) ClearBackground(RenderSettings.skyHorizonColor.ToRaylib());
        lastDrawnItems = 0;
        drawCalls = 0;
        if (prewarmPending) { prewarmPending = false; Prewarm(world); }
        // Drawn before the cameras every frame, so a moving caster's shadow is where it stands now.
        RenderShadows(world);
        foreach (var cam in cameras)
        {
            if (!cam.isActiveAndEnabled) continue;
            try { RenderCamera(cam, world); }
            finally { Camera.current = null; SetBlending(true); } // a camera that threw leaves blending as the UI needs it
        }
        RenewShadowCache(world);
        CameraCulling.UpdateVisibility(world, frame);
        world.drawCalls = drawCalls;
        world.renderedFrames++;
    }

    /// <summary>
    /// Every mesh and texture of the world's renderers goes up and their programs compile now, in the
    /// loading frame, instead of as each first comes into view in play.
    /// </summary>
    private void Prewarm(RenderWorld world)
    {
        long start = Stopwatch.GetTimestamp();
        var list = world.renderers;
        int pointLights = world.lights.Count(l => l.type != LightType.Directional);
        programs.WarmBlended();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r switch { MeshRenderer mr => mr.DrawMesh, SkinnedMeshRenderer sr => sr.sharedMesh, _ => null };
            if (mesh == null || mesh.vertexCount == 0) continue;
            gpu.GetMesh(mesh);
            var mat = r.DrawMaterial ?? Primitives.DefaultMaterial;
            if (mat.mainTexture != null) gpu.GetTexture(mat.mainTexture);
            programs.Warm(mat, r.receiveShadows, pointLights);
        }
        Debug.Log($"renderer: {list.Count} renderers uploaded and compiled for in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
    }

    // ---- one camera -----------------------------------------------------------------------------

    private void RenderCamera(Camera cam, RenderWorld world)
    {
        Camera.current = cam;
        cam.GetActiveImageEffects(effects);
        RenderTexture? finalTarget = cam.targetTexture;
        RenderTexture? intermediate = effects.Count > 0 ? RenderTexture.GetTemporary(cam.pixelWidth, cam.pixelHeight) : null;
        RenderTexture? target = intermediate ?? finalTarget;

        if (target != null) { BeginTextureMode(gpu.GetTarget(target)); targetWidth = target.width; targetHeight = target.height; }
        else { targetWidth = GetRenderWidth(); targetHeight = GetRenderHeight(); }
        Rect pr = intermediate != null ? new Rect(0, 0, intermediate.width, intermediate.height) : cam.pixelRect;

        float far = MathF.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane * MathF.Max(0.05f, QualitySettings.drawDistanceScale));
        Vector3 eye = cam.transform.position;
        var lighting = FrameLighting.From(world, eye, far, cam.allowFog);
        lighting.shadow = shadow;
        programs.SetFrame(lighting);
        Clear(cam, pr);
        culling.Cull(cam, world, frame);
        lastDrawnItems += culling.opaque.Count + culling.transparent.Count;

        Begin3D(cam, pr, far);
        DrawOpaque();
        DrawSky(cam, lighting);
        DrawTransparent(cam, eye);
        End3D();
        DrawWorldText(cam, pr, eye);

        if (target != null) EndTextureMode();
        if (intermediate != null) RunEffects(cam, intermediate, finalTarget);
    }

    private void Clear(Camera cam, Rect pr)
    {
        bool full = pr.x <= 0 && pr.y <= 0 && pr.width >= targetWidth && pr.height >= targetHeight;
        if (!full) BeginScissorMode((int)pr.x, (int)(targetHeight - (pr.y + pr.height)), (int)pr.width, (int)pr.height);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                ClearBackground((cam.clearFlags == CameraClearFlags.Skybox ? RenderSettings.skyHorizonColor : cam.backgroundColor).ToRaylib());
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                GlClearDepth();
                break;
        }
        if (!full) EndScissorMode();
    }

    /// <summary>
    /// The sky goes in after the opaque meshes, as a quad on the far plane behind the depth test,
    /// so its shader runs only on the pixels nothing covers.
    /// </summary>
    private void DrawSky(Camera cam, in FrameLighting lighting)
    {
        if (cam.clearFlags != CameraClearFlags.Skybox || !RenderSettings.skyGradient) return;
        var t = cam.transform;
        float tanY = cam.orthographic ? 0.001f : MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        programs.SetSky(t.right * tanY * cam.aspect, t.up * tanY, t.forward, lighting);
        Rlgl.DrawRenderBatchActive();
        SetBlending(false);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(programs.sky.shader);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f); Rlgl.Vertex3f(1f, -1f, 0f); Rlgl.Vertex3f(1f, 1f, 0f); Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        EndShaderMode();
        drawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static readonly Camera3D placeholder = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private void Begin3D(Camera cam, Rect pr, float far)
    {
        BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(RaylibConvert.ProjectionForGl(cam, far));
        Rlgl.SetMatrixModelView(RaylibConvert.ViewForGl(cam.worldToCameraMatrix));
        Rlgl.Viewport((int)pr.x, (int)pr.y, (int)MathF.Ceiling(pr.width), (int)MathF.Ceiling(pr.height));
        // Engine front faces wind clockwise on screen; GL calls counter-clockwise "front".
        Rlgl.SetCullFace(0);
    }

    private void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    // ---- meshes ---------------------------------------------------------------------------------

    private void DrawOpaque()
    {
        // Every instanced group's data goes up in one upload before the first draw.
        instances.Clear();
        groupFirstInstance.Clear();
        var items = CollectionsMarshal.AsSpan(culling.opaque);
        foreach (var (start, count) in culling.opaqueGroups)
        {
            groupFirstInstance.Add(instances.count);
            if (count < InstancingThreshold || !items[start].material!.enableInstancing) continue;
            for (int k = start; k < start + count; k++) instances.Add(items[k].matrix, items[k].tint, items[k].textureScaleOffset);
        }
        instances.Upload();
        SetBlending(false);
        // Large instanced groups (a material's buildings across the whole city) are cut into distance bands and
        // all bands drawn nearest first, whatever their group: near things then hide the far ones of every
        // group from the depth test, instead of each group shading its far pixels before the next group's near ones.
        runs.Clear();
        for (int g = 0; g < culling.opaqueGroups.Count; g++)
        {
            var (start, count) = culling.opaqueGroups[g];
            long queue = items[start].batchKey >> 48;
            bool instanced = count >= InstancingThreshold && items[start].material!.enableInstancing;
            if (!instanced || items[start].bounds.extents.Length() < BandRadius) { runs.Add(new OpaqueRun(queue, items[start].distanceSq, start, count, groupFirstInstance[g], instanced)); continue; }
            for (int s = start, end = start + count; s < end;)
            {
                float near = MathF.Sqrt(items[s].distanceSq);
                float limit = MathF.Max(near * BandGrowth, near + BandMinimum);
                limit *= limit;
                int e = s + 1;
                while (e < end && items[e].distanceSq <= limit) e++;
                runs.Add(new OpaqueRun(queue, items[s].distanceSq, s, e - s, groupFirstInstance[g] + (s - start), true));
                s = e;
            }
        }
        runs.Sort(static (a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.near != b.near ? a.near.CompareTo(b.near) : a.start.CompareTo(b.start));
        int sinceFlush = 0;
        foreach (var run in runs)
        {
            DrawGroup(culling.opaque, run.start, run.count, run.firstInstance, run.instanced);
            // Hand what is binned so far to the rasteriser threads, so they shade it while this thread
            // transforms the rest; otherwise they wait idle until the swap.
            sinceFlush += culling.opaque[run.start].mesh!.vertexCount * run.count;
            if (sinceFlush >= FlushVertices) { EndRun(); sinceFlush = 0; GlFlush(); }
        }
        EndRun();
    }

    /// <summary>A distance band of a cut group reaches this many times its nearest distance, and at least <see cref="BandMinimum"/> metres past it.</summary>
    private const float BandGrowth = 1.5f, BandMinimum = 16f;
    /// <summary>Only groups of things at least this big (half-diagonal, metres) are cut: small ones hide little, and each draw costs a little on every rasteriser thread.</summary>
    private const float BandRadius = 5f;
    private readonly List<OpaqueRun> runs = new();
    private readonly record struct OpaqueRun(long queue, float near, int start, int count, int firstInstance, bool instanced);

    private void DrawGroup(List<DrawItem> list, int start, int count, int firstInstance, bool instanced)
    {
        var first = list[start];
        var mat = first.material!;
        var mesh = gpu.GetMesh(first.mesh!);
        bool seeThrough = MayShowThrough(mat, first.mesh!, list, start, count);
        if (seeThrough != blending) { EndRun(); SetBlending(seeThrough); }
        if (instanced)
        {
            int lights = 0;
            for (int k = start; k < start + count; k++) lights |= programs.PointLightMask(list[k].bounds);
            var prog = programs.For(mat, true, first.receiveShadows, lights);
            // The program's point-light slots are set by the lookup above, so a run keeps only what the material binds.
            bool inRun = InRun(prog, mat);
            if (!inRun) { EndRun(); Prepare(prog, mat); }
            DrawInstanced(mesh, prog, instances, firstInstance, count, keepBound: true, bound: inRun);
            StartRun(prog, mat);
            return;
        }
        EndRun();
        RaylibProgram? prepared = null;
        for (int k = start; k < start + count; k++)
        {
            var prog = programs.For(mat, false, first.receiveShadows, programs.PointLightMask(list[k].bounds));
            if (prog != prepared) { Prepare(prog, mat); prepared = prog; }
            DrawOne(mesh, prog, mat, list[k]);
        }
    }

    /// <summary>
    /// Whether a group of the opaque pass could leave an alpha below one (a texel, a vertex colour, a tint):
    /// only those keep blending on, so they look as they always did.
    /// </summary>
    private bool MayShowThrough(Material mat, Mesh mesh, List<DrawItem> list, int start, int count)
    {
        if (mat.color.ToRaylib().A != 255 || !gpu.IsOpaque(mesh) || (mat.mainTexture is { } tex && !gpu.IsOpaque(tex))) return true;
        for (int k = start; k < start + count; k++) if (list[k].tint.a < 1f) return true;
        return false;
    }

    /// <summary>
    /// Opaque draws and the sky go without blending: on a software rasteriser reading and mixing the
    /// target costs every pixel, and with an alpha of one it changes nothing.
    /// </summary>
    private void SetBlending(bool on)
    {
        if (on == blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        blending = on;
    }
    private bool blending = true;

    /// <summary>One mesh through a one-at-a-time program, with the item's tint and texture scale/offset.</summary>
    private void DrawOne(RMesh mesh, RaylibProgram prog, Material mat, in DrawItem item)
    {
        bool own = item.tint != Color.white || item.textureScaleOffset != Renderer.IdentityScaleOffset;
        if (own)
        {
            prog.material.Maps[(int)MaterialMapIndex.Albedo].Color = (mat.color * item.tint).ToRaylib();
            prog.SetTextureScaleOffset(Combine(item.textureScaleOffset, mat.GetVector("_MainTex_ST")));
        }
        Raylib_cs.Raylib.DrawMesh(mesh, prog.material, RaylibConvert.ForRaylib(item.matrix));
        drawCalls++;
        if (own)
        {
            prog.material.Maps[(int)MaterialMapIndex.Albedo].Color = mat.color.ToRaylib();
            prog.SetTextureScaleOffset(mat.GetVector("_MainTex_ST"));
        }
    }

    /// <summary>The renderer's scale/offset, then the material's, as one.</summary>
    private static Vector4 Combine(Vector4 inner, Vector4 outer) =>
        new(inner.X * outer.X, inner.Y * outer.Y, inner.Z * outer.X + outer.Z, inner.W * outer.Y + outer.W);

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh from an uploaded stream, starting at <paramref name="firstInstance"/>;
    /// <paramref name="keepBound"/> leaves the program and textures bound for a run, <paramref name="bound"/> says a run left them so.
    /// </summary>
    private void DrawInstanced(RMesh mesh, RaylibProgram prog, RaylibInstanceStream stream, int firstInstance, int count, bool textured = true, bool keepBound = false, bool bound = false)
    {
        drawCalls++;
        var albedo = prog.material.Maps[(int)MaterialMapIndex.Albedo];
        if (!bound)
        {
            Rlgl.EnableShader(prog.shader.Id);
            var colour = new Vector4(albedo.Color.R, albedo.Color.G, albedo.Color.B, albedo.Color.A) / 255f;
            if (prog.colourLocation >= 0) Rlgl.SetUniform(prog.colourLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
            if (prog.mvpLocation >= 0) Rlgl.SetUniformMatrix(prog.mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            BindShadow(prog);
            Rlgl.ActiveTextureSlot(0);
            if (textured) Rlgl.EnableTexture(albedo.Texture.Id);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(stream.Buffer);
        const int stride = RaylibInstanceStream.Stride;
        if (prog.instanceTransform >= 0)
            for (int i = 0; i < 4; i++) InstanceAttribute(prog.instanceTransform + i, i * 16, stride);
        if (prog.instanceTint >= 0) InstanceAttribute(prog.instanceTint, 64, stride);
        if (prog.instanceST >= 0) InstanceAttribute(prog.instanceST, 80, stride);
        Rlgl.DisableVertexBuffer();
        RaylibInstanceStream.Draw(mesh, firstInstance, count);
        Rlgl.DisableVertexArray();
        if (keepBound) return;
        if (textured) Rlgl.DisableTexture();
        UnbindShadow(prog);
        Rlgl.DisableShader();
    }

    private static void InstanceAttribute(int location, int offset, int stride)
    {
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, Rlgl.FLOAT, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    private void Prepare(RaylibProgram prog, Material mat)
    {
        var tex = mat.mainTexture ?? Texture2D.white;
        prog.material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.GetTexture(tex);
        prog.material.Maps[(int)MaterialMapIndex.Albedo].Color = mat.color.ToRaylib();
        var st = mat.GetVector("_MainTex_ST");
        Color emission = mat.emissionColor;
        if (mat.shader.program == Shader.Program.Emissive && emission.maxColorComponent <= 0f) emission = mat.color * 0.85f;
        prog.SetMaterial(st, emission.Rgba());
    }

    // ---- blended things -------------------------------------------------------------------------

    private void DrawTransparent(Camera cam, Vector3 eye)
    {
        texts.Clear();
        // The opaque scene goes to the rasteriser's threads now, to be shaded while this thread bins the rest.
        GlFlush();
        SetBlending(true);
        Rlgl.DisableDepthMask();
        foreach (var item in culling.transparent)
        {
            switch (item.kind)
            {
                case DrawKind.Mesh:
                {
                    var mat = item.material!;
                    var prog = programs.For(mat, false, false, programs.PointLightMask(item.bounds));
                    Prepare(prog, mat);
                    BeginBlendMode(mat.isAdditive ? BlendMode.Additive : BlendMode.Alpha);
                    DrawOne(gpu.GetMesh(item.mesh!), prog, mat, item);
                    EndBlendMode();
                    break;
                }
                case DrawKind.Line:
                case DrawKind.Trail:
                    DrawStrip((StripRenderer)item.renderer!, eye);
                    break;
                case DrawKind.Sprite:
                    DrawSprite((SpriteRenderer)item.renderer!, cam);
                    break;
                case DrawKind.Particles:
                    DrawParticles(item.particles!, cam);
                    break;
                case DrawKind.Text:
                    texts.Add(item);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Starts batched world-space quads with the given texture and blend.</summary>
    private void BeginBatch(Material? mat, Texture2D texture)
    {
        bool add = mat != null && mat.isAdditive;
        BeginShaderMode((add ? programs.batchAdditive : programs.batchUnlit).shader);
        if (add) BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu.GetTexture(texture).Id);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    private void EndBatch(Material? mat)
    {
        Rlgl.End();
        drawCalls++;
        Rlgl.SetTexture(0);
        if (mat != null && mat.isAdditive) EndBlendMode();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, float u, float v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A ribbon through the strip's points, turned to the eye (or the transform's Z).</summary>
    private void DrawStrip(StripRenderer s, Vector3 eye)
    {
        int n = s.positionCount;
        if (n < 2) return;
        bool isTrail = s is TrailRenderer;
        var loop = s is LineRenderer lr && lr.loop;
        int total = loop ? n + 1 : n;
        if (stripPoints.Length < total) { stripPoints = new Vector3[total * 2]; stripAlong = new float[total * 2]; }
        float length = 0f;
        for (int i = 0; i < total; i++)
        {
            stripPoints[i] = s.WorldPoint(i % n);
            if (i > 0) length += Vector3.Distance(stripPoints[i - 1], stripPoints[i]);
            stripAlong[i] = length;
        }
        if (length <= 1e-5f) return;
        var mat = s.DrawMaterial;
        float progress = mat != null && mat.HasProperty("_Progress") ? Mathf.Clamp01(mat.GetFloat("_Progress")) : 1f;
        float limit = length * progress;
        if (limit <= 1e-5f) return;
        Color tint = mat?.color ?? Color.white;
        var trail = s as TrailRenderer;

        BeginBatch(mat, mat?.mainTexture ?? Texture2D.white);
        Vector3 prevL = default, prevR = default; float prevU = 0f; RColor prevC = default;
        for (int i = 0; i < total; i++)
        {
            Vector3 p = stripPoints[i];
            float along = stripAlong[i];
            bool last = false;
            if (along > limit && i > 0)
            {
                float seg = along - stripAlong[i - 1];
                p = Vector3.Lerp(stripPoints[i - 1], stripPoints[i], seg > 0 ? (limit - stripAlong[i - 1]) / seg : 1f);
                along = limit; last = true;
            }
            // Trails run from the head (newest, t = 0) to the tail; lines from the first point.
            float t = isTrail ? Mathf.Clamp01(trail!.GetAge(i % n) / MathF.Max(1e-4f, trail.time)) : along / length;
            Vector3 tangent = stripPoints[Math.Min(i + 1, total - 1)] - stripPoints[Math.Max(i - 1, 0)];
            Vector3 facing = s.alignment == LineAlignment.TransformZ ? s.transform.forward : eye - p;
            Vector3 side = Vec3.Normalized(Vector3.Cross(tangent, facing)) * (s.WidthAt(t) * 0.5f);
            Vector3 l = p - side, r = p + side;
            float u = s.textureMode == LineTextureMode.Stretch ? along / length : along / MathF.Max(1e-3f, s.WidthAt(0f));
            var c = (s.ColorAt(t) * tint).ToRaylib();
            if (i > 0)
            {
                Vertex(prevL, prevU, 0, prevC); Vertex(prevR, prevU, 1, prevC);
                Vertex(r, u, 1, c); Vertex(l, u, 0, c);
            }
            prevL = l; prevR = r; prevU = u; prevC = c;
            if (last) break;
        }
        EndBatch(mat);
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sp = sr.sprite;
        if (sp == null) return;
        var mat = sr.DrawMaterial;
        Vector2 size = sr.size;
        float x0 = -sp.pivot.X * size.X, y0 = -sp.pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        float tw = sp.texture.width, th = sp.texture.height;
        float u0 = sp.rect.x / tw, u1 = (sp.rect.x + sp.rect.width) / tw, v0 = sp.rect.y / th, v1 = (sp.rect.y + sp.rect.height) / th;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var t = sr.transform;
        Vector3 right, up, origin = t.position;
        if (sr.billboard) { var s = t.lossyScale; right = cam.transform.right * s.X; up = cam.transform.up * s.Y; }
        else { right = t.TransformVector(Vector3.UnitX); up = t.TransformVector(Vector3.UnitY); }
        var c = (sr.color * (mat?.color ?? Color.white)).ToRaylib();
        BeginBatch(mat, sp.texture);
        Vertex(origin + right * x0 + up * y0, u0, v0, c);
        Vertex(origin + right * x0 + up * y1, u0, v1, c);
        Vertex(origin + right * x1 + up * y1, u1, v1, c);
        Vertex(origin + right * x1 + up * y0, u1, v0, c);
        EndBatch(mat);
    }

    private void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var live = ps.LiveParticles;
        if (live.Length == 0) return;
        var mat = ps.material;
        var tex = ps.texture ?? mat?.mainTexture ?? softDot;
        Color tint = mat?.color ?? Color.white;
        Vector3 right = cam.transform.right, up = cam.transform.up;
        var world = ps.simulationSpace == ParticleSystemSimulationSpace.Local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        uint texId = gpu.GetTexture(tex).Id;
        BeginBatch(mat, tex);
        for (int i = 0; i < live.Length; i++)
        {
            if (i > 0 && i % ParticleChunk == 0)
            {
                // Keep each run of quads inside raylib's batch; a flush resets the bound texture.
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(ParticleChunk * 4);
                Rlgl.SetTexture(texId);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            ref readonly Particle p = ref live[i];
            Vector3 pos = local ? Vector3.Transform(p.position, world) : p.position;
            float half = ps.CurrentSize(p) * 0.5f;
            var c = (ps.CurrentColor(p) * tint).ToRaylib();
            Vector3 r = right * half, u = up * half;
            if (p.rotation != 0f)
            {
                float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                (r, u) = (r * cs + u * sn, u * cs - r * sn);
            }
            Vertex(pos - r - u, 0, 0, c);
            Vertex(pos - r + u, 0, 1, c);
            Vertex(pos + r + u, 1, 1, c);
            Vertex(pos + r - u, 1, 0, c);
        }
        EndBatch(mat);
    }

    // ---- text -----------------------------------------------------------------------------------

    private void DrawWorldText(Camera cam, Rect pr, Vector3 eye)
    {
        foreach (var item in texts)
        {
            var tm = (TextMesh)item.renderer!;
            if (string.IsNullOrEmpty(tm.text)) continue;
            Vector3 wp = tm.transform.position;
            Vector3 vp = cam.WorldToViewportPoint(wp);
            if (vp.Z <= cam.nearClipPlane) continue;
            float viewHeight = cam.orthographic ? cam.orthographicSize * 2f : 2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f) * vp.Z;
            float px = tm.worldLineHeight / viewHeight * pr.height * tm.transform.lossyScale.Y;
            if (px < 3f) continue;
            float x = pr.x + vp.X * pr.width, y = targetHeight - (pr.y + vp.Y * pr.height);
            var c = tm.color * (tm.DrawMaterial?.color ?? Color.white);
            if (cam.allowFog) c.a *= RenderSettings.FogFactor(Vector3.Distance(eye, wp));
            text.Draw(tm.text, new Rect(x, y, 0, 0), px, c, tm.anchor);
        }
    }

    // ---- full-screen passes ---------------------------------------------------------------------

    private void RunEffects(Camera cam, RenderTexture rendered, RenderTexture? finalTarget)
    {
        var result = ImageEffectChain.Run(effects, rendered);
        if (finalTarget != null) Blit(result, finalTarget, null);
        else BlitToScreen(result, cam.pixelRect, null);
        if (result != rendered) RenderTexture.ReleaseTemporary(result);
        RenderTexture.ReleaseTemporary(rendered);
    }

    /// <summary>Copies src into dst (null: the whole screen) through a post effect's shader, else a material's tint.</summary>
    public void Blit(RenderTexture? src, RenderTexture? dst, Material? material)
    {
        if (dst == null) { BlitToScreen(src, new Rect(0, 0, GetRenderWidth(), GetRenderHeight()), material); return; }
        BeginTextureMode(gpu.GetTarget(dst));
        DrawFull(src, new Rect(0, 0, dst.width, dst.height), dst.height, material);
        EndTextureMode();
    }

    private void BlitToScreen(RenderTexture? src, Rect pixelRect, Material? material) => DrawFull(src, pixelRect, GetRenderHeight(), material);

    private void DrawFull(RenderTexture? src, Rect pr, int height, Material? material)
    {
        var tint = (material?.color ?? Color.white).ToRaylib();
        var dest = new Rectangle(pr.x, height - (pr.y + pr.height), pr.width, pr.height);
        if (src == null) { DrawRectangleRec(dest, tint); return; }
        var tex = gpu.GetTarget(src).Texture;
        var effect = material != null && material.shader.program == Shader.Program.PostEffect ? programs.PostEffect(material.shader.name) : null;
        if (effect != null)
        {
            effect.Apply(material!, new Vector2(pr.width, pr.height));
            BeginShaderMode(effect.shader);
        }
        // Render targets are stored bottom-up: a negative height flips them upright.
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, effect != null ? RColor.White : tint);
        if (effect != null) EndShaderMode();
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>Vertices of opaque meshes handed to the rasteriser at a time: a flush closes the software driver's binned scene and starts its shading.</summary>
    private const int FlushVertices = 16_000;
    private static void GlFlush() { Rlgl.DrawRenderBatchActive(); glFlush(); }
    private static void GlClearDepth() => glClear(GlDepthBufferBit);

    /// <summary>A white disc with a soft edge, the default particle.</summary>
    private static Texture2D MakeSoftDot()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "soft-dot") { wrapMode = TextureWrapMode.Clamp };
        var px = t.RawPixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                a = a * a * (3f - 2f * a);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        t.Apply();
        return t;
    }
}
