using System.Text.Json;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.UI;

namespace Kuvimo.Desktop.Tests;

public sealed class AutomationTests : IDisposable
{
    private readonly HeadlessGame game;
    private readonly StringWriter output = new();
    private readonly AutomationRunner runner;

    public AutomationTests()
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame();
        DesktopApp.RegisterScreens(game.Host);
        game.Host.Screens.Register("Blocked", canvas =>
        {
            var button = new GameObject("Hidden", canvas);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var target = new GameObject("Under", canvas);
            target.transform.Place(new(0.5f, 0.5f), new(200, 200), default);
            target.AddComponent<Image>();
            target.AddComponent<Button>();
            var cover = new GameObject("Cover", canvas);
            cover.transform.Stretch();
            cover.AddComponent<Image>().color = Color.Clear;
            button.SetActive(false);
        });
        game.Host.Start(LookScreen.Name);
        game.Driver.Frame();
        runner = new AutomationRunner(game.Driver, output);
    }

    public void Dispose() => game.Dispose();

    private JsonElement Run(string line) => JsonDocument.Parse(runner.Execute(line)!).RootElement;

    [Fact]
    public void ReadsTheScreenAndLabels()
    {
        Assert.Equal(LookScreen.Name, Run("screen").GetProperty("screen").GetString());
        Assert.Equal("Senja di Pelabuhan", Run("text Canvas/Answer1/Text").GetProperty("text").GetString());
        Assert.Equal("Senja di Pelabuhan", Run("text Answer1").GetProperty("text").GetString()); // the label under it
        Assert.Contains("no object", Run("text Nowhere").GetProperty("error").GetString());
        Assert.Contains("has no label", Run("text Canvas/Lives").GetProperty("error").GetString());
    }

    [Fact]
    public void WaitRunsGameTimeAtSixtyFramesASecond()
    {
        var before = game.Host.Time.frameCount;
        var start = game.Clock.Now;
        Assert.True(Run("wait 2").GetProperty("ok").GetBoolean());
        Assert.Equal(120, game.Host.Time.frameCount - before);
        Assert.Equal(2.0, game.Clock.Now - start, 3);
    }

    [Theory]
    [InlineData("wait")]
    [InlineData("wait -1")]
    [InlineData("wait NaN")]
    [InlineData("wait 1e9")]
    [InlineData("wait soon")]
    public void ABadWaitIsRefusedWithoutRunningFrames(string line)
    {
        var before = game.Host.Time.frameCount;
        Assert.False(Run(line).GetProperty("ok").GetBoolean());
        Assert.Equal(before, game.Host.Time.frameCount);
    }

    [Fact]
    public void ClickGoesThroughHitTestingAndKeysDriveTheScreen()
    {
        game.Driver.Advance(1); // let the answers slide in
        Assert.True(Run("click Answer2").GetProperty("ok").GetBoolean());
        Assert.Equal("Benar!", Run("text Status").GetProperty("text").GetString());

        game.Driver.Advance(2);
        Assert.True(Run("key FOUR").GetProperty("ok").GetBoolean());
        Assert.Equal("Salah!", Run("text Status").GetProperty("text").GetString());
        Assert.Contains("unknown key", Run("key NOPE").GetProperty("error").GetString());
    }

    [Fact]
    public void ClickReportsMissingHiddenAndCoveredObjects()
    {
        game.Host.Screens.Load("Blocked");
        game.Driver.Frame();
        Assert.Equal("Blocked", game.Driver.ActiveScreen);
        Assert.Contains("no object", Run("click Ghost").GetProperty("error").GetString());
        Assert.Contains("hidden", Run("click Hidden").GetProperty("error").GetString());
        Assert.Contains("went to 'Canvas/Cover'", Run("click Under").GetProperty("error").GetString());
    }

    [Fact]
    public void DumpListsTheTreeAndThePlayingClip()
    {
        game.Driver.Advance(1);
        var dump = Run("dump");
        var objects = dump.GetProperty("objects").EnumerateArray().ToList();
        var answer = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Answer1");
        Assert.Contains("Button", answer.GetProperty("kinds").EnumerateArray().Select(k => k.GetString()));
        Assert.True(answer.GetProperty("interactable").GetBoolean());
        Assert.Equal(4, answer.GetProperty("rect").GetArrayLength());
        Assert.Contains(objects, o => o.TryGetProperty("value", out _)); // the bars
        var audio = dump.GetProperty("audio").EnumerateArray().Single();
        Assert.Equal("Lagu Contoh", audio.GetProperty("clip").GetString());
        Assert.True(audio.GetProperty("playing").GetBoolean());
        Assert.InRange(audio.GetProperty("time").GetDouble(), 0.9, 1.1);
    }

    [Fact]
    public void ShotNeedsTheWindowAndUnknownCommandsAreReported()
    {
        Assert.Contains("needs the window", Run("shot x.png").GetProperty("error").GetString());
        Assert.Contains("unknown command 'jump'", Run("jump now").GetProperty("error").GetString());
        Assert.Null(runner.Execute("   "));
        Assert.Null(runner.Execute("# a comment"));
    }

    [Fact]
    public void EveryCommandAnswersOneLineAndQuitEndsTheScript()
    {
        runner.Run(new StringReader("screen\n\nwait 0.5\nbogus\nclick Answer1\nkey ESCAPE\ntext Title\ndump\nquit\nscreen\n"));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8, lines.Length); // nothing after quit, nothing for the blank line
        Assert.All(lines, l => JsonDocument.Parse(l));
        Assert.True(runner.Quit);
        Assert.True(game.Host.QuitRequested);
    }
}

public class DesktopRunTests
{
    [Fact]
    public void TheHeadlessScriptRunsThroughTheCompositionRoot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kuvimo-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "screen\nwait 1\nnonsense\ndump\n");
        var saved = Console.Out;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            var code = DesktopApp.Run(new DesktopOptions { Headless = true, Script = script, DataDir = Path.Combine(dir, "data") });
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(saved);
            Log.WriteToConsole = false;
        }

        // Whatever screen comes first: the look screen now, the start-up chain later.
        using var probe = new HeadlessGame();
        var first = DesktopApp.RegisterScreens(probe.Host);
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.Equal($"{{\"screen\":\"{first}\"}}", lines[0]);
        Assert.Equal("{\"ok\":true}", lines[1]);
        Assert.StartsWith("{\"ok\":false", lines[2], StringComparison.Ordinal);
        // A second later the start-up chain may have moved on to a later screen.
        Assert.True(probe.Host.Screens.IsRegistered(JsonDocument.Parse(lines[3]).RootElement.GetProperty("screen").GetString()!));
        Assert.True(Directory.Exists(Path.Combine(dir, "data", "logs")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void HeadlessWithoutAScriptIsRefused()
    {
        var saved = Console.Error;
        try
        {
            Console.SetError(new StringWriter());
            Assert.Equal(2, DesktopApp.Run(new DesktopOptions { Headless = true }));
            Assert.Equal(2, DesktopApp.Run(new DesktopOptions { Headless = true, Script = "/no/such/script.txt" }));
        }
        finally
        {
            Console.SetError(saved);
        }
    }
}
