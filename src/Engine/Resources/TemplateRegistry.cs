namespace Cityborne.Engine;

/// <summary>Templates by name: object trees outside every scene, copied with Instantiate.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers a built template; it must live outside every scene.</summary>
    public void Register(GameObject template)
    {
        if (!template.isTemplate) throw new ArgumentException($"{template.name} lives in a scene; create templates with GameObject.CreateTemplate");
        built[template.name] = template;
    }

    /// <summary>Registers a builder that runs on first use, so start-up builds only what is used.</summary>
    public void Register(string name, Func<GameObject> build) => builders[name] = build;

    public bool Contains(string name) => built.ContainsKey(name) || builders.ContainsKey(name);

    public GameObject? Get(string name)
    {
        if (built.TryGetValue(name, out var t) && t.IsAlive) return t;
        if (!builders.TryGetValue(name, out var b)) return null;
        var made = b();
        if (!made.isTemplate) throw new InvalidOperationException($"the builder of template '{name}' made a scene object");
        made.name = name;
        built[name] = made;
        return made;
    }

    /// <summary>A component of a template, read without copying it.</summary>
    public T? GetComponent<T>(string name) where T : class => Get(name)?.GetComponent<T>();

    public IEnumerable<string> Names => built.Keys.Concat(builders.Keys).Distinct();
}
