using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Core;

/// <summary>A background screen load; done once the new screen is built.</summary>
public sealed class ScreenLoadOperation : AsyncOperation
{
    internal void SetProgress(float value) => progress = value;

    internal void Finish() => Complete();
}

/// <summary>The registry of named screens and the load of the next one at the end of a frame.</summary>
public sealed class ScreenManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<GameObject>> builders = new(StringComparer.Ordinal);
    private string? pending;
    private ScreenLoadOperation? pendingOperation;
    private int pendingFramesLeft;

    internal ScreenManager(GameHost host)
    {
        this.host = host;
    }

    /// <summary>The active screen's name; empty before the first load.</summary>
    public string ActiveName { get; private set; } = string.Empty;

    /// <summary>The top object "Canvas" that the active screen was built into.</summary>
    public GameObject? ActiveCanvas { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Times a screen has been built, for tests and benchmarks.</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? Loaded;

    /// <summary>Registers a builder. It receives the screen's top object "Canvas" (stretched
    /// over the whole canvas) and may also create other top objects.</summary>
    public void Register(string name, Action<GameObject> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads the screen at the end of this frame. An unknown name logs an error and
    /// changes nothing.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"screen '{name}' is not registered");
            return;
        }

        pending = name;
        pendingOperation = null;
        pendingFramesLeft = 0;
    }

    /// <summary>Loads the screen over the next frames, reporting progress.</summary>
    public ScreenLoadOperation LoadAsync(string name)
    {
        var op = new ScreenLoadOperation();
        if (!builders.ContainsKey(name))
        {
            Log.Error($"screen '{name}' is not registered");
            op.Finish();
            return op;
        }

        pending = name;
        pendingOperation = op;
        pendingFramesLeft = 1;
        return op;
    }

    internal void ProcessPending()
    {
        if (pending == null)
        {
            return;
        }

        if (pendingFramesLeft > 0)
        {
            pendingFramesLeft--;
            pendingOperation?.SetProgress(0.5f);
            return;
        }

        var name = pending;
        var op = pendingOperation;
        pending = null;
        pendingOperation = null;
        Build(name);
        op?.Finish();
    }

    /// <summary>Replaces the screen now. Hosts call it for the first screen; game code uses <see cref="Load"/>.</summary>
    internal void Build(string name)
    {
        var lifecycle = host.Lifecycle;
        foreach (var root in host.Scene.Roots.ToArray())
        {
            if (!root.KeptAcrossLoads)
            {
                lifecycle.DestroyNow(root);
            }
        }

        lifecycle.ProcessDestroys();
        host.Tweens.KillDead();

        ActiveName = name;
        var first = host.Scene.Roots.Count;
        lifecycle.Building = true;
        try
        {
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            ActiveCanvas = canvas;
            builders[name](canvas);
        }
        catch (Exception e)
        {
            Log.Error($"building screen '{name}' failed: {e}");
        }
        finally
        {
            lifecycle.Building = false;
        }

        var roots = host.Scene.Roots;
        var created = new List<GameObject>();
        for (var i = first; i < roots.Count; i++)
        {
            created.Add(roots[i]);
        }

        foreach (var r in created)
        {
            lifecycle.WakeTree(r);
        }

        lifecycle.ProcessDestroys();
        LoadCount++;
        Loaded?.Invoke(name);
    }
}

/// <summary>The current host's screens, for game code.</summary>
public static class Screens
{
    private static ScreenManager Manager => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Screens;

    public static string ActiveName => Manager.ActiveName;

    public static void Load(string name) => Manager.Load(name);

    public static ScreenLoadOperation LoadAsync(string name) => Manager.LoadAsync(name);
}
