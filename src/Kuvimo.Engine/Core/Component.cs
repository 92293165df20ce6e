using System.Collections;
using System.Reflection;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Core;

/// <summary>A behaviour attached to a screen object. Hooks: <see cref="Awake"/> (creation),
/// <see cref="Start"/> (begin, once before the first frame hook), <see cref="Update"/> (frame),
/// <see cref="FixedUpdate"/> (50 Hz of scaled time), <see cref="OnDestroy"/>, and
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> when it starts or stops taking part.</summary>
public abstract class Component
{
    private bool enabledFlag = true;

    public GameObject gameObject { get; internal set; } = null!;

    public RectTransform transform => gameObject.transform;

    public string name => gameObject.name;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledHookCalled { get; set; }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            gameObject.Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool isActiveAndEnabled => enabledFlag && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on a clone right after it was copied from its template, so a component can
    /// give the clone its own mutable state (listener lists, buffers).</summary>
    protected internal virtual void OnCloned()
    {
    }

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null!;
        c.Awoken = false;
        c.Started = false;
        c.IsDestroyed = false;
        c.EnabledHookCalled = false;
        return c;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine. It runs at once up to its first wait. It stops when this
    /// object is hidden or destroyed, or its screen is unloaded.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            gameObject.Host.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => gameObject.Host.Routines.StopAllOf(this);

    /// <summary>Calls the named operation of this component (public or not, without
    /// arguments) after <paramref name="delay"/> seconds of game time.</summary>
    public Routine? Invoke(string methodName, float delay)
    {
        var method = FindMethod(GetType(), methodName);
        if (method == null)
        {
            Log.Warning($"{GetType().Name}.{methodName} not found for a delayed call");
            return null;
        }

        return StartRoutine(InvokeAfter(method, delay));
    }

    private IEnumerator InvokeAfter(MethodInfo method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method.Invoke(this, null);
    }

    private static MethodInfo? FindMethod(Type type, string methodName)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                return m;
            }
        }

        return null;
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.Path}";
}
