namespace Kuvimo.Modes;

/// <summary>The full-screen advertisement at a game end, asked for by the category and two-player
/// controllers. Tests count the requests.</summary>
internal static class ModeAds
{
    public static int Requests { get; private set; }

    public static void RequestStandardAd()
    {
        Requests++;
    }

    internal static void ResetForTests() => Requests = 0;
}
