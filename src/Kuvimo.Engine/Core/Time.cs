using Kuvimo.Engine.Hosting;

namespace Kuvimo.Engine.Core;

/// <summary>The frame's time, read once per frame from the host's clock.</summary>
public sealed class TimeState
{
    public const float FixedStep = 0.02f;

    /// <summary>Largest unscaled step of one frame; a longer stall is cut to this.</summary>
    public const float MaxDelta = 0.25f;

    private float scale = 1f;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public float deltaTime { get; internal set; }

    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double time { get; internal set; }

    public double unscaledTime { get; internal set; }

    public long frameCount { get; internal set; }

    public float fixedDeltaTime => FixedStep;

    internal double FixedAccumulator { get; set; }
}

/// <summary>The current host's time, for game code.</summary>
public static class Time
{
    private static TimeState State => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Time;

    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = value;
    }

    public static float deltaTime => State.deltaTime;

    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    public static float time => (float)State.time;

    public static float unscaledTime => (float)State.unscaledTime;

    public static long frameCount => State.frameCount;

    public static float fixedDeltaTime => TimeState.FixedStep;
}
