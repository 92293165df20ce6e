using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Ads;

/// <summary>How a shown advertisement ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

public enum BannerPosition
{
    BOTTOM_CENTER,
    BOTTOM_LEFT,
    BOTTOM_RIGHT,
    TOP_CENTER,
    TOP_LEFT,
    TOP_RIGHT,
    CENTER,
}

/// <summary>Receives the SDK's events, always on the main thread.</summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>How the simulated SDK behaves; tests and settings script it.</summary>
public sealed class AdSimulation
{
    /// <summary>Placements the SDK loads at initialisation.</summary>
    public List<string> Placements { get; set; } = [];

    /// <summary>Seconds (real time) after initialisation, and after each show, before a placement
    /// is ready. Negative: never ready.</summary>
    public double ReadyDelaySeconds { get; set; } = 1;

    /// <summary>How an advertisement that runs to its end (and is closed) is reported. Failed:
    /// showing fails at once and no advertisement appears.</summary>
    public ShowResult Outcome { get; set; } = ShowResult.Finished;

    /// <summary>Seconds the placeholder advertisement runs.</summary>
    public double LengthSeconds { get; set; } = 5;

    /// <summary>Seconds before a non-rewarded advertisement can be skipped.</summary>
    public double SkippableAfterSeconds { get; set; } = 2;

    /// <summary>Placements that reward the player: they can be closed at any time, and closing
    /// before the end reports Skipped.</summary>
    public List<string> RewardedPlacements { get; set; } = [];

    public string TitleText { get; set; } = "Iklan";

    public string TestModeText { get; set; } = "Iklan percobaan";

    public string RewardedHintText { get; set; } = "Tonton sampai habis untuk mendapat hadiah";

    public string SkipText { get; set; } = "Lewati";

    public string CloseText { get; set; } = "Tutup";

    public string BannerText { get; set; } = "Iklan banner";
}

/// <summary>A simulated advertising SDK: initialise with a game id and a test flag, listeners,
/// placement readiness, show a placement (a full-screen placeholder inside the window with a
/// countdown and a skip or close control), and a banner.</summary>
public static class Advertisement
{
    private static readonly List<IAdsListener> Listeners = [];

    public static AdSimulation Simulation { get; set; } = new();

    public static bool isInitialized { get; private set; }

    public static string GameId { get; private set; } = string.Empty;

    public static bool TestMode { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> took effect (once per run).</summary>
    public static int InitializeCount { get; private set; }

    /// <summary>Whether a full-screen advertisement is on screen.</summary>
    public static bool isShowing => AdRunner.Live?.Showing != null;

    /// <summary>The placement on screen, or null.</summary>
    public static string? ShowingPlacement => AdRunner.Live?.Showing?.Placement;

    /// <summary>Placements shown so far, in order (for tests and diagnostics).</summary>
    public static IReadOnlyList<string> ShownPlacements => Shown;

    internal static readonly List<string> Shown = [];

    public static void Initialize(string gameId, bool testMode)
    {
        if (isInitialized)
        {
            Log.Warning("advertising SDK already initialised; ignored");
            return;
        }

        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.Warning("advertising SDK initialised without a game id");
        }

        isInitialized = true;
        GameId = gameId ?? string.Empty;
        TestMode = testMode;
        InitializeCount++;
        AdRunner.Ensure().BeginLoading(Simulation.Placements);
    }

    public static void AddListener(IAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!Listeners.Contains(listener))
        {
            Listeners.Add(listener);
        }
    }

    public static void RemoveListener(IAdsListener listener) => Listeners.Remove(listener);

    public static bool IsReady(string placementId) => isInitialized && AdRunner.Live is { } r && r.IsReady(placementId);

    /// <summary>Shows a placement. One that is not ready reports an error and a Failed finish.</summary>
    public static void Show(string placementId)
    {
        if (!isInitialized)
        {
            Log.Warning($"advertisement '{placementId}' asked before the SDK was initialised");
            return;
        }

        AdRunner.Ensure().Show(placementId);
    }

    /// <summary>Clears all state (a new run, or between tests).</summary>
    public static void Reset()
    {
        AdRunner.Live?.Discard();
        Listeners.Clear();
        Shown.Clear();
        Simulation = new AdSimulation();
        isInitialized = false;
        GameId = string.Empty;
        TestMode = false;
        InitializeCount = 0;
        Banner.ResetState();
    }

    internal static void Notify(Action<IAdsListener> call)
    {
        foreach (var l in Listeners.ToArray())
        {
            try
            {
                call(l);
            }
            catch (Exception e)
            {
                Log.Error($"advertising listener failed: {e}");
            }
        }
    }

    /// <summary>The banner strip.</summary>
    public static class Banner
    {
        public static BannerPosition Position { get; private set; } = BannerPosition.BOTTOM_CENTER;

        public static bool isShowing => AdRunner.Live?.BannerShown == true;

        public static void SetPosition(BannerPosition position)
        {
            Position = position;
            AdRunner.Live?.PlaceBanner();
        }

        /// <summary>Shows the banner of a ready placement.</summary>
        public static void Show(string placementId)
        {
            if (!IsReady(placementId))
            {
                Log.Warning($"banner '{placementId}' is not ready");
                return;
            }

            AdRunner.Ensure().ShowBanner();
        }

        /// <summary>Hides the banner; <paramref name="destroy"/> also discards it.</summary>
        public static void Hide(bool destroy = false) => AdRunner.Live?.HideBanner(destroy);

        internal static void ResetState() => Position = BannerPosition.BOTTOM_CENTER;
    }

    internal static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("no game host is running");
}
