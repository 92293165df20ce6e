namespace Kuvimo.Engine.Core;

/// <summary>The top objects of a host: those of the active screen and those kept across loads.
/// Later top objects draw over earlier ones.</summary>
public sealed class SceneGraph
{
    private readonly List<GameObject> roots = [];

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal int RootIndex(GameObject o) => roots.IndexOf(o);

    internal void MoveRootToEnd(GameObject o)
    {
        if (roots.Remove(o))
        {
            roots.Add(o);
        }
    }

    /// <summary>By path ("A/B/C" from a top object, optional leading '/') when the text holds a
    /// '/', else by name, first in tree order.</summary>
    public GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }

        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var path = nameOrPath.TrimStart('/');
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var first = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? string.Empty : path[(slash + 1)..];
            foreach (var r in roots)
            {
                if (r.name != first || r.IsDestroyed)
                {
                    continue;
                }

                var found = rest.Length == 0 ? r : r.FindChild(rest);
                if (found != null && (includeInactive || found.activeInHierarchy))
                {
                    return found;
                }
            }

            return null;
        }

        foreach (var r in roots)
        {
            var found = r.FindDescendant(nameOrPath, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
