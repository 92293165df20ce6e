using System.Globalization;
using System.Text;
using System.Text.Json;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;

namespace Kuvimo.Desktop;

/// <summary>The automation mode: one command a line, each answered by exactly one JSON line.
/// Blank lines and lines starting with # are skipped without an answer.</summary>
internal sealed class AutomationRunner
{
    /// <summary>Longest wait one command may ask for, so a typo cannot hang a run for hours.</summary>
    public const double MaxWaitSeconds = 600;

    private readonly GameDriver driver;
    private readonly TextWriter output;
    private readonly Func<string, string> resolvePath;

    public AutomationRunner(GameDriver driver, TextWriter output, Func<string, string>? resolvePath = null)
    {
        this.driver = driver;
        this.output = output;
        this.resolvePath = resolvePath ?? Path.GetFullPath;
    }

    /// <summary>Whether a quit command ran (or the window closed).</summary>
    public bool Quit { get; private set; }

    /// <summary>Runs commands until the script ends, quits or the window closes.</summary>
    public void Run(TextReader script)
    {
        while (!Quit && script.ReadLine() is { } line)
        {
            var answer = Execute(line);
            if (answer != null)
            {
                output.WriteLine(answer);
                output.Flush();
            }

            if (driver.Host.QuitRequested || driver.Host.Backend.CloseRequested)
            {
                Quit = true;
            }
        }
    }

    /// <summary>The JSON answer to one line, or null for a blank line or a comment.</summary>
    public string? Execute(string line)
    {
        var text = line.Trim();
        if (text.Length == 0 || text[0] == '#')
        {
            return null;
        }

        var space = text.IndexOfAny([' ', '\t']);
        var command = (space < 0 ? text : text[..space]).ToLowerInvariant();
        var argument = space < 0 ? string.Empty : text[(space + 1)..].Trim();
        try
        {
            return command switch
            {
                "wait" => Wait(argument),
                "click" => Click(argument),
                "key" => Key(argument),
                "screen" => Object(w => w.WriteString("screen", driver.ActiveScreen)),
                "text" => Text(argument),
                "dump" => driver.DumpJson(),
                "shot" => Shot(argument),
                "quit" => DoQuit(),
                _ => Error($"unknown command '{command}' (wait, click, key, screen, text, dump, shot, quit)"),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Error($"{command} failed: {e.Message}");
        }
    }

    private string Wait(string argument)
    {
        if (!double.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
            !double.IsFinite(seconds) || seconds < 0 || seconds > MaxWaitSeconds)
        {
            return Error($"wait expects seconds from 0 to {MaxWaitSeconds} (got '{argument}')");
        }

        driver.Advance(seconds);
        return Ok();
    }

    private string Click(string target)
    {
        if (target.Length == 0)
        {
            return Error("click expects an object name or path");
        }

        var o = driver.Find(target);
        var result = driver.Click(target);
        if (!result.Ok)
        {
            return Error(result.Error ?? $"could not click '{target}'");
        }

        // The press goes where a player's would: report when something else took it.
        var hit = result.HitPath;
        var path = o!.Path;
        if (hit == null)
        {
            return Error($"nothing takes presses at the centre of '{target}'");
        }

        if (hit != path && !hit.StartsWith(path + "/", StringComparison.Ordinal) && !path.StartsWith(hit + "/", StringComparison.Ordinal))
        {
            return Error($"the press on '{target}' went to '{hit}'");
        }

        return Ok();
    }

    private string Key(string name)
    {
        if (!KeyNames.TryParse(name, out var key))
        {
            return Error($"unknown key '{name}' (raylib names: ONE, H, ESCAPE, ENTER, SPACE, …)");
        }

        driver.Press(key);
        return Ok();
    }

    private string Text(string target)
    {
        if (target.Length == 0)
        {
            return Error("text expects an object name or path");
        }

        var value = driver.Text(target);
        if (value == null)
        {
            return Error(driver.FindAny(target) == null ? $"no object '{target}'" : $"'{target}' has no label");
        }

        return Object(w => w.WriteString("text", value));
    }

    private string Shot(string file)
    {
        if (file.Length == 0)
        {
            return Error("shot expects a file name");
        }

        if (!driver.Host.Backend.IsWindowed)
        {
            return Error("shot needs the window (not available with --headless)");
        }

        var png = driver.Host.Platform.CaptureScreenshot();
        if (png == null)
        {
            return Error("nothing drawn yet");
        }

        var path = resolvePath(file);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, png);
        return Object(w =>
        {
            w.WriteBoolean("ok", true);
            w.WriteString("file", path);
        });
    }

    private string DoQuit()
    {
        Quit = true;
        driver.Host.Platform.Quit();
        return Ok();
    }

    private static string Ok() => "{\"ok\":true}";

    internal static string Error(string message) => Object(w =>
    {
        w.WriteBoolean("ok", false);
        w.WriteString("error", message);
    });

    private static string Object(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
