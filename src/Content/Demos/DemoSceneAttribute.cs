using System.Reflection;
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>Marks a static builder <c>void Build(Scene)</c> as a demo scene, loadable with --scene NAME.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DemoSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>Every demo scene in this assembly, by name.</summary>
    public static IEnumerable<(string name, Action<Scene> build)> All() =>
        typeof(DemoSceneAttribute).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (m, a: m.GetCustomAttribute<DemoSceneAttribute>()))
            .Where(x => x.a != null)
            .OrderBy(x => x.a!.Name, StringComparer.Ordinal)
            .Select(x => (x.a!.Name, (Action<Scene>)Delegate.CreateDelegate(typeof(Action<Scene>), x.m)));
}
