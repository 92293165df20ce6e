namespace Kuvimo.Engine.Raylib;

/// <summary>The pictures the backend can draw without a texture.</summary>
public enum VectorShape
{
    Rectangle,
    RoundedPanel,
    Circle,
    Ring,
    Star,
    Heart,
    Coin,
    Lock,
    Check,
    Cross,
    Play,
    Pause,
    Arrow,
    Note,
    Speaker,
    SpeakerMuted,
    Gear,
    Home,
    Restart,
    Share,
    Hint,
    Trophy,
    Gift,
}

/// <summary>How a fill amount below 1 cuts a picture.</summary>
public enum FillMethod
{
    None,

    /// <summary>From the left edge.</summary>
    Horizontal,

    /// <summary>From the right edge.</summary>
    HorizontalFromRight,

    /// <summary>From the bottom edge.</summary>
    Vertical,

    /// <summary>From the top edge.</summary>
    VerticalFromTop,

    /// <summary>Clockwise from twelve o'clock.</summary>
    Radial,
}
