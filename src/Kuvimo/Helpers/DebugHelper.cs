namespace Kuvimo.Helpers;

/// <summary>The gated diagnostic log: silent with its defaults, since every call passes
/// forceShow = false; <see cref="ForceShowAll"/> opens it and <see cref="ShowLog"/> closes it.</summary>
public static class DebugHelper
{
    public static bool ShowLog { get; set; } = true;

    public static bool ForceShowAll { get; set; }

    public static void Log(string? text, bool forceShow = false)
    {
        if (ShowLog && (forceShow || ForceShowAll))
        {
            Engine.Logging.Log.Info(text ?? string.Empty);
        }
    }

    public static void Log(object? message, bool forceShow = false)
    {
        if (ShowLog && (forceShow || ForceShowAll))
        {
            Engine.Logging.Log.Info(message?.ToString() ?? "null");
        }
    }
}
