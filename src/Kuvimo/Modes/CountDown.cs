using System.Collections;
using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.UI;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>The start countdown of the story and category screens: 3, 2, 1, then the game of
/// the current mode starts.</summary>
public class CountDown : Component
{
    public GameObject CountDownContainer = null!;

    public GameObject CountDownPanel = null!;

    public Label countdownText = null!;

    /// <summary>Whether the count has ended and the game was asked to start.</summary>
    public bool IsDone { get; private set; }

    protected override void Start()
    {
        CountDownContainer.SetActive(true);
        StartRoutine(Countdown(3));
    }

    /// <summary>Waits 0.5 s, shows <paramref name="seconds"/> down to 1 for a second each (on
    /// scaled time, so the pause menu holds it), hides the panel and starts the game.</summary>
    public IEnumerator Countdown(int seconds)
    {
        yield return new WaitForSeconds(0.5f);
        for (var n = seconds; n >= 1; n--)
        {
            countdownText.text = n.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
        }

        CountDownPanel.SetActive(false);
        IsDone = true;
        MasterGameManager.instance?.StartGame();
    }
}
