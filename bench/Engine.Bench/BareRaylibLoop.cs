/*
 * Replays an engine scene through plain raylib calls to give a frame rate to compare with. Record
 * steps the engine without a window and reduces each frame to a Frame; Run then opens the window
 * and hands the list to Replay, so no engine work falls inside the timed loop. Replay uploads each
 * mesh and material through Upload and MaterialFor when first met and caches them for later
 * frames. The window must be open before Replay starts, because shaders, textures and vertex
 * buffers need its graphics context. One fragment shader serves two vertex shaders, for single and
 * for instanced draws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cityborne.Content;
using Cityborne.Engine.Backends.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The counterpart of a window scene in bare Raylib-cs: the scene runs headless first and every
/// frame's camera and culled opaque meshes (mesh, material, transform) are recorded; then a plain
/// raylib window draws exactly those with raylib's own DrawMesh / DrawMeshInstanced, one lit
/// shader (sun, ambient, fog, optional texture), no sky, no blended things. Prints its median.
/// </summary>
public static unsafe class BareRaylibLoop
{
    /// <summary>
    /// One recorded frame, with one matrix per copy in each group. The mesh and material are
    /// references to the engine's objects, and their contents are only read during the replay.
    /// </summary>
    private sealed record Frame(Vector3 eye, Matrix4x4 view, float fov, float near, float far, List<(Mesh mesh, Material mat, Matrix4x4[] matrices)> groups);

    public static int Run(string scene, int frames)
    {
        var recorded = Record(scene, frames);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "bare");
        // Zero turns off raylib's frame limiter, so the loop runs as fast as it can.
        SetTargetFPS(0);
        try { return Replay(scene, recorded); }
        finally { CloseWindow(); }
    }

    private static List<Frame> Record(string scene, int frames)
    {
        var host = new EngineHost();
        host.MakeGlobal();
        Application.isPlaying = true;
        ContentBoot.Register(host);
        host.Scenes.Load(scene);
        var culling = new CameraCulling();
        var list = new List<Frame>(frames);
        for (int f = 0; f < frames; f++)
        {
            host.Step(1f / 60f);
            var cam = Camera.main;
            // A frame without a main camera is dropped, so the list can be shorter than the number
            // of frames asked for.
            if (cam == null) continue;
            culling.Cull(cam, RenderWorld.For(host));
            var groups = new List<(Mesh, Material, Matrix4x4[])>();
            foreach (var (start, count) in culling.opaqueGroups)
            {
                var m = new Matrix4x4[count];
                // Transposed while recording, so the replay can pass the arrays straight to raylib
                // without paying for a conversion in timed frames.
                for (int k = 0; k < count; k++) m[k] = Matrix4x4.Transpose(culling.opaque[start + k].matrix);
                // The first entry's mesh and material stand for the whole group, which relies on
                // culling putting only matching entries in one group.
                groups.Add((culling.opaque[start].mesh!, culling.opaque[start].material!, m));
            }
            // The draw distance scale is held at 0.05 or more: a far plane of 1000 with a scale of
            // 0 gives 50. The result serves as both the projection's far plane and the end of the
            // fog.
            float far = cam.farClipPlane * MathF.Max(0.05f, QualitySettings.drawDistanceScale);
            list.Add(new Frame(cam.transform.position, RaylibConvert.ViewForGl(cam.worldToCameraMatrix), cam.fieldOfView, cam.nearClipPlane, far, groups));
        }
        return list;
    }

    private static int Replay(string scene, List<Frame> frames)
    {
        RShader mesh = LoadShaderFromMemory(MeshVs, Fs), inst = LoadShaderFromMemory(InstVs, Fs);
        // DrawMeshInstanced takes the attribute for the per-copy matrices from this slot. Without
        // the assignment they would not reach instanceTransform.
        inst.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(inst, "instanceTransform");
        var meshes = new Dictionary<Mesh, RMesh>();
        // The key includes the instancing flag because a raylib material carries its shader, and
        // one engine material may be drawn both ways.
        var materials = new Dictionary<(Material, bool), RMaterial>();
        // The direction in which the light travels; the fragment shader negates it before the dot
        // product with the normal.
        var sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
        foreach (var s in new[] { mesh, inst })
        {
            SetShaderValue(s, GetShaderLocation(s, "sunDir"), sun, ShaderUniformDataType.Vec3);
            SetShaderValue(s, GetShaderLocation(s, "fogColor"), new Vector3(0.93f, 0.87f, 0.78f), ShaderUniformDataType.Vec3);
        }
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < frames.Count && !WindowShouldClose(); f++)
        {
            var fr = frames[f];
            BeginDrawing();
            // Nearly the fog colour in bytes (0.87 * 255 is about 222), so geometry at the fog's
            // end blends into the background.
            ClearBackground(new Raylib_cs.Color(236, 222, 199, 255));
            // This camera is only there to enter 3D mode and its depth testing. BeginMode3D sets
            // its own matrices, so the recorded projection and view must be set after it.
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fr.fov * MathF.PI / 180f, 1280f / 720f, fr.near, fr.far));
            Rlgl.SetMatrixModelView(fr.view);
            // In rlgl 0 culls front faces and 1 back faces, so culling is reversed for the
            // recorded meshes and restored before the 3D mode ends.
            Rlgl.SetCullFace(0);
            foreach (var s in new[] { mesh, inst })
            {
                SetShaderValue(s, GetShaderLocation(s, "viewPos"), fr.eye, ShaderUniformDataType.Vec3);
                SetShaderValue(s, GetShaderLocation(s, "fogEnd"), fr.far, ShaderUniformDataType.Float);
            }
            foreach (var (m, mat, matrices) in fr.groups)
            {
                // The upload cost falls on the frame that first shows the mesh; those in the first
                // 30 frames stay out of the timings.
                if (!meshes.TryGetValue(m, out var rm)) meshes[m] = rm = Upload(m);
                bool instanced = matrices.Length >= 2;
                if (!materials.TryGetValue((mat, instanced), out var rmat)) materials[(mat, instanced)] = rmat = MaterialFor(mat, instanced ? inst : mesh);
                if (instanced) DrawMeshInstanced(rm, rmat, matrices, matrices.Length);
                else DrawMesh(rm, rmat, matrices[0]);
            }
            // Flushes rlgl's batch before culling is switched back, since batched geometry is
            // drawn with the state in force at the flush.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            EndMode3D();
            // BARE_SHOT=file.png writes the middle frame, to check the loop draws the scene.
            if (f == frames.Count / 2 && Environment.GetEnvironmentVariable("BARE_SHOT") is { } shot) { var im = LoadImageFromScreen(); ExportImage(im, shot); UnloadImage(im); }
            EndDrawing();
            double now = clock.Elapsed.TotalSeconds;
            // The first 30 frames are left out, but last still advances, so the first sample
            // covers one frame only. A recording of 100 frames gives 70 samples, and one of 30 or
            // fewer gives none and reports 0 fps.
            if (f >= 30) times.Add(now - last);
            last = now;
        }
        times.Sort();
        double fps = times.Count > 0 ? 1.0 / times[times.Count / 2] : 0;
        Console.WriteLine($"bare raylib {scene}: median {fps.ToString("0.0", CultureInfo.InvariantCulture)} fps over {times.Count} frames");
        return 0;
    }

    /// <summary>
    /// Starts from raylib's default material, whose plain white texture remains when the engine
    /// material has none, so the shader can sample a texture either way. Alpha is forced to 255
    /// because only opaque meshes are drawn.
    /// </summary>
    private static RMaterial MaterialFor(Material m, RShader shader)
    {
        var rm = LoadMaterialDefault();
        rm.Shader = shader;
        var c = m.color;
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
        if (m.mainTexture is { } t)
        {
            // The pixels are pinned only for this block, which is enough because
            // LoadTextureFromImage uploads them before it returns. The image borrows managed
            // memory, so it must not go to UnloadImage.
            fixed (Color32* p = t.RawPixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = LoadTextureFromImage(img);
                // The mipmaps must exist before the trilinear filter is set, or raylib falls back
                // to bilinear.
                GenTextureMipmaps(ref tex);
                SetTextureFilter(tex, TextureFilter.Trilinear);
                SetTextureWrap(tex, TextureWrap.Repeat);
                rm.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            }
        }
        return rm;
    }

    /// <summary>
    /// Raylib's indices are 16 bits wide, so a mesh of more than 65,535 vertices is unrolled into
    /// one vertex per triangle corner: 70,000 vertices with 300,000 indices become 300,000 vertices
    /// and no index buffer. Missing normals, texture coordinates and colours become up, zero and
    /// white.
    /// </summary>
    private static RMesh Upload(Mesh m)
    {
        var v = m.vertices; var n = m.normals; var uv = m.uv; var col = m.colors; var tri = m.triangles;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length;
        var rm = new RMesh { VertexCount = count, TriangleCount = tri.Length / 3 };
        // Sizes are in bytes: three floats take 12, two take 8 and four colour bytes take 4. The
        // memory comes from raylib's allocator because the mesh hands it over to raylib.
        rm.Vertices = (float*)MemAlloc((uint)(count * 12)); rm.Normals = (float*)MemAlloc((uint)(count * 12));
        rm.TexCoords = (float*)MemAlloc((uint)(count * 8)); rm.Colors = (byte*)MemAlloc((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : tri[k];
            Vector3 p = v[i], nn = i < n.Length ? n[i] : Vector3.UnitY; Vector2 t = i < uv.Length ? uv[i] : Vector2.Zero;
            var c = i < col.Length ? col[i] : Color.white;
            rm.Vertices[k * 3] = p.X; rm.Vertices[k * 3 + 1] = p.Y; rm.Vertices[k * 3 + 2] = p.Z;
            rm.Normals[k * 3] = nn.X; rm.Normals[k * 3 + 1] = nn.Y; rm.Normals[k * 3 + 2] = nn.Z;
            rm.TexCoords[k * 2] = t.X; rm.TexCoords[k * 2 + 1] = t.Y;
            rm.Colors[k * 4] = (byte)(c.r * 255); rm.Colors[k * 4 + 1] = (byte)(c.g * 255); rm.Colors[k * 4 + 2] = (byte)(c.b * 255); rm.Colors[k * 4 + 3] = 255;
        }
        // For an unrolled mesh Indices stays null, which makes raylib draw the vertices in
        // sequence.
        if (indexed)
        {
            rm.Indices = (ushort*)MemAlloc((uint)(tri.Length * 2));
            for (int k = 0; k < tri.Length; k++) rm.Indices[k] = (ushort)tri[k];
        }
        UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Raylib finds these attributes and uniforms by their names, as it does matModel, matNormal,
    /// texture0 and colDiffuse below. A renamed one would no longer be filled in.
    /// </summary>
    private const string Attributes = "#version 330\nin vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; uniform mat4 mvp;\n"
        + "out vec3 fragPosition; out vec2 fragTexCoord; out vec4 fragColor; out vec3 fragNormal;\n";
    private const string MeshVs = Attributes + "uniform mat4 matModel; uniform mat4 matNormal;\n"
        + "void main() { fragPosition = vec3(matModel * vec4(vertexPosition, 1.0)); fragTexCoord = vertexTexCoord; fragColor = vertexColor;"
        + " fragNormal = normalize(mat3(matNormal) * vertexNormal); gl_Position = mvp * vec4(vertexPosition, 1.0); }";
    /// <summary>
    /// The instance matrix takes the place of matModel, so mvp has only the view and projection
    /// left to apply.
    /// </summary>
    private const string InstVs = Attributes + "in mat4 instanceTransform;\n"
        + "void main() { vec4 w = instanceTransform * vec4(vertexPosition, 1.0); fragPosition = w.xyz; fragTexCoord = vertexTexCoord; fragColor = vertexColor;"
        + " fragNormal = normalize(mat3(instanceTransform) * vertexNormal); gl_Position = mvp * w; }";
    /// <summary>
    /// The fog factor k stays 1 up to half of fogEnd and falls to 0 at fogEnd. With fogEnd at 400,
    /// a point 300 away gets (400 - 300) / 200 = 0.5, an even mix of lit colour and fog.
    /// </summary>
    private const string Fs = "#version 330\nin vec3 fragPosition; in vec2 fragTexCoord; in vec4 fragColor; in vec3 fragNormal;\n"
        + "uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 sunDir; uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogEnd; out vec4 finalColor;\n"
        + "void main() { vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor; vec3 n = normalize(fragNormal);"
        + " float diff = max(dot(n, -sunDir), 0.0); vec3 lit = base.rgb * (vec3(0.42, 0.47, 0.58) + vec3(1.0, 0.9, 0.74) * diff);"
        + " float k = clamp((fogEnd - length(viewPos - fragPosition)) / (fogEnd * 0.5), 0.0, 1.0); finalColor = vec4(mix(fogColor, lit, k), base.a); }";
}
