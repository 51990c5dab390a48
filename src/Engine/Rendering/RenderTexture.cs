namespace Cityborne.Engine;

/// <summary>A picture cameras and full-screen passes draw into. The backend owns the GPU side.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 24, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height}");
        this.width = width; this.height = height; this.depth = depth; this.name = name;
    }

    public string name { get; set; }
    public int width { get; set; }
    public int height { get; set; }
    public int depth { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public bool isCreated { get; private set; }
    /// <summary>The backend's handle for the GPU copy.</summary>
    public object? backendHandle { get; set; }

    /// <summary>Where drawing goes when no camera target is set; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    public bool Create() { isCreated = true; return true; }
    public bool IsCreated() => isCreated;

    public void Release()
    {
        isCreated = false;
        Graphics.ReleaseHandle?.Invoke(this);
        backendHandle = null;
    }

    private static readonly List<RenderTexture> pool = new();

    public static RenderTexture GetTemporary(int width, int height, int depth = 24)
    {
        lock (pool)
        {
            int i = pool.FindIndex(r => r.width == width && r.height == height);
            if (i >= 0) { var r = pool[i]; pool.RemoveAt(i); return r; }
        }
        var t = new RenderTexture(width, height, depth, "temporary");
        t.Create();
        return t;
    }

    public static void ReleaseTemporary(RenderTexture rt) { lock (pool) pool.Add(rt); }
}

/// <summary>Immediate drawing calls the backend carries out.</summary>
public static class Graphics
{
    /// <summary>Installed by the backend; headless a blit does nothing.</summary>
    internal static Action<RenderTexture?, RenderTexture?, Material?>? BlitHandler { get; set; }
    internal static Action<RenderTexture>? ReleaseHandle { get; set; }

    /// <summary>Copies src to dst (null = the screen) through the material's shader (null = plain copy).</summary>
    public static void Blit(RenderTexture? src, RenderTexture? dst, Material? material = null) => BlitHandler?.Invoke(src, dst, material);

    /// <summary>Draws a mesh this frame only, in every camera whose mask has the layer.</summary>
    public static void DrawMesh(Mesh mesh, System.Numerics.Matrix4x4 matrix, Material material, int layer = 0) =>
        RenderWorld.Current.immediate.Add(new ImmediateMesh(mesh, matrix, material, layer));
}

internal readonly record struct ImmediateMesh(Mesh Mesh, System.Numerics.Matrix4x4 Matrix, Material Material, int Layer);
