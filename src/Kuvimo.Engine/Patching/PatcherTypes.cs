namespace Kuvimo.Engine.Patching;

/// <summary>Update status: 0 none needed, 1 update required, 2 new main build required.</summary>
public static class UpdateStatus
{
    public const int None = 0;
    public const int UpdateRequired = 1;
    public const int MainBuildRequired = 2;
}

/// <summary>What the release server says about this installation.</summary>
public sealed record UpdateMetadata(int Status, long PatchSize, int UpdateCount, string ReleaseNotes);

/// <summary>Progress of a patch or package install: a fraction and a status text to show.</summary>
public sealed record PatcherProgress(float Fraction, string Status);

/// <summary>An error to show (Message) with the failure underneath (Error, possibly with an inner one).</summary>
public sealed record PatcherError(string Message, Exception Error);

/// <summary>Raised by the patcher for any failure: network, verification, archive, disk.</summary>
public sealed class PatcherException : Exception
{
    public PatcherException(string message)
        : base(message)
    {
    }

    public PatcherException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>One downloadable file of a release.</summary>
public sealed class ReleaseFile
{
    public string From { get; set; } = string.Empty;

    public string To { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string Version { get; set; } = string.Empty;

    /// <summary>Relative to the release server address; never an absolute address.</summary>
    public string File { get; set; } = string.Empty;

    public long Size { get; set; }

    /// <summary>SHA-256 of the file, 64 hex digits.</summary>
    public string Sha256 { get; set; } = string.Empty;

    public string Notes { get; set; } = string.Empty;
}

/// <summary><c>release.json</c> on the release server.</summary>
public sealed class ReleaseIndex
{
    public int Format { get; set; } = 1;

    /// <summary>The newest content version.</summary>
    public string Version { get; set; } = string.Empty;

    /// <summary>Main builds older than this must be replaced by a new download of the game.</summary>
    public int MinimumMainBuild { get; set; }

    /// <summary>Consecutive patches, each from one version to the next.</summary>
    public List<ReleaseFile> Updates { get; set; } = [];

    /// <summary>The whole content of <see cref="Version"/>, for installations no patch chain reaches.</summary>
    public ReleaseFile? Full { get; set; }

    public List<ReleaseFile> Packages { get; set; } = [];
}
