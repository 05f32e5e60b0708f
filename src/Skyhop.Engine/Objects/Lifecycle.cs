namespace Skyhop.Engine;

/// <summary>
/// Wakes, enables and disables components as objects become live or stop being live.
/// While a scene is being built the calls wait until the builder returns, so a builder can set
/// fields after adding a component and before it wakes.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Brings one component up to date with its object: awake once, then enable.</summary>
    public static void Activate(Component c)
    {
        var runtime = Runtime.Current;
        if (runtime.LifecycleHeld) { runtime.HoldActivation(c); return; }
        var go = c.GameObject;
        if (!go.IsLive || c.IsDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
            if (!go.IsLive || c.IsDestroyed) return;
        }
        if (c.live || !c.EnabledRaw) return;
        c.live = true;
        runtime.Register(c);
        c.OnEnable();
    }

    /// <summary>Stops one component running; disabling a component keeps its routines, deactivating its object stops them.</summary>
    public static void Deactivate(Component c, bool stopRoutines)
    {
        var runtime = Runtime.Current;
        // Only a component that ever started a routine or a delayed call has any to stop (a scene of thousands going
        // away would otherwise walk every routine once per component).
        if (stopRoutines && c.ownsTimed) runtime.Routines.StopAll(c);
        if (!c.live) return;
        c.live = false;
        runtime.Unregister(c);
        c.OnDisable();
    }

    /// <summary>Recomputes active-in-hierarchy below an object and makes the calls that follow.</summary>
    public static void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool now = go.ActiveSelf && (parent is null || parent.GameObject.activeInHierarchy);
        Apply(go, now);
    }

    static void Apply(GameObject go, bool active)
    {
        bool was = go.activeInHierarchy;
        go.activeInHierarchy = active;
        if (active)
        {
            if (go.scene is not null && !go.IsDestroyed)
            {
                var list = go.components;
                for (int i = 0; i < list.Count; i++) Activate(list[i]);
            }
        }
        else if (was)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++) Deactivate(list[i], stopRoutines: true);
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            Apply(child, active && child.ActiveSelf);
        }
    }

    /// <summary>Wakes a whole tree that has just joined a scene (a copy or a built scene).</summary>
    public static void ActivateTree(GameObject go) => RefreshActive(go);

    /// <summary>Disables and destroys every component of a tree, children first.</summary>
    public static void Teardown(GameObject go)
    {
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) Teardown(children[i].GameObject);
        var list = go.components;
        for (int i = list.Count - 1; i >= 0; i--) TeardownComponent(list[i]);
        go.activeInHierarchy = false;
        go.IsDestroyed = true;
    }

    public static void TeardownComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c, stopRoutines: true);
        if (c.ownsTimed) Runtime.Current.Routines.CancelDelays(c, null);
        if (c.awoken) c.OnDestroy();
        c.IsDestroyed = true;
    }
}
