using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Screens;
using EngineScreens = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Play;

/// <summary>The heads-up display shared by the play screens: the coins, the short alert that
/// holds the song and the time bar, and the pause menu.</summary>
public class InGameUIManager : Component
{
    /// <summary>Local x of the alert panel while it waits off screen.</summary>
    public const float AlertOffX = 2500f;

    public GameObject AlertPanel = null!;

    public Image AlertBackground = null!;

    public GameObject PauseMenu = null!;

    public Label CurrentCoin = null!;

    public InGameAudioManager AudioManager = null!;

    public PlayerPrefsUtility playerPrefsUtility = null!;

    /// <summary>Whether the pause menu holds the game.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the alert holds the song and the time bar.</summary>
    public bool IsAlertShowing { get; private set; }

    protected override void Awake() => ShowCoins();

    /// <summary>Takes coins through the saved-state accessor and shows the new balance.</summary>
    public void ReduceCoin(int Coin)
    {
        playerPrefsUtility.SetCoin(Coin, CoinEnum.minus);
        ShowCoins();
    }

    /// <summary>Shows the balance in <see cref="CurrentCoin"/>.</summary>
    public void ShowCoins()
    {
        if (CurrentCoin != null)
        {
            CurrentCoin.text = (StaticVariables.instance?.myCoins ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pauses the song and the time bar, slides the alert in, and after about 3.2 s
    /// lets both go on.</summary>
    public void ShowAlert()
    {
        IsAlertShowing = true;
        AudioManager.PauseMusic();
        Tweens.Pause(InGameTimer.TweenId);
        AlertBackground.gameObject.SetActive(true);
        AlertBackground.Fade(0.7f, 1f);
        AlertPanel.transform.LocalMoveX(0f, 0.2f).OnComplete(HideAlert);
    }

    public void HideAlert()
    {
        AlertPanel.transform.LocalMoveX(AlertOffX, 0.2f).SetDelay(2f);
        AlertBackground.Fade(0f, 1f).SetDelay(2f).OnComplete(HideBackground);
    }

    public void HideBackground()
    {
        AlertBackground.gameObject.SetActive(false);
        AudioManager.UnPauseMusic();
        Tweens.Resume(InGameTimer.TweenId);
        IsAlertShowing = false;
    }

    public void PauseGame()
    {
        PauseMenu.SetActive(true);
        PauseMenu.SetAsLastSibling();
        AudioManager.PauseMusic();
        Time.timeScale = 0f;
        IsPaused = true;
    }

    public void ResumeGame()
    {
        PauseMenu.SetActive(false);

        // Under the alert the song stays held with the time bar; the alert's end lets both go on.
        if (!IsAlertShowing)
        {
            AudioManager.UnPauseMusic();
        }

        Time.timeScale = 1f;
        IsPaused = false;
    }

    /// <summary>Loads the current screen again, unfrozen.</summary>
    public void RestartGame()
    {
        EngineScreens.Load(EngineScreens.ActiveName);
        Time.timeScale = 1f;
    }

    public void BackToMainMenu()
    {
        EngineScreens.Load(ScreenNames.MainMenu);
        Time.timeScale = 1f;
    }
}
