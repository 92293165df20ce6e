using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>Keyboard play of the category screen: 1–4 answer, H hint, Esc pause and resume,
/// Enter for the end panel's main action (play again; Esc there goes to the main menu).</summary>
public class EndlessModeKeys : Component
{
    public EndlessModeManager gameManager = null!;

    public InGameButtonManager_EndlessMode buttonManager = null!;

    public InGameUIManager_EndlessMode uIManager = null!;

    /// <summary>The pause button; Esc pauses only where a click could press it.</summary>
    public Button? PauseButton;

    public GameOverManager_Endless gameOver = null!;

    private static readonly Key[] AnswerKeys = [Key.One, Key.Two, Key.Three, Key.Four];

    protected override void Update()
    {
        if (SharePanel.IsOpen || Advertisement.isShowing)
        {
            return;
        }

        if (gameOver.IsShown)
        {
            if (IsEnter())
            {
                gameOver.RestartLevel();
            }
            else if (GameInput.GetKeyDown(Key.Escape))
            {
                gameOver.GotoMainMenu();
            }
            else if (GameInput.GetKeyDown(Key.S) && GameOverUIManager.ShareHandler != null)
            {
                gameOver.ClickShare();
            }

            return;
        }

        if (gameManager.HasNoSongs)
        {
            return;
        }

        if (PlayKeyBindings.HandlePause(uIManager, PauseButton))
        {
            return;
        }

        var keysDown = GameInput.KeysDown;
        for (var k = 0; k < keysDown.Count; k++)
        {
            var key = keysDown[k];
            if (!gameManager.IsAnswerOpen)
            {
                return;
            }

            var index = Array.IndexOf(AnswerKeys, key);
            if (index < 0 && key is >= Key.Kp1 and <= Key.Kp4)
            {
                index = key - Key.Kp1;
            }

            if (index >= 0 && index < buttonManager.Answers.Length)
            {
                var button = buttonManager.Answers[index];
                if (IsInView(button))
                {
                    button.Press();
                }
            }
            else if (key == Key.H && buttonManager.Hint is { } hint && IsInView(hint))
            {
                hint.Press();
            }
        }
    }

    /// <summary>Whether a click at the button's centre would reach it: shown, enabled, inside the
    /// canvas and not covered (a hint or a trick moves buttons out of view, a blocker covers them).</summary>
    public static bool IsInView(Button button) => PlayKeyBindings.IsReachable(button);

    private static bool IsEnter() => PlayKeyBindings.IsEnter();
}
