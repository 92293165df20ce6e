using System.Globalization;
using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;

namespace Kuvimo.Engine.Ads;

/// <summary>The simulated SDK's frame loop: placement loading, event delivery, the full-screen
/// placeholder and the banner. Lives on a kept object, on real (unscaled) time, so a paused game
/// does not hold an advertisement.</summary>
internal sealed class AdRunner : Component
{
    private static AdRunner? live;

    private readonly Dictionary<string, double> readyAt = new(StringComparer.Ordinal);
    private readonly HashSet<string> announced = new(StringComparer.Ordinal);
    private readonly Queue<Action> events = new();
    private GameObject? banner;

    public static AdRunner? Live =>
        live is { IsDestroyed: false } r && ReferenceEquals(r.gameObject.Host, GameHost.Current) ? r : null;

    public ShownAd? Showing { get; private set; }

    public bool BannerShown => banner is { IsDestroyed: false, activeSelf: true };

    private double Now => gameObject.Host.Time.unscaledTime;

    public static AdRunner Ensure()
    {
        if (Live is { } r)
        {
            return r;
        }

        var holder = new GameObject("Advertisement");
        GameObject.DontDestroyOnLoad(holder);
        live = holder.AddComponent<AdRunner>();
        return live;
    }

    public void BeginLoading(IEnumerable<string> placements)
    {
        foreach (var p in placements)
        {
            Load(p);
        }
    }

    public bool IsReady(string placementId)
    {
        if (string.IsNullOrEmpty(placementId) || (Showing != null && Showing.Placement == placementId))
        {
            return false;
        }

        if (!readyAt.TryGetValue(placementId, out var at))
        {
            // A placement not named at start loads on first use.
            Load(placementId);
            return false;
        }

        return Now >= at;
    }

    public void Show(string placementId)
    {
        if (Showing != null)
        {
            events.Enqueue(() => Advertisement.Notify(l => l.OnAdsDidError($"'{placementId}' asked while '{Showing.Placement}' is showing")));
            events.Enqueue(() => Advertisement.Notify(l => l.OnAdsDidFinish(placementId, ShowResult.Failed)));
            return;
        }

        if (!IsReady(placementId) || Advertisement.Simulation.Outcome == ShowResult.Failed)
        {
            Load(placementId);
            events.Enqueue(() => Advertisement.Notify(l => l.OnAdsDidError($"placement '{placementId}' could not be shown")));
            events.Enqueue(() => Advertisement.Notify(l => l.OnAdsDidFinish(placementId, ShowResult.Failed)));
            return;
        }

        Advertisement.Shown.Add(placementId);
        readyAt[placementId] = double.PositiveInfinity;
        announced.Remove(placementId);
        Showing = BuildOverlay(placementId);
        Refresh();
        events.Enqueue(() => Advertisement.Notify(l => l.OnAdsDidStart(placementId)));
    }

    public void ShowBanner()
    {
        banner ??= BuildBanner();
        banner.SetActive(true);
        PlaceBanner();
    }

    public void HideBanner(bool destroy)
    {
        if (banner == null)
        {
            return;
        }

        if (destroy)
        {
            GameObject.Destroy(banner);
            banner = null;
        }
        else
        {
            banner.SetActive(false);
        }
    }

    public void PlaceBanner()
    {
        if (banner == null)
        {
            return;
        }

        var pos = Advertisement.Banner.Position;
        var top = pos is BannerPosition.TOP_CENTER or BannerPosition.TOP_LEFT or BannerPosition.TOP_RIGHT;
        var y = pos == BannerPosition.CENTER ? 0.5f : top ? 1f : 0f;
        var x = pos is BannerPosition.BOTTOM_LEFT or BannerPosition.TOP_LEFT ? 0f : pos is BannerPosition.BOTTOM_RIGHT or BannerPosition.TOP_RIGHT ? 1f : 0.5f;
        var t = banner.transform;
        t.anchorMin = t.anchorMax = new Vector2(x, y);
        t.pivot = new Vector2(x, y);
        t.sizeDelta = new Vector2(960f, 140f);
        t.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Ends the SDK's state without callbacks.</summary>
    public void Discard()
    {
        events.Clear();
        if (Showing != null)
        {
            GameObject.Destroy(Showing.Overlay);
            Showing = null;
        }

        GameObject.Destroy(gameObject);
        if (live == this)
        {
            live = null;
        }
    }

    protected internal override void Update()
    {
        while (events.Count > 0)
        {
            events.Dequeue()();
        }

        foreach (var (placement, at) in readyAt)
        {
            if (Now >= at && announced.Add(placement))
            {
                var p = placement;
                events.Enqueue(() => Advertisement.Notify(l => l.OnAdsReady(p)));
            }
        }

        if (Showing is { } ad)
        {
            if (ad.CloseRequested)
            {
                Finish(ad, ad.Elapsed >= Advertisement.Simulation.LengthSeconds ? Advertisement.Simulation.Outcome : ShowResult.Skipped);
                return;
            }

            ad.Elapsed += gameObject.Host.Time.unscaledDeltaTime;
            // The key that asked for the advertisement does not also close it.
            var freshKey = gameObject.Host.Time.frameCount > ad.ShownFrame;
            if (freshKey && (GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KpEnter)))
            {
                // Takes effect next frame, so this frame's other key handlers still see the advertisement.
                if (CanClose(ad))
                {
                    ad.CloseRequested = true;
                }
            }

            Refresh();
        }

        if (banner is { IsDestroyed: false })
        {
            KeepOnTop(banner);
        }
    }

    private void Load(string placementId)
    {
        var delay = Advertisement.Simulation.ReadyDelaySeconds;
        readyAt[placementId] = delay < 0 || double.IsNaN(delay) ? double.PositiveInfinity : Now + delay;
        announced.Remove(placementId);
    }

    private static bool CanClose(ShownAd ad) =>
        ad.Rewarded || ad.Elapsed >= Math.Min(Advertisement.Simulation.SkippableAfterSeconds, Advertisement.Simulation.LengthSeconds);

    private void Finish(ShownAd ad, ShowResult result)
    {
        GameObject.Destroy(ad.Overlay);
        Showing = null;
        Load(ad.Placement);
        events.Enqueue(() => Advertisement.Notify(l => l.OnAdsDidFinish(ad.Placement, result)));
    }

    private void Refresh()
    {
        if (Showing is not { } ad)
        {
            return;
        }

        KeepOnTop(ad.Overlay);
        var sim = Advertisement.Simulation;
        var left = Math.Max(0, (int)Math.Ceiling(sim.LengthSeconds - ad.Elapsed));
        ad.Countdown.text = left.ToString(CultureInfo.InvariantCulture);
        var done = ad.Elapsed >= sim.LengthSeconds;
        ad.CloseButton.gameObject.SetActive(CanClose(ad));
        ad.CloseLabel.text = done ? sim.CloseText : ad.Rewarded ? sim.CloseText : sim.SkipText;
    }

    private static void KeepOnTop(GameObject root)
    {
        var roots = root.Host.Scene.Roots;
        if (roots.Count > 0 && !ReferenceEquals(roots[^1], root))
        {
            root.SetAsLastSibling();
        }
    }

    private ShownAd BuildOverlay(string placementId)
    {
        var sim = Advertisement.Simulation;
        var rewarded = sim.RewardedPlacements.Contains(placementId);
        var root = new GameObject("AdOverlay");
        GameObject.DontDestroyOnLoad(root);
        root.transform.Stretch();
        var shade = root.AddComponent<Image>();
        shade.color = new Color(0.04f, 0.06f, 0.14f, 0.96f);
        shade.raycastTarget = true;

        var card = new GameObject("AdCard", root);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 1300f), Vector2.Zero);
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = Sprite.Rounded(48f);
        cardImage.color = new Color(0.14f, 0.25f, 0.49f);
        cardImage.raycastTarget = false;

        Text(card, "AdTitle", sim.TitleText, new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -110f), 72f);
        Text(card, "AdBody", Advertisement.TestMode ? sim.TestModeText : placementId, new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -220f), 44f);
        var icon = new GameObject("AdIcon", card);
        icon.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 360f), new Vector2(0f, 60f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.sprite = Sprite.Of(rewarded ? ShapeKind.Gift : ShapeKind.Play);
        iconImage.color = new Color(0.99f, 0.75f, 0.24f);
        iconImage.raycastTarget = false;
        if (rewarded)
        {
            Text(card, "AdHint", sim.RewardedHintText, new Vector2(0.5f, 0f), new Vector2(800f, 100f), new Vector2(0f, 330f), 40f);
        }

        var countdown = Text(card, "AdCountdown", string.Empty, new Vector2(0.5f, 0f), new Vector2(200f, 120f), new Vector2(0f, 220f), 80f);

        var close = new GameObject("AdClose", root);
        close.transform.Place(new Vector2(1f, 1f), new Vector2(260f, 110f), new Vector2(-170f, -100f));
        var closeImage = close.AddComponent<Image>();
        closeImage.sprite = Sprite.Rounded(40f);
        closeImage.color = new Color(1f, 1f, 1f, 0.92f);
        var button = close.AddComponent<Button>();
        var closeLabel = Text(close, "Text", sim.SkipText, new Vector2(0.5f, 0.5f), new Vector2(240f, 100f), Vector2.Zero, 44f);
        closeLabel.color = new Color(0.09f, 0.16f, 0.33f);
        var ad = new ShownAd(placementId, rewarded, root) { Countdown = countdown, CloseButton = button, CloseLabel = closeLabel, ShownFrame = gameObject.Host.Time.frameCount };
        button.onClick.AddListener(() =>
        {
            if (Showing is { } s && CanClose(s))
            {
                s.CloseRequested = true;
            }
        });
        return ad;
    }

    private GameObject BuildBanner()
    {
        var root = new GameObject("AdBanner");
        GameObject.DontDestroyOnLoad(root);
        var img = root.AddComponent<Image>();
        img.sprite = Sprite.Rounded(24f);
        img.color = new Color(0.99f, 0.75f, 0.24f);
        img.raycastTarget = true;
        var label = Text(root, "Text", Advertisement.Simulation.BannerText, new Vector2(0.5f, 0.5f), new Vector2(900f, 120f), Vector2.Zero, 44f);
        label.color = new Color(0.09f, 0.16f, 0.33f);
        return root;
    }

    private static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize)
    {
        var o = new GameObject(name, parent);
        o.transform.Place(anchor, size, offset);
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = Color.White;
        return l;
    }

    internal sealed class ShownAd(string placement, bool rewarded, GameObject overlay)
    {
        public string Placement { get; } = placement;

        public bool Rewarded { get; } = rewarded;

        public GameObject Overlay { get; } = overlay;

        public double Elapsed { get; set; }

        public bool CloseRequested { get; set; }

        public long ShownFrame { get; init; }

        public Label Countdown { get; set; } = null!;

        public Button CloseButton { get; set; } = null!;

        public Label CloseLabel { get; set; } = null!;
    }
}
