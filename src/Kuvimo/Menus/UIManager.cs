using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Settings;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Menus;

/// <summary>The main menu's navigation: three tabbed pages on a sliding strip, the level grid over
/// the menu, the alert dialog, screen changes and outside pages.</summary>
public class UIManager : Component
{
    private const float Move = 0.5f;

    public RectTransform backgroundPanel = null!;
    public RectTransform MainHeader = null!;
    public RectTransform headerPrimary = null!;
    public RectTransform headerLevel = null!;
    public RectTransform menuPanel = null!;
    public Label storyBtn = null!;
    public Label categoryBtn = null!;
    public Label arcadeBtn = null!;
    public RectTransform menuRect = null!;
    public GameObject menuHolder = null!;
    public RectTransform storyMenu = null!;
    public RectTransform categoryMenu = null!;
    public RectTransform arcadeMenu = null!;
    public LevelSelectManager levelSelectManager = null!;
    public RectTransform levelSelectPanel = null!;
    public RectTransform levelSelectContainer = null!;
    public RectTransform GoToTopButton = null!;
    public Vector2 GoToTopInitialtPosition;
    public AlertManager alertManager = null!;
    public bool IsLevelSelectShow;

    /// <summary>The selected tab: 0 story, 1 categories, 2 arcade.</summary>
    public int SelectedTab { get; private set; }

    public static Color GetEnableColor() => Color.Hex("#FDBE3E");

    public static Color GetDisableColor() => Color.White;

    protected override void Start()
    {
        Log.Warning("Patch Complete");
        Prefs.SetString(KeyMaster.CurrentPatches, "ada");
        backgroundPanel.anchoredPosition = new Vector2(backgroundPanel.anchoredPosition.X, 24f);
        StoryMode();
        GoToTopInitialtPosition = GoToTopButton.anchoredPosition;
    }

    public void StoryMode() => SelectTab(0, new Vector2(-617f, -9f), new Vector2(7f, 0f), storyBtn);

    public void Categories() => SelectTab(1, new Vector2(0f, -9f), Vector2.Zero, categoryBtn);

    public void Arcade() => SelectTab(2, new Vector2(617f, -9f), new Vector2(-7f, 0f), arcadeBtn);

    public void LevelSelectShow(int season)
    {
        if (!IsLevelSelectShow)
        {
            levelSelectManager.LoadLevelSelect(season);
            To(headerPrimary, new Vector2(0f, 3000f));
            To(headerLevel, Vector2.Zero);
            To(MainHeader, new Vector2(-2000f, 0f));
            FadeOut(menuHolder, Move);
            To(backgroundPanel, new Vector2(0f, 630f));
            To(levelSelectPanel, Vector2.Zero);
            To(levelSelectContainer, new Vector2(0f, -10.80035f));
            To(GoToTopButton, GoToTopInitialtPosition);
            IsLevelSelectShow = true;
        }
        else
        {
            To(headerPrimary, Vector2.Zero);
            To(headerLevel, new Vector2(0f, 650.9f));
            To(MainHeader, Vector2.Zero);
            FadeIn(menuHolder, Move);
            To(backgroundPanel, Vector2.Zero);
            To(levelSelectPanel, new Vector2(0f, -13.8f));
            To(levelSelectContainer, new Vector2(0f, -8.441978f));
            To(GoToTopButton, new Vector2(500f, 0f));
            IsLevelSelectShow = false;
        }

        // What has faded away must not take presses.
        SetPressable(menuHolder, !IsLevelSelectShow);
    }

    public void LevelSelectGoToTop()
    {
        Tweens.Kill(levelSelectContainer.gameObject);
        levelSelectContainer.AnchorMove(new Vector2(0f, -11f), 1f);
    }

    public void ShowAlert(int alertMode) => alertManager.ShowAlert(alertMode);

    public void HideAlert() => alertManager.HideAlert();

    public static void FadeIn(GameObject target, float duration) => Fade(target, 0f, 1f, duration);

    public static void FadeOut(GameObject target, float duration) => Fade(target, 1f, 0f, duration);

    /// <summary>Sets the alpha of every graphic on the object and its shown descendants, then
    /// tweens it to <paramref name="endOpacity"/>.</summary>
    public static void Fade(GameObject target, float startOpacity, float endOpacity, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var g in target.GetComponentsInChildren<Graphic>(includeInactive: false))
        {
            Tweens.Kill(g);
            g.alpha = startOpacity;
            g.ColorTo(g.color with { a = endOpacity }, duration).SetId(g);
        }
    }

    public void GoToScene(string scene) => ScreenLoader.Load(scene);

    public void RateUS() => Open(GameSettings.Current.StorePageUrl);

    public void Trakteer() => Open(GameSettings.Current.DonationUrl);

    public void AssetAttribute() => Open(GameSettings.Current.AttributionUrl);

    /// <summary>Developer operation: 999999 coins. Only with the developer setting.</summary>
    public void AddCoin()
    {
        if (!DeveloperGate.Allowed(nameof(AddCoin)))
        {
            return;
        }

        Prefs.SetInt(PlayerPrefsUtility.CoinsKey, 999999);
        StaticVariables.Ensure().myCoins = Prefs.GetInt(PlayerPrefsUtility.CoinsKey, 0);
    }

    private void SelectTab(int tab, Vector2 panelTo, Vector2 rectTo, Label selected)
    {
        SelectedTab = tab;
        To(menuPanel, panelTo);
        To(menuRect, rectTo);
        foreach (var label in new[] { storyBtn, categoryBtn, arcadeBtn })
        {
            Tweens.Kill(label.gameObject);
            label.ColorTo(label == selected ? GetEnableColor() : GetDisableColor(), Move);
        }

        var outline = selected.GetComponent<Outline>() ?? selected.gameObject.GetComponentInParent<Outline>();
        if (outline != null)
        {
            outline.enabled = false;
        }
    }

    private static void To(RectTransform target, Vector2 position)
    {
        Tweens.Kill(target.gameObject);
        target.AnchorMove(position, Move);
    }

    private static void SetPressable(GameObject target, bool pressable)
    {
        var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        group.blocksRaycasts = pressable;
    }

    private static void Open(string url) => Links.Open(url);
}

/// <summary>The gate of the developer operations.</summary>
public static class DeveloperGate
{
    public static bool Allowed(string operation)
    {
        if (GameSettings.Current.DeveloperMode)
        {
            return true;
        }

        Log.Warning($"{operation} is a developer operation; it needs the developer setting");
        return false;
    }
}
