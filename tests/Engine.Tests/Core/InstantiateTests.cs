/*
 * Checks what Instantiate copies from a template, what it shares with it and what it leaves out.
 * Linker carries one field for each kind of value that matters, and Waypoint adds a plain object
 * graph that can point back to itself. The tests fill these on a template, instantiate it and
 * compare the fields of the copy with those of the template. The last test looks templates up by
 * name without copying them.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Core;

/// <summary>
/// Not an engine object, so a copy gets its own instances, with marker and next pointing into the
/// copied tree.
/// </summary>
[Serializable]
public sealed class Waypoint
{
    public string label = "";
    public GameObject? marker;
    public Waypoint? next;
}

public sealed class Linker : Script
{
    public GameObject? inside;
    public Linker? sibling;
    public GameObject? outside;
    public GameObject[] many = Array.Empty<GameObject>();
    public List<Transform> list = new();
    public Waypoint route = new();
    /// <summary>
    /// Private, but the attribute gets it copied; runState below has none and starts at its default
    /// in the copy.
    /// </summary>
    [Authored] private int hidden;
    private int runState;
    /// <summary>
    /// Delegates are not carried over, although the field is public.
    /// </summary>
    public Action? callback;
    public int Hidden { get => hidden; set => hidden = value; }
    public int RunState { get => runState; set => runState = value; }
    public int[] counts = [];
    public int[] sameCounts = [];
    public Vector3 seenPositionAtAwake;
    /// <summary>
    /// Records the world position at the moment of waking, which shows whether the copy was placed
    /// before or after Awake.
    /// </summary>
    protected internal override void Awake() => seenPositionAtAwake = transform.position;
}

public class InstantiateTests : IDisposable
{
    private readonly EngineHost host = new() { RethrowExceptions = true };
    public void Dispose() => host.Dispose();

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        var outside = new GameObject("world");
        var t = GameObject.CreateTemplate("Car");
        var wheel = GameObject.CreateTemplate("Wheel");
        wheel.transform.SetParent(t.transform, false);
        wheel.transform.localPosition = new Vector3(1, 0, 2);
        var a = t.AddComponent<Linker>();
        var b = wheel.AddComponent<Linker>();
        a.inside = wheel; a.sibling = b; a.outside = outside;
        // One element inside the tree and one outside: the copy's array must be new, hold the
        // copied wheel and still hold the same outside object.
        a.many = [wheel, outside];
        a.list = [wheel.transform, t.transform];
        var second = new Waypoint { label = "2", marker = wheel };
        a.route = new Waypoint { label = "1", marker = t, next = second };
        second.next = a.route; // a cycle must survive
        a.Hidden = 7; a.RunState = 9; a.callback = () => { };

        var copy = EngineObject.Instantiate(t);
        var ca = copy.GetComponent<Linker>()!;
        var cwheel = copy.transform.Find("Wheel")!.gameObject;

        Assert.Equal("Car(Clone)", copy.name);
        Assert.Equal("Wheel", cwheel.name);
        Assert.Same(cwheel, ca.inside);
        Assert.Same(cwheel.GetComponent<Linker>(), ca.sibling);
        Assert.Same(outside, ca.outside);
        Assert.Equal(new[] { cwheel, outside }, ca.many);
        Assert.NotSame(a.many, ca.many);
        Assert.Equal(new[] { cwheel.transform, copy.transform }, ca.list);
        Assert.NotSame(a.route, ca.route);
        Assert.Equal("1", ca.route.label);
        Assert.Same(copy, ca.route.marker);
        Assert.Same(cwheel, ca.route.next!.marker);
        // The cycle closes inside the copy: two steps along next lead back to the copied route,
        // not to the template's.
        Assert.Same(ca.route, ca.route.next.next);
        Assert.Equal(7, ca.Hidden);
        Assert.Equal(0, ca.RunState);
        Assert.Null(ca.callback);
        Assert.Equal(new Vector3(1, 0, 2), cwheel.transform.localPosition);
        Assert.True(t.isTemplate && !copy.isTemplate);
    }

    [Fact]
    public void Copy_takes_flat_arrays_as_copies_shared_as_in_the_original_and_keeps_switched_off_parts_off()
    {
        var t = GameObject.CreateTemplate("Crate");
        var on = t.AddComponent<Linker>();
        var off = t.AddComponent<Linker>();
        // Three fields on two components hold one array. The copies must share one array among
        // themselves in the same way, but not with the template.
        on.counts = on.sameCounts = off.counts = [1, 2, 3];
        off.sameCounts = [4];
        off.enabled = false;

        // The first round changes its copy at the end, so the second round would read 9 instead of
        // 1 if that write had reached the template or anything kept from the first copy.
        for (int round = 0; round < 2; round++)
        {
            var parts = EngineObject.Instantiate(t).GetComponents<Linker>();
            Assert.Equal([true, false], parts.Select(p => p.enabled));
            Assert.Equal([1, 2, 3], parts[0].counts);
            Assert.NotSame(on.counts, parts[0].counts);
            Assert.Same(parts[0].counts, parts[0].sameCounts);
            Assert.Same(parts[0].counts, parts[1].counts);
            Assert.Equal([4], parts[1].sameCounts);
            parts[0].counts[0] = 9;
            Assert.Equal(1, on.counts[0]);
        }
    }

    [Fact]
    public void Copy_is_posed_before_it_wakes_and_a_component_original_returns_the_copied_component()
    {
        var t = GameObject.CreateTemplate("Thing");
        var l = t.AddComponent<Linker>();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        // The position is in world space: under a parent at x = 10, world x = 1 becomes local x =
        // -9. Awake must already see the world position, so pose and parent are set before the
        // copy wakes.
        var c = EngineObject.Instantiate(l, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.Equal(new Vector3(1, 2, 3), c.seenPositionAtAwake);
        Assert.Same(parent.transform, c.transform.parent);
        Assert.Equal(new Vector3(-9, 2, 3), c.transform.localPosition);
        Assert.NotSame(l, c);
    }

    [Fact]
    public void Templates_by_name_and_typed_lookup_without_copying()
    {
        int built = 0;
        // The factory runs on the first lookup, not on registration, and its result is kept, so
        // built stays at 1 through all the lookups below. The key is the registered name, not the
        // name of the object, which is "x".
        host.Templates.Register("Cop", () => { built++; var g = GameObject.CreateTemplate("x"); g.AddComponent<Linker>().Hidden = 3; return g; });
        Assert.Equal(0, built);
        Assert.Equal(3, host.Templates.GetComponent<Linker>("Cop")!.Hidden);
        Assert.Same(host.Templates.Get("Cop"), Resources.Load<GameObject>("Cop"));
        Assert.Equal(1, built);
        // A component on a template is not found among the live objects.
        Assert.Null(EngineObject.FindObjectOfType<Linker>());
    }
}
