using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;

namespace Kuvimo.Engine.Hosting;

/// <summary>Owns the frame loop, the tree and the services over one backend. One frame:
/// input (click handlers) → fixed steps → frame hooks → routines → tweens → drawing →
/// end-of-frame routines → deferred destroys and screen load → frame-end hooks (autosave).</summary>
public sealed class GameHost : IDisposable
{
    private const int MaxFixedStepsPerFrame = 5;

    private readonly IClock clock;
    private readonly List<InputEvent> events = [];
    private readonly Queue<InputEvent> injected = new();
    private double lastClock;
    private bool disposed;

    public GameHost(IBackend backend, IClock clock, HostOptions? options = null)
    {
        Backend = backend;
        this.clock = clock;
        Current = this;
        Time = new TimeState();
        Scene = new SceneGraph();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(() => (Time.time, Time.unscaledTime, Time.frameCount));
        Tweens = new TweenManager(() => Time.frameCount);
        Screens = new ScreenManager(this);
        Input = new InputState();
        Pointer = new PointerSystem(Scene);
        Platform = new Platform(this, options ?? new HostOptions());
        lastClock = clock.Now;
    }

    /// <summary>The running host. Game code reaches the platform through it.</summary>
    public static GameHost? Current { get; private set; }

    public IBackend Backend { get; }

    public IClock Clock => clock;

    public TimeState Time { get; }

    public SceneGraph Scene { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    public ScreenManager Screens { get; }

    public InputState Input { get; }

    public PointerSystem Pointer { get; }

    public Platform Platform { get; }

    internal List<AudioSource> AudioSources { get; } = [];

    public IReadOnlyList<AudioSource> Players => AudioSources;

    public bool QuitRequested { get; private set; }

    /// <summary>Runs at the very end of every frame (the preference store's autosave hangs here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs before a quit finishes (saves).</summary>
    public event Action? Quitting;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Adds an input event to the next frame, after the backend's own events.</summary>
    public void Inject(InputEvent e) => injected.Enqueue(e);

    /// <summary>Builds the first screen at once.</summary>
    public void Start(string screen)
    {
        Current = this;
        if (!Screens.IsRegistered(screen))
        {
            Log.Error($"screen '{screen}' is not registered");
            return;
        }

        Screens.Build(screen);
    }

    /// <summary>One frame.</summary>
    public void Step()
    {
        Current = this;
        var now = clock.Now;
        var real = (float)Math.Clamp(now - lastClock, 0d, TimeState.MaxDelta);
        lastClock = now;
        Time.unscaledDeltaTime = real;
        Time.deltaTime = real * Time.timeScale;
        Time.unscaledTime += real;
        Time.time += Time.deltaTime;
        Time.frameCount++;

        MainThread.Drain();
        Lifecycle.RunPendingStarts();

        events.Clear();
        Backend.PollInput(events);
        while (injected.Count > 0)
        {
            events.Add(injected.Dequeue());
        }

        Input.BeginFrame();
        foreach (var e in events)
        {
            Input.Apply(e);
            if (e.Type is InputEventType.PointerDown or InputEventType.PointerUp or InputEventType.PointerMove or InputEventType.Scroll)
            {
                try
                {
                    Pointer.Handle(e);
                }
                catch (Exception ex)
                {
                    Log.Error($"pointer handling failed: {ex}");
                }
            }
        }

        Time.FixedAccumulator += Time.deltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= TimeState.FixedStep - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            Lifecycle.FixedUpdate();
            Time.FixedAccumulator -= TimeState.FixedStep;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator = Math.Min(Time.FixedAccumulator, TimeState.FixedStep);
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.Update();
        Routines.Tick();
        Tweens.Tick(Time.deltaTime, Time.unscaledDeltaTime);
        for (var i = 0; i < AudioSources.Count; i++)
        {
            AudioSources[i].Advance(real);
        }

        Backend.Audio.Update();
        try
        {
            Backend.Render(this);
        }
        catch (Exception ex)
        {
            Log.Error($"drawing failed: {ex}");
        }

        Routines.TickEndOfFrame();
        Lifecycle.ProcessDestroys();
        Screens.ProcessPending();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        while (!QuitRequested && !Backend.CloseRequested)
        {
            Step();
        }

        Quitting?.Invoke();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Routines.StopAll();
        foreach (var root in Scene.Roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        Lifecycle.ProcessDestroys();
        if (Current == this)
        {
            Current = null;
        }
    }
}
