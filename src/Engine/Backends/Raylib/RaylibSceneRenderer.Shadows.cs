using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// The sun's shadow pass: once a frame, before the cameras, the casters inside the box fitted to
/// the main camera go into one depth texture, each mesh as one instanced draw with no material.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer
{
    private readonly ShadowCasters casters = new();
    private uint shadowFbo, shadowTexture;
    private int shadowSize;
    private FrameShadow shadow, lastShadow;
    private int shadowFrame;
    private Camera? shadowCamera;
    private Light? shadowSun;
    private readonly RaylibGpuTimer shadowTimer = new();

    /// <summary>Casters drawn into the last frame's shadow map (0 when there was none).</summary>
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
            lastShadow = default;
            return;
        }
        int size = Math.Clamp(QualitySettings.shadowResolution, 64, 4096);
        bool soft = sun.shadows == LightShadows.Soft && QualitySettings.shadows == ShadowQuality.All;
        // Between redraws the last map serves with its own matrix, so still shadows stay exactly where they were.
        if (lastShadow.active && lastShadow.soft == soft && shadowSize == size && cam == shadowCamera && sun == shadowSun
            && frame - shadowFrame < QualitySettings.shadowInterval)
        {
            shadow = lastShadow;
            return;
        }
        lastShadow = default;
        lastShadowCasters = 0;
        long start = Stopwatch.GetTimestamp();

        if (!EnsureShadowTarget(size)) return;
        var view = ShadowFit.Fit(cam.transform.position, cam.transform.forward, sun.transform.forward, QualitySettings.shadowDistance, size);
        casters.Cull(world, view, sun.cullingMask);
        lastShadowCasters = casters.items.Count;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        float h = view.halfSize;
        var projection = Raymath.MatrixOrtho(-h, h, -h, h, view.near, view.far);
        var modelView = RaylibConvert.ViewForGl(view.worldToLight);
        shadowTimer.Begin();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        GlClearDepth();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        // Faces turned away from the sun cast: half the fill of drawing both sides, and the faces
        // that could shadow themselves are the unlit ones (engine front faces wind clockwise, so
        // GL's "back" is our front). The slope-scaled offset covers the rest.
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthTest(); // off outside 3D mode, and without it nothing is written
        Rlgl.EnableDepthMask();
        glEnable(GlPolygonOffsetFill);
        glPolygonOffset(1.6f, 3f);
        shadowInstances.Clear();
        foreach (var (mesh, matrix) in casters.items) shadowInstances.Add(matrix, Color.white, Renderer.IdentityScaleOffset);
        shadowInstances.Upload();
        foreach (var (first, count) in casters.groups)
            DrawInstanced(gpu.GetMesh(casters.items[first].mesh), programs.depthInstanced, shadowInstances, first, count, textured: false);
        glDisable(GlPolygonOffsetFill);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        shadowTimer.End();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());

        var bias = Raymath.MatrixMultiply(Raymath.MatrixScale(0.5f, 0.5f, 0.5f), Raymath.MatrixTranslate(0.5f, 0.5f, 0.5f));
        shadow = new FrameShadow
        {
            active = true,
            soft = soft,
            textureId = shadowTexture,
            matrix = Raymath.MatrixMultiply(Raymath.MatrixMultiply(modelView, projection), bias),
            parameters = new Vector4(view.texel * 1.5f, 1f / size, Mathf.Clamp01(sun.shadowStrength), 0f),
        };
        lastShadow = shadow;
        shadowFrame = frame;
        shadowCamera = cam;
        shadowSun = sun;
        // What the main thread spent culling and submitting, plus what the driver spent drawing the map;
        // frames that reuse a map keep the figure of the pass that drew it.
        world.shadowPassMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds + shadowTimer.lastMilliseconds;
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
        if (shadowFbo != 0 && shadowSize == size) return true;
        FreeShadowTarget();
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(shadowFbo);
        glDrawBuffer(0); glReadBuffer(0); // depth only
        bool ok = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Debug.LogWarning($"the {size}x{size} shadow map could not be made; drawing without shadows");
            FreeShadowTarget();
            QualitySettings.shadows = ShadowQuality.Disable;
            return false;
        }
        // Compared in the lookup, with linear filtering: each fetch blends four comparisons.
        glBindTexture(GlTexture2D, shadowTexture);
        glTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        glTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        glTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        glTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        glTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        glTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        glBindTexture(GlTexture2D, 0);
        shadowSize = size;
        return true;
    }

    private void FreeShadowTarget()
    {
        shadowTimer.Dispose();
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowTexture != 0) Rlgl.UnloadTexture(shadowTexture);
        shadowFbo = 0; shadowTexture = 0; shadowSize = 0;
        lastShadow = default;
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

    private const uint GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E,
        GlLequal = 0x0203, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601, GlTextureWrapS = 0x2802,
        GlTextureWrapT = 0x2803, GlClampToEdge = 0x812F, GlPolygonOffsetFill = 0x8037;

    [DllImport("libGL.so.1")] private static extern void glEnable(uint cap);
    [DllImport("libGL.so.1")] private static extern void glDisable(uint cap);
    [DllImport("libGL.so.1")] private static extern void glPolygonOffset(float factor, float units);
    [DllImport("libGL.so.1")] private static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(uint target, uint name, uint value);
    [DllImport("libGL.so.1")] private static extern void glDrawBuffer(uint mode);
    [DllImport("libGL.so.1")] private static extern void glReadBuffer(uint mode);
}
