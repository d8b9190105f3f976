namespace Scopa.Engine.Scene;

/// <summary>
/// Brings components' lifecycle state in line with their node's state after any change (activation, parenting,
/// enabling, destruction). Stateless: all state lives on the nodes, components and their host.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Recomputes "active in hierarchy" for the subtree and runs the hooks that the change calls for.</summary>
    public static void Sync(Node node)
    {
        var host = node.Host;
        bool parentActive = node.Parent is null ? host is not null && host.Root == node : node.Parent.ActiveInHierarchyCached;
        bool active = host is not null && !node.IsDestroyed && node.ActiveSelf && parentActive;
        bool was = node.ActiveInHierarchyCached;
        node.ActiveInHierarchyCached = active;
        if (host is not null && host.LifecycleSuspended) { SyncFlagsOnly(node); return; }
        // A subtree that stays inactive needs no visit.
        if (!active && !was && !AnyEnabledBelow(node)) { SyncFlagsOnly(node); return; }
        // Hooks may add, move or destroy nodes and components: walk snapshots and skip what left.
        if (node.Components.Count > 0)
            foreach (var c in node.Components.ToArray())
                if (c.Node == node) SyncComponent(c);
        if (node.Children.Count > 0)
            foreach (var ch in node.Children.ToArray())
                if (ch.Parent == node) Sync(ch);
    }

    private static bool AnyEnabledBelow(Node node)
    {
        foreach (var c in node.Components) if (c.EnableCalled) return true;
        foreach (var ch in node.Children) if (AnyEnabledBelow(ch)) return true;
        return false;
    }

    private static void SyncFlagsOnly(Node node)
    {
        foreach (var ch in node.Children)
        {
            ch.ActiveInHierarchyCached = node.ActiveInHierarchyCached && ch.ActiveSelf && !ch.IsDestroyed;
            SyncFlagsOnly(ch);
        }
    }

    public static void SyncComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var node = c.Node;
        var host = node.Host;
        if (host is not null && host.LifecycleSuspended) return;
        bool justWoke = false;
        if (node.ActiveInHierarchyCached && !c.Awoken && host is not null)
        {
            c.Awoken = true;
            justWoke = true;
            host.Guard(c, "Awake", c.Awake);
            if (c.IsDestroyed) return;
        }
        bool shouldRun = node.ActiveInHierarchyCached && c.Enabled && c.Awoken && host is not null;
        if (justWoke && !shouldRun && !c.EnableCalled)
        {
            // Routines started in Awake of a component that did not end up enabled stop here.
            host!.Scheduler.StopAll(c);
            host.Scheduler.CancelTicks(c, null);
        }
        if (shouldRun && !c.EnableCalled)
        {
            c.EnableCalled = true;
            c.LiveHost = host;
            host!.RegisterUpdate(c);
            if (!c.Started) host.QueueStart(c);
            host.Guard(c, "OnEnable", c.OnEnable);
        }
        else if (!shouldRun && c.EnableCalled)
        {
            Disable(c);
        }
    }

    private static void Disable(Component c)
    {
        var h = c.LiveHost!;
        c.EnableCalled = false;
        h.UnregisterUpdate(c);
        h.Scheduler.StopAll(c);
        h.Scheduler.CancelTicks(c, null);
        h.Guard(c, "OnDisable", c.OnDisable);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) Disable(c);
        c.IsDestroyed = true;
        var h = c.LiveHost ?? c.Node.Host;
        if (c.Awoken && h is not null) h.Guard(c, "OnDestroy", c.OnDestroy);
        if (h is not null) h.Guard(c, "OnDetached", c.OnDetached);
        else try { c.OnDetached(); } catch (Exception) { /* no host to report to; the component is gone anyway */ }
        c.Node.RemoveComponentEntry(c);
    }

    public static void DestroySubtree(Node node)
    {
        node.MarkDestroyed();
        node.ActiveInHierarchyCached = false;
        var comps = node.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (i < comps.Count) DestroyComponent(comps[i]);
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) DestroySubtree(children[i]);
    }
}
