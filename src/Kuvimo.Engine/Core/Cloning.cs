using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kuvimo.Engine.Core;

/// <summary>Copies a template tree. Component fields are copied shallowly, except references
/// to the template's own objects and components (alone, in arrays or in lists), which point at
/// their clones.</summary>
internal static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, GameObject? parent)
    {
        var host = template.Host;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var wasBuilding = host.Lifecycle.Building;
        host.Lifecycle.Building = true;
        GameObject root;
        try
        {
            root = CopyTree(template, parent, map, pairs);
            foreach (var (_, to) in pairs)
            {
                Remap(to, map);
            }

            foreach (var (_, to) in pairs)
            {
                to.OnCloned();
            }
        }
        finally
        {
            host.Lifecycle.Building = wasBuilding;
        }

        if (!wasBuilding)
        {
            host.Lifecycle.WakeTree(root);
        }

        return root;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(src.name, parent);
        copy.transform.CopyFrom(src.transform);
        copy.SetActiveSilently(src.activeSelf);
        copy.InitHierarchyActive(src.activeSelf && (parent?.activeInHierarchy ?? true));
        map[src] = copy;
        map[src.transform] = copy.transform;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneRaw();
            map[c] = cc;
            pairs.Add((c, cc));
            copy.AttachComponent(cc);
        }

        foreach (var ch in src.ChildList)
        {
            if (!ch.IsDestroyed && !ch.PendingDestroy)
            {
                CopyTree(ch, copy, map, pairs);
            }
        }

        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null)
            {
                continue;
            }

            if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(c, mapped);
            }
            else if (value is Array arr && !arr.GetType().GetElementType()!.IsValueType)
            {
                if (Touches(arr, map))
                {
                    var copy = (Array)arr.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }

                    f.SetValue(c, copy);
                }
            }
            else if (value is IList list && value.GetType().IsGenericType && !value.GetType().GetGenericArguments()[0].IsValueType)
            {
                if (Touches(list, map))
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list)
                    {
                        copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                    }

                    f.SetValue(c, copy);
                }
            }
        }
    }

    private static bool Touches(IEnumerable items, Dictionary<object, object> map)
    {
        foreach (var e in items)
        {
            if (e != null && map.ContainsKey(e))
            {
                return true;
            }
        }

        return false;
    }

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && !f.IsInitOnly)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });
}
