/*
 * Keeps a graph as nodes that own named ports, and ports that list the ports they are wired to. A
 * wire can be made or cut from either end: both ports' lists are updated first, then both nodes
 * are told through their hooks. Subclasses override the hooks to refresh what they derive from the
 * wiring, and GetValue reads the node at a wire's far end.
 */
namespace Tavrik.NodeGraph;

/// <summary>A document of nodes wired port to port.</summary>
public class NodeGraphDocument
{
    public string name = "";
    public readonly List<GraphNode> nodes = new();

    public GraphNode AddNode(Type type)
    {
        if (!typeof(GraphNode).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a node type", nameof(type));
        var node = (GraphNode)Activator.CreateInstance(type)!;
        node.graph = this;
        nodes.Add(node);
        return node;
    }

    public T AddNode<T>() where T : GraphNode => (T)AddNode(typeof(T));

    public void RemoveNode(GraphNode node)
    {
        // Wires are cut while graph is still set, so removal hooks run with the node still in its
        // document. The port list is copied because a hook may add or remove ports.
        foreach (var port in node.Ports.ToArray()) port.ClearConnections();
        nodes.Remove(node);
        node.graph = null;
    }

    public override string ToString() => name;
}

public enum PortDirection { Input, Output }

/// <summary>A named connection point of a node; an output leads to the input ports it is connected to.</summary>
public sealed class NodePort
{
    private readonly List<NodePort> connections = new();

    internal NodePort(GraphNode node, string name, PortDirection direction, Type? valueType)
    {
        this.node = node;
        fieldName = name;
        this.direction = direction;
        ValueType = valueType;
    }

    public readonly GraphNode node;
    public readonly string fieldName;
    public readonly PortDirection direction;
    public Type? ValueType { get; }
    public bool IsConnected => connections.Count > 0;
    public int ConnectionCount => connections.Count;

    /// <summary>
    /// Connections keep the order they were made in, and GetValue follows index 0. With wires to B
    /// and then C it gives B; once B is cut, C moves to index 0.
    /// </summary>
    public NodePort? GetConnection(int i) => i >= 0 && i < connections.Count ? connections[i] : null;

    public void Connect(NodePort other)
    {
        // A wire joins an input and an output, once. Both hooks below get the same pair, led by
        // the port Connect was called on, which may be the input.
        if (other == this || other.direction == direction || connections.Contains(other)) return;
        connections.Add(other);
        other.connections.Add(this);
        node.OnCreateConnection(this, other);
        other.node.OnCreateConnection(this, other);
    }

    public void Disconnect(NodePort other)
    {
        if (!connections.Remove(other)) return;
        other.connections.Remove(this);
        node.OnRemoveConnection(this);
        other.node.OnRemoveConnection(other);
    }

    public void ClearConnections()
    {
        // Disconnect shrinks this list, so the loop walks a copy.
        foreach (var other in connections.ToArray()) Disconnect(other);
    }

    public override string ToString() => $"{node.name}.{fieldName}";
}

/// <summary>A node with fixed and dynamic ports; the node hears of every connection made or removed on it.</summary>
public abstract class GraphNode
{
    public NodeGraphDocument? graph;
    public string name = "";
    private readonly Dictionary<string, NodePort> ports = new(StringComparer.Ordinal);

    public IEnumerable<NodePort> Ports => ports.Values;

    public NodePort? GetPort(string fieldName) => ports.TryGetValue(fieldName, out var p) ? p : null;
    public NodePort? GetOutputPort(string fieldName) => GetPort(fieldName) is { direction: PortDirection.Output } p ? p : null;
    public NodePort? GetInputPort(string fieldName) => GetPort(fieldName) is { direction: PortDirection.Input } p ? p : null;
    public bool HasPort(string fieldName) => ports.ContainsKey(fieldName);

    protected NodePort AddInput(string fieldName, Type? valueType = null) => Add(fieldName, PortDirection.Input, valueType);

    public NodePort AddInstanceOutput(Type? connectionType, string fieldName) => Add(fieldName, PortDirection.Output, connectionType);

    public void RemoveInstancePort(string fieldName)
    {
        // The port leaves the dictionary before its wires are cut, so a hook looking it up by name
        // already gets null.
        if (!ports.Remove(fieldName, out var port)) return;
        port.ClearConnections();
    }

    private NodePort Add(string fieldName, PortDirection direction, Type? valueType)
    {
        // Names are unique across both directions: a repeated add returns the existing port and
        // ignores the new direction and type.
        if (ports.TryGetValue(fieldName, out var existing)) return existing;
        var port = new NodePort(this, fieldName, direction, valueType);
        ports[fieldName] = port;
        return port;
    }

    /// <summary>The node at the other end of the port's first connection.</summary>
    public virtual object? GetValue(NodePort port) => port.GetConnection(0)?.node;

    public virtual void OnCreateConnection(NodePort from, NodePort to) { }
    public virtual void OnRemoveConnection(NodePort port) { }

    public override string ToString() => name;
}
