using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// Per-instance data of one pass (transform, tint, texture scale/offset), written for every group
/// first and uploaded once. Rewriting a buffer that queued draws still read makes a software driver
/// finish those draws first, so a pass that uploaded per group ran its draws one by one.
/// </summary>
internal sealed unsafe class RaylibInstanceStream : IDisposable
{
    /// <summary>Floats per instance: transform, tint, texture scale/offset.</summary>
    public const int Floats = 24;
    public const int Stride = Floats * sizeof(float);
    private float[] data = new float[256 * Floats];
    private uint buffer;
    private int bufferBytes;

    public int count { get; private set; }
    public uint Buffer => buffer;

    public void Clear() => count = 0;

    /// <summary>Appends one instance; returns its index.</summary>
    public int Add(in Matrix4x4 matrix, Color tint, Vector4 st)
    {
        if (data.Length < (count + 1) * Floats) Array.Resize(ref data, data.Length * 2);
        int o = count * Floats;
        // The engine's row-vector matrix, read column by column, is GL's column-vector one.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(data.AsSpan(o, 16)), in matrix);
        data[o + 16] = tint.r; data[o + 17] = tint.g; data[o + 18] = tint.b; data[o + 19] = tint.a;
        data[o + 20] = st.X; data[o + 21] = st.Y; data[o + 22] = st.Z; data[o + 23] = st.W;
        return count++;
    }

    public void Upload()
    {
        if (count == 0) return;
        int bytes = count * Stride;
        if (buffer == 0 || bytes > bufferBytes)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            bufferBytes = Math.Max(bytes, bufferBytes * 2);
            buffer = Rlgl.LoadVertexBuffer(null, bufferBytes, true);
        }
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(buffer, p, bytes, 0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances starting at <paramref name="first"/> of the stream.
    /// The first instance goes in as the draw's base instance, never as an attribute offset: a
    /// software driver compiles its vertex fetch per attribute layout, offsets included, so
    /// offsets that change every frame would compile new code every frame.
    /// </summary>
    public static void Draw(Raylib_cs.Mesh mesh, int first, int count)
    {
        if (mesh.Indices != null) drawElementsBaseInstance(GlTriangles, mesh.TriangleCount * 3, GlUnsignedShort, null, count, (uint)first);
        else drawArraysBaseInstance(GlTriangles, 0, mesh.VertexCount, count, (uint)first);
    }

    private const uint GlTriangles = 4, GlUnsignedShort = 0x1403;
    private static readonly delegate* unmanaged<uint, int, uint, void*, int, uint, void> drawElementsBaseInstance =
        (delegate* unmanaged<uint, int, uint, void*, int, uint, void>)Gl.Proc("glDrawElementsInstancedBaseInstance");
    private static readonly delegate* unmanaged<uint, int, int, int, uint, void> drawArraysBaseInstance =
        (delegate* unmanaged<uint, int, int, int, uint, void>)Gl.Proc("glDrawArraysInstancedBaseInstance");

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0; bufferBytes = 0;
    }
}
