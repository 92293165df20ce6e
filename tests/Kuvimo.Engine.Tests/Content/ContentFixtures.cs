using System.Text.Json;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Web;

namespace Kuvimo.Engine.Tests.Content;

/// <summary>A temporary folder, removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kuvimo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A manual clock for the web timeouts.</summary>
public sealed class WebClock : IDisposable
{
    private double now;

    public WebClock()
    {
        WebTimeouts.Clock = () => Volatile.Read(ref now);
    }

    public void Advance(double seconds) => Volatile.Write(ref now, Volatile.Read(ref now) + seconds);

    public void Dispose() => WebTimeouts.Reset();
}

public static class ContentFixtures
{
    public static byte[] TinyBundle(string name, int clips = 3, string? songList = "{\"Items\":[]}")
    {
        var sources = Enumerable.Range(0, clips)
            .Select(i => new BundleClipSource($"{name}-clip{i}", AudioFormat.Wav, Enumerable.Repeat((byte)(i + 1), 100 + i).ToArray(), 1.5f + i))
            .ToList();
        var texts = new List<KeyValuePair<string, string>>();
        if (songList is not null)
        {
            texts.Add(new(BundleFormat.SongListAsset, songList));
        }

        return BundleWriter.WriteToBytes(name, sources, texts);
    }

    /// <summary>A content folder with the given files and an id map naming each file by its id.</summary>
    public static void WriteContent(string folder, IReadOnlyDictionary<string, byte[]> filesById)
    {
        var map = new Dictionary<string, string>();
        foreach (var (id, bytes) in filesById)
        {
            File.WriteAllBytes(System.IO.Path.Combine(folder, id + ".bin"), bytes);
            map[id] = id + ".bin";
        }

        File.WriteAllText(System.IO.Path.Combine(folder, ContentHost.IdMapFile), JsonSerializer.Serialize(map));
    }

    /// <summary>Waits for the background work (I/O on 127.0.0.1), then runs the main-thread completions.</summary>
    public static async Task Finish(Task background)
    {
        await background.WaitAsync(TimeSpan.FromSeconds(20));
        MainThread.Drain();
    }

    /// <summary>Steps the manual clock past the timeouts until the background work ends.</summary>
    public static async Task AdvanceUntilFinished(Task background, WebClock clock, Func<bool>? ready = null)
    {
        for (var i = 0; i < 2000 && ready is not null && !ready() && !background.IsCompleted; i++)
        {
            await Task.WhenAny(background, Task.Delay(5));
        }

        for (var i = 0; i < 400 && !background.IsCompleted; i++)
        {
            clock.Advance(3);
            WebTimeouts.CheckNow();
            await Task.WhenAny(background, Task.Delay(5));
        }

        await Finish(background);
    }
}
