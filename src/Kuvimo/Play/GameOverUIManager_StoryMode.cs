using System.Globalization;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Screens;
using EngineScreens = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Play;

/// <summary>The story result panel: title, stars, coins and the level's songs for replay, with
/// the next level after a win or a restart after a loss.</summary>
public class GameOverUIManager_StoryMode : GameOverUIManager
{
    public const string WonTitle = "Kamu Menang!";
    public const string LostTitle = "Tetap Semangat!";

    public GameObject NextLevelBtn = null!;

    public GameObject RestartBtn = null!;

    public GameObject[] Stars = [];

    /// <summary>The song rows, in display order; at least 12.</summary>
    public List<ReplayMusic> ReplayMusics = [];

    public Label RewardedCoin = null!;

    public StoryModeManager gameManager = null!;

    /// <summary>The songs listed, taken from the controller when the level ends.</summary>
    public List<Music> GetAllMusic = [];

    public Label GameOverTitle = null!;

    public GameObject SadBoy = null!;

    protected override void Start()
    {
        if (!IsShown)
        {
            SadBoy.SetActive(false);
            foreach (var star in Stars)
            {
                star.SetActive(false);
            }
        }
    }

    /// <summary>The lost result.</summary>
    public void ShowGameOver(int coin)
    {
        SetReplayMusic();
        GameOverTitle.text = LostTitle;
        SadBoy.SetActive(true);
        RestartBtn.SetActive(true);
        RewardedCoin.text = "+ " + coin.ToString(CultureInfo.InvariantCulture);
        SlideIn();
    }

    /// <summary>The won result.</summary>
    public void ShowGameOver(int star, int coin)
    {
        SetReplayMusic();
        ShowStar(star);
        GameOverTitle.text = WonTitle;
        NextLevelBtn.SetActive(true);
        RewardedCoin.text = "+ " + coin.ToString(CultureInfo.InvariantCulture);
        SlideIn();
    }

    public void ShowStar(int star)
    {
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].SetActive(i < star);
        }
    }

    /// <summary>Lists every song asked, in asking order, the open one included.</summary>
    public void SetReplayMusic()
    {
        GetAllMusic = gameManager.AnsweredMusics;
        for (var i = 0; i < GetAllMusic.Count && i < ReplayMusics.Count; i++)
        {
            var row = ReplayMusics[i];
            row.gameObject.SetActive(true);
            row.music = GetAllMusic[i];
            row.Result = i < gameManager.AnsweredResults.Count ? gameManager.AnsweredResults[i] : null;
            row.SetValue();
        }
    }

    /// <summary>Goes on to the next level, or to the end screen after the last one.</summary>
    public void NextLevel()
    {
        var next = gameManager.CurrentLevel + 1;
        StaticVariables.Ensure().LevelSelected = next;
        Time.timeScale = 1f;
        if (next > GlobalVariables.MAX_LEVEL)
        {
            // Until the end screen exists, the story ends on the main menu rather than nowhere.
            var host = GameHost.Current;
            EngineScreens.Load(host == null || host.Screens.IsRegistered(ScreenNames.Tamat) ? ScreenNames.Tamat : ScreenNames.MainMenu);
            return;
        }

        EngineScreens.Load(ScreenNames.StoryMode);
    }

    public void DoubleReward(int newCoin) => RewardedCoin.text = "+ " + newCoin.ToString(CultureInfo.InvariantCulture);
}
