namespace Cityborne.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture in CPU memory. Backends upload it on first draw and again after <see cref="Apply"/>;
/// headless runs keep only the pixels.
/// </summary>
public class Texture2D
{
    private Color32[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        this.width = width; this.height = height; this.name = name;
        pixels = new Color32[width * height];
    }

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>
    /// Anisotropic filtering level for mipmapped textures (1: off; the backend caps it at what the GPU
    /// offers; read at upload). Walls and floors seen at a slant stay sharp instead of fading to their blurred mips.
    /// </summary>
    public int anisoLevel { get; set; } = 1;
    /// <summary>Bumped by <see cref="Apply"/> so backends know to upload again.</summary>
    public int version { get; private set; }
    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object? backendHandle { get; set; }

    /// <summary>Row 0 is the bottom row.</summary>
    public Color32 GetPixel32(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    public Color GetPixel(int x, int y) => GetPixel32(x, y);
    public void SetPixel(int x, int y, Color c) { if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c; }
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();
    public Color[] GetPixels(int x, int y, int w, int h)
    {
        var r = new Color[w * h];
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) r[j * w + i] = GetPixel32(x + i, y + j);
        return r;
    }
    public void SetPixels32(Color32[] p)
    {
        if (p.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {p.Length}");
        Array.Copy(p, pixels, p.Length);
    }
    public void SetPixels(int x, int y, int w, int h, Color[] p)
    {
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) SetPixel(x + i, y + j, p[j * w + i]);
    }
    public void Fill(Color c) { Color32 v = c; Array.Fill(pixels, v); }
    public void Apply() => version++;
    /// <summary>Direct access for generators; call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> RawPixels => pixels;

    public void Reinitialize(int w, int h)
    {
        width = w; height = h; pixels = new Color32[w * h]; version++;
    }

    public static Texture2D white { get; } = MakeSolid("white", new Color(1, 1, 1, 1));
    public static Texture2D black { get; } = MakeSolid("black", new Color(0, 0, 0, 1));

    private static Texture2D MakeSolid(string n, Color c) { var t = new Texture2D(4, 4, n); t.Fill(c); t.Apply(); return t; }
}

/// <summary>A rectangle of a texture, with a pivot, drawn by images and sprite renderers.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f, System.Numerics.Vector4 border = default, string name = "")
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border; this.name = name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit, default, texture.name);

    /// <summary>The whole texture, pivot in the middle.</summary>
    public static Sprite FromTexture(Texture2D t) => new(t, new Rect(0, 0, t.width, t.height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, default, t.name);

    public string name { get; set; }
    public Texture2D texture { get; }
    /// <summary>Pixels, origin at the bottom left of the texture.</summary>
    public Rect rect { get; }
    public Rect textureRect => rect;
    /// <summary>Normalised 0..1 within the rectangle.</summary>
    public System.Numerics.Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 border { get; }
    public Bounds bounds => new(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0));
}
