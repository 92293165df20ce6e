namespace Kuvimo.Desktop;

/// <summary>Where the game keeps its own files: preferences, bundle cache, temporary files and
/// logs. The shipped (read-only) data sits beside the executable.</summary>
internal static class DataFolder
{
    /// <summary>The data folder for this system, unless <paramref name="overridePath"/> is given.</summary>
    public static string Resolve(string? overridePath, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var local = environment("LOCALAPPDATA");
            return Path.Combine(string.IsNullOrEmpty(local) ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : local, "Kuvimo");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Kuvimo");
        }

        return ForLinux(environment("XDG_DATA_HOME"), home);
    }

    internal static string ForLinux(string? xdgDataHome, string home) =>
        // A relative XDG path is invalid by the XDG rules and is ignored.
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "kuvimo")
            : Path.Combine(home, ".local", "share", "kuvimo");

    /// <summary>Creates the folder and its parts; returns the folder.</summary>
    public static string Prepare(string folder)
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(folder, "bundles"));
        Directory.CreateDirectory(Path.Combine(folder, "tmp"));
        Directory.CreateDirectory(Path.Combine(folder, "logs"));
        return folder;
    }

    /// <summary>The read-only shipped data beside the executable.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "data");
}
