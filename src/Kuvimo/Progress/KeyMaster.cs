namespace Kuvimo.Progress;

/// <summary>Names of the story-progress keys. Only story progress carries the version prefix, so
/// a release that restarts story progress appends a prefix and leaves every other key alone.</summary>
public static class KeyMaster
{
    /// <summary>Story-progress prefixes, oldest first.</summary>
    public static readonly IReadOnlyList<string> Version = ["V0_", "V1_", "V2_", "V3_", "V4_"];

    /// <summary>Prefix of this release's story-progress keys.</summary>
    public static readonly string CurrentVersion = Version[^1];

    /// <summary>Prefix of the release before.</summary>
    public static readonly string PreviousVersion = Version[^2];

    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Key of the highest unlocked story level.</summary>
    public static readonly string CurrentLevelKey = CurrentVersion + CurrentLevel;

    /// <summary>The level key as the release before wrote it.</summary>
    public static readonly string PreviousLevelKey = PreviousVersion + CurrentLevel;

    /// <summary>The content-patch marker key of this build.</summary>
    public const string CurrentPatches = "3.3.1";
}
