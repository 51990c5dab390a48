using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using static Cityborne.Engine.Backends.Raylib.GlNative;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// The sun's shadow pass: every frame, before the cameras, what moves is drawn into a map of the cached
/// square around the box fitted to the main camera, over a copy of the cache of still casters, each mesh
/// as one instanced draw with no material; receivers read that square where the box lies in it. The cache
/// itself is drawn after the cameras when it needs renewing.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer
{
    private readonly ShadowCache shadowCache = new();
    private readonly ShadowCasters directCasters = new();
    // The frame's own map (drawn whole when there is no cache), the cache of still casters, and the cached
    // square with what moves on it: receivers read the first or the last.
    private uint shadowFbo, shadowTexture, cacheFbo, cacheTexture, squareFbo, squareTexture;
    private int shadowSize, cacheSize, squareSize;
    private FrameShadow shadow;
    private ShadowView shadowFit;
    private Camera? shadowCamera;
    private Light? shadowSun;
    private bool renewAfterCameras;
    private readonly RaylibGpuTimer shadowTimer = new();
    private readonly RaylibInstanceStream cacheInstances = new();

    /// <summary>Casters drawn anew into the last frame's shadow map (0 when there was none).</summary>
    public int lastShadowCasters { get; private set; }

    private void RenderShadows(RenderWorld world)
    {
        shadow = default;
        var sun = Light.FindSun(world);
        var cam = ShadowCamera(world);
        if (QualitySettings.shadows == ShadowQuality.Disable || QualitySettings.shadowResolution <= 0 || QualitySettings.shadowDistance <= 0f
            || sun == null || sun.shadows == LightShadows.None || sun.intensity <= 0f || sun.shadowStrength <= 0f || cam == null)
        {
            world.shadowPassMilliseconds = 0;
            lastShadowCasters = 0;
            shadowCache.Invalidate();
            return;
        }
        int size = Math.Clamp(QualitySettings.shadowResolution, 64, 4096);
        bool soft = sun.shadows == LightShadows.Soft && QualitySettings.shadows == ShadowQuality.All;
        long start = Stopwatch.GetTimestamp();
        if (!EnsureShadowTarget(size)) return;
        if (cam != shadowCamera || sun != shadowSun) shadowCache.Invalidate();
        shadowCamera = cam; shadowSun = sun;

        var eye = cam.transform.position;
        shadowFit = ShadowFit.Fit(eye, cam.transform.forward, sun.transform.forward, QualitySettings.shadowDistance, size, fieldOfView: cam.orthographic ? 0f : cam.fieldOfView);
        ShadowView view, map;
        uint texture;
        // Where the box lies in the map read: its centre in map units, map units to half box widths (the fade), half a box.
        var box = new Vector4(0.5f, 0.5f, 2f, 0.5f);
        shadowTimer.Begin();
        bool fast = shadowCache.TooFast(shadowFit);
        if (!fast && shadowCache.TryPlace(shadowFit, out view, out int x, out int y) && squareSize == shadowCache.region.resolution)
        {
            shadowCache.Sort(world, view, eye, frame, sun.cullingMask);
            lastShadowCasters = shadowCache.draws.items.Count;
            map = shadowCache.region;
            CopyFromCache(squareFbo, map.resolution, 0, 0, shadowCache.restore);
            DrawCasters(squareFbo, map.resolution, map, shadowCache.draws, shadowInstances, clear: false);
            texture = squareTexture;
            float inv = 1f / map.resolution;
            box = new Vector4((x + size * 0.5f) * inv, (y + size * 0.5f) * inv, 2f * map.resolution / size, size * 0.5f * inv);
        }
        else
        {
            // Flying: every caster straight into the map, no cache to renew every few frames. A box that left the
            // cache (a jump, a new level or sun) is drawn so too, and the cache renewed round it after the cameras.
            view = map = shadowFit;
            texture = shadowTexture;
            shadowCache.Invalidate();
            renewAfterCameras = !fast;
            directCasters.Cull(world, view, sun.cullingMask);
            lastShadowCasters = directCasters.items.Count;
            DrawCasters(shadowFbo, size, view, directCasters, shadowInstances, clear: true);
        }
        shadowTimer.End();

        var projection = Raymath.MatrixOrtho(-map.halfSize, map.halfSize, -map.halfSize, map.halfSize, map.near, map.far);
        var bias = Raymath.MatrixMultiply(Raymath.MatrixScale(0.5f, 0.5f, 0.5f), Raymath.MatrixTranslate(0.5f, 0.5f, 0.5f));
        shadow = new FrameShadow
        {
            active = true,
            soft = soft,
            textureId = texture,
            matrix = Raymath.MatrixMultiply(Raymath.MatrixMultiply(RaylibConvert.ViewForGl(map.worldToLight), projection), bias),
            parameters = new Vector4(view.texel * 1.5f, 1f / map.resolution, Mathf.Clamp01(sun.shadowStrength), 0f),
            box = box,
        };
        // What the main thread spent sorting and submitting, plus what the driver spent on the map (a frame late).
        world.shadowPassMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds + shadowTimer.lastMilliseconds;
    }

    /// <summary>After the cameras: the cache is drawn anew when it asks, so the rasteriser does it while the frame is swapped.</summary>
    private void RenewShadowCache(RenderWorld world)
    {
        if (!shadow.active || shadowSun == null || !(renewAfterCameras || shadowCache.valid && shadowCache.ShouldRedraw(frame))) return;
        renewAfterCameras = false;
        long start = Stopwatch.GetTimestamp();
        DrawShadowCache(world, shadowSun);
        world.shadowPassMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawShadowCache(RenderWorld world, Light sun)
    {
        shadowCache.Rebuild(world, shadowFit, frame, sun.cullingMask);
        int size = shadowCache.region.resolution;
        if (!EnsureDepthTarget(ref cacheFbo, ref cacheTexture, ref cacheSize, size, compare: false)
            || !EnsureDepthTarget(ref squareFbo, ref squareTexture, ref squareSize, size, compare: true))
        {
            shadowCache.Invalidate();
            return;
        }
        // The square starts as the cache: drawn twice, which costs the rasteriser less than copying it whole.
        DrawCasters(cacheFbo, size, shadowCache.region, shadowCache.cached, cacheInstances, clear: true, squareFbo);
    }

    /// <summary>Draws casters into a depth target seen from the light, and into <paramref name="alsoFbo"/> of the same size when it is not 0.</summary>
    private void DrawCasters(uint fbo, int size, in ShadowView view, ShadowCasters list, RaylibInstanceStream stream, bool clear, uint alsoFbo = 0)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        float h = view.halfSize;
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthMask(); // a clear writes nothing without it
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-h, h, -h, h, view.near, view.far));
        Rlgl.SetMatrixModelView(RaylibConvert.ViewForGl(view.worldToLight));
        // Faces turned away from the sun cast: half the fill of drawing both sides, and the faces
        // that could shadow themselves are the unlit ones (engine front faces wind clockwise, so
        // GL's "back" is our front). The slope-scaled offset covers the rest.
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthTest(); // off outside 3D mode, and without it nothing is written
        glEnable(GlPolygonOffsetFill);
        glPolygonOffset(1.6f, 3f);
        stream.Clear();
        foreach (var (mesh, matrix) in list.items) stream.Add(matrix, Color.white, Renderer.IdentityScaleOffset);
        stream.Upload();
        for (int target = 0; target < (alsoFbo != 0 ? 2 : 1); target++)
        {
            Rlgl.EnableFramebuffer(target == 0 ? fbo : alsoFbo);
            if (clear) GlClearDepth();
            foreach (var (first, count) in list.groups)
                DrawInstanced(gpu.GetMesh(list.items[first].mesh), programs.depthInstanced, stream, first, count, textured: false);
        }
        glDisable(GlPolygonOffsetFill);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private RShader copyProgram;
    private int copyRects, copyInvSize, copySource, copyOffset;
    private uint copyVao;
    private const int CopyBatch = 32; // rectangles a draw; the program's array holds as many
    private readonly Vector4[] copyBatch = new Vector4[CopyBatch];

    /// <summary>
    /// Copies rectangles of the cache into a map, from texel (<paramref name="x"/>, <paramref name="y"/>) of the
    /// cache on, by drawing them: the driver's own copy waits on this thread until the rasteriser has finished
    /// both maps, then copies them here too, while a draw is left to the rasteriser's threads.
    /// </summary>
    private void CopyFromCache(uint fbo, int size, int x, int y, List<(int x, int y, int width, int height)> rects)
    {
        if (rects.Count == 0) return;
        if (copyVao == 0)
        {
            copyProgram = LoadShaderFromMemory(RaylibShaderSources.DepthCopyVertex, RaylibShaderSources.DepthCopyFragment);
            copyRects = GetShaderLocation(copyProgram, "rects");
            copyInvSize = GetShaderLocation(copyProgram, "invSize");
            copySource = GetShaderLocation(copyProgram, "source");
            copyOffset = GetShaderLocation(copyProgram, "offset");
            copyVao = Rlgl.LoadVertexArray();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableShader(copyProgram.Id);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest(); // depth is written only with the test on
        Rlgl.EnableDepthMask();
        glDepthFunc(GlAlways);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(cacheTexture);
        int unit = 0;
        Rlgl.SetUniform(copySource, &unit, (int)ShaderUniformDataType.Int, 1);
        int* offset = stackalloc int[2] { x, y };
        Rlgl.SetUniform(copyOffset, offset, (int)ShaderUniformDataType.IVec2, 1);
        float inv = 1f / size;
        Rlgl.SetUniform(copyInvSize, &inv, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(copyVao);
        for (int i = 0; i < rects.Count; i += CopyBatch)
        {
            int n = Math.Min(CopyBatch, rects.Count - i);
            for (int k = 0; k < n; k++) { var (rx, ry, w, h) = rects[i + k]; copyBatch[k] = new Vector4(rx, ry, w, h); }
            fixed (Vector4* p = copyBatch) Rlgl.SetUniform(copyRects, p, (int)ShaderUniformDataType.Vec4, n);
            Rlgl.DrawVertexArray(0, 6 * n);
            drawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        glDepthFunc(GlLequal);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>The camera the box follows: the main camera, else the first enabled one drawing to the screen.</summary>
    private Camera? ShadowCamera(RenderWorld world)
    {
        var main = Camera.main;
        if (main != null && main.isActiveAndEnabled) return main;
        foreach (var c in cameras) if (c.isActiveAndEnabled && c.targetTexture == null) return c;
        return null;
    }

    private bool EnsureShadowTarget(int size)
    {
        if (EnsureDepthTarget(ref shadowFbo, ref shadowTexture, ref shadowSize, size, compare: true)) return true;
        QualitySettings.shadows = ShadowQuality.Disable;
        return false;
    }

    /// <summary>A depth-only target of <paramref name="size"/> texels square; compared in lookups when <paramref name="compare"/>.</summary>
    private static bool EnsureDepthTarget(ref uint fbo, ref uint texture, ref int current, int size, bool compare)
    {
        if (fbo != 0 && current == size) return true;
        FreeDepthTarget(ref fbo, ref texture, ref current);
        fbo = Rlgl.LoadFramebuffer();
        texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(fbo);
        glDrawBuffer(0); glReadBuffer(0); // depth only
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Debug.LogWarning($"the {size}x{size} shadow map could not be made; drawing without shadows");
            FreeDepthTarget(ref fbo, ref texture, ref current);
            return false;
        }
        glBindTexture(GlTexture2D, texture);
        if (compare)
        {
            // Compared in the lookup, with linear filtering: each fetch blends four comparisons.
            glTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            glTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        }
        glTexParameteri(GlTexture2D, GlTextureMinFilter, compare ? GlLinear : GlNearestFilter);
        glTexParameteri(GlTexture2D, GlTextureMagFilter, compare ? GlLinear : GlNearestFilter);
        glTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        glTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        glBindTexture(GlTexture2D, 0);
        current = size;
        return true;
    }

    private static void FreeDepthTarget(ref uint fbo, ref uint texture, ref int size)
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        fbo = 0; texture = 0; size = 0;
    }

    private void FreeShadowTarget()
    {
        if (copyVao != 0) { UnloadShader(copyProgram); Rlgl.UnloadVertexArray(copyVao); copyVao = 0; }
        shadowTimer.Dispose();
        cacheInstances.Dispose();
        FreeDepthTarget(ref shadowFbo, ref shadowTexture, ref shadowSize);
        FreeDepthTarget(ref cacheFbo, ref cacheTexture, ref cacheSize);
        FreeDepthTarget(ref squareFbo, ref squareTexture, ref squareSize);
        shadowCache.Invalidate();
    }

    /// <summary>Binds the shadow map for a receiving program drawn outside DrawMesh (the instanced path).</summary>
    private void BindShadow(RaylibProgram prog)
    {
        if (prog.shadowMap < 0 || !shadow.active) return;
        int unit = RaylibProgram.ShadowUnit;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(shadow.textureId);
        Rlgl.SetUniform(prog.shadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void UnbindShadow(RaylibProgram prog)
    {
        if (prog.shadowMap < 0 || !shadow.active) return;
        Rlgl.ActiveTextureSlot(RaylibProgram.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }
}
