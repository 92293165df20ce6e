using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>The winner panel of a two-player match.</summary>
public class GameOverUIManager_Multiplayer : GameOverUIManager
{
    public GameObject GameOverContainer = null!;

    public Label winnerTxt = null!;

    /// <summary>Optional line with the final score ("3 : 1"), filled from <see cref="gameManager"/>.</summary>
    public Label? scoreTxt;

    public InGameManager_Multiplayer? gameManager;

    public void ShowGameOver(string winnerName)
    {
        GameOverContainer.SetActive(true);
        winnerTxt.text = winnerName;
        if (scoreTxt != null && gameManager != null)
        {
            scoreTxt.text = gameManager.Player1Score.ToString(CultureInfo.InvariantCulture) + " : " + gameManager.Player2Score.ToString(CultureInfo.InvariantCulture);
        }

        SlideIn();
    }

    protected override void Start() => GameOverContainer.SetActive(false);
}
