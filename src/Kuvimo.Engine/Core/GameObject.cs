using Kuvimo.Engine.Hosting;

namespace Kuvimo.Engine.Core;

/// <summary>A screen object: a named node of the tree with a rectangle and components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private GameObject? parentObject;
    private bool activeSelfFlag = true;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a top object of the
    /// screen being built or shown.</summary>
    public GameObject(string name, GameObject? parent = null)
    {
        this.name = name;
        transform = new RectTransform(this);
        Host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        if (parent != null)
        {
            parent.AttachChild(this, -1);
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            Host.Scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public string name { get; set; }

    public RectTransform transform { get; }

    internal GameHost Host { get; }

    public GameObject? parent => parentObject;

    public IReadOnlyList<GameObject> Children => children;

    public int childCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Shown by its own flag (an ancestor may still hide it).</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>Shown and every ancestor shown.</summary>
    public bool activeInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>Survives screen loads (only meaningful for a top object).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public GameObject GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentObject?.children.IndexOf(this) ?? Host.Scene.RootIndex(this);

    public void SetAsLastSibling()
    {
        if (parentObject != null)
        {
            parentObject.children.Remove(this);
            parentObject.children.Add(this);
        }
        else
        {
            Host.Scene.MoveRootToEnd(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (parentObject != null)
        {
            parentObject.children.Remove(this);
            parentObject.children.Insert(0, this);
        }
    }

    /// <summary>Shows or hides the object. Hiding stops the routines of its components and those
    /// of every object under it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelfFlag = value;
        var should = value && (parentObject?.activeInHierarchy ?? true);
        UpdateHierarchyActive(should);
    }

    private void UpdateHierarchyActive(bool value)
    {
        if (activeInHierarchy == value)
        {
            return;
        }

        activeInHierarchy = value;
        if (value)
        {
            foreach (var c in components.ToArray())
            {
                Host.Lifecycle.OnObjectActivated(c);
            }
        }
        else
        {
            Host.Routines.StopAllOn(this);
            foreach (var c in components.ToArray())
            {
                Host.Lifecycle.OnObjectDeactivated(c);
            }
        }

        foreach (var child in children.ToArray())
        {
            child.UpdateHierarchyActive(value && child.activeSelfFlag);
        }
    }

    /// <summary>Moves the object under a new parent (or to the top with null), keeping its
    /// rectangle values.</summary>
    public void SetParent(GameObject? newParent)
    {
        if (newParent == parentObject || newParent == this)
        {
            return;
        }

        for (var p = newParent; p != null; p = p.parentObject)
        {
            if (p == this)
            {
                throw new InvalidOperationException("an object cannot be put under its own child");
            }
        }

        if (parentObject != null)
        {
            parentObject.children.Remove(this);
        }
        else
        {
            Host.Scene.RemoveRoot(this);
        }

        parentObject = null;
        if (newParent != null)
        {
            newParent.AttachChild(this, -1);
        }
        else
        {
            Host.Scene.AddRoot(this);
        }

        UpdateHierarchyActive(activeSelfFlag && (newParent?.activeInHierarchy ?? true));
    }

    private void AttachChild(GameObject child, int index)
    {
        child.parentObject = this;
        if (index < 0 || index >= children.Count)
        {
            children.Add(child);
        }
        else
        {
            children.Insert(index, child);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"cannot create {type}"));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        Host.Lifecycle.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy)
            {
                return;
            }

            foreach (var c in o.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }

            foreach (var ch in o.children)
            {
                Collect(ch, into, inactive);
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.parentObject)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A child by path of names ("Panel/Title"), searching hidden children too.</summary>
    public GameObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var ch in o.children)
            {
                if (ch.name == part && !ch.IsDestroyed)
                {
                    next = ch;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            o = next;
        }

        return o;
    }

    /// <summary>The first object under this one (depth first, itself included) with the name.</summary>
    public GameObject? FindDescendant(string objectName, bool includeInactive = true)
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        if (name == objectName && !IsDestroyed)
        {
            return this;
        }

        foreach (var ch in children)
        {
            var f = ch.FindDescendant(objectName, includeInactive);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>The path of names from the top object ("Canvas/Panel/Title").</summary>
    public string Path => parentObject == null ? name : parentObject.Path + "/" + name;

    /// <summary>An active object by name (first in tree order) or by path ("A/B/C", from a top
    /// object; a leading '/' is allowed).</summary>
    public static GameObject? Find(string nameOrPath) => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Scene.Find(nameOrPath, includeInactive: false);

    /// <summary>Like <see cref="Find"/> but also finds hidden objects.</summary>
    public static GameObject? FindIncludingHidden(string nameOrPath) => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Scene.Find(nameOrPath, includeInactive: true);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target == null || target.IsDestroyed || target.PendingDestroy)
        {
            return;
        }

        target.MarkPending();
        target.Host.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        target.gameObject.Host.Lifecycle.QueueDestroy(target);
    }

    private void MarkPending()
    {
        PendingDestroy = true;
        foreach (var ch in children)
        {
            ch.MarkPending();
        }
    }

    /// <summary>Keeps a top object across screen loads; a child is moved to the top first.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        if (target.parentObject != null)
        {
            target.SetParent(null);
        }

        target.KeptAcrossLoads = true;
    }

    /// <summary>Clones a template with its children and components. References between the
    /// template's own objects and components are pointed at their clones.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null) =>
        Cloning.Clone(template, parent ?? template.parentObject);

    internal void RemoveFromParentForDestroy()
    {
        if (parentObject != null)
        {
            parentObject.children.Remove(this);
            parentObject = null;
        }
        else
        {
            Host.Scene.RemoveRoot(this);
        }
    }

    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    internal void InitHierarchyActive(bool value) => activeInHierarchy = value;

    internal List<Component> ComponentList => components;

    internal List<GameObject> ChildList => children;

    public override string ToString() => Path;
}
