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
    private readonly int uvST, viewPos, fogColor, fogParams, sunDir, sunColor, ambient, emission, pointPos, pointColor;

    public RaylibProgram(string vs, string fs, bool instanced)
    {
        shader = LoadShaderFromMemory(vs, fs);
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        material = LoadMaterialDefault();
        material.Shader = shader;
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
        if (pointPos >= 0) SetShaderValueV(shader, pointPos, f.pointPos, ShaderUniformDataType.Vec4, 4);
        if (pointColor >= 0) SetShaderValueV(shader, pointColor, f.pointColor, ShaderUniformDataType.Vec4, 4);
    }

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

/// <summary>Lighting and fog shared by every program for one camera.</summary>
internal struct FrameLighting
{
    public Vector3 viewPos, fogColor, sunDir, sunColor, ambient;
    public Vector4 fogParams;
    public Vector4[] pointPos, pointColor;

    public static FrameLighting From(RenderWorld world, Vector3 eye, float farPlane, bool fog = true)
    {
        var f = new FrameLighting { viewPos = eye, pointPos = new Vector4[4], pointColor = new Vector4[4] };
        f.fogColor = RenderSettings.fogColor.Rgb();
        float end = MathF.Min(RenderSettings.fogEndDistance, farPlane);
        f.fogParams = fog && RenderSettings.fog ? new Vector4((float)RenderSettings.fogMode, RenderSettings.fogStartDistance, end, RenderSettings.fogDensity) : Vector4.Zero;
        var sun = Light.FindSun(world);
        f.sunDir = sun != null ? sun.transform.forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        f.sunColor = sun != null ? sun.color.Rgb() * sun.intensity : Vector3.Zero;
        f.ambient = RenderSettings.ambientLight.Rgb() * RenderSettings.ambientIntensity;
        // The four point lights nearest the eye light the frame.
        var points = world.lights.Where(l => l.type != LightType.Directional && l.intensity > 0f)
            .OrderBy(l => Vector3.DistanceSquared(l.transform.position, eye)).Take(4).ToArray();
        for (int i = 0; i < points.Length; i++)
        {
            f.pointPos[i] = new Vector4(points[i].transform.position, MathF.Max(0.01f, points[i].range));
            f.pointColor[i] = new Vector4(points[i].color.Rgb() * points[i].intensity, 1f);
        }
        return f;
    }
}

/// <summary>The set of programs the renderer uses, compiled once per window.</summary>
internal sealed class RaylibPrograms : IDisposable
{
    public readonly RaylibProgram lit, litInstanced, unlit, unlitInstanced, additive, batchUnlit, batchAdditive, sky;
    private readonly int skyViewport, skyRight, skyUp, skyForward, skyHorizon, skyZenith, skyGround, skySunDir, skySunColor, skyRotation;

    public RaylibPrograms()
    {
        lit = new(RaylibShaderSources.MeshVertex, RaylibShaderSources.LitFragment, false);
        litInstanced = new(RaylibShaderSources.InstancedVertex, RaylibShaderSources.LitFragment, true);
        unlit = new(RaylibShaderSources.MeshVertex, RaylibShaderSources.UnlitFragment, false);
        unlitInstanced = new(RaylibShaderSources.InstancedVertex, RaylibShaderSources.UnlitFragment, true);
        additive = new(RaylibShaderSources.MeshVertex, RaylibShaderSources.AdditiveFragment, false);
        batchUnlit = new(RaylibShaderSources.BatchVertex, RaylibShaderSources.UnlitFragment, false);
        batchAdditive = new(RaylibShaderSources.BatchVertex, RaylibShaderSources.AdditiveFragment, false);
        sky = new(RaylibShaderSources.SkyVertex, RaylibShaderSources.SkyFragment, false);
        var s = sky.shader;
        skyViewport = GetShaderLocation(s, "viewport");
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

    public IEnumerable<RaylibProgram> All => new[] { lit, litInstanced, unlit, unlitInstanced, additive, batchUnlit, batchAdditive };

    public void SetSky(Vector4 viewport, Vector3 right, Vector3 up, Vector3 forward, in FrameLighting f)
    {
        var s = sky.shader;
        SetShaderValue(s, skyViewport, viewport, ShaderUniformDataType.Vec4);
        SetShaderValue(s, skyRight, right, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyUp, up, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyForward, forward, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyHorizon, RenderSettings.skyHorizonColor.Rgb(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyZenith, RenderSettings.skyZenithColor.Rgb(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyGround, RenderSettings.skyGroundColor.Rgb(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, skySunDir, f.sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skySunColor, f.sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, skyRotation, RenderSettings.skyboxRotation * Mathf.Deg2Rad, ShaderUniformDataType.Float);
    }

    /// <summary>The program for a material: lit or not, instanced or not.</summary>
    public RaylibProgram For(Material m, bool instanced)
    {
        if (m.isAdditive) return additive;
        bool isLit = m.shader.lit;
        if (instanced) return isLit ? litInstanced : unlitInstanced;
        return isLit ? lit : unlit;
    }

    public void Dispose()
    {
        foreach (var p in All) p.Unload();
        sky.Unload();
    }
}
