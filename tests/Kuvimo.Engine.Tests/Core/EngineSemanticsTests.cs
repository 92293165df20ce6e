using System.Collections;
using System.Numerics;
using System.Text.Json;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.UI;

namespace Kuvimo.Engine.Tests.Core;

public sealed class EngineSemanticsTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private GameObject canvas = null!;

    public EngineSemanticsTests()
    {
        Log.WriteToConsole = false;
        game.Host.Screens.Register("s", c => canvas = c);
        game.Host.Screens.Register("t", _ => { });
        game.Host.Start("s");
    }

    public void Dispose() => game.Dispose();

    private sealed class Counter : Component
    {
        public int Fixed;
        public int Frames;
        public readonly List<string> Order = [];

        protected internal override void FixedUpdate() => Fixed++;

        protected internal override void Update() => Frames++;

        public IEnumerator EndOfFrame()
        {
            Order.Add("before " + Time.frameCount);
            yield return WaitForEndOfFrame.Instance;
            Order.Add("end " + Time.frameCount);
            yield return new WaitUntil(() => Frames >= 5);
            Order.Add("until " + Frames);
        }
    }

    [Fact]
    public void Fixed_steps_run_at_fifty_per_second_of_scaled_time_and_stop_when_paused()
    {
        var c = new GameObject("c", canvas).AddComponent<Counter>();
        game.Driver.Advance(1.0);
        Assert.InRange(c.Fixed, 49, 51);
        Assert.InRange(c.Frames, 59, 61);
        Time.timeScale = 0f;
        var before = c.Fixed;
        game.Driver.Advance(1.0);
        Assert.Equal(before, c.Fixed);
        Time.timeScale = 1f;
    }

    [Fact]
    public void End_of_frame_and_until_waits_resume_where_they_should()
    {
        var c = new GameObject("c", canvas).AddComponent<Counter>();
        game.Driver.Frame();
        c.StartRoutine(c.EndOfFrame());
        var frame = Time.frameCount;
        game.Driver.Frames(10);
        Assert.Equal($"before {frame}", c.Order[0]);
        Assert.Equal($"end {frame + 1}", c.Order[1]);
        Assert.Equal("until 5", c.Order[2]);
    }

    [Fact]
    public void The_driver_refuses_to_click_what_lies_off_the_screen()
    {
        var clicks = 0;
        var b = new GameObject("Waiting", canvas);
        b.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(2500, 0));
        b.AddComponent<Image>();
        b.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var r = game.Driver.Click("Waiting");
        Assert.False(r.Ok);
        Assert.Contains("outside the screen", r.Error, StringComparison.Ordinal);
        b.transform.anchoredPosition = Vector2.Zero;
        Assert.True(game.Driver.Click("Waiting").Ok);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var o = new GameObject("gone", canvas);
        GameObject.Destroy(o);
        Assert.NotNull(GameObject.Find("gone"));
        game.Driver.Frame();
        Assert.Null(GameObject.Find("gone"));
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void An_unknown_screen_logs_an_error_and_changes_nothing()
    {
        Log.ClearEntries();
        game.Host.Screens.Load("nope");
        game.Driver.Frame();
        Assert.Equal("s", game.Host.Screens.ActiveName);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nope", StringComparison.Ordinal));
    }

    [Fact]
    public void A_background_load_reports_progress_and_completes()
    {
        var op = game.Host.Screens.LoadAsync("t");
        Assert.False(op.isDone);
        game.Driver.Frame();
        Assert.False(op.isDone);
        Assert.Equal(0.5f, op.progress);
        game.Driver.Frame();
        Assert.True(op.isDone);
        Assert.Equal("t", game.Host.Screens.ActiveName);
    }

    [Theory]
    [InlineData("Panel", "Canvas/Panel")]
    [InlineData("Canvas/Panel/Title", "Canvas/Panel/Title")]
    [InlineData("/Canvas/Panel/Title", "Canvas/Panel/Title")]
    [InlineData("Title", "Canvas/Panel/Title")]
    [InlineData("Hidden", null)]
    [InlineData("Canvas/Nope", null)]
    public void Find_by_name_or_path_sees_only_shown_objects(string query, string? expected)
    {
        var panel = new GameObject("Panel", canvas);
        new GameObject("Title", panel);
        new GameObject("Hidden", panel).SetActive(false);
        Assert.Equal(expected, GameObject.Find(query)?.Path);
    }

    [Fact]
    public void Anchors_pivot_and_positions_agree()
    {
        var parent = new GameObject("p", canvas);
        parent.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(100, 0));
        var child = new GameObject("c", parent);
        child.transform.anchorMin = new Vector2(0, 0);
        child.transform.anchorMax = new Vector2(1, 0);
        child.transform.pivot = new Vector2(0.5f, 0f);
        child.transform.sizeDelta = new Vector2(-20, 50);
        Assert.Equal(new Vector2(380, 50), child.transform.size);
        Assert.Equal(new Vector2(0, -100), child.transform.localPosition);
        Assert.Equal(new Vector2(640, 860), child.transform.position);
        child.transform.position = new Vector2(700, 900);
        Assert.Equal(new Vector2(60, 40), child.transform.anchoredPosition);
        parent.transform.localRotation = 90f;
        var centre = child.transform.WorldCenter;
        Assert.Equal(675f, centre.X, 0.01f);
        Assert.Equal(1020f, centre.Y, 0.01f);
        Assert.True(child.transform.ContainsWorldPoint(centre));
    }

    [Fact]
    public void Keys_arrive_in_delivery_order_and_a_drag_in_a_scroll_view_is_no_click()
    {
        var seen = new List<Key>();
        var k = new GameObject("k", canvas).AddComponent<KeyWatcher>();
        k.Seen = seen;
        game.Driver.PressTogether(Key.Seven, Key.One);
        Assert.Equal([Key.Seven, Key.One], seen);

        var view = new GameObject("View", canvas);
        view.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400), Vector2.Zero);
        view.AddComponent<Image>();
        var sv = view.AddComponent<ScrollView>();
        var content = new GameObject("Content", view);
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(1, 1);
        content.transform.pivot = new Vector2(0.5f, 1);
        content.transform.sizeDelta = new Vector2(0, 1200);
        sv.content = content.transform;
        var row = new GameObject("Row", content);
        row.transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 100), new Vector2(0, -150));
        row.AddComponent<Image>();
        var clicks = 0;
        row.AddComponent<Button>().onClick.AddListener(() => clicks++);
        game.Driver.Frame();

        var start = row.transform.WorldCenter;
        game.Host.Inject(InputEvent.PointerDown(start));
        game.Host.Inject(InputEvent.PointerMove(start + new Vector2(0, 100)));
        game.Host.Inject(InputEvent.PointerUp(start + new Vector2(0, 100)));
        game.Driver.Frame();
        Assert.Equal(0, clicks);
        Assert.Equal(100f, content.transform.anchoredPosition.Y, 0.01f);

        game.Driver.Scroll("View", -10);
        Assert.Equal(800f, content.transform.anchoredPosition.Y, 0.01f);
        Assert.Equal(0f, sv.verticalNormalizedPosition, 0.01f);

        // The row now sits above the viewport: it is clipped, so a press there misses it.
        game.Driver.ClickAt(row.transform.WorldCenter);
        Assert.Equal(0, clicks);
        sv.verticalNormalizedPosition = 1f;
        game.Driver.Click("Row");
        Assert.Equal(1, clicks);
    }

    private sealed class KeyWatcher : Component
    {
        public List<Key> Seen = [];

        protected internal override void Update() => Seen.AddRange(GameInput.KeysDown);
    }

    [Fact]
    public void The_dump_lists_shown_objects_with_their_state_and_the_players()
    {
        var b = new GameObject("Play", canvas);
        b.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        b.AddComponent<Image>();
        b.AddComponent<Button>().interactable = false;
        Kuvimo.Engine.UI.Label l = new GameObject("Title", canvas).AddComponent<Label>();
        l.text = "Halo";
        var player = new GameObject("Music", canvas).AddComponent<Kuvimo.Engine.Audio.AudioSource>();
        player.clip = Kuvimo.Engine.Audio.AudioClip.Silent("lagu", 10f);
        game.Driver.Frame();
        player.Play();
        game.Driver.Advance(1);
        using var doc = JsonDocument.Parse(game.Driver.DumpJson());
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var play = objects.Single(o => o.GetProperty("name").GetString() == "Play");
        Assert.False(play.GetProperty("interactable").GetBoolean());
        Assert.Equal([440, 910, 200, 100], play.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Contains(objects, o => o.TryGetProperty("text", out var t) && t.GetString() == "Halo");
        var audio = doc.RootElement.GetProperty("audio").EnumerateArray().Single();
        Assert.Equal("lagu", audio.GetProperty("clip").GetString());
        Assert.True(audio.GetProperty("playing").GetBoolean());
        Assert.InRange(audio.GetProperty("time").GetDouble(), 0.95, 1.05);
        game.Driver.Advance(10);
        Assert.False(player.isPlaying);
    }

    [Theory]
    [InlineData("ONE", Key.One)]
    [InlineData("KEY_FOUR", Key.Four)]
    [InlineData("escape", Key.Escape)]
    [InlineData("PAGE_UP", Key.PageUp)]
    [InlineData("0", Key.Zero)]
    [InlineData("F11", Key.F11)]
    public void Raylib_key_names_parse(string text, Key expected)
    {
        Assert.True(KeyNames.TryParse(text, out var k));
        Assert.Equal(expected, k);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NOPE")]
    [InlineData("300")]
    [InlineData("None")]
    public void Unknown_key_names_are_refused(string text) => Assert.False(KeyNames.TryParse(text, out _));
}
