using System.Globalization;
using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Menus;

/// <summary>What a level cell shows.</summary>
public sealed class LevelSelectStats
{
    public int Level;
}

/// <summary>One cell of the level grid: number, lock and best stars.</summary>
public class LevelSelectItem : Component
{
    public const string LockedMessage = "Selesaikan level sebelumnya dulu.";

    public LevelSelectStats stats = new();
    public GameObject Locked = null!;
    public LevelSelectStar LevelStar = null!;
    public PlayerPrefsUtility? playerPrefsUtility;
    public Label LevelText_min = null!;
    public Label LevelText_locked = null!;
    public Label LevelText = null!;

    private Vector2 shakeHome;

    /// <summary>Whether the cell shows its lock.</summary>
    public bool IsLocked => Locked.activeSelf;

    protected override void Start() => playerPrefsUtility = PlayerPrefsUtility.Find();

    protected override void OnCloned() => stats = new LevelSelectStats { Level = stats.Level };

    public void InitializeLevel(int level)
    {
        stats.Level = level;
        var number = level.ToString(CultureInfo.InvariantCulture);
        LevelText_min.text = number;
        LevelText_locked.text = number;
        LevelText.text = "LEVEL " + number;
        if (StaticVariables.Ensure().currentCompletedLevel < level)
        {
            Levellocked();
        }
        else
        {
            playerPrefsUtility ??= PlayerPrefsUtility.Find();
            Levelunlocked(playerPrefsUtility?.GetStarbyLevel(level) ?? 0);
        }
    }

    public void Levelunlocked(int star)
    {
        Locked.SetActive(false);
        LevelStar.SetStarSprite(star);
        LevelStar.gameObject.SetActive(true);
    }

    public void Levellocked()
    {
        Locked.SetActive(true);
        LevelStar.gameObject.SetActive(false);
    }

    /// <summary>A press on a locked cell: a short shake and a toast, so the press is not lost silently.</summary>
    public void PressLocked()
    {
        if (Toast.Current != LockedMessage)
        {
            Toast.Show(LockedMessage, 1.6f, Palette.Red, ToastPosition.Bottom);
        }

        // The whole cell shakes, so the lock, the face under it and a focus ring move together.
        var cell = transform;
        if (!Tweens.IsTweening(this))
        {
            shakeHome = cell.anchoredPosition;
        }

        Tweens.Kill(this, complete: false);
        var home = shakeHome;
        cell.anchoredPosition = home;
        Tweens.Float(0f, 1f, 0.35f, t => cell.anchoredPosition = home + new Vector2(MathF.Sin(t * MathF.PI * 6f) * (1f - t) * 16f, 0f))
            .SetEase(Ease.Linear)
            .SetId(this)
            .SetTarget(gameObject)
            .OnComplete(() => cell.anchoredPosition = home);
    }

    public void GoToLevel()
    {
        StaticVariables.Ensure().LevelSelected = stats.Level;
        MasterGameManager.Ensure().currentGameMode = GameMode.Story;
        ScreenLoader.Load(ScreenNames.StoryMode);
    }
}

/// <summary>Passes a click on a cell's lock to the cell (set in the screen).</summary>
public class LockedCellPress : Component, IPointerClickHandler
{
    public LevelSelectItem item = null!;

    public void OnPointerClick(PointerEventData e) => item.PressLocked();
}
