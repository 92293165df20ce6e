namespace Kuvimo.Play;

/// <summary>Fixed limits of play.</summary>
public static class GlobalVariables
{
    /// <summary>The last story level.</summary>
    public const int MAX_LEVEL = 100;

    /// <summary>Seconds of a category game.</summary>
    public const int TIMER_ENDLESS_MODE = 150;
}
