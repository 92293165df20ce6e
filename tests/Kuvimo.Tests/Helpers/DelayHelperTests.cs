using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Helpers;

namespace Kuvimo.Tests.Helpers;

public sealed class DelayHelperTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private Controller controller = null!;

    public DelayHelperTests()
    {
        Log.WriteToConsole = false;
        game.Host.Screens.Register("play", canvas => controller = new GameObject("GameManager", canvas).AddComponent<Controller>());
        game.Host.Screens.Register("menu", _ => { });
        game.Host.Start("play");
        game.Driver.Frame();
    }

    public void Dispose() => game.Dispose();

    public class Controller : Component
    {
        public DelayHelper delay = null!;
        public readonly List<string> Calls = [];

        public void Next() => Calls.Add("Next");

        public void Add(int n) => Calls.Add($"Add {n}");

        public void Add(int n, string s) => Calls.Add($"Add {n} {s}");

        protected override void Awake() => delay = new DelayHelper(this);
    }

    private sealed class Derived : Controller
    {
        public new void Next() => Calls.Add("Derived.Next");
    }

    private double Now => game.Host.Time.unscaledTime;

    [Fact]
    public void A_paused_delay_runs_after_the_pause_and_not_before()
    {
        var start = Now;
        double? madeAt = null;
        controller.delay.DelayExecute(1.5f, _ => madeAt = Now - start);

        game.Driver.Advance(0.75);
        game.Host.Time.timeScale = 0f;
        game.Driver.Advance(10);
        Assert.Null(madeAt);
        game.Host.Time.timeScale = 1f;
        game.Driver.Advance(0.75 - GameDriver.FrameSeconds);
        Assert.Null(madeAt);

        game.Driver.Frame();
        Assert.NotNull(madeAt);
        Assert.InRange(madeAt.Value, 11.5 - 1e-6, 11.5 + 1e-6);
    }

    [Fact]
    public void The_callback_gets_the_very_parameter_array()
    {
        object?[] given = ["a", 1];
        object?[]? received = null;
        controller.delay.DelayExecute(0.5f, p => received = p, given);
        game.Driver.Advance(0.5);
        Assert.Same(given, received);

        object?[]? empty = null;
        controller.delay.DelayExecute(0f, p => empty = p);
        game.Driver.Frame();
        Assert.NotNull(empty);
        Assert.Empty(empty);
    }

    [Fact]
    public void A_stopped_call_is_never_made_and_other_calls_go_on()
    {
        var calls = new List<string>();
        var stopped = controller.delay.DelayExecute(0.5f, _ => calls.Add("stopped"));
        var kept = controller.delay.DelayExecute(0.5f, _ => calls.Add("kept"));
        controller.delay.StopExecute(stopped);

        game.Driver.Advance(2);

        Assert.Equal(["kept"], calls);
        Assert.True(stopped.IsDone);
        Assert.True(kept.IsDone);

        // Stopping no id, or a call already made, changes nothing.
        controller.delay.StopExecute(null);
        controller.delay.StopExecute(kept);
    }

    [Fact]
    public void Loading_another_screen_drops_the_pending_call()
    {
        var made = false;
        controller.delay.DelayExecute(1.5f, _ => made = true);
        game.Driver.Advance(0.5);
        game.Host.Screens.Load("menu");
        game.Driver.Advance(3);
        Assert.False(made);
        Assert.Equal(0, game.Host.Routines.Count);
    }

    [Fact]
    public void Hiding_or_destroying_the_owner_drops_its_calls()
    {
        var made = new List<string>();
        controller.delay.DelayExecute(0.5f, _ => made.Add("hidden"));
        controller.gameObject.SetActive(false);
        game.Driver.Advance(1);
        controller.gameObject.SetActive(true);
        game.Driver.Advance(1);

        controller.delay.DelayExecute(0.5f, _ => made.Add("destroyed"));
        GameObject.Destroy(controller.gameObject);
        game.Driver.Advance(1);

        Assert.Empty(made);
    }

    [Fact]
    public void By_name_calls_invoke_the_owners_public_operation()
    {
        var none = controller.delay.DelayExecute(0.5f, "Next");
        var two = controller.delay.DelayExecute(0.5f, "Add", 2, "x");
        var one = controller.delay.DelayExecute(0.5f, "Add", 1);
        Assert.NotNull(none);
        Assert.NotNull(two);
        Assert.NotNull(one);

        game.Driver.Advance(0.5 - GameDriver.FrameSeconds);
        Assert.Empty(controller.Calls);
        game.Driver.Frame();
        Assert.Equal(["Next", "Add 2 x", "Add 1"], controller.Calls);
    }

    [Theory]
    [InlineData("next")]
    [InlineData("NEXT")]
    [InlineData("Nex")]
    [InlineData("Awake")]
    [InlineData("")]
    public void A_name_the_owner_lacks_schedules_nothing(string name)
    {
        var before = game.Host.Routines.Count;
        Assert.Null(controller.delay.DelayExecute(0.5f, name));
        Assert.Null(controller.delay.ConditionExecute(() => true, name));
        Assert.Equal(before, game.Host.Routines.Count);
        game.Driver.Advance(1);
        Assert.Empty(controller.Calls);
    }

    [Fact]
    public void Parameters_that_do_not_fit_skip_the_call_with_an_error()
    {
        Assert.NotNull(controller.delay.DelayExecute(0.1f, "Next", 5));
        Assert.NotNull(controller.delay.DelayExecute(0.1f, "Add", "two"));
        game.Driver.Advance(0.5);
        Assert.Empty(controller.Calls);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Controller.Next", StringComparison.Ordinal));
    }

    [Fact]
    public void By_name_lookup_prefers_the_most_derived_operation()
    {
        var derived = new GameObject("Derived").AddComponent<Derived>();
        game.Driver.Frame();
        derived.delay.DelayExecute(0f, "Next");
        game.Driver.Frame();
        Assert.Equal(["Derived.Next"], derived.Calls);
    }

    [Fact]
    public void Condition_calls_wait_for_the_first_frame_the_condition_holds()
    {
        var ready = false;
        var tested = 0;
        var made = new List<string>();
        controller.delay.ConditionExecute(() => { tested++; return ready; }, _ => made.Add("callback"));
        controller.delay.ConditionExecute(() => ready, "Next");

        game.Driver.Frames(5);
        Assert.Empty(made);
        Assert.InRange(tested, 5, 6);

        ready = true;
        game.Driver.Frame();
        Assert.Equal(["callback"], made);
        Assert.Equal(["Next"], controller.Calls);

        // A pause holds no condition: it is a frame test, not a clock.
        var paused = false;
        game.Host.Time.timeScale = 0f;
        controller.delay.ConditionExecute(() => paused, _ => made.Add("paused"));
        paused = true;
        game.Driver.Frame();
        Assert.Contains("paused", made);
    }

    [Fact]
    public void An_owner_that_is_no_screen_component_cannot_schedule()
    {
        var helper = new DelayHelper(new object());
        Assert.Null(helper.mono_script);
        var error = Assert.Throws<InvalidOperationException>(() => helper.DelayExecute(1f, _ => { }));
        Assert.Contains("screen component", error.Message, StringComparison.Ordinal);
        Assert.Null(helper.DelayExecute(1f, "Missing"));
    }
}
