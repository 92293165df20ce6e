using System.CommandLine;
using Kuvimo.ContentTool.Building;
using Kuvimo.ContentTool.Hosting;
using Spectre.Console;

namespace Kuvimo.ContentTool;

/// <summary>The command line of <c>kuvimo-content</c>.</summary>
public static class Cli
{
    public static RootCommand Build()
    {
        var root = new RootCommand("kuvimo-content: builds, inspects and serves Kuvimo song bundles.");
        root.Subcommands.Add(BuildCommand());
        root.Subcommands.Add(DemoCommand());
        root.Subcommands.Add(InspectCommand());
        root.Subcommands.Add(ServeCommand());
        return root;
    }

    private static Command BuildCommand()
    {
        var songs = new Argument<FileInfo>("SONGS") { Description = "The song list (JSON)." };
        var audio = new Argument<DirectoryInfo>("AUDIO_DIR") { Description = "The folder of the source clips (WAV)." };
        var output = new Argument<DirectoryInfo>("OUT_DIR") { Description = "Where the bundles, the manifest and the id map go." };
        var shipped = new Option<FileInfo?>("--shipped") { Description = "Where to write the shipped 'defaultmusic' bundle (default: OUT_DIR/defaultmusic.bundle)." };
        var command = new Command("build", "Cuts, evens out and encodes the clips of a song list and writes one bundle per genre and the manifest.") { songs, audio, output, shipped };
        command.SetAction(result => Run(() =>
        {
            var list = SongListFile.Load(result.GetValue(songs)!.FullName);
            var outDir = result.GetValue(output)!.FullName;
            BuildResult? built = null;
            WithProgress(progress =>
            {
                var prepared = ContentBuilder.PrepareAll(list, result.GetValue(audio)!.FullName, progress);
                built = ContentBuilder.Write(prepared, outDir, list.Banner, result.GetValue(shipped)?.FullName, progress);
            });
            Report(built!, outDir);
        }));
        return command;
    }

    private static Command DemoCommand()
    {
        var output = new Argument<DirectoryInfo>("OUT_DIR") { Description = "Where 'defaultmusic' and the host folder 'host/' go." };
        var shippedOnly = new Option<bool>("--shipped-only") { Description = "Make only the shipped 'defaultmusic' bundle." };
        var command = new Command("demo", "Makes the demo content: the shipped bundle and five genre packs of synthesised tunes.") { output, shippedOnly };
        command.SetAction(result => Run(() =>
        {
            var outDir = result.GetValue(output)!.FullName;
            BuildResult? built = null;
            WithProgress(progress => built = DemoBuilder.Write(outDir, result.GetValue(shippedOnly), progress));
            Report(built!, Path.Combine(outDir, DemoBuilder.HostFolder));
            AnsiConsole.MarkupLineInterpolated($"Serve it with: [bold]kuvimo-content serve {Path.Combine(outDir, DemoBuilder.HostFolder)}[/]");
        }));
        return command;
    }

    private static Command InspectCommand()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A bundle file." };
        var command = new Command("inspect", "Lists a bundle's clips, texts, songs and manifest, and checks them.") { file };
        command.SetAction(result =>
        {
            var path = result.GetValue(file)!.FullName;
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"No file at {path}.");
                return 2;
            }

            Console.Write(BundleReport.Describe(path, out var valid));
            return valid ? 0 : 1;
        });
        return command;
    }

    private static Command ServeCommand()
    {
        var folder = new Argument<DirectoryInfo>("DIR") { Description = "A content folder (with ids.json)." };
        var urls = new Option<string>("--urls") { Description = "Address to listen on.", DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var faultId = new Option<string>("--fault-id") { Description = "The id the faults apply to (default: every id).", DefaultValueFactory = _ => ContentHost.AnyId };
        var status = new Option<int?>("--status") { Description = "Fault: answer this HTTP status." };
        var reset = new Option<bool>("--reset") { Description = "Fault: reset the connection." };
        var cut = new Option<long?>("--cut-after") { Description = "Fault: drop the connection after N body bytes." };
        var stall = new Option<long?>("--stall-after") { Description = "Fault: stop sending after N body bytes." };
        var delay = new Option<double?>("--delay-headers") { Description = "Fault: wait S seconds before the headers." };
        var command = new Command("serve", "Serves a content folder as a file host: /uc?export=download&id=ID, the banner feed and /patcher/ files.")
        {
            folder, urls, faultId, status, reset, cut, stall, delay,
        };
        command.SetAction(async (result, token) =>
        {
            await using var host = await ContentHost.StartAsync(result.GetValue(folder)!.FullName, result.GetValue(urls)!, consoleLogging: true).ConfigureAwait(false);
            var fault = new HostFault
            {
                Status = result.GetValue(status),
                Reset = result.GetValue(reset),
                CutAfterBytes = result.GetValue(cut),
                StallAfterBytes = result.GetValue(stall),
                HeaderDelay = result.GetValue(delay) is { } seconds ? TimeSpan.FromSeconds(seconds) : null,
            };
            if (fault.ToString() != "none")
            {
                host.SetFault(result.GetValue(faultId)!, fault);
                Console.WriteLine($"Fault for {result.GetValue(faultId)}: {fault}");
            }

            host.RequestLog = line => Console.WriteLine(line);
            Console.WriteLine($"Serving {result.GetValue(folder)!.FullName} on {host.BaseAddress} (Ctrl+C stops).");
            Console.WriteLine($"  manifest: {host.DownloadUrl(ContentBuilder.ManifestId)}");
            try
            {
                await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C.
            }

            return 0;
        });
        return command;
    }

    private static int Run(Action action)
    {
        try
        {
            action();
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or Kuvimo.Engine.Bundles.UnsafeArchiveException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]error:[/] {e.Message}");
            return 1;
        }
    }

    private static void WithProgress(Action<BuildProgress> work)
    {
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(context =>
            {
                var tasks = new Dictionary<string, ProgressTask>();
                var gate = new Lock();
                work((step, done, total) =>
                {
                    lock (gate)
                    {
                        if (!tasks.TryGetValue(step, out var task))
                        {
                            task = context.AddTask(step, maxValue: total);
                            tasks[step] = task;
                        }

                        task.Value = done;
                    }
                });
            });
    }

    private static void Report(BuildResult built, string hostFolder)
    {
        var table = new Table().AddColumns("bundle", "file", "version", "bytes");
        foreach (var (name, path) in built.BundleFiles.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var hash = built.Manifest.Contains(name) ? built.Manifest.GetBundleHash(name).ToString() : "(shipped)";
            table.AddRow(name, path, hash, new FileInfo(path).Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        AnsiConsole.Write(table);
        AnsiConsole.MarkupLineInterpolated($"Host folder: {hostFolder} (ids: {string.Join(", ", built.Ids.Keys)})");
    }
}
