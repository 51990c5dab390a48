namespace Cityborne.Engine;

/// <summary>
/// Turns activation changes into lifecycle calls: Awake once when an object is first active,
/// OnEnable/OnDisable on every change, Start queued for the next update pass.
/// </summary>
internal static class Activation
{
    /// <summary>Recomputes active-in-hierarchy for the object and its subtree and fires the hooks.</summary>
    public static void Refresh(GameObject go) => Refresh(go, EngineHost.Current);

    // The host is looked up once for the whole subtree: it is a thread-static read.
    private static void Refresh(GameObject go, EngineHost host)
    {
        if (go.destroyed) return;
        var parent = go.transformRef.parent;
        bool should = go.activeSelfFlag && go.sceneRef != null && go.sceneRef.isLoadedFlag
                      && (parent == null || parent.owner.activeInHierarchyFlag);
        if (should == go.activeInHierarchyFlag)
        {
            // The object itself did not change, but a child may have moved in or out under it.
            return;
        }
        go.activeInHierarchyFlag = should;
        if (should)
        {
            host.ObjectsChanged();
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!go.activeInHierarchyFlag) return; // a hook switched the object off again
                var c = comps[i];
                if (!c.destroyed) Activate(c, host);
            }
        }
        else
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.destroyed && c.awoken) Disable(c, host);
            }
            host.OnObjectDeactivated(go);
        }
        var children = go.transformRef.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (go.activeInHierarchyFlag != should) return;
            Refresh(children[i].owner, host);
        }
    }

    /// <summary>The component's object just became active (or the component was added to an active one).</summary>
    public static void Activate(Component c) => Activate(c, EngineHost.Current);

    private static void Activate(Component c, EngineHost host)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.EngineAwake();
            if (c is Script s0 && s0.Overrides(ScriptMethods.Awake)) host.Call(s0, ScriptMethods.Awake);
            if (c.destroyed || !c.owner.activeInHierarchyFlag) return;
        }
        if (!c.IsEnabledFlag) return;
        Enable(c, host);
    }

    private static void Enable(Component c, EngineHost host)
    {
        if (c is Behaviour b)
        {
            if (b.enableCalled) return;
            b.enableCalled = true;
        }
        c.EngineEnable();
        if (c is Script s)
        {
            if (s.Overrides(ScriptMethods.OnEnable)) host.Call(s, ScriptMethods.OnEnable);
            if (!s.destroyed && s.isActiveAndEnabled) host.Scripts.Enabled(s);
        }
    }

    public static void Deactivate(Component c)
    {
        if (!c.awoken) return;
        Disable(c, EngineHost.Current);
    }

    private static void Disable(Component c, EngineHost host)
    {
        if (c is Behaviour b)
        {
            if (!b.enableCalled) return;
            b.enableCalled = false;
        }
        else if (!c.IsEnabledFlag) return;
        if (c is Script s)
        {
            host.Scripts.Disabled(s);
            if (s.Overrides(ScriptMethods.OnDisable)) host.Call(s, ScriptMethods.OnDisable);
        }
        c.EngineDisable();
    }

    /// <summary>The enabled flag of a behaviour on an active object changed.</summary>
    public static void EnabledChanged(Behaviour b)
    {
        var host = EngineHost.Current;
        if (b.enabledFlag)
        {
            if (!b.awoken) { Activate(b); return; }
            Enable(b, host);
        }
        else if (b.awoken) Disable(b, host);
    }
}
