using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>A compiled program with the uniform locations the renderer sets.</summary>
internal sealed unsafe class RaylibProgram
{
    public readonly RShader shader;
    public RMaterial material;
    private readonly int uvST, viewPos, fogColor, fogParams, sunDir, sunColor, ambient, emission, pointPos, pointColor, shadowMatrix, shadowParams, shadowBox;
    /// <summary>The sampler of the sun's shadow map (-1 in programs that do not receive shadows).</summary>
    public readonly int shadowMap;
    /// <summary>The texture unit the shadow map is bound to; raylib binds material map i to unit i.</summary>
    public const int ShadowUnit = (int)MaterialMapIndex.Occlusion;
    /// <summary>Attribute locations of the per-instance data (-1 in programs that draw one mesh at a time).</summary>
    public readonly int instanceTransform = -1, instanceTint = -1, instanceST = -1;

    public RaylibProgram(string vs, string fs, bool instanced)
    {
        shader = LoadShaderFromMemory(vs, fs);
        if (instanced)
        {
            instanceTransform = GetShaderLocationAttrib(shader, "instanceTransform");
            instanceTint = GetShaderLocationAttrib(shader, "instanceTint");
            instanceST = GetShaderLocationAttrib(shader, "instanceST");
        }
        material = LoadMaterialDefault();
        material.Shader = shader;
        mvpLocation = GetShaderLocation(shader, "mvp");
        colourLocation = GetShaderLocation(shader, "colDiffuse");
        uvST = GetShaderLocation(shader, "uvST");
        viewPos = GetShaderLocation(shader, "viewPos");
        fogColor = GetShaderLocation(shader, "fogColor");
        fogParams = GetShaderLocation(shader, "fogParams");
        sunDir = GetShaderLocation(shader, "sunDir");
        sunColor = GetShaderLocation(shader, "sunColor");
        ambient = GetShaderLocation(shader, "ambient");
        emission = GetShaderLocation(shader, "emission");
        pointPos = GetShaderLocation(shader, "pointPos");
        pointColor = GetShaderLocation(shader, "pointColor");
        shadowMatrix = GetShaderLocation(shader, "shadowMatrix");
        shadowParams = GetShaderLocation(shader, "shadowParams");
        shadowBox = GetShaderLocation(shader, "shadowBox");
        shadowMap = GetShaderLocation(shader, "shadowMap");
        // DrawMesh binds each material map that has a texture and points the map's sampler at its unit.
        if (shadowMap >= 0) shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = shadowMap;
        SetVec4(uvST, new Vector4(1, 1, 0, 0));
    }

    public bool IsValid => IsShaderValid(shader);

    private void SetVec3(int loc, Vector3 v) { if (loc >= 0) SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3); }
    private void SetVec4(int loc, Vector4 v) { if (loc >= 0) SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4); }

    public void SetFrame(in FrameLighting f)
    {
        SetVec3(viewPos, f.viewPos);
        SetVec3(fogColor, f.fogColor);
        SetVec4(fogParams, f.fogParams);
        SetVec3(sunDir, f.sunDir);
        SetVec3(sunColor, f.sunColor);
        SetVec3(ambient, f.ambient);
        pointMask = -1;
        if (shadowMap >= 0 && f.shadow.active)
        {
            SetShaderValueMatrix(shader, shadowMatrix, f.shadow.matrix);
            SetVec4(shadowParams, f.shadow.parameters);
            SetVec4(shadowBox, f.shadow.box);
            material.Maps[(int)MaterialMapIndex.Occlusion].Texture = new Raylib_cs.Texture2D { Id = f.shadow.textureId, Width = 1, Height = 1, Mipmaps = 1 };
        }
    }

    public readonly int mvpLocation, colourLocation;

    /// <summary>The frame's point lights now in this program's slots (bit i: the frame's light i); -1 after a new frame.</summary>
    private int pointMask = -1;
    private static readonly Vector4[] slotPos = new Vector4[4], slotColor = new Vector4[4];

    /// <summary>Puts the frame's lights of the mask into the first slots, in their order, unless they are there already.</summary>
    public void UsePointLights(in FrameLighting f, int mask)
    {
        if (mask == pointMask || pointPos < 0) return;
        pointMask = mask;
        int n = 0;
        for (int i = 0; i < f.pointCount; i++)
            if ((mask & (1 << i)) != 0) { slotPos[n] = f.pointPos[i]; slotColor[n] = f.pointColor[i]; n++; }
        if (n == 0) return;
        SetShaderValueV(shader, pointPos, slotPos, ShaderUniformDataType.Vec4, n);
        SetShaderValueV(shader, pointColor, slotColor, ShaderUniformDataType.Vec4, n);
    }

    public void SetTextureScaleOffset(Vector4 st) => SetVec4(uvST, st);

    public void SetMaterial(Vector4 st, Vector4 emissive)
    {
        SetVec4(uvST, st);
        SetVec4(emission, emissive);
    }

    public void Unload()
    {
        // The maps point at cached textures the GPU cache owns; free only the map array.
        MemFree(material.Maps);
        UnloadShader(shader);
    }
}

/// <summary>
/// A compiled full-screen effect. Each blit starts from the effect's defaults, then sets the
/// material's floats, colours and vectors as the uniforms of the same names.
/// </summary>
internal sealed class RaylibPostEffectProgram
{
    public readonly RShader shader;
    private readonly RaylibShaderSources.PostEffectSource source;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly int resolution;

    public RaylibPostEffectProgram(RaylibShaderSources.PostEffectSource source)
    {
        this.source = source;
        shader = LoadShaderFromMemory(RaylibShaderSources.PostEffectVertex, source.Fragment);
        resolution = GetShaderLocation(shader, "resolution");
    }

    public bool IsValid => IsShaderValid(shader);

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc)) locations[name] = loc = GetShaderLocation(shader, name);
        return loc;
    }

    public void Apply(Material m, Vector2 targetSize)
    {
        if (resolution >= 0) SetShaderValue(shader, resolution, targetSize, ShaderUniformDataType.Vec2);
        foreach (var (n, v) in source.Floats) if (Location(n) is >= 0 and var l) SetShaderValue(shader, l, v, ShaderUniformDataType.Float);
        foreach (var (n, c) in source.Colors) if (Location(n) is >= 0 and var l) SetShaderValue(shader, l, c.Rgba(), ShaderUniformDataType.Vec4);
        foreach (var (n, v) in m.Floats) if (Location(n) is >= 0 and var l) SetShaderValue(shader, l, v, ShaderUniformDataType.Float);
        foreach (var (n, c) in m.Colors) if (Location(n) is >= 0 and var l) SetShaderValue(shader, l, c.Rgba(), ShaderUniformDataType.Vec4);
        foreach (var (n, v) in m.Vectors) if (Location(n) is >= 0 and var l) SetShaderValue(shader, l, v, ShaderUniformDataType.Vec4);
    }

    public void Unload() => UnloadShader(shader);
}

/// <summary>Lighting and fog shared by every program for one camera.</summary>
internal struct FrameLighting
{
    public Vector3 viewPos, fogColor, sunDir, sunColor, ambient;
    public Vector4 fogParams;
    public Vector4[] pointPos, pointColor;
    /// <summary>How many of the four point slots are used (the first ones).</summary>
    public int pointCount;
    public FrameShadow shadow;

    /// <summary>0 no fog, 1 linear, 2 exponential, 3 squared exponential.</summary>
    public readonly int FogMode => Math.Clamp((int)fogParams.X, 0, 3);

    public static FrameLighting From(RenderWorld world, Vector3 eye, float farPlane, bool fog = true)
    {
        var f = new FrameLighting { viewPos = eye, pointPos = new Vector4[4], pointColor = new Vector4[4] };
        f.fogColor = RenderSettings.fogColor.Rgb();
        float end = MathF.Min(RenderSettings.fogEndDistance, farPlane);
        // The linear ramp's reciprocal comes made: a division per pixel less.
        f.fogParams = fog && RenderSettings.fog
            ? new Vector4((float)RenderSettings.fogMode, 1f / MathF.Max(end - RenderSettings.fogStartDistance, 0.0001f), end, RenderSettings.fogDensity) : Vector4.Zero;
        var sun = Light.FindSun(world);
        f.sunDir = Vector3.Normalize(sun != null ? sun.transform.forward : new Vector3(0.3f, -1f, 0.4f));
        f.sunColor = sun != null ? sun.color.Rgb() * sun.intensity : Vector3.Zero;
        f.ambient = RenderSettings.ambientLight.Rgb() * RenderSettings.ambientIntensity;
        // The four point lights nearest the eye light the frame.
        var points = world.lights.Where(l => l.type != LightType.Directional && l.intensity > 0f)
            .OrderBy(l => Vector3.DistanceSquared(l.transform.position, eye)).Take(4).ToArray();
        f.pointCount = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            float range = MathF.Max(0.01f, points[i].range);
            f.pointPos[i] = new Vector4(points[i].transform.position, range);
            f.pointColor[i] = new Vector4(points[i].color.Rgb() * points[i].intensity, 1f / range);
        }
        return f;
    }
}

/// <summary>The sun's shadow map for this frame, as the receiving programs read it.</summary>
internal struct FrameShadow
{
    public bool active, soft;
    public uint textureId;
    /// <summary>World to map coordinates (0..1 and depth), in raylib's layout.</summary>
    public Matrix4x4 matrix;
    /// <summary>x: normal offset in metres, y: a texel in map units, z: strength.</summary>
    public Vector4 parameters;
    /// <summary>The box in the map (which may be a larger square around it): its centre in map units, map units to half box widths, and half a box in map units.</summary>
    public Vector4 box;
}

/// <summary>
/// The programs the renderer uses, compiled once per window. Mesh programs come in variants (lit or
/// not, instanced or not, textured or not, lit by 0-4 point lights), each compiled on first use.
/// </summary>
internal sealed class RaylibPrograms : IDisposable
{
    public readonly RaylibProgram sky;
    // Per fog mode, like the mesh variants: particles and trails can cover much of the screen, and a
    // run-time choice of mode runs both exponentials for each of their pixels.
    private readonly RaylibProgram?[] additiveByFog = new RaylibProgram?[4], batchUnlitByFog = new RaylibProgram?[4], batchAdditiveByFog = new RaylibProgram?[4];
    public RaylibProgram additive => ByFog(additiveByFog, RaylibShaderSources.MeshVertex, RaylibShaderSources.AdditiveFragment, frame.FogMode);
    public RaylibProgram batchUnlit => ByFog(batchUnlitByFog, RaylibShaderSources.BatchVertex, RaylibShaderSources.UnlitFragment, frame.FogMode);
    public RaylibProgram batchAdditive => ByFog(batchAdditiveByFog, RaylibShaderSources.BatchVertex, RaylibShaderSources.AdditiveFragment, frame.FogMode);

    private RaylibProgram ByFog(RaylibProgram?[] programs, string vertex, string fragment, int fog) =>
        programs[fog] ??= Add(new(vertex, RaylibShaderSources.With(fragment, textured: true, fogMode: fog), false));
    private readonly RaylibProgram?[] meshPrograms = new RaylibProgram?[1024];
    /// <summary>Depth-only programs of the shadow pass: one mesh at a time, and instanced.</summary>
    public readonly RaylibProgram depth, depthInstanced;
    private readonly List<RaylibProgram> all = new();
    private FrameLighting frame;
    private bool hasFrame;
    private readonly int skyRight, skyUp, skyForward, skyHorizon, skyZenith, skyGround, skySunDir, skySunColor, skyRotation;

    public RaylibPrograms()
    {
        sky = new(RaylibShaderSources.SkyVertex, RaylibShaderSources.SkyFragment, false);
        depth = new(RaylibShaderSources.DepthVertex, RaylibShaderSources.DepthFragment, false);
        depthInstanced = new(RaylibShaderSources.DepthInstancedVertex, RaylibShaderSources.DepthFragment, true);
        var s = sky.shader;
        skyRight = GetShaderLocation(s, "camRight");
        skyUp = GetShaderLocation(s, "camUp");
        skyForward = GetShaderLocation(s, "camForward");
        skyHorizon = GetShaderLocation(s, "horizon");
        skyZenith = GetShaderLocation(s, "zenith");
        skyGround = GetShaderLocation(s, "ground");
        skySunDir = GetShaderLocation(s, "sunDir");
        skySunColor = GetShaderLocation(s, "sunColor");
        skyRotation = GetShaderLocation(s, "rotation");
    }

    private readonly Dictionary<string, RaylibPostEffectProgram?> postEffects = new(StringComparer.Ordinal);

    /// <summary>The compiled post effect of that name (on first use), or null when there is none or it failed to compile.</summary>
    public RaylibPostEffectProgram? PostEffect(string name)
    {
        if (postEffects.TryGetValue(name, out var p)) return p;
        if (RaylibShaderSources.PostEffects.TryGetValue(name, out var source))
        {
            p = new RaylibPostEffectProgram(source);
            if (!p.IsValid) { p.Unload(); p = null; Debug.LogWarning($"post effect {name} did not compile; the picture passes through"); }
        }
        postEffects[name] = p;
        return p;
    }

    private RaylibProgram Add(RaylibProgram p) { all.Add(p); if (hasFrame) p.SetFrame(frame); return p; }

    /// <summary>Lighting and fog for the camera about to draw, in every program (and those made later).</summary>
    public void SetFrame(in FrameLighting f)
    {
        frame = f;
        hasFrame = true;
        foreach (var p in all) p.SetFrame(f);
    }

    public void SetSky(Vector3 right, Vector3 up, Vector3 forward, in FrameLighting f)
    {
        var s = sky.shader;
        SetShaderValue(s, skyRight, right, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyUp, up, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyForward, forward, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyHorizon, RenderSettings.skyHorizonColor.Rgb(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyZenith, RenderSettings.skyZenithColor.Rgb(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyGround, RenderSettings.skyGroundColor.Rgb(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, skySunDir, f.sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skySunColor, f.sunColor, ShaderUniformDataType.Vec3);
        float turn = RenderSettings.skyboxRotation * Mathf.Deg2Rad;
        SetShaderValue(s, skyRotation, new Vector2(MathF.Cos(turn), MathF.Sin(turn)), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The program for a material: lit or not, instanced or not, textured or not, receiving the
    /// sun's shadow or not (only lit receivers in a frame with a shadow map).
    /// </summary>
    /// <param name="pointLights">The frame's point lights that reach what is drawn (bit i: light i, <see cref="PointLightMask"/>):
    /// the program loops over just those, and has them in its slots.</param>
    public RaylibProgram For(Material m, bool instanced, bool receiveShadows = false, int pointLights = 0)
    {
        if (m.isAdditive) return additive;
        bool isLit = m.shader.lit;
        bool shadows = isLit && receiveShadows && frame.shadow.active;
        int points = isLit ? pointLights & ((1 << frame.pointCount) - 1) : 0;
        var p = Variant(isLit, instanced, m.mainTexture != null, System.Numerics.BitOperations.PopCount((uint)points), shadows, shadows && frame.shadow.soft, frame.FogMode);
        p.UsePointLights(frame, points);
        return p;
    }

    /// <summary>The frame's point lights whose range touches the box.</summary>
    public int PointLightMask(in Bounds box) =>
        frame.pointCount == 0 ? 0 : PointLightReach.Mask(frame.pointPos.AsSpan(0, frame.pointCount), box);

    private RaylibProgram Variant(bool isLit, bool instanced, bool textured, int points, bool shadows, bool soft, int fog)
    {
        int key = (isLit ? 1 : 0) | (instanced ? 2 : 0) | (textured ? 4 : 0) | (shadows ? 8 : 0) | (soft ? 16 : 0) | (fog << 5) | (points << 7);
        return meshPrograms[key] ??= Add(new(
            RaylibShaderSources.With(instanced ? RaylibShaderSources.InstancedVertex : RaylibShaderSources.MeshVertex, textured, points, shadows, soft, fog),
            RaylibShaderSources.With(isLit ? RaylibShaderSources.LitFragment : RaylibShaderSources.UnlitFragment, textured, points, shadows, soft, fog),
            instanced));
    }

    /// <summary>Compiles now the blended and batched programs for the current fog, as <see cref="Warm"/> does for materials.</summary>
    public void WarmBlended()
    {
        int fog = RenderSettings.fog ? Math.Clamp((int)RenderSettings.fogMode, 0, 3) : 0;
        ByFog(additiveByFog, RaylibShaderSources.MeshVertex, RaylibShaderSources.AdditiveFragment, fog);
        ByFog(batchUnlitByFog, RaylibShaderSources.BatchVertex, RaylibShaderSources.UnlitFragment, fog);
        ByFog(batchAdditiveByFog, RaylibShaderSources.BatchVertex, RaylibShaderSources.AdditiveFragment, fog);
    }

    /// <summary>
    /// Compiles now the variants a material can need under the current quality level and fog (one at a
    /// time and instanced, lit by none up to <paramref name="pointLights"/> point lights), so a scene's
    /// programs compile while it loads rather than when a light or a crowd first comes into view.
    /// </summary>
    public void Warm(Material m, bool receiveShadows, int pointLights)
    {
        if (m.isAdditive) return;
        bool isLit = m.shader.lit, textured = m.mainTexture != null;
        bool shadows = isLit && receiveShadows && QualitySettings.shadows != ShadowQuality.Disable && QualitySettings.shadowResolution > 0;
        bool soft = shadows && QualitySettings.shadows == ShadowQuality.All;
        int fog = RenderSettings.fog ? Math.Clamp((int)RenderSettings.fogMode, 0, 3) : 0;
        for (int points = 0; points <= (isLit ? Math.Min(pointLights, 4) : 0); points++)
        {
            Variant(isLit, false, textured, points, shadows, soft, fog);
            Variant(isLit, true, textured, points, shadows, soft, fog);
        }
    }

    public void Dispose()
    {
        foreach (var p in all) p.Unload();
        all.Clear();
        foreach (var p in postEffects.Values) p?.Unload();
        postEffects.Clear();
        Array.Clear(meshPrograms);
        sky.Unload();
        depth.Unload();
        depthInstanced.Unload();
    }
}
