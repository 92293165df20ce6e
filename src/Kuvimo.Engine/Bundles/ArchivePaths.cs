using System.IO.Compression;

namespace Kuvimo.Engine.Bundles;

/// <summary>Raised when an archive (bundle, patch, package) holds an entry that would leave its
/// folder, or a link; the whole archive is rejected.</summary>
public sealed class UnsafeArchiveException : Exception
{
    public UnsafeArchiveException(string message)
        : base(message)
    {
    }
}

/// <summary>Checks for names and entries that come from outside.</summary>
public static class ArchivePaths
{
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixSymlink = 0xA000;

    /// <summary>The full path of <paramref name="entryName"/> inside <paramref name="root"/>, or an
    /// exception when it would lie outside (absolute names, "..", drive letters, empty segments).</summary>
    public static string ResolveInside(string root, string entryName)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(entryName);
        if (!IsSafeRelativeName(entryName))
        {
            throw new UnsafeArchiveException($"Archive entry '{entryName}' is not a safe relative path.");
        }

        var fullRoot = Path.GetFullPath(root);
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, entryName.Replace('/', Path.DirectorySeparatorChar)));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(prefix, comparison))
        {
            throw new UnsafeArchiveException($"Archive entry '{entryName}' leaves its folder.");
        }

        return full;
    }

    /// <summary>A forward-slash relative name with no empty, "." or ".." segment, no drive or
    /// backslash, and no control characters.</summary>
    public static bool IsSafeRelativeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024 || name[0] == '/' || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        var trimmed = name.EndsWith('/') ? name[..^1] : name;
        foreach (var segment in trimmed.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length == 0 || segment.EndsWith('.') || segment.EndsWith(' '))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the entry is a symbolic link (Unix mode bits in the external attributes).</summary>
    public static bool IsLink(ZipArchiveEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var mode = (entry.ExternalAttributes >> 16) & UnixFileTypeMask;
        return mode == UnixSymlink;
    }

    /// <summary>Rejects an archive with any unsafe entry name or link, before anything is read or written.</summary>
    public static void CheckArchive(ZipArchive archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        foreach (var entry in archive.Entries)
        {
            if (IsLink(entry))
            {
                throw new UnsafeArchiveException($"Archive entry '{entry.FullName}' is a link.");
            }

            if (!IsSafeRelativeName(entry.FullName))
            {
                throw new UnsafeArchiveException($"Archive entry '{entry.FullName}' is not a safe relative path.");
            }
        }
    }

    /// <summary>Extracts every entry under <paramref name="folder"/> after checking the whole archive.</summary>
    public static void ExtractTo(ZipArchive archive, string folder)
    {
        ArgumentNullException.ThrowIfNull(archive);
        CheckArchive(archive);
        Directory.CreateDirectory(folder);
        foreach (var entry in archive.Entries)
        {
            var target = ResolveInside(folder, entry.FullName);
            if (entry.FullName.EndsWith('/'))
            {
                Directory.CreateDirectory(target);
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var input = entry.Open();
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
            input.CopyTo(output);
        }
    }
}
