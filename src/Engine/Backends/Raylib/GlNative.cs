using System.Runtime.InteropServices;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// The few GL calls and constants the backend needs that raylib does not wrap (depth compare for the sun's
/// map, per-level texture uploads, flushes), declared once for every part of the backend.
/// </summary>
internal static unsafe class GlNative
{
    private const string Lib = "libGL.so.1";

    public const uint GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E,
        GlLequal = 0x0203, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601, GlTextureWrapS = 0x2802,
        GlTextureWrapT = 0x2803, GlClampToEdge = 0x812F, GlPolygonOffsetFill = 0x8037, GlNearestFilter = 0x2600,
        GlAlways = 0x0207, GlRgba = 0x1908, GlUnsignedByte = 0x1401, GlDepthBufferBit = 0x00000100;

    [DllImport(Lib)] public static extern void glEnable(uint cap);
    [DllImport(Lib)] public static extern void glDisable(uint cap);
    [DllImport(Lib)] public static extern void glDepthFunc(uint func);
    [DllImport(Lib)] public static extern void glPolygonOffset(float factor, float units);
    [DllImport(Lib)] public static extern void glBindTexture(uint target, uint texture);
    [DllImport(Lib)] public static extern void glTexParameteri(uint target, uint name, uint value);
    [DllImport(Lib)] public static extern void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);
    [DllImport(Lib)] public static extern void glDrawBuffer(uint mode);
    [DllImport(Lib)] public static extern void glReadBuffer(uint mode);
    [DllImport(Lib)] public static extern void glFlush();
    [DllImport(Lib)] public static extern void glClear(uint mask);
}
