using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;

namespace Kuvimo.Engine.Hosting;

public readonly record struct ClickResult(bool Ok, string? Error, string? HitPath)
{
    public static ClickResult Fail(string error) => new(false, error, null);
}

/// <summary>Drives a host the way a player would: clicks go to an object's centre through
/// hit-testing, keys are pressed and released, time passes in frames of 1/60 s.</summary>
public sealed class GameDriver
{
    public const double FrameSeconds = 1d / 60d;

    private readonly ManualClock? manual;

    public GameDriver(GameHost host)
    {
        Host = host;
        manual = host.Clock as ManualClock;
    }

    public GameHost Host { get; }

    /// <summary>With a manual clock, whether a frame waits about its own length of real time while
    /// background work (downloads, loads) is in flight, so its real timeouts and game time agree.
    /// The automation mode turns it on; tests leave it off and wait with <see cref="RunUntil"/>.</summary>
    public bool PaceBackgroundWork { get; set; }

    /// <summary>One frame; with a manual clock it first moves the clock by 1/60 s.</summary>
    public void Frame()
    {
        if (manual != null && PaceBackgroundWork && Kuvimo.Engine.Routines.MainThread.InFlight > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(FrameSeconds));
        }

        manual?.Advance(FrameSeconds);
        Host.Step();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames for this many seconds of clock time.</summary>
    public void Advance(double seconds)
    {
        if (manual != null)
        {
            var n = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-6);
            Frames(n);
            return;
        }

        var end = Host.Clock.Now + seconds;
        while (Host.Clock.Now < end && !Host.QuitRequested && !Host.Backend.CloseRequested)
        {
            Host.Step();
        }
    }

    /// <summary>Runs frames until the condition holds or the bound passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i <= frames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Host.QuitRequested)
            {
                return false;
            }

            Frame();
        }

        return condition();
    }

    public GameObject? Find(string nameOrPath) => Host.Scene.Find(nameOrPath, includeInactive: false);

    public GameObject? FindAny(string nameOrPath) => Host.Scene.Find(nameOrPath, includeInactive: true);

    public string ActiveScreen => Host.Screens.ActiveName;

    /// <summary>Clicks the centre of a shown object: press and release in one frame, through
    /// hit-testing, so blockers and disabled buttons behave as for a player.</summary>
    public ClickResult Click(string nameOrPath)
    {
        var o = Find(nameOrPath);
        if (o == null)
        {
            return ClickResult.Fail(FindAny(nameOrPath) == null ? $"no object '{nameOrPath}'" : $"'{nameOrPath}' is hidden");
        }

        var centre = o.transform.WorldCenter;
        var canvas = RectTransform.CanvasSize;
        if (centre.X < 0 || centre.Y < 0 || centre.X > canvas.X || centre.Y > canvas.Y)
        {
            // A player cannot press what lies off the screen (a panel waiting at x 2500).
            return ClickResult.Fail($"'{nameOrPath}' is outside the screen");
        }

        return ClickAt(centre);
    }

    public ClickResult ClickAt(Vector2 canvasPoint)
    {
        Host.Inject(InputEvent.PointerMove(canvasPoint));
        Host.Inject(InputEvent.PointerDown(canvasPoint));
        Host.Inject(InputEvent.PointerUp(canvasPoint));
        Frame();
        return new ClickResult(true, null, Host.Pointer.LastPressTarget?.Path);
    }

    /// <summary>Presses a key in one frame and releases it in the next.</summary>
    public void Press(Key key)
    {
        Host.Inject(InputEvent.Down(key));
        Frame();
        Host.Inject(InputEvent.Up(key));
        Frame();
    }

    /// <summary>Presses several keys in the same frame, in this order.</summary>
    public void PressTogether(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Host.Inject(InputEvent.Down(k));
        }

        Frame();
        foreach (var k in keys)
        {
            Host.Inject(InputEvent.Up(k));
        }

        Frame();
    }

    public void Scroll(string nameOrPath, float notches)
    {
        var o = Find(nameOrPath) ?? throw new InvalidOperationException($"no shown object '{nameOrPath}'");
        Host.Inject(InputEvent.Wheel(o.transform.WorldCenter, notches));
        Frame();
    }

    /// <summary>The label text of the object or of the first label under it; null when none.</summary>
    public string? Text(string nameOrPath)
    {
        var o = FindAny(nameOrPath);
        return o?.GetComponent<Label>()?.text ?? o?.GetComponentInChildren<Label>(includeInactive: true)?.text;
    }

    public bool IsVisible(string nameOrPath) => Find(nameOrPath) != null;

    public bool IsInteractable(string nameOrPath) => FindAny(nameOrPath)?.GetComponent<Button>()?.interactable ?? false;

    /// <summary>The shown tree as JSON: objects (name, path, kinds of component, text,
    /// interactable, fill, slider value, rectangle in canvas units) and the players.</summary>
    public string DumpJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("screen", Host.Screens.ActiveName);
            w.WriteNumber("time", Math.Round(Host.Time.time, 3));
            w.WriteNumber("timeScale", Host.Time.timeScale);
            w.WriteStartArray("objects");
            foreach (var r in Host.Scene.Roots)
            {
                WriteTree(w, r);
            }

            w.WriteEndArray();
            w.WriteStartArray("audio");
            foreach (var a in Host.Players)
            {
                if (a.IsDestroyed)
                {
                    continue;
                }

                w.WriteStartObject();
                w.WriteString("player", a.gameObject.Path);
                w.WriteString("clip", a.clip?.Name);
                w.WriteBoolean("playing", a.isPlaying);
                w.WriteNumber("time", Math.Round(a.time, 3));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteTree(Utf8JsonWriter w, GameObject o)
    {
        if (!o.activeInHierarchy || o.IsDestroyed)
        {
            return;
        }

        w.WriteStartObject();
        w.WriteString("name", o.name);
        w.WriteString("path", o.Path);
        w.WriteStartArray("kinds");
        foreach (var c in o.Components)
        {
            w.WriteStringValue(c.GetType().Name);
        }

        w.WriteEndArray();
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case Label l:
                    w.WriteString("text", l.text);
                    break;
                case Button b:
                    w.WriteBoolean("interactable", b.interactable);
                    break;
                case Image { type: ImageType.Filled } i:
                    w.WriteNumber("fill", Math.Round(i.fillAmount, 4));
                    break;
                case Slider s:
                    w.WriteNumber("value", Math.Round(s.value, 4));
                    break;
            }
        }

        var t = o.transform;
        var m = t.WorldMatrix;
        var r = t.rect;
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b2 = Vector2.Transform(new Vector2(r.x + r.w, r.y + r.h), m);
        w.WriteStartArray("rect");
        w.WriteNumberValue(Math.Round(Math.Min(a.X, b2.X), 1));
        w.WriteNumberValue(Math.Round(Math.Min(a.Y, b2.Y), 1));
        w.WriteNumberValue(Math.Round(Math.Abs(b2.X - a.X), 1));
        w.WriteNumberValue(Math.Round(Math.Abs(b2.Y - a.Y), 1));
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var ch in o.Children)
        {
            WriteTree(w, ch);
        }
    }

    public static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
}
