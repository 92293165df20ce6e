using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Hosting;

namespace Kuvimo.Quality.Tests.Malformed;

/// <summary>The manifest, outside links, archive entry names and the content host's ids, damaged.</summary>
public sealed class ContentMutationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-content-fuzz-" + Guid.NewGuid().ToString("N"));

    public ContentMutationTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void MutatedManifestsParseWholeOrNotAtAll()
    {
        byte[][] corpus =
        [
            Encoding.UTF8.GetBytes("""
                {"bundles": {
                  "pop": {"hash": "0123456789abcdef0123456789abcdef", "size": 123456},
                  "rock": {"hash": "FEDCBA9876543210FEDCBA9876543210", "size": 1},
                  "dangdut": {"hash": "00000000000000000000000000000001"}
                }}
                """),
            Encoding.UTF8.GetBytes("""{"bundles": {}}"""),
        ];
        Fuzz.Run(seed: 31, cases: 4000, corpus, input =>
        {
            if (!BundleManifest.TryParse(Encoding.UTF8.GetString(input), out var manifest))
            {
                return manifest is null ? null : "failed but gave a manifest";
            }

            if (manifest is null)
            {
                return "succeeded without a manifest";
            }

            foreach (var name in manifest.GetAllBundles())
            {
                if (name is null || manifest.GetBundleHash(name).IsEmpty && !manifest.Contains(name))
                {
                    return $"bundle '{name}' is listed but not held";
                }

                if (manifest.GetBundleSize(name) is < 1)
                {
                    return $"bundle '{name}' has size {manifest.GetBundleSize(name)}";
                }
            }

            // What the update check does with it: read each genre's hash, write it back.
            _ = manifest.GetBundleHash("pop");
            _ = manifest.GetBundleSize("unknown");
            return BundleManifest.TryParse(manifest.ToJson(), out var again) && again!.GetAllBundles().Count == manifest.GetAllBundles().Count
                ? null
                : "does not read back what it writes";
        });
    }

    /// <summary>Only http and https leave the game, whatever a feed or a setting holds.</summary>
    [Fact]
    public void OnlyHttpAndHttpsLinksAreHandedToTheSystem()
    {
        using var game = new HeadlessGame();
        string[] refused =
        [
            "file:///etc/passwd", "/etc/passwd", "C:\\Windows\\system32\\calc.exe", "\\\\server\\share\\x", "javascript:alert(1)",
            "data:text/html,<b>x</b>", "ftp://a.example/x", "mailto:a@example.com", "smb://a.example/x", "intent://x#Intent;end",
            "chrome://settings", "xdg-open", "-h", "--help", "http:", "https:", "http//a.example", "", " ", "\n", "vbscript:x",
        ];
        foreach (var link in refused.Append(null))
        {
            Assert.False(game.Host.Platform.OpenLink(link), link);
        }

        Assert.Empty(game.Backend.OpenedUrls);

        var corpus = new[] { "https://kuvimo.example/store?id=1&x=%20", "http://127.0.0.1:5080/banner", "https://a.example/" }
            .Select(Encoding.UTF8.GetBytes).ToArray();
        Fuzz.Run(seed: 32, cases: 3000, corpus, input =>
        {
            var before = game.Backend.OpenedUrls.Count;
            var opened = game.Host.Platform.OpenLink(Encoding.UTF8.GetString(input));
            if (!opened)
            {
                return game.Backend.OpenedUrls.Count == before && Fuzz.Complained("link") ? null : "refused without a warning";
            }

            var handed = game.Backend.OpenedUrls[^1];
            return handed.IsAbsoluteUri && (handed.Scheme == Uri.UriSchemeHttp || handed.Scheme == Uri.UriSchemeHttps) && handed.Host.Length > 0
                ? null
                : $"handed on {handed}";
        });
    }

    /// <summary>Any entry name either resolves inside the target folder or is refused as unsafe;
    /// an archive with one such name extracts nothing at all.</summary>
    [Fact]
    public void ArchiveEntryNamesNeverLeaveTheirFolder()
    {
        var root = Path.Combine(folder, "root", "target");
        Directory.CreateDirectory(root);
        var corpus = new[] { "audio/clip.wav", "text/musiclist", "a/b/c.txt", "data/settings.json" }.Select(Encoding.UTF8.GetBytes).ToArray();
        var traversal = new[] { "../", "..\\", "/", "\\", ":", "C:", "..", ".", "~", "%2e%2e%2f", "\u2215", "\uff0e\uff0e/", "\0" };
        Fuzz.Run(
            seed: 33,
            cases: 4000,
            (mutator, i) =>
            {
                var name = Encoding.UTF8.GetString(i < corpus.Length ? corpus[i] : mutator.Mutate(corpus[mutator.Random.Next(corpus.Length)]));
                for (var k = mutator.Random.Next(3); k > 0 && i >= corpus.Length; k--)
                {
                    name = name.Insert(mutator.Random.Next(name.Length + 1), traversal[mutator.Random.Next(traversal.Length)]);
                }

                return name;
            },
            name =>
            {
                string resolved;
                try
                {
                    resolved = ArchivePaths.ResolveInside(root, name);
                }
                catch (UnsafeArchiveException)
                {
                    return null;
                }

                return resolved.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && ArchivePaths.IsSafeRelativeName(name)
                    ? null
                    : $"'{name}' resolved to {resolved}";
            },
            Encoding.UTF8.GetBytes);

        foreach (var name in new[] { "../escaped.txt", "ok/../../escaped.txt", "/tmp/escaped.txt", "ok\\..\\..\\escaped.txt" })
        {
            using var zip = new MemoryStream();
            using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
            {
                using (var s = archive.CreateEntry("first.txt").Open())
                {
                    s.Write("fine"u8);
                }

                using var bad = archive.CreateEntry(name).Open();
                bad.Write("escaped"u8);
            }

            zip.Position = 0;
            using var read = new ZipArchive(zip, ZipArchiveMode.Read);
            Assert.Throws<UnsafeArchiveException>(() => ArchivePaths.ExtractTo(read, root));
            Assert.Empty(Directory.EnumerateFileSystemEntries(root));
            Assert.Equal([root], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(root)!));
        }
    }

    /// <summary>The host answers an id only from its id map: a damaged or path-like id, or a
    /// patcher path that climbs out, gets a 4xx and never another file's bytes.</summary>
    [Fact]
    public async Task HostIdsAndPatcherPathsNeverNameAFile()
    {
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, ContentHost.PatcherFolder));
        File.WriteAllText(Path.Combine(content, "pop.bin"), "POP-BUNDLE");
        File.WriteAllText(Path.Combine(content, ContentHost.PatcherFolder, "release.json"), "RELEASE");
        File.WriteAllText(Path.Combine(content, "secret.txt"), "SECRET-INSIDE");
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "SECRET-OUTSIDE");
        File.WriteAllText(Path.Combine(content, ContentHost.IdMapFile), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["pop"] = "pop.bin",
            ["climber"] = "../secret.txt",
        }));

        await using var host = await ContentHost.StartAsync(content);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var ids = new List<string>
        {
            "pop", "climber", "secret.txt", "../secret.txt", "..%2Fsecret.txt", "ids.json", "/etc/passwd", "pop.bin", "patcher/release.json",
            "..\\secret.txt", "pop/../secret.txt", "POP", "pop ", "", "%00", "pop%00", new string('a', 129),
        };
        var mutator = new Mutator(34);
        for (var i = 0; i < 400; i++)
        {
            ids.Add(Encoding.UTF8.GetString(mutator.Mutate("pop"u8.ToArray())));
        }

        foreach (var id in ids)
        {
            var url = $"{host.BaseAddress}/uc?export=download&id={Uri.EscapeDataString(id)}";
            using var response = await http.GetAsync(url);
            var body = await response.Content.ReadAsStringAsync();
            Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
            Assert.DoesNotContain("RELEASE", body, StringComparison.Ordinal);
            if (id == "pop")
            {
                Assert.Equal("POP-BUNDLE", body);
            }
            else
            {
                Assert.True((int)response.StatusCode is >= 400 and < 500 || body == "POP-BUNDLE", $"id '{id}': {(int)response.StatusCode} {body}");
            }
        }

        // Patcher paths, sent raw so no client tidies the dot segments away.
        string[] climbs =
        [
            "/patcher/../secret.txt", "/patcher/..%2Fsecret.txt", "/patcher/%2e%2e/secret.txt", "/patcher/%2e%2e%2f%2e%2e%2fsecret.txt",
            "/patcher/..\\secret.txt", "/patcher/..%5Csecret.txt", "/patcher//etc/passwd", "/patcher/%2Fetc%2Fpasswd", "/patcher/C:/x",
            "/patcher/../ids.json", "/patcher/..%252Fsecret.txt",
        ];
        foreach (var path in climbs)
        {
            var (status, body) = await RawGet(host.BaseAddress, path);
            Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
            Assert.DoesNotContain("climber", body, StringComparison.Ordinal);
            Assert.True(status is >= 400 and < 500, $"{path}: {status}");
        }

        Assert.Equal((200, "RELEASE"), await RawGet(host.BaseAddress, "/patcher/release.json"));
    }

    private static async Task<(int Status, string Body)> RawGet(string baseAddress, string path)
    {
        var uri = new Uri(baseAddress);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, uri.Port);
        await using var stream = client.GetStream();
        var request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        var status = int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? string.Empty : text[(split + 4)..]);
    }
}
