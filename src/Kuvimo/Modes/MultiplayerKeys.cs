using Kuvimo.Engine.Ads;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>Two players on one keyboard. Player 1 answers with 1–4 and uses the tricks with Q
/// and W; player 2 answers with 7, 8, 9, 0 and uses O and P. The answer keys name the button
/// places from top to bottom, and each button shows the key of the place it stands in, also after
/// a shuffle. Keys pressed in the same frame are handled in the order the platform delivered them,
/// so of two right answers in one frame the first delivered takes the point.</summary>
public class MultiplayerKeys : Component
{
    public static readonly Key[] Player1AnswerKeys = [Key.One, Key.Two, Key.Three, Key.Four];
    public static readonly Key[] Player2AnswerKeys = [Key.Seven, Key.Eight, Key.Nine, Key.Zero];
    public static readonly string[] Player1KeyNames = ["1", "2", "3", "4"];
    public static readonly string[] Player2KeyNames = ["7", "8", "9", "0"];

    public SelectRound setup = null!;

    /// <summary>The point-count buttons in display order.</summary>
    public Button[] roundButtons = [];

    /// <summary>The genre buttons in display order; digits 1–7 pick them, arrows and Enter too.</summary>
    public SelectGenre[] genres = [];

    public InGameManager_Multiplayer gameManager = null!;

    public InGameUIManager_Multiplayer uIManager = null!;

    /// <summary>The pause button; Esc pauses only where a click could press it.</summary>
    public Button? PauseButton;

    public GameOverUIManager_Multiplayer gameOver = null!;

    public InGameButtonManager_Multiplayer player1 = null!;

    public InGameButtonManager_Multiplayer player2 = null!;

    /// <summary>The key label on each answer button, by the button's index in its player's list.</summary>
    public Label[] player1KeyLabels = [];

    public Label[] player2KeyLabels = [];

    private readonly Button[] ranked = new Button[4];
    private int genreFocus;

    /// <summary>The genre button the arrow keys point at.</summary>
    public int GenreFocus => genreFocus;

    /// <summary>The button of <paramref name="player"/> standing in place <paramref name="slot"/>
    /// (0 = top), or null.</summary>
    public Button? ButtonAt(InGameButtonManager_Multiplayer player, int slot)
    {
        var n = Rank(player);
        return slot >= 0 && slot < n ? ranked[slot] : null;
    }

    protected override void Start() => ShowFocus();

    protected override void Update()
    {
        RefreshKeyLabels(player1, player1KeyLabels, Player1KeyNames);
        RefreshKeyLabels(player2, player2KeyLabels, Player2KeyNames);
        if (SharePanel.IsOpen || Advertisement.isShowing)
        {
            return;
        }

        switch (setup.Step)
        {
            case SetupStep.Points:
                PointKeys();
                return;
            case SetupStep.Genre:
                GenreKeys();
                return;
            case SetupStep.Counting:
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

        if (PlayKeyBindings.HandlePause(uIManager, PauseButton))
        {
            return;
        }

        // One key at a time, in delivery order: each press sees what the presses before it did.
        var keysDown = GameInput.KeysDown;
        for (var k = 0; k < keysDown.Count; k++)
        {
            var key = keysDown[k];
            PlayKey(key);
        }
    }

    private void PlayKey(Key key)
    {
        var slot = Array.IndexOf(Player1AnswerKeys, key);
        if (slot >= 0)
        {
            AnswerKey(player1, slot);
            return;
        }

        slot = Array.IndexOf(Player2AnswerKeys, key);
        if (slot >= 0)
        {
            AnswerKey(player2, slot);
            return;
        }

        switch (key)
        {
            case Key.Q:
                Trick(player1, player1.Hint);
                break;
            case Key.W:
                Trick(player1, player1.Hint2Btn);
                break;
            case Key.O:
                Trick(player2, player2.Hint);
                break;
            case Key.P:
                Trick(player2, player2.Hint2Btn);
                break;
        }
    }

    private void AnswerKey(InGameButtonManager_Multiplayer player, int slot)
    {
        if (!gameManager.CanAnswer(player.player))
        {
            return;
        }

        var button = ButtonAt(player, slot);
        if (button != null && EndlessModeKeys.IsInView(button))
        {
            button.Press();
        }
    }

    private static void Trick(InGameButtonManager_Multiplayer player, Button? button)
    {
        if (player.CanUseTricks && button != null && EndlessModeKeys.IsInView(button))
        {
            button.Press();
        }
    }

    private void PointKeys()
    {
        if (GameInput.GetKeyDown(Key.Escape))
        {
            setup.BackToMainMenu();
            return;
        }

        var keysDown = GameInput.KeysDown;
        for (var k = 0; k < keysDown.Count; k++)
        {
            var key = keysDown[k];
            var i = ChoiceIndex(key);
            if (i >= 0 && i < roundButtons.Length && roundButtons[i].interactable)
            {
                roundButtons[i].Press();
                return;
            }
        }
    }

    private void GenreKeys()
    {
        if (GameInput.GetKeyDown(Key.Escape))
        {
            setup.BackToRound();
            return;
        }

        if (genres.Length == 0)
        {
            return;
        }

        var moved = false;
        var keysDown = GameInput.KeysDown;
        for (var k = 0; k < keysDown.Count; k++)
        {
            var key = keysDown[k];
            switch (key)
            {
                case Key.Right or Key.Down:
                    genreFocus = (genreFocus + 1) % genres.Length;
                    moved = true;
                    break;
                case Key.Left or Key.Up:
                    genreFocus = (genreFocus + genres.Length - 1) % genres.Length;
                    moved = true;
                    break;
                case Key.Enter or Key.KpEnter:
                    Pick(genreFocus);
                    return;
                default:
                    var i = key is >= Key.One and <= Key.Nine ? key - Key.One : key is >= Key.Kp1 and <= Key.Kp9 ? key - Key.Kp1 : -1;
                    if (i >= 0 && i < genres.Length)
                    {
                        genreFocus = i;
                        ShowFocus();
                        Pick(i);
                        return;
                    }

                    break;
            }
        }

        if (moved)
        {
            ShowFocus();
        }
    }

    private void Pick(int i)
    {
        var genre = genres[i];
        if (genre.button is { interactable: true } b)
        {
            b.Press();
        }
    }

    private void ShowFocus()
    {
        for (var i = 0; i < genres.Length; i++)
        {
            if (genres[i].GetComponent<Outline>() is { } outline)
            {
                outline.enabled = i == genreFocus;
            }
        }
    }

    /// <summary>1–4, 7–0 and the keypad's 1–4 all pick the first to fourth choice.</summary>
    private static int ChoiceIndex(Key key)
    {
        var i = Array.IndexOf(Player1AnswerKeys, key);
        if (i < 0)
        {
            i = Array.IndexOf(Player2AnswerKeys, key);
        }

        if (i < 0 && key is >= Key.Kp1 and <= Key.Kp4)
        {
            i = key - Key.Kp1;
        }

        return i;
    }

    /// <summary>Fills <see cref="ranked"/> with the player's buttons from top to bottom.</summary>
    private int Rank(InGameButtonManager_Multiplayer player)
    {
        var n = Math.Min(player.Answers.Length, ranked.Length);
        for (var i = 0; i < n; i++)
        {
            ranked[i] = player.Answers[i];
        }

        // Insertion sort by height, highest first: four items, no allocation.
        for (var i = 1; i < n; i++)
        {
            var b = ranked[i];
            var y = b.transform.position.Y;
            var j = i - 1;
            while (j >= 0 && ranked[j].transform.position.Y < y)
            {
                ranked[j + 1] = ranked[j];
                j--;
            }

            ranked[j + 1] = b;
        }

        return n;
    }

    private void RefreshKeyLabels(InGameButtonManager_Multiplayer player, Label[] labels, string[] names)
    {
        if (player == null || labels.Length == 0)
        {
            return;
        }

        var n = Rank(player);
        for (var slot = 0; slot < n; slot++)
        {
            var index = Array.IndexOf(player.Answers, ranked[slot]);
            if (index >= 0 && index < labels.Length && labels[index] != null)
            {
                labels[index].text = names[slot];
            }
        }
    }

    private static bool IsEnter() => PlayKeyBindings.IsEnter();
}
