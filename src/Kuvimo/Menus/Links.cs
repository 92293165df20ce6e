using Kuvimo.Engine.Hosting;

namespace Kuvimo.Menus;

/// <summary>Opens outside pages, and tells the player when the system could not.</summary>
public static class Links
{
    public const string NotOpened = "Tautan tidak dapat dibuka.";

    /// <summary>Opens an http(s) address in the browser; a refused or failed link shows the
    /// failure toast instead of doing nothing.</summary>
    public static bool Open(string? url)
    {
        var platform = GameHost.Current?.Platform;
        if (platform == null)
        {
            return false;
        }

        if (platform.OpenLink(url))
        {
            return true;
        }

        FailureToast.Show(NotOpened);
        return false;
    }
}
