using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Web;

namespace Kuvimo.Engine.Patching;

public sealed class PatcherOptions
{
    /// <summary>The release server's address (a folder URL holding release.json); none disables patching.</summary>
    public string? ReleaseServer { get; init; }

    /// <summary>The writable folder under which the patcher keeps its content, packages and downloads.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The build number of this executable, compared with the release's minimum.</summary>
    public int MainBuild { get; init; } = 1;

    /// <summary>The content version the executable ships with, until a patch is installed.</summary>
    public ContentVersion ShippedVersion { get; init; }
}

/// <summary>Brings the game's data files up to the release on a release server made of static
/// files: <c>release.json</c> names the newest content version, a chain of patches (zips of changed
/// files, with an optional <c>_delete.txt</c> listing files to remove) and optional packages. Every
/// download is checked against its size and SHA-256, every archive entry must stay in its folder,
/// and nothing downloaded is ever run. An update is staged in a copy and swapped in by rename.</summary>
public sealed partial class ContentPatcher
{
    public const string ReleaseFileName = "release.json";
    public const string DeleteListEntry = "_delete.txt";
    private const string VersionFile = ".version";

    private readonly PatcherOptions options;
    private readonly Dictionary<string, PackageInstallProcess> processes = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public ContentPatcher(PatcherOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        Root = Path.Combine(Path.GetFullPath(options.DataFolder), "patcher");
        Recover();
    }

    /// <summary>The patcher of this run, set by the composition root.</summary>
    public static ContentPatcher? Current { get; set; }

    public string Root { get; }

    /// <summary>The patched data files.</summary>
    public string ContentFolder => Path.Combine(Root, "content");

    public bool HasReleaseServer => !string.IsNullOrWhiteSpace(options.ReleaseServer);

    /// <summary>The version of the installed content: the last installed patch, else the shipped version.</summary>
    public ContentVersion InstalledVersion =>
        ReadVersion(ContentFolder) is { } installed ? installed : options.ShippedVersion;

    public async Task<UpdateMetadata> GetUpdateMetadataAsync(CancellationToken cancel = default)
    {
        if (!HasReleaseServer)
        {
            return new UpdateMetadata(UpdateStatus.None, 0, 0, string.Empty);
        }

        var release = await FetchReleaseAsync(cancel).ConfigureAwait(false);
        var (status, steps) = Plan(release);
        return new UpdateMetadata(status, steps.Sum(s => s.Size), steps.Count, string.Join("\n", steps.Select(s => s.Notes).Where(n => n.Length > 0)));
    }

    /// <summary>Downloads and applies every pending patch; does nothing when none is pending.</summary>
    public async Task UpdateAsync(Action<PatcherProgress>? progress = null, CancellationToken cancel = default)
    {
        if (!HasReleaseServer)
        {
            return;
        }

        progress?.Invoke(new PatcherProgress(0, "Memeriksa pembaruan..."));
        var release = await FetchReleaseAsync(cancel).ConfigureAwait(false);
        var (status, steps) = Plan(release);
        if (status == UpdateStatus.MainBuildRequired)
        {
            throw new PatcherException("A new main build of the game is required.");
        }

        if (steps.Count == 0)
        {
            progress?.Invoke(new PatcherProgress(1, "Sudah versi terbaru"));
            return;
        }

        var staging = Path.Combine(Root, "staging-" + Guid.NewGuid().ToString("N"));
        try
        {
            var full = steps.Count == 1 && ReferenceEquals(steps[0], release.Full);
            Directory.CreateDirectory(staging);
            if (!full && Directory.Exists(ContentFolder))
            {
                CopyFolder(ContentFolder, staging);
            }

            var total = Math.Max(1, steps.Sum(s => s.Size));
            long done = 0;
            for (var i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                var label = $"Mengunduh pembaruan {i + 1} dari {steps.Count}...";
                var archive = await DownloadAsync(step, p => progress?.Invoke(new PatcherProgress((float)((done + (p * step.Size)) / total * 0.9), label)), cancel).ConfigureAwait(false);
                try
                {
                    progress?.Invoke(new PatcherProgress((float)((done + step.Size) / (double)total * 0.9), "Memasang pembaruan..."));
                    Apply(archive, staging);
                }
                finally
                {
                    File.Delete(archive);
                }

                done += step.Size;
            }

            File.WriteAllText(Path.Combine(staging, VersionFile), release.Version);
            Swap(staging, ContentFolder);
            progress?.Invoke(new PatcherProgress(1, "Pembaruan selesai"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or UnsafeArchiveException)
        {
            throw new PatcherException($"The update could not be installed: {e.Message}", e);
        }
        finally
        {
            TryDeleteFolder(staging);
        }
    }

    public bool IsPackageInstalled(string name) =>
        IsValidPackageName(name) && ReadVersion(Path.Combine(Root, "packages", name)) is not null;

    /// <summary>The running or last install process of a package, or null.</summary>
    public PackageInstallProcess? GetInstallProcess(string name)
    {
        lock (gate)
        {
            return processes.GetValueOrDefault(name);
        }
    }

    /// <summary>Starts installing a package (or returns the install that already runs).</summary>
    public PackageInstallProcess InstallPackage(string name)
    {
        lock (gate)
        {
            if (processes.TryGetValue(name, out var running) && !running.IsDone)
            {
                return running;
            }

            var process = new PackageInstallProcess(name);
            processes[name] = process;
            _ = MainThread.RunInBackground(() => process.RunAsync(p => InstallPackageAsync(name, p)));
            return process;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PackageNamePattern();

    private static bool IsValidPackageName(string? name) => name is not null && PackageNamePattern().IsMatch(name);

    private async Task InstallPackageAsync(string name, Action<PatcherProgress> progress)
    {
        if (!IsValidPackageName(name))
        {
            throw new PatcherException($"'{name}' is not a package name.");
        }

        if (!HasReleaseServer)
        {
            throw new PatcherException("No release server is configured.");
        }

        progress(new PatcherProgress(0, "Memeriksa paket..."));
        var release = await FetchReleaseAsync(CancellationToken.None).ConfigureAwait(false);
        var package = release.Packages.FirstOrDefault(p => p.Name == name) ?? throw new PatcherException($"The release has no package '{name}'.");
        var archive = await DownloadAsync(package, p => progress(new PatcherProgress((float)(p * 0.9), "Mengunduh paket...")), CancellationToken.None).ConfigureAwait(false);
        var staging = Path.Combine(Root, "staging-" + Guid.NewGuid().ToString("N"));
        try
        {
            progress(new PatcherProgress(0.95f, "Memasang paket..."));
            Directory.CreateDirectory(staging);
            Apply(archive, staging);
            File.WriteAllText(Path.Combine(staging, VersionFile), string.IsNullOrEmpty(package.Version) ? release.Version : package.Version);
            Directory.CreateDirectory(Path.Combine(Root, "packages"));
            Swap(staging, Path.Combine(Root, "packages", name));
            progress(new PatcherProgress(1, "Paket terpasang"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or UnsafeArchiveException)
        {
            throw new PatcherException($"The package could not be installed: {e.Message}", e);
        }
        finally
        {
            File.Delete(archive);
            TryDeleteFolder(staging);
        }
    }

    private (int Status, List<ReleaseFile> Steps) Plan(ReleaseIndex release)
    {
        if (release.MinimumMainBuild > options.MainBuild)
        {
            return (UpdateStatus.MainBuildRequired, []);
        }

        if (!ContentVersion.TryParse(release.Version, out var latest))
        {
            throw new PatcherException("The release names no valid version.");
        }

        var installed = InstalledVersion;
        if (installed == latest)
        {
            return (UpdateStatus.None, []);
        }

        var chain = new List<ReleaseFile>();
        var current = installed;
        while (current != latest && chain.Count <= release.Updates.Count)
        {
            var next = release.Updates.FirstOrDefault(u => ContentVersion.TryParse(u.From, out var from) && from == current);
            if (next is null || !ContentVersion.TryParse(next.To, out var to))
            {
                chain.Clear();
                break;
            }

            chain.Add(next);
            current = to;
        }

        if (current == latest && chain.Count > 0)
        {
            return (UpdateStatus.UpdateRequired, chain);
        }

        return release.Full is not null
            ? (UpdateStatus.UpdateRequired, [release.Full])
            : throw new PatcherException($"The release offers no way from {installed} to {latest}.");
    }

    private async Task<ReleaseIndex> FetchReleaseAsync(CancellationToken cancel)
    {
        var url = Resolve(ReleaseFileName);
        var transfer = new HttpTransfer(url, WebTimeouts.Connect, WebTimeouts.Stall);
        using var registration = cancel.Register(transfer.Abort);
        var result = await transfer.RunAsync(null, null, 1024 * 1024).ConfigureAwait(false);
        if (result.Kind != WebRequestError.None || result.Body is null)
        {
            throw new PatcherException($"The release information could not be fetched: {result.Error}");
        }

        try
        {
            var release = JsonSerializer.Deserialize<ReleaseIndex>(result.Body, Json)
                ?? throw new PatcherException("The release information is empty.");
            release.Updates ??= [];
            release.Packages ??= [];
            return release;
        }
        catch (JsonException e)
        {
            throw new PatcherException("The release information is not valid.", e);
        }
    }

    /// <summary>Downloads a release file to a partial file and checks its size and SHA-256.</summary>
    private async Task<string> DownloadAsync(ReleaseFile file, Action<double> progress, CancellationToken cancel)
    {
        if (file.Size <= 0 || file.Sha256.Length != 64)
        {
            throw new PatcherException($"Release file '{file.File}' has no size or checksum.");
        }

        var url = Resolve(file.File);
        var downloads = Path.Combine(Root, "downloads");
        Directory.CreateDirectory(downloads);
        var partial = Path.Combine(downloads, Guid.NewGuid().ToString("N") + ".partial");
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var transfer = new HttpTransfer(url, WebTimeouts.Connect, WebTimeouts.Stall);
        using var registration = cancel.Register(transfer.Abort);
        TransferResult result;
        await using (var output = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            result = await transfer.RunAsync(output, hasher, file.Size, p => progress(p)).ConfigureAwait(false);
        }

        var digest = Convert.ToHexString(hasher.GetHashAndReset());
        if (result.Kind != WebRequestError.None || result.Length != file.Size || !digest.Equals(file.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            File.Delete(partial);
            throw new PatcherException(result.Kind != WebRequestError.None
                ? $"'{file.File}' could not be downloaded: {result.Error}"
                : $"'{file.File}' does not match its size or checksum.");
        }

        return partial;
    }

    /// <summary>A file address under the release server; anything that would leave it is refused.</summary>
    private string Resolve(string relative)
    {
        if (!ArchivePaths.IsSafeRelativeName(relative))
        {
            throw new PatcherException($"'{relative}' is not a file of the release server.");
        }

        var server = options.ReleaseServer!.Trim();
        var baseUri = new Uri(server.EndsWith('/') ? server : server + "/", UriKind.Absolute);
        var uri = new Uri(baseUri, relative);
        if (!uri.AbsoluteUri.StartsWith(baseUri.AbsoluteUri, StringComparison.Ordinal))
        {
            throw new PatcherException($"'{relative}' leaves the release server.");
        }

        return uri.AbsoluteUri;
    }

    private static void Apply(string archivePath, string target)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        ArchivePaths.CheckArchive(archive);
        var deletions = archive.GetEntry(DeleteListEntry);
        if (deletions is not null)
        {
            using var reader = new StreamReader(deletions.Open());
            while (reader.ReadLine() is { } line)
            {
                if (line.Trim().Length == 0)
                {
                    continue;
                }

                var path = ArchivePaths.ResolveInside(target, line.Trim());
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
        }

        foreach (var entry in archive.Entries)
        {
            if (entry.FullName == DeleteListEntry || entry.FullName == VersionFile)
            {
                continue;
            }

            var path = ArchivePaths.ResolveInside(target, entry.FullName);
            if (entry.FullName.EndsWith('/'))
            {
                Directory.CreateDirectory(path);
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var input = entry.Open();
            using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            input.CopyTo(output);
        }
    }

    private void Swap(string staging, string target)
    {
        var old = Path.Combine(Root, "old-" + Guid.NewGuid().ToString("N"));
        var hadOld = Directory.Exists(target);
        if (hadOld)
        {
            Directory.Move(target, old);
        }

        try
        {
            Directory.Move(staging, target);
        }
        catch (IOException)
        {
            if (hadOld)
            {
                Directory.Move(old, target);
            }

            throw;
        }

        if (hadOld)
        {
            TryDeleteFolder(old);
        }
    }

    /// <summary>Finishes or undoes what a crash interrupted: a swapped-out folder whose new one never
    /// arrived is put back; staging folders and partial downloads are removed.</summary>
    private void Recover()
    {
        if (!Directory.Exists(Root))
        {
            return;
        }

        try
        {
            var olds = Directory.GetDirectories(Root, "old-*");
            if (!Directory.Exists(ContentFolder) && olds.Length > 0)
            {
                var latest = olds.OrderByDescending(Directory.GetLastWriteTimeUtc).First();
                Directory.Move(latest, ContentFolder);
            }

            foreach (var folder in Directory.GetDirectories(Root, "staging-*").Concat(Directory.GetDirectories(Root, "old-*")))
            {
                TryDeleteFolder(folder);
            }

            var downloads = Path.Combine(Root, "downloads");
            if (Directory.Exists(downloads))
            {
                foreach (var file in Directory.GetFiles(downloads, "*.partial"))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Patcher: could not tidy its folder: {e.Message}");
        }
    }

    private static ContentVersion? ReadVersion(string folder)
    {
        var file = Path.Combine(folder, VersionFile);
        try
        {
            return File.Exists(file) && ContentVersion.TryParse(File.ReadAllText(file), out var version) ? version : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void CopyFolder(string source, string target)
    {
        foreach (var directory in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, directory)));
        }

        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(file).LinkTarget is null)
            {
                File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
            }
        }
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Patcher: could not remove {folder}: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true };
}
