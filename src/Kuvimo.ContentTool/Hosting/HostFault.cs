namespace Kuvimo.ContentTool.Hosting;

/// <summary>A fault the host injects into the answers for one id (or for every id), for tests and
/// for trying the game's failure handling by hand.</summary>
public sealed record HostFault
{
    /// <summary>Answer with this HTTP status and no body.</summary>
    public int? Status { get; init; }

    /// <summary>Reset the connection before any answer.</summary>
    public bool Reset { get; init; }

    /// <summary>Wait this long before the headers.</summary>
    public TimeSpan? HeaderDelay { get; init; }

    /// <summary>Announce the full length, send this many bytes, then drop the connection.</summary>
    public long? CutAfterBytes { get; init; }

    /// <summary>Send this many bytes, then send nothing more until the client gives up.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>Send these bytes in place of the file (a file host serving the wrong file).</summary>
    public byte[]? ReplaceBody { get; init; }

    public override string ToString()
    {
        var parts = new List<string>();
        if (Status is { } status)
        {
            parts.Add($"status {status}");
        }

        if (Reset)
        {
            parts.Add("reset");
        }

        if (HeaderDelay is { } delay)
        {
            parts.Add($"header delay {delay.TotalSeconds:0.###} s");
        }

        if (CutAfterBytes is { } cut)
        {
            parts.Add($"cut after {cut} bytes");
        }

        if (StallAfterBytes is { } stall)
        {
            parts.Add($"stall after {stall} bytes");
        }

        if (ReplaceBody is { } body)
        {
            parts.Add($"replaced body ({body.Length} bytes)");
        }

        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}
