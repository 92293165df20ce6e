using System.Globalization;
using Kuvimo.Engine.UI;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>The two-player HUD: both scores, on top of the shared pause menu. No coins here.</summary>
public class InGameUIManager_Multiplayer : InGameUIManager
{
    public InGameManager_Multiplayer gameManager = null!;

    public Label Player1Score = null!;

    public Label Player2Score = null!;

    public void UpdateScore()
    {
        Player1Score.text = gameManager.Player1Score.ToString(CultureInfo.InvariantCulture);
        Player2Score.text = gameManager.Player2Score.ToString(CultureInfo.InvariantCulture);
    }

    // The coin label is not filled in this mode.
    protected override void Awake()
    {
    }
}
