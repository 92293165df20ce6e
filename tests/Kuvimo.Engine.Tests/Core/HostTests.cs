using System.Collections;
using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;

namespace Kuvimo.Engine.Tests.Core;

public sealed class HostTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = [];

        public string Tag { get; set; } = string.Empty;

        protected internal override void Awake() => Calls.Add("awake " + name);

        protected internal override void Start() => Calls.Add("start " + name);
    }

    private sealed class Single : Component
    {
        public static Single? Instance;

        public static int Claims;

        protected internal override void Awake()
        {
            if (LongLived.Claim(ref Instance, this))
            {
                Claims++;
            }
        }

        protected internal override void OnDestroy() => LongLived.Release(ref Instance, this);
    }

    private sealed class Runner : Component
    {
        public int Steps;

        public IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Every_creation_hook_of_a_screen_runs_before_any_begin_hook()
    {
        Recorder.Calls.Clear();
        game.Host.Screens.Register("s", canvas =>
        {
            new GameObject("a", canvas).AddComponent<Recorder>();
            var b = new GameObject("b", canvas);
            b.AddComponent<Recorder>();
            new GameObject("c", b).AddComponent<Recorder>();
        });
        game.Host.Start("s");
        game.Driver.Frame();
        Assert.Equal(["awake a", "awake b", "awake c", "start a", "start b", "start c"], Recorder.Calls);
    }

    [Fact]
    public void A_long_lived_object_survives_three_loads_while_its_second_copy_removes_itself()
    {
        Single.Instance = null;
        Single.Claims = 0;
        game.Host.Screens.Register("menu", canvas => new GameObject("Repo").AddComponent<Single>());
        game.Host.Screens.Register("play", canvas => new GameObject("Other", canvas));
        game.Host.Start("menu");
        var first = Single.Instance;
        Assert.NotNull(first);
        foreach (var next in new[] { "play", "menu", "play" })
        {
            game.Host.Screens.Load(next);
            game.Driver.Frame();
            Assert.Equal(next, game.Host.Screens.ActiveName);
        }

        Assert.Same(first, Single.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(game.Host.Scene.Roots, r => r.name == "Repo");
        Assert.Equal(1, Single.Claims);
        GameObject.Destroy(first.gameObject);
        game.Driver.Frame();
        Assert.Null(Single.Instance);
        Assert.Same(LongLived.Ensure(ref Single.Instance, "Repo"), Single.Instance);
        Assert.Equal(2, Single.Claims);
    }

    [Fact]
    public void Routines_of_a_hidden_object_and_of_an_unloaded_screen_never_resume()
    {
        Runner? hiddenRunner = null, screenRunner = null;
        game.Host.Screens.Register("s", canvas =>
        {
            hiddenRunner = new GameObject("h", canvas).AddComponent<Runner>();
            screenRunner = new GameObject("k", canvas).AddComponent<Runner>();
        });
        game.Host.Screens.Register("t", _ => { });
        game.Host.Start("s");
        hiddenRunner!.StartRoutine(hiddenRunner.Count());
        screenRunner!.StartRoutine(screenRunner.Count());
        game.Driver.Frames(3);
        hiddenRunner.gameObject.SetActive(false);
        var hiddenSteps = hiddenRunner.Steps;
        game.Driver.Frames(3);
        hiddenRunner.gameObject.SetActive(true);
        game.Driver.Frames(3);
        Assert.Equal(hiddenSteps, hiddenRunner.Steps);

        game.Host.Screens.Load("t");
        game.Driver.Frame();
        var screenSteps = screenRunner.Steps;
        game.Driver.Frames(5);
        Assert.Equal(screenSteps, screenRunner.Steps);
        Assert.Equal(0, game.Host.Routines.Count);
    }

    [Fact]
    public void A_wait_of_seconds_follows_game_time_through_a_pause()
    {
        Runner? r = null;
        game.Host.Screens.Register("s", canvas => r = new GameObject("r", canvas).AddComponent<Runner>());
        game.Host.Start("s");
        double? firedAt = null;
        r!.StartRoutine(Wait());
        game.Driver.Advance(0.75);
        Time.timeScale = 0f;
        game.Driver.Advance(10);
        Assert.Null(firedAt);
        Time.timeScale = 1f;
        game.Driver.RunUntil(() => firedAt != null, 5);
        Assert.InRange(game.Host.Time.unscaledTime, 11.49, 11.52);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1.5f);
            firedAt = game.Host.Time.unscaledTime;
        }
    }

    [Fact]
    public void A_click_under_a_shown_blocker_does_nothing_and_arrives_once_it_is_hidden()
    {
        var clicks = 0;
        GameObject? blocker = null;
        game.Host.Screens.Register("s", canvas =>
        {
            var b = new GameObject("Answer", canvas);
            b.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 120), Vector2.Zero);
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => clicks++);
            blocker = new GameObject("Blocker", canvas);
            blocker.transform.Stretch();
            blocker.AddComponent<Image>().color = Color.Clear;
        });
        game.Host.Start("s");
        game.Driver.Frame();
        var hit = game.Driver.Click("Answer");
        Assert.Equal(0, clicks);
        Assert.Equal("Canvas/Blocker", hit.HitPath);
        blocker!.SetActive(false);
        game.Driver.Click("Answer");
        Assert.Equal(1, clicks);
        game.Driver.Find("Answer")!.GetComponent<Button>()!.interactable = false;
        game.Driver.Click("Answer");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Instantiate_points_internal_references_at_the_clones()
    {
        game.Host.Screens.Register("s", canvas =>
        {
            var row = new GameObject("Row", canvas);
            var label = new GameObject("Title", row).AddComponent<Label>();
            row.AddComponent<Holder>().Title = label;
            row.AddComponent<Button>();
            row.SetActive(false);
        });
        game.Host.Start("s");
        var template = game.Driver.FindAny("Row")!;
        var copy = GameObject.Instantiate(template, template.parent);
        copy.SetActive(true);
        var holder = copy.GetComponent<Holder>()!;
        Assert.Same(copy.FindChild("Title")!.GetComponent<Label>(), holder.Title);
        Assert.NotSame(template.GetComponent<Button>()!.onClick, copy.GetComponent<Button>()!.onClick);
        Assert.True(holder.Woken);
    }

    private sealed class Holder : Component
    {
        public Label? Title;
        public bool Woken;

        protected internal override void Awake() => Woken = true;
    }

    [Fact]
    public void A_tween_paused_by_id_resumes_from_where_it_stood_and_a_killed_id_never_completes()
    {
        GameObject? o = null;
        game.Host.Screens.Register("s", canvas => o = new GameObject("o", canvas));
        game.Host.Start("s");
        var done = new List<string>();
        o!.transform.LocalMoveX(100f, 1f).SetEase(Ease.Linear).SetId("move").OnComplete(() => done.Add("first"));
        game.Driver.Advance(0.5);
        Tweens.Tweens.Pause("move");
        var stood = o.transform.localPosition.X;
        game.Driver.Advance(2);
        Assert.Equal(stood, o.transform.localPosition.X);
        Tweens.Tweens.Resume("move");
        game.Driver.Advance(0.6);
        Assert.Equal(100f, o.transform.localPosition.X, 0.01f);
        Assert.Equal(["first"], done);

        o.transform.LocalMoveX(0f, 1f).SetId("again").OnComplete(() => done.Add("old"));
        game.Driver.Frame();
        Tweens.Tweens.Kill("again");
        o.transform.LocalMoveX(50f, 1f).SetId("again").OnComplete(() => done.Add("new"));
        game.Driver.Advance(1.2);
        Assert.Equal(["first", "new"], done);
    }

    [Fact]
    public void A_yoyo_sequence_played_twice_brings_its_members_back_in_reverse_order()
    {
        var objects = new GameObject[2];
        game.Host.Screens.Register("s", canvas =>
        {
            objects[0] = new GameObject("a", canvas);
            objects[1] = new GameObject("b", canvas);
        });
        game.Host.Start("s");
        var seq = Tweens.Tweens.Sequence();
        foreach (var o in objects)
        {
            seq.Append(o.transform.LocalMoveX(1500f, 0.5f));
        }

        seq.SetLoops(2, LoopType.Yoyo);
        game.Driver.Advance(1.0);
        Assert.Equal(1500f, objects[1].transform.localPosition.X, 1f);
        game.Driver.Advance(0.5);
        Assert.Equal(0f, objects[1].transform.localPosition.X, 1f);
        Assert.Equal(1500f, objects[0].transform.localPosition.X, 1f);
        game.Driver.Advance(0.6);
        Assert.Equal(0f, objects[0].transform.localPosition.X, 1f);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Easings_map_zero_to_zero_and_one_to_one()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            Assert.InRange(Easing.Evaluate(e, 0.999f), 0.9f, 1.1f);
        }
    }
}
