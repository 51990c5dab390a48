using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cityborne.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on background threads while a scene loads, so the first
/// frames find their code ready instead of compiling it one first call at a time on the game's thread.
/// Runs no code of theirs: static constructors and bodies run when the game calls them.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles the engine (with its physics solver) and <paramref name="game"/>, one background thread per
    /// assembly; the task ends when all are done.
    /// </summary>
    public static Task Start(params Assembly[] game) =>
        Task.WhenAll(new[] { typeof(Jitter2.World).Assembly, typeof(CodeWarmUp).Assembly }.Concat(game).Distinct()
            .Select(a => Task.Factory.StartNew(() => Compile(a), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));

    /// <summary>Compiles every concrete, non-generic method and constructor of <paramref name="assembly"/>; returns how many.</summary>
    public static int Compile(Assembly assembly)
    {
        int done = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                // A method that cannot be compiled ahead (a missing dependency) is compiled, or fails, when called.
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); done++; }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingMethodException or InvalidProgramException or NotSupportedException) { }
            }
        }
        return done;
    }
}
