using System.Reflection;

namespace Cityborne.Engine.Tests.Platform;

public class CodeWarmUpTests
{
    // The warm-up runs unobserved beside a loading scene: a method it cannot compile must not end it early.
    [Fact]
    public async Task The_engine_and_its_solver_compile_whole_on_the_warm_up_threads()
    {
        static int Methods(Assembly a) => a.GetTypes().Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0));
        var engine = typeof(EngineHost).Assembly;
        await CodeWarmUp.Start();
        // Constructors count too, so at least every plain method was compiled.
        Assert.InRange(CodeWarmUp.Compile(engine), Methods(engine), int.MaxValue);
    }
}
