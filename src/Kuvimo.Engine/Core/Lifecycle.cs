using System.Collections.Concurrent;
using System.Reflection;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Core;

/// <summary>Runs the hooks of every component of a host, in the order components were added.</summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate)> HookCache = new();

    private readonly GameHost host;
    private readonly List<Component> all = [];
    private readonly List<Component> updaters = [];
    private readonly List<Component> fixedUpdaters = [];
    private List<Component> pendingStart = [];

    // Swapped with pendingStart on each run, so waiting components cost no copy per frame.
    private List<Component> startBatch = [];
    private readonly Queue<object> destroyQueue = new();
    private bool anyDestroyed;

    internal Lifecycle(GameHost host)
    {
        this.host = host;
    }

    /// <summary>While a screen is being built, creation hooks wait for the whole tree.</summary>
    internal bool Building { get; set; }

    public int ComponentCount => all.Count;

    internal void OnComponentAdded(Component c)
    {
        all.Add(c);
        var (u, f) = HookCache.GetOrAdd(c.GetType(), static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.FixedUpdate))));
        if (u)
        {
            updaters.Add(c);
        }

        if (f)
        {
            fixedUpdaters.Add(c);
        }

        if (!Building && c.gameObject.activeInHierarchy)
        {
            Wake(c);
        }

        static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    internal void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed)
        {
            return;
        }

        c.Awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
        if (c.isActiveAndEnabled && !c.gameObject.PendingDestroy)
        {
            c.EnabledHookCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
        }

        pendingStart.Add(c);
    }

    /// <summary>Creation hooks for a freshly built or cloned tree, in tree order.</summary>
    internal void WakeTree(GameObject root)
    {
        if (!root.activeInHierarchy || root.IsDestroyed)
        {
            return;
        }

        foreach (var c in root.ComponentList.ToArray())
        {
            Wake(c);
        }

        foreach (var ch in root.ChildList.ToArray())
        {
            WakeTree(ch);
        }
    }

    internal void OnObjectActivated(Component c)
    {
        if (Building)
        {
            return;
        }

        if (!c.Awoken)
        {
            Wake(c);
        }
        else if (c.enabled && !c.EnabledHookCalled && !c.IsDestroyed)
        {
            c.EnabledHookCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    internal void OnObjectDeactivated(Component c)
    {
        if (c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed)
        {
            return;
        }

        if (c.isActiveAndEnabled && !c.EnabledHookCalled)
        {
            c.EnabledHookCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!c.enabled && c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0 || startBatch.Count != 0)
        {
            // Nothing to start, or a start hook stepped the host: the outer run goes on.
            return;
        }

        var batch = pendingStart;
        pendingStart = startBatch;
        startBatch = batch;
        try
        {
            foreach (var c in batch)
            {
                if (c.IsDestroyed || c.Started)
                {
                    continue;
                }

                // A component hidden (or disabled) before its first frame waits until it is shown.
                if (!c.isActiveAndEnabled || c.gameObject.PendingDestroy)
                {
                    if (!c.gameObject.PendingDestroy)
                    {
                        pendingStart.Add(c);
                    }

                    continue;
                }

                c.Started = true;
                Guard(c, static x => x.Start(), "Start");
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    internal void Update()
    {
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c.Started && c.isActiveAndEnabled && !c.gameObject.PendingDestroy)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    Log.Error($"Update of {c} failed: {e}");
                }
            }
        }
    }

    internal void FixedUpdate()
    {
        var n = fixedUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (c.Started && c.isActiveAndEnabled && !c.gameObject.PendingDestroy)
            {
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception e)
                {
                    Log.Error($"FixedUpdate of {c} failed: {e}");
                }
            }
        }
    }

    internal void QueueDestroy(object target) => destroyQueue.Enqueue(target);

    internal void ProcessDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            switch (destroyQueue.Dequeue())
            {
                case GameObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponent(c);
                    break;
            }
        }

        Compact();
    }

    internal void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.PendingDestroy = true;
        host.Routines.StopAllOn(o);
        foreach (var ch in o.ChildList.ToArray())
        {
            DestroyNow(ch);
        }

        foreach (var c in o.ComponentList.ToArray())
        {
            DestroyComponent(c);
        }

        o.IsDestroyed = true;
        o.RemoveFromParentForDestroy();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        host.Routines.StopAllOf(c);
        if (c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }

        if (c.Awoken)
        {
            Guard(c, static x => x.OnDestroy(), "OnDestroy");
        }

        c.IsDestroyed = true;
        if (!c.gameObject.IsDestroyed)
        {
            c.gameObject.DetachComponent(c);
        }

        anyDestroyed = true;
    }

    internal void Compact()
    {
        if (!anyDestroyed)
        {
            return;
        }

        anyDestroyed = false;
        all.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {c} failed: {e}");
        }
    }
}
