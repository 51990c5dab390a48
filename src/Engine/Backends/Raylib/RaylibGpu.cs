using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using static Cityborne.Engine.Backends.Raylib.GlNative;
using RTexture = Raylib_cs.Texture2D;
using RMesh = Raylib_cs.Mesh;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, uploaded on first use and again
/// when their version changes. Handles live on the engine objects (backendHandle).
/// </summary>
internal sealed unsafe class RaylibGpu : IDisposable
{
    private sealed class MeshHandle { public RMesh mesh; public int version; public RaylibGpu? owner; public bool opaque; }
    private sealed class TextureHandle { public RTexture texture; public int version; public RaylibGpu? owner; public int aniso; public bool trilinear; public bool opaque; }
    internal sealed class TargetHandle { public RenderTexture2D target; public int width, height; public RaylibGpu? owner; }

    private readonly List<MeshHandle> meshes = new();
    private readonly List<TextureHandle> textures = new();
    private readonly List<TargetHandle> targets = new();

    public RMesh GetMesh(Mesh m)
    {
        // A handle from an earlier window is stale: its GL objects died with that context.
        if (m.backendHandle is MeshHandle h && h.owner == this)
        {
            if (h.version == m.version) return h.mesh;
            UnloadMesh(h.mesh);
            h.mesh = Upload(m, out h.opaque);
            h.version = m.version;
            return h.mesh;
        }
        var nh = new MeshHandle { mesh = Upload(m, out bool opaque), version = m.version, owner = this, opaque = opaque };
        m.backendHandle = nh;
        meshes.Add(nh);
        return nh.mesh;
    }

    /// <summary>Whether every vertex colour of the mesh has full alpha (uploads it first if needed).</summary>
    public bool IsOpaque(Mesh m) { GetMesh(m); return ((MeshHandle)m.backendHandle!).opaque; }

    /// <summary>Whether every texel of the texture has full alpha (uploads it first if needed).</summary>
    public bool IsOpaque(Texture2D t) { GetTexture(t); return ((TextureHandle)t.backendHandle!).opaque; }

    private static bool AllOpaque(ReadOnlySpan<Color32> pixels)
    {
        foreach (var p in pixels) if (p.a != 255) return false;
        return true;
    }

    private static RMesh Upload(Mesh m, out bool opaque)
    {
        opaque = true;
        var v = m.Vertices; var n = m.Normals; var uv = m.Uvs; var col = m.Colors; var tri = m.Triangles;
        // Raylib indexes with 16 bits; larger meshes go up as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length;
        var rm = new RMesh { VertexCount = count, TriangleCount = tri.Length / 3 };
        rm.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float)));
        rm.Colors = (byte*)MemAlloc((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : tri[k];
            Vector3 p = v[i];
            Vector3 nn = i < n.Length ? n[i] : Vector3.UnitY;
            Vector2 t = i < uv.Length ? uv[i] : Vector2.Zero;
            Color c = i < col.Length ? col[i] : Color.white;
            rm.Vertices[k * 3] = p.X; rm.Vertices[k * 3 + 1] = p.Y; rm.Vertices[k * 3 + 2] = p.Z;
            rm.Normals[k * 3] = nn.X; rm.Normals[k * 3 + 1] = nn.Y; rm.Normals[k * 3 + 2] = nn.Z;
            rm.TexCoords[k * 2] = t.X; rm.TexCoords[k * 2 + 1] = t.Y;
            var rc = c.ToRaylib();
            rm.Colors[k * 4] = rc.R; rm.Colors[k * 4 + 1] = rc.G; rm.Colors[k * 4 + 2] = rc.B; rm.Colors[k * 4 + 3] = rc.A;
            opaque &= rc.A == 255;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)MemAlloc((uint)(tri.Length * sizeof(ushort)));
            for (int k = 0; k < tri.Length; k++) rm.Indices[k] = (ushort)tri[k];
        }
        UploadMesh(ref rm, m.isDynamic);
        return rm;
    }

    public RTexture GetTexture(Texture2D t)
    {
        if (t.backendHandle is TextureHandle h && h.owner == this)
        {
            if (h.version == t.version)
            {
                if (h.aniso != Anisotropy(t, h.texture) || h.trilinear != Trilinear(h.texture)) ApplyFiltering(h, t);
                return h.texture;
            }
            if (h.texture.Width == t.width && h.texture.Height == t.height)
            {
                Refill(h.texture, t);
                h.opaque = AllOpaque(t.RawPixels);
                h.version = t.version;
                return h.texture;
            }
            UnloadTexture(h.texture);
            h.texture = Upload(t);
            h.opaque = AllOpaque(t.RawPixels);
            h.version = t.version;
            return h.texture;
        }
        var nh = new TextureHandle { texture = Upload(t), version = t.version, owner = this, opaque = AllOpaque(t.RawPixels) };
        ApplyFiltering(nh, t);
        t.backendHandle = nh;
        textures.Add(nh);
        return nh.texture;
    }

    private static RTexture Upload(Texture2D t)
    {
        uint id;
        int levels = 1;
        var mips = t.filterMode != FilterMode.Point ? MipChain.Build(t.RawPixels, t.width, t.height, out levels) : null;
        // Engine rows run bottom-up, which is GL's order too: no flip needed.
        fixed (Color32* p = mips ?? t.RawPixels) id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, levels);
        var tex = new RTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (t.filterMode != FilterMode.Point)
        {
            if (mips == null) GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, t.filterMode == FilterMode.Trilinear || tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else SetTextureFilter(tex, TextureFilter.Point);
        SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>New pixels for an uploaded texture of the same size, its mip levels made again the way <see cref="Upload"/> made them.</summary>
    private static void Refill(RTexture tex, Texture2D t)
    {
        var mips = tex.Mipmaps > 1 ? MipChain.Build(t.RawPixels, t.width, t.height, out _) : null;
        if (mips == null)
        {
            fixed (Color32* p = t.RawPixels) UpdateTexture(tex, p);
            if (tex.Mipmaps > 1) GenTextureMipmaps(ref tex);
            return;
        }
        glBindTexture(GlTexture2D, tex.Id);
        fixed (Color32* p = mips)
            for (int level = 0, at = 0, w = t.width, h = t.height; level < tex.Mipmaps; level++, at += w * h, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                glTexSubImage2D(GlTexture2D, level, 0, 0, w, h, GlRgba, GlUnsignedByte, p + at);
        glBindTexture(GlTexture2D, 0);
    }


    /// <summary>The texture's own anisotropy under the quality level's cap (1: none).</summary>
    private static int Anisotropy(Texture2D t, in RTexture tex) =>
        t.filterMode == FilterMode.Point || tex.Mipmaps <= 1 ? 1 : Math.Clamp(Math.Min(t.anisoLevel, QualitySettings.anisotropicFiltering), 1, 16);

    /// <summary>Whether a texture blends two mip levels now: only mipmapped ones, at a level that asks for it.</summary>
    private static bool Trilinear(in RTexture tex) => tex.Mipmaps > 1 && QualitySettings.trilinearFiltering;

    private static void ApplyFiltering(TextureHandle h, Texture2D t)
    {
        int a = Anisotropy(t, h.texture);
        if (a != h.aniso && h.texture.Mipmaps > 1) Rlgl.TextureParameters(h.texture.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, a);
        h.aniso = a;
        bool tri = Trilinear(h.texture);
        if (h.texture.Mipmaps > 1) Rlgl.TextureParameters(h.texture.Id, Rlgl.TEXTURE_MIN_FILTER, tri ? GlLinearMipmapLinear : GlLinearMipmapNearest);
        h.trilinear = tri;
    }

    private const int GlLinearMipmapNearest = 0x2701, GlLinearMipmapLinear = 0x2703;

    /// <summary>Whether the uploaded copy of <paramref name="t"/> blends two mip levels now.</summary>
    internal static bool TrilinearOf(Texture2D t) => t.backendHandle is TextureHandle h && h.trilinear;

    /// <summary>Anisotropic samples the uploaded copy of <paramref name="t"/> uses now (0: not uploaded by this backend).</summary>
    internal static int AnisotropyOf(Texture2D t) => t.backendHandle is TextureHandle h ? h.aniso : 0;

    /// <summary>Mip levels of the uploaded copy of <paramref name="t"/> (0: not uploaded by this backend).</summary>
    internal static int MipLevels(Texture2D t) => t.backendHandle is TextureHandle h ? h.texture.Mipmaps : 0;

    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (rt.backendHandle is TargetHandle h && h.owner == this && h.width == rt.width && h.height == rt.height) return h.target;
        if (rt.backendHandle is TargetHandle old && old.owner == this) { UnloadRenderTexture(old.target); targets.Remove(old); }
        var nh = new TargetHandle { target = LoadRenderTexture(rt.width, rt.height), width = rt.width, height = rt.height, owner = this };
        SetTextureFilter(nh.target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        rt.backendHandle = nh;
        rt.Create();
        targets.Add(nh);
        return nh.target;
    }

    public void Release(RenderTexture rt)
    {
        if (rt.backendHandle is not TargetHandle h || h.owner != this) return;
        UnloadRenderTexture(h.target);
        targets.Remove(h);
    }

    public void Dispose()
    {
        foreach (var h in meshes) UnloadMesh(h.mesh);
        foreach (var h in textures) UnloadTexture(h.texture);
        foreach (var h in targets) UnloadRenderTexture(h.target);
        meshes.Clear(); textures.Clear(); targets.Clear();
    }
}
