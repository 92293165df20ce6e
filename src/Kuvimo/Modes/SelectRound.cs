using System.Collections;
using System.Globalization;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;

namespace Kuvimo.Modes;

/// <summary>The two-player setup panel: points to win, then the genre, then 3, 2, 1 and the match.</summary>
public class SelectRound : Component
{
    public const float SlideSeconds = 0.2f;
    public const float LeadInSeconds = 0.5f;

    /// <summary>Shown when the chosen genre has no song; the panel stays on the genre row.</summary>
    public const string NoSongsNotice = "Belum ada lagu untuk genre ini.";

    internal static readonly Color NoticeColor = Color.Hex("#E84118");

    public InGameManager_Multiplayer? inGameManager_;

    public GameObject? ModeSelectPanel;

    public GameObject? SelectRoundPanel;

    public RectTransform? selectRoundUI;

    public RectTransform? selectGenreUI;

    public Label? countdownText;

    public int round;

    public GenreEnum genre;

    /// <summary>Which row the players are choosing on.</summary>
    public SetupStep Step { get; private set; } = SetupStep.Points;

    /// <summary>Run by each point-count button with its number.</summary>
    public void SelectRoundToPlay(int round)
    {
        if (Step == SetupStep.Counting)
        {
            return;
        }

        this.round = round;
        Step = SetupStep.Genre;
        selectRoundUI?.LocalMoveX(-2000f, SlideSeconds);
        selectGenreUI?.LocalMoveX(0f, SlideSeconds);
    }

    /// <summary>Leaves the setup for the main menu (the way back from the point-count row).</summary>
    public void BackToMainMenu()
    {
        if (Step != SetupStep.Points)
        {
            return;
        }

        Kuvimo.Engine.Core.Screens.Load(Kuvimo.Screens.ScreenNames.MainMenu);
    }

    /// <summary>Brings the point-count row back (the way back from the genre row).</summary>
    public void BackToRound()
    {
        if (Step != SetupStep.Genre)
        {
            return;
        }

        Step = SetupStep.Points;
        selectRoundUI?.LocalMoveX(0f, SlideSeconds);
        selectGenreUI?.LocalMoveX(2000f, SlideSeconds);
    }

    /// <summary>Stores the genre and counts down. A press while a countdown runs is ignored, so
    /// the match starts once; a genre without songs shows a notice and is not taken.</summary>
    public void SelectGenre(GenreEnum genre)
    {
        if (Step != SetupStep.Genre || round <= 0)
        {
            return;
        }

        var service = EndlessModeService.instance;
        if (service == null || service.GetMusicFromDatabase(genre).Count == 0)
        {
            Toast.Show(NoSongsNotice, 2.5f, NoticeColor);
            return;
        }

        this.genre = genre;
        Step = SetupStep.Counting;
        StartRoutine(Countdown(3));
    }

    public IEnumerator Countdown(int seconds)
    {
        SelectRoundPanel?.transform.LocalMoveX(-1500f, LeadInSeconds);
        yield return new WaitForSeconds(LeadInSeconds);
        for (var n = seconds; n >= 1; n--)
        {
            if (countdownText != null)
            {
                countdownText.text = n.ToString(CultureInfo.InvariantCulture);
            }

            yield return new WaitForSeconds(1f);
        }

        ModeSelectPanel?.SetActive(false);
        Step = SetupStep.Playing;
        inGameManager_?.StartGame(round, genre);
    }

    protected override void Start() => ModeSelectPanel?.SetActive(true);
}

public enum SetupStep
{
    Points,
    Genre,
    Counting,
    Playing,
}
