namespace Kuvimo.Engine.Core;

/// <summary>The one-instance-per-run rule of long-lived components: the first instance is kept
/// across screen loads; a later copy removes its own object in its creation hook.</summary>
public static class LongLived
{
    /// <summary>For a creation hook. True when <paramref name="self"/> has just become the live
    /// instance (and is now kept across loads); false when it already was, or when another one is
    /// live, in which case the copy's object is destroyed.</summary>
    public static bool Claim<T>(ref T? instance, T self)
        where T : Component
    {
        if (ReferenceEquals(instance, self))
        {
            return false;
        }

        if (instance is { IsDestroyed: false })
        {
            GameObject.Destroy(self.gameObject);
            return false;
        }

        instance = self;
        GameObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>For a destroy hook: forgets the live instance when it is <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? instance, T self)
        where T : Component
    {
        if (ReferenceEquals(instance, self))
        {
            instance = null;
        }
    }

    /// <summary>The live instance, or a new one on a kept object of its own, for screens and tests
    /// started without the chain that normally creates it. While a screen is being built creation
    /// hooks wait, so the new one is claimed at once and <paramref name="claimed"/> runs for it.</summary>
    public static T Ensure<T>(ref T? instance, string objectName, Action<T>? claimed = null)
        where T : Component, new()
    {
        if (instance is { IsDestroyed: false } live)
        {
            return live;
        }

        var created = new GameObject(objectName).AddComponent<T>();
        if (Claim(ref instance, created))
        {
            claimed?.Invoke(created);
        }

        return created;
    }
}
