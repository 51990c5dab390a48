/*
 * Stores shader parameters in dictionaries keyed by name, one per value type, and tracks changes
 * through a version counter. Setters write a dictionary and raise version, and the named
 * properties go through the same setters. The render queue and transparency are derived from the
 * shader, the colour's alpha and an optional override; Refresh recomputes them on the first read
 * after version has moved. Code that changes an input of Refresh must therefore raise version, or
 * readers get stale values.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// A shader plus its parameters. Renderers share a material until one asks for its own copy
/// through <see cref="Renderer.material"/>. Well-known parameters (_Color, _MainTex, _EmissionColor,
/// _Progress) have properties; any other name is kept and handed to the shader as is.
/// </summary>
public sealed class Material
{
    private static int nextId;
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shaderRef;
    /// <summary>
    /// Negative means no override, so assigning a negative renderQueue goes back to the derived
    /// queue.
    /// </summary>
    private int queueOverride = -1;

    public Material(Shader? shader)
    {
        shaderRef = shader ?? Shader.standard;
        // Atomic, so materials built on different threads still get distinct ids.
        id = Interlocked.Increment(ref nextId);
        name = shaderRef.name;
        colors["_Color"] = Color.white;
        colors["_EmissionColor"] = Color.black;
        // Scale in X and Y, offset in Z and W. mainTextureScale and mainTextureOffset index this
        // key directly and would throw if it were missing.
        vectors["_MainTex_ST"] = new Vector4(1, 1, 0, 0);
        floats["_Progress"] = 1f;
    }

    public Material(Material source)
    {
        shaderRef = source.shaderRef;
        id = Interlocked.Increment(ref nextId);
        name = source.name;
        // Brings over parameters and keywords only, so shader, name and queue override are copied
        // separately here.
        CopyPropertiesFromMaterial(source);
        queueOverride = source.queueOverride;
    }

    /// <summary>A lit opaque material of one colour.</summary>
    public static Material Lit(Color color) => new(Shader.standard) { color = color };

    /// <summary>Stable identity for batching: same id, same parameters.</summary>
    public int id { get; }
    public string name { get; set; }
    /// <summary>Bumped whenever a parameter changes.</summary>
    public int version { get; private set; }

    public Shader shader
    {
        get => shaderRef;
        set { shaderRef = value ?? Shader.standard; version++; }
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureScale
    {
        get { var v = vectors["_MainTex_ST"]; return new Vector2(v.X, v.Y); }
        set { var v = vectors["_MainTex_ST"]; SetVector("_MainTex_ST", new Vector4(value.X, value.Y, v.Z, v.W)); }
    }
    public Vector2 mainTextureOffset
    {
        get { var v = vectors["_MainTex_ST"]; return new Vector2(v.Z, v.W); }
        set { var v = vectors["_MainTex_ST"]; SetVector("_MainTex_ST", new Vector4(v.X, v.Y, value.X, value.Y)); }
    }
    public Color emissionColor { get => GetColor("_EmissionColor"); set => SetColor("_EmissionColor", value); }

    public int renderQueue
    {
        get { Refresh(); return cachedQueue; }
        set { queueOverride = value; version++; }
    }

    /// <summary>Drawn after opaque geometry, sorted back to front, blended.</summary>
    public bool isTransparent { get { Refresh(); return cachedTransparent; } }

    // Culling asks these for every renderer every frame; recompute only after a change.
    private int cachedVersion = -1, cachedQueue;
    private bool cachedTransparent;

    private void Refresh()
    {
        if (cachedVersion == version) return;
        cachedVersion = version;
        bool seeThrough = color.a < 0.999f;
        // An override wins. Otherwise an opaque shader whose colour alpha is below 0.999 moves to
        // the transparent queue: alpha 0.5 moves, alpha 1 keeps the shader's own queue.
        cachedQueue = queueOverride >= 0 ? queueOverride : (shaderRef.blend == ShaderBlend.Opaque && seeThrough ? RenderQueue.Transparent : shaderRef.renderQueue);
        // Reads cachedQueue, so it must come after the line above. An early override does not make
        // a colour of alpha 0.5 opaque, but an override at or past the transparent queue makes a
        // solid one count as transparent.
        cachedTransparent = shaderRef.blend != ShaderBlend.Opaque || seeThrough || cachedQueue >= RenderQueue.Transparent;
    }
    public bool isAdditive => shaderRef.blend == ShaderBlend.Additive;
    public bool isEmissive => shaderRef.program == Shader.Program.Emissive || emissionColor.maxColorComponent > 0f || IsKeywordEnabled("_EMISSION");
    public bool enableInstancing { get; set; } = true;

    /// <summary>
    /// A texture set to null still counts, since its key stays in the dictionary.
    /// </summary>
    public bool HasProperty(string n) => floats.ContainsKey(n) || colors.ContainsKey(n) || vectors.ContainsKey(n) || textures.ContainsKey(n);
    /// <summary>
    /// Ids are not stored, so names are converted one by one until one matches, which costs more
    /// than the lookup by string.
    /// </summary>
    public bool HasProperty(int id) => floats.Keys.Concat(colors.Keys).Concat(vectors.Keys).Concat(textures.Keys).Any(k => Shader.PropertyToID(k) == id);

    public void SetFloat(string n, float v) { floats[n] = v; version++; }
    public float GetFloat(string n) => floats.TryGetValue(n, out var v) ? v : 0f;
    /// <summary>
    /// Kept as a float, so large integers can be rounded: 16777217 reads back as 16777216.
    /// </summary>
    public void SetInt(string n, int v) => SetFloat(n, v);
    public int GetInt(string n) => (int)GetFloat(n);
    public void SetColor(string n, Color c) { colors[n] = c; version++; }
    /// <summary>
    /// A colour entry wins over a vector entry of the same name; a name with only a vector is
    /// converted, and an unknown name gives Color.clear. GetVector mirrors this.
    /// </summary>
    public Color GetColor(string n) => colors.TryGetValue(n, out var c) ? c : (vectors.TryGetValue(n, out var v) ? (Color)v : Color.clear);
    public void SetVector(string n, Vector4 v) { vectors[n] = v; version++; }
    public Vector4 GetVector(string n) => vectors.TryGetValue(n, out var v) ? v : (colors.TryGetValue(n, out var c) ? (Vector4)c : Vector4.Zero);
    public void SetTexture(string n, Texture2D? t) { textures[n] = t; version++; }
    public Texture2D? GetTexture(string n) => textures.TryGetValue(n, out var t) ? t : null;
    public void SetTextureScale(string n, Vector2 s) { if (n == "_MainTex") mainTextureScale = s; else SetVector(n + "_ST", new Vector4(s, GetVector(n + "_ST").Z, GetVector(n + "_ST").W)); }
    public void SetTextureOffset(string n, Vector2 o) { if (n == "_MainTex") mainTextureOffset = o; else SetVector(n + "_ST", new Vector4(GetVector(n + "_ST").X, GetVector(n + "_ST").Y, o.X, o.Y)); }

    /// <summary>
    /// Raises version only when the set really changes, so repeating the call each frame forces no
    /// recomputation.
    /// </summary>
    public void EnableKeyword(string k) { if (keywords.Add(k)) version++; }
    public void DisableKeyword(string k) { if (keywords.Remove(k)) version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public string[] shaderKeywords => keywords.ToArray();

    /// <summary>
    /// A live view, not a snapshot: adding a new name while enumerating makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<KeyValuePair<string, float>> Floats => floats;
    public IEnumerable<KeyValuePair<string, Color>> Colors => colors;
    public IEnumerable<KeyValuePair<string, Vector4>> Vectors => vectors;

    public void CopyPropertiesFromMaterial(Material m)
    {
        // Clearing first drops names that m lacks, so the result matches m instead of merging with
        // it.
        floats.Clear(); colors.Clear(); vectors.Clear(); textures.Clear(); keywords.Clear();
        foreach (var kv in m.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in m.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in m.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in m.textures) textures[kv.Key] = kv.Value;
        foreach (var k in m.keywords) keywords.Add(k);
        version++;
    }

    public override string ToString() => $"Material({name}, {shaderRef.name})";
}
