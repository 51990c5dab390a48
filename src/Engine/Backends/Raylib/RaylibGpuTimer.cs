/*
 * Times the GL commands issued between Begin and End with two timer queries that take turns. End
 * closes the current query and switches to the other, whose older result Collect reads only if the
 * driver has it ready. Calls must come in Begin, End pairs with the GL context current, and the
 * entry points come from Gl.Proc.
 */
using System.Runtime.InteropServices;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// How long the driver took to carry out a stretch of GL work, read a frame later so the
/// measurement never waits for it (two queries take turns). 0 until the first result is in.
/// </summary>
internal sealed unsafe class RaylibGpuTimer : IDisposable
{
    private const uint TimeElapsed = 0x88BF, QueryResult = 0x8866, QueryResultAvailable = 0x8867;
    private readonly uint[] queries = new uint[2];
    /// <summary>
    /// True from a query's End until its result has been read.
    /// </summary>
    private readonly bool[] pending = new bool[2];
    private int current;

    public double lastMilliseconds { get; private set; }

    public void Begin()
    {
        // GL never hands out query name 0, so 0 means not created yet.
        if (queries[0] == 0) fixed (uint* q = queries) genQueries(2, q);
        int i = current;
        // Last chance to read this result: beginning the query again discards it, and
        // lastMilliseconds then keeps its older value.
        if (pending[i]) Collect(i);
        beginQuery(TimeElapsed, queries[i]);
    }

    public void End()
    {
        endQuery(TimeElapsed);
        pending[current] = true;
        // Flips between 0 and 1.
        current ^= 1;
        if (pending[current]) Collect(current);
    }

    private void Collect(int i)
    {
        int available;
        getQueryObjectiv(queries[i], QueryResultAvailable, &available);
        // Asking for a result that is not ready would block, so the query stays pending for a
        // later try.
        if (available == 0) return;
        ulong ns;
        getQueryObjectui64v(queries[i], QueryResult, &ns);
        // Nanoseconds to milliseconds: 2,500,000 becomes 2.5.
        lastMilliseconds = ns / 1e6;
        pending[i] = false;
    }

    public void Dispose()
    {
        if (queries[0] != 0) fixed (uint* q = queries) deleteQueries(2, q);
        // Zeroed names make a second Dispose harmless and let Begin create new queries.
        queries[0] = queries[1] = 0;
        pending[0] = pending[1] = false;
    }

    private static readonly delegate* unmanaged<int, uint*, void> genQueries = (delegate* unmanaged<int, uint*, void>)Gl.Proc("glGenQueries");
    private static readonly delegate* unmanaged<int, uint*, void> deleteQueries = (delegate* unmanaged<int, uint*, void>)Gl.Proc("glDeleteQueries");
    private static readonly delegate* unmanaged<uint, uint, void> beginQuery = (delegate* unmanaged<uint, uint, void>)Gl.Proc("glBeginQuery");
    private static readonly delegate* unmanaged<uint, void> endQuery = (delegate* unmanaged<uint, void>)Gl.Proc("glEndQuery");
    private static readonly delegate* unmanaged<uint, uint, int*, void> getQueryObjectiv = (delegate* unmanaged<uint, uint, int*, void>)Gl.Proc("glGetQueryObjectiv");
    private static readonly delegate* unmanaged<uint, uint, ulong*, void> getQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)Gl.Proc("glGetQueryObjectui64v");
}

/// <summary>GL entry points raylib does not wrap, looked up in the driver.</summary>
internal static unsafe class Gl
{
    [DllImport("libGL.so.1")] private static extern nint glXGetProcAddressARB(byte* name);

    public static nint Proc(string name)
    {
        // GL expects a C string, hence the explicit terminator.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            nint f = glXGetProcAddressARB(p);
            // Callers look procedures up in static initializers, so this surfaces as a
            // TypeInitializationException rather than a later call through a null pointer.
            if (f == 0) throw new InvalidOperationException($"{name} is missing from the GL driver");
            return f;
        }
    }
}
