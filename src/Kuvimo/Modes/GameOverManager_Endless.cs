using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>The end panel of a category run: coins, score and best score.</summary>
public class GameOverManager_Endless : GameOverUIManager
{
    public GameObject GameOverContainer = null!;

    public Label Coin = null!;

    public Label FinalScore = null!;

    public Label HighScore = null!;

    public void ShowGameOver(int score, int coin, int highScore)
    {
        DebugHelper.Log("Gameover");
        GameOverContainer.SetActive(true);
        Coin.text = "+ " + coin.ToString(CultureInfo.InvariantCulture);
        FinalScore.text = "Skor " + score.ToString(CultureInfo.InvariantCulture);
        HighScore.text = "Skor terbaik " + highScore.ToString(CultureInfo.InvariantCulture);
        SlideIn();
    }

    protected override void Start() => GameOverContainer.SetActive(false);
}
