namespace Game.GlobalComponent;

/// <summary>A list of callbacks that content binds to a component's moments (enable, trigger, button).</summary>
[Serializable]
public sealed class AuthoredEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a ?? throw new ArgumentNullException(nameof(a)));
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var a in listeners.ToArray()) a();
    }
}
