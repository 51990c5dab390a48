namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// GLSL 330 programs. Every position reaching a fragment shader is in engine world space
/// (left-handed); only the view matrix mirrors Z for GL, so lighting and fog math match the engine.
/// </summary>
internal static class RaylibShaderSources
{
    private const string VaryingsOut = """
        out vec3 fragPosition; out vec2 fragTexCoord; out vec4 fragColor; out vec3 fragNormal;
        """;

    private const string Attributes = """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform vec4 uvST;
        // The material's colour is folded into the vertex colour: four products a pixel become four a vertex.
        uniform vec4 colDiffuse;
        """;

    // Receivers carry their place in the sun's shadow map, pushed out along the normal by about a
    // texel and a half so lit faces do not shadow themselves.
    private const string ShadowVaryingOut = """

        #ifdef SHADOWS
        uniform mat4 shadowMatrix; uniform vec4 shadowParams; // x: normal offset in metres
        out vec3 fragShadow;
        #define SHADOW_COORD fragShadow = (shadowMatrix * vec4(fragPosition + fragNormal * shadowParams.x, 1.0)).xyz
        #else
        #define SHADOW_COORD
        #endif

        """;

    /// <summary>The shadow pass: depth only, one mesh at a time or instanced by transform.</summary>
    public const string DepthVertex = "#version 330\n" + """
        in vec3 vertexPosition; uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition; layout(location = 8) in mat4 instanceTransform; uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = "#version 330\n" + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Rectangles of one depth map drawn into another at the same texels shifted by an offset; no vertex buffer.</summary>
    public const string DepthCopyVertex = "#version 330\n" + """
        uniform vec4 rects[32]; // x, y, width, height in texels of the target
        uniform float invSize;
        void main() {
            vec4 r = rects[gl_VertexID / 6];
            int i = gl_VertexID % 6; // two triangles: (0,0) (1,0) (1,1), (0,0) (1,1) (0,1)
            vec2 corner = vec2(i == 1 || i == 2 || i == 4 ? 1.0 : 0.0, i == 2 || i == 4 || i == 5 ? 1.0 : 0.0);
            gl_Position = vec4((r.xy + r.zw * corner) * invSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string DepthCopyFragment = "#version 330\n" + """
        uniform sampler2D source; uniform ivec2 offset; // the source texel of target texel p is p + offset
        void main() { gl_FragDepth = texelFetch(source, ivec2(gl_FragCoord.xy) + offset, 0).r; }
        """;

    public const string MeshVertex = "#version 330\n" + Attributes + """
        uniform mat4 matModel; uniform mat4 matNormal;
        """ + VaryingsOut + ShadowVaryingOut + """
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvST.xy + uvST.zw;
            fragColor = vertexColor * colDiffuse;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            SHADOW_COORD;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = "#version 330\n" + Attributes + """
        // Per instance: the transform, the renderer's tint and its texture scale/offset.
        // Fixed locations above raylib's own: every instanced program then agrees on which attributes of a mesh's
        // vertex array carry instance data.
        layout(location = 8) in mat4 instanceTransform; layout(location = 12) in vec4 instanceTint; layout(location = 13) in vec4 instanceST;
        """ + VaryingsOut + ShadowVaryingOut + """
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = (vertexTexCoord * instanceST.xy + instanceST.zw) * uvST.xy + uvST.zw;
            fragColor = vertexColor * instanceTint * colDiffuse;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            SHADOW_COORD;
            gl_Position = mvp * world;
        }
        """;

    // Batched geometry (lines, trails, sprites, particles) arrives already in world space and
    // raylib never uploads matModel for it.
    public const string BatchVertex = "#version 330\n" + Attributes + VaryingsOut + """
        void main() {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * colDiffuse;
            fragNormal = vec3(0.0, 1.0, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FogFunction = """
        uniform vec3 viewPos; uniform vec3 fogColor; uniform vec4 fogParams; // mode (0 off, 1 linear, 2 exp, 3 exp2), 1 / (end - start), end, density
        uniform vec3 sunDir; uniform vec3 sunColor; // sunDir comes normalised
        // The way to the eye and its length from one square root: lighting and fog both need them.
        #define EYE_RAY(p) vec3 toEye = viewPos - (p); float eyeDist2 = max(dot(toEye, toEye), 1e-12); float invEyeDist = inversesqrt(eyeDist2); vec3 viewDir = toEye * invEyeDist; float eyeDist = eyeDist2 * invEyeDist
        // Haze toward the sun takes its colour, as the sky's glow does, so far things melt into the sky around it.
        vec3 fogAt(vec3 toViewer) {
            float s = max(dot(toViewer, sunDir), 0.0); s *= s; s *= s; s *= s;
            return fogColor + sunColor * (s * 0.22);
        }
        // Mesh programs are compiled per fog mode (FOG_MODE, -1: chosen by the uniform): a software
        // rasteriser runs every branch of a run-time choice, two exponentials per pixel included.
        #ifndef FOG_MODE
        #define FOG_MODE -1
        #endif
        float fogKeep(float d) {
        #if FOG_MODE == -1
            if (fogParams.x < 0.5) return 1.0;
            if (fogParams.x < 1.5) return clamp((fogParams.z - d) * fogParams.y, 0.0, 1.0);
            if (fogParams.x < 2.5) return clamp(exp(-fogParams.w * d), 0.0, 1.0);
            float e = fogParams.w * d; return clamp(exp(-e * e), 0.0, 1.0);
        #elif FOG_MODE == 0
            return 1.0;
        #elif FOG_MODE == 1
            return clamp((fogParams.z - d) * fogParams.y, 0.0, 1.0);
        #elif FOG_MODE == 2
            return clamp(exp(-fogParams.w * d), 0.0, 1.0);
        #else
            float e = fogParams.w * d; return clamp(exp(-e * e), 0.0, 1.0);
        #endif
        }
        // c fogged at a point seen along viewDir (towards the eye) from eyeDist away.
        #if FOG_MODE == 0
        #define FOGGED(c) (c)
        #else
        #define FOGGED(c) mix(fogAt(viewDir), (c), fogKeep(eyeDist))
        #endif

        """;

    // Untextured materials skip the texture fetch: on a software rasteriser it is a good part of a
    // lit pixel's cost.
    private const string FragmentHead = "#version 330\n" + """
        in vec3 fragPosition; in vec2 fragTexCoord; in vec4 fragColor; in vec3 fragNormal;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #ifdef TEXTURED
        #define ALBEDO texture(texture0, fragTexCoord)
        #else
        #define ALBEDO vec4(1.0)
        #endif
        """ + "\n" + FogFunction;

    /// <summary>
    /// How much of the sun reaches a receiver: the map compared with linear filtering (a 2x2
    /// comparison per fetch), four fetches for soft edges. It fades out toward the box's border
    /// (the map may be a larger square around the box).
    /// </summary>
    private const string ShadowSampling = """

        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap; uniform vec4 shadowParams; // y: a texel in map units, z: strength
        uniform vec4 shadowBox; // the box's centre in map units, map units to half box widths, and half a box in map units
        float sunVisible() {
            vec3 c = fragShadow;
            vec2 e = abs(c.xy - shadowBox.xy) * shadowBox.z;
            // Past the box (faded out anyway) every pixel reads its edge, as with a map of the box alone: scattered
            // reads over the rest of the square cost the rasteriser its caches.
            c.xy = clamp(c.xy, shadowBox.xy - shadowBox.w, shadowBox.xy + shadowBox.w);
        #ifdef SOFT_SHADOWS
            float t = shadowParams.y * 0.7;
            float v = 0.25 * (texture(shadowMap, c + vec3(-t, -t, 0.0)) + texture(shadowMap, c + vec3(t, -t, 0.0))
                + texture(shadowMap, c + vec3(-t, t, 0.0)) + texture(shadowMap, c + vec3(t, t, 0.0)));
        #else
            float v = texture(shadowMap, c);
        #endif
            float fade = smoothstep(0.8, 1.0, max(max(e.x, e.y), c.z));
            return mix(1.0 - shadowParams.z * (1.0 - v), 1.0, fade);
        }
        #define SUN_VISIBLE sunVisible()
        #else
        #define SUN_VISIBLE 1.0
        #endif

        """;

    public const string LitFragment = FragmentHead + ShadowSampling + """
        uniform vec3 ambient; uniform vec4 emission;
        uniform vec4 pointPos[4]; uniform vec4 pointColor[4]; // pos.w = range; colour already times intensity, w = 1 / range
        void main() {
            vec4 base = ALBEDO * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 l = -sunDir;
            float diff = max(dot(n, l), 0.0);
            EYE_RAY(fragPosition);
            vec3 v = viewDir;
            // The 24th power by squaring: pow() is an exp and a log per pixel.
            // The half vector's length scales the dot product, not the vector: one product instead of three.
            vec3 hv = l + v;
            float h = max(dot(n, hv), 0.0) * inversesqrt(max(dot(hv, hv), 1e-12)), h2 = h * h, h4 = h2 * h2, h8 = h4 * h4;
            float spec = h8 * h8 * h8 * 0.12 * diff;
            // Sky above, ground bounce below: a cool fill that keeps shaded faces readable.
            vec3 fill = ambient * (0.8 + 0.2 * n.y);
            // Scalars are multiplied together before they meet a colour: a vector product costs three.
            vec3 sun = sunColor * SUN_VISIBLE;
            vec3 light = fill + sun * diff;
            // POINT_LIGHTS is how many lights reach this draw, compiled in: a software rasteriser runs a
            // skipped loop body anyway, so a draw no light reaches has no loop at all.
            #ifdef POINT_LIGHTS
            for (int i = 0; i < POINT_LIGHTS; i++) {
                // One inverse square root gives the distance and the direction: no square root, no division.
                vec3 d = pointPos[i].xyz - fragPosition;
                float d2 = max(dot(d, d), 1e-8), inv = inversesqrt(d2);
                float att = clamp(1.0 - d2 * inv * pointColor[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * (att * att * max(dot(n, d) * inv, 0.0));
            }
            #endif
            vec3 lit = base.rgb * light + sun * spec + emission.rgb;
            finalColor = vec4(FOGGED(lit), base.a);
        }
        """;

    public const string UnlitFragment = FragmentHead + """
        uniform vec4 emission;
        void main() {
            vec4 base = ALBEDO * fragColor;
            vec3 c = base.rgb + emission.rgb;
            #if FOG_MODE != 0
            EYE_RAY(fragPosition);
            #endif
            finalColor = vec4(FOGGED(c), base.a);
        }
        """;

    /// <summary>Additive: fog fades the contribution to nothing rather than to the fog colour.</summary>
    public const string AdditiveFragment = FragmentHead + """
        uniform vec4 emission;
        void main() {
            vec4 base = ALBEDO * fragColor;
            EYE_RAY(fragPosition);
            float k = fogKeep(eyeDist);
            finalColor = vec4(base.rgb + emission.rgb, base.a * k); // blended as src*alpha + dst
        }
        """;

    /// <summary>A program's source with its feature switches turned on; a fog mode of -1 leaves the mode to a uniform.</summary>
    public static string With(string source, bool textured, int pointLights = 0, bool shadows = false, bool softShadows = false, int fogMode = -1)
    {
        string defines = (textured ? "#define TEXTURED\n" : "") + (pointLights > 0 ? $"#define POINT_LIGHTS {pointLights}\n" : "")
            + (shadows ? "#define SHADOWS\n" : "") + (shadows && softShadows ? "#define SOFT_SHADOWS\n" : "")
            + (fogMode >= 0 ? $"#define FOG_MODE {fogMode}\n" : "");
        return defines.Length == 0 ? source : source.Replace("#version 330\n", "#version 330\n" + defines);
    }

    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform vec3 camRight; uniform vec3 camUp; uniform vec3 camForward; // scaled by the half extents at distance 1
        out vec3 viewRay;
        // The quad comes in clip space and lands on the far plane: depth 1 passes only where nothing was drawn.
        // The unnormalised view ray is linear across the screen, so it interpolates exactly.
        void main() {
            viewRay = camForward + camRight * vertexPosition.x + camUp * vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Shades each pixel's view ray by elevation. No pow, atan or sin per pixel: the rasteriser is
    /// software and the sky can cover most of the screen.
    /// </summary>
    public const string SkyFragment = "#version 330\n" + """
        in vec3 viewRay;
        uniform vec3 horizon; uniform vec3 zenith; uniform vec3 ground; uniform vec3 sunDir; uniform vec3 sunColor;
        uniform vec2 rotation; // cosine and sine of the sky's turn
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(viewRay);
            float e = dir.y;
            vec3 c = e >= 0.0 ? mix(horizon, zenith, sqrt(e)) : mix(horizon, ground, clamp(-e * 6.0, 0.0, 1.0));
            // A faint band of brightness, sin(3 * heading), turned by the sky rotation, keeps a moving sky from looking flat.
            float sn = (dir.x * rotation.x + dir.z * rotation.y) * inversesqrt(max(dir.x * dir.x + dir.z * dir.z, 1e-6));
            c += vec3(0.025) * (0.5 + 0.5 * (3.0 * sn - 4.0 * sn * sn * sn)) * clamp(1.0 - abs(e) * 3.0, 0.0, 1.0);
            float s = max(dot(dir, -sunDir), 0.0);
            float s8 = s * s; s8 *= s8; s8 *= s8;
            // The disc, s to the 896th by squaring; the glow matches the fog's haze toward the sun.
            float s128 = s8 * s8; s128 *= s128; s128 *= s128; s128 *= s128;
            float s256 = s128 * s128, s512 = s256 * s256;
            c += sunColor * (s512 * s256 * s128 * 1.6 + s8 * 0.22);
            finalColor = vec4(c, 1.0);
        }
        """;

    // ---- full-screen effects ----------------------------------------------------------------

    /// <summary>Raylib's textured quad (what DrawTexturePro sends), passed straight through.</summary>
    public const string PostEffectVertex = "#version 330\n" + """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord; out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Pencil hatching from brightness: one line direction below 85% luminance, two below 60%,
    /// three below 40%, four below 20%, plus outlines where the brightness jumps. `resolution` is
    /// the target size in pixels (set by the renderer); the rest are the effect's parameters.
    /// </summary>
    public const string CrosshatchFragment = "#version 330\n" + """
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float _Distortion; // stroke size: lines are 3x this many pixels apart and thicken with it
        uniform float _Strength;   // 0 paper only .. 1 full pencil
        uniform float _ColorAmount; // how much of the picture's colour shows through the paper
        uniform float _TimeX;
        uniform vec4 _LineColor; uniform vec4 _PaperColor;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        // 1 on the lines v = k * s, w pixels wide with a soft edge.
        float hatch(float v, float s, float w) { float d = abs(mod(v, s) - 0.5 * s); return 1.0 - smoothstep(0.3 * w, 1.1 * w, d); }
        void main() {
            vec2 px = fragTexCoord * resolution;
            vec2 texel = 1.0 / resolution;
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = luma(c);
            float w = max(_Distortion, 0.7) * 0.5, s = w * 6.0;
            // Redrawn a few times a second: the strokes shift by a pixel or so.
            float redraw = floor(_TimeX * 6.0);
            vec2 p = px + vec2(mod(redraw * 1.7, 2.0), mod(redraw * 2.3, 2.0));
            float ink = step(l, 0.85) * hatch(p.x + p.y, s, w);
            ink = max(ink, step(l, 0.6) * hatch(p.x - p.y, s, w));
            ink = max(ink, step(l, 0.4) * hatch(p.y, s, w));
            ink = max(ink, step(l, 0.2) * hatch(p.x, s * 0.75, w));
            float gx = luma(texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb) - luma(texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb);
            float gy = luma(texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb) - luma(texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb);
            ink = max(ink, smoothstep(0.06, 0.2, length(vec2(gx, gy))));
            vec3 paper = mix(_PaperColor.rgb, c, clamp(_ColorAmount, 0.0, 1.0));
            finalColor = vec4(mix(paper, _LineColor.rgb, clamp(ink * _Strength, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>A post effect's fragment source and the parameter values it starts from.</summary>
    public sealed record PostEffectSource(string Fragment, IReadOnlyDictionary<string, float> Floats, IReadOnlyDictionary<string, Color> Colors);

    public static readonly IReadOnlyDictionary<string, PostEffectSource> PostEffects = new Dictionary<string, PostEffectSource>(StringComparer.Ordinal)
    {
        ["PostEffect/Drawing_Crosshatch"] = new(CrosshatchFragment,
            new Dictionary<string, float> { ["_Distortion"] = 2f, ["_Strength"] = 1f, ["_ColorAmount"] = 0.2f, ["_TimeX"] = 0f },
            new Dictionary<string, Color> { ["_LineColor"] = new(0.16f, 0.15f, 0.17f), ["_PaperColor"] = new(0.96f, 0.94f, 0.88f) }),
    };
}
