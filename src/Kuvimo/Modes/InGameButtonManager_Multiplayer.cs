using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;

namespace Kuvimo.Modes;

/// <summary>One player's answer buttons and two one-time tricks against the other player:
/// sending the opponent's buttons away for a moment, and shuffling them.</summary>
public class InGameButtonManager_Multiplayer : InGameButtonManager
{
    /// <summary>Local x to which the first trick sends the opponent's buttons (off to the right).</summary>
    public const float AwayX = 1500f;
    public const float AwayMoveSeconds = 0.5f;

    public GameObject[] EnemyAnswers = [];

    public Button Hint2Btn = null!;

    public InGameManager_Multiplayer gameManager = null!;

    public int player;

    private static readonly Music NoSong = new();

    /// <summary>The first trick's tween sequence, kept after it ends (not disposed automatically).</summary>
    public Sequence? AwaySequence { get; private set; }

    public bool Hint1Used { get; private set; }

    public bool Hint2Used { get; private set; }

    /// <summary>Whether this player's tricks can be used now: once each, while the match runs.</summary>
    public bool CanUseTricks => gameManager != null && gameManager.IsPlaying && !gameManager.IsGameOver;

    public void StartingButtonPosition()
    {
        var objects = new GameObject[Answers.Length];
        for (var i = 0; i < Answers.Length; i++)
        {
            objects[i] = Answers[i].gameObject;
        }

        KuvimoHelper.RandomizeButtonPosition(objects);
    }

    public override Music GetCurrentMusic() => gameManager.CurrentMusic ?? NoSong;

    /// <summary>Only the clicked button changes; a wrong click does not reveal the right one here.</summary>
    public override void Answer(Button button, string choice)
    {
        if (gameManager.CurrentMusic == null || !gameManager.CanAnswer(player))
        {
            return;
        }

        var result = string.Equals(choice, gameManager.CurrentMusic.MusicName, StringComparison.OrdinalIgnoreCase);
        ColorChange(button, result);
        temporaryResult = result;
        gameManager.Answer(result, player);
    }

    /// <summary>The first trick: the opponent's four buttons slide off one after the other and
    /// come back in reverse order, 4 seconds in all.</summary>
    public void Hint1()
    {
        if (Hint1Used || !CanUseTricks)
        {
            return;
        }

        Hint1Used = true;
        if (Hint != null)
        {
            Hint.interactable = false;
        }

        var sequence = Tweens.Sequence();
        foreach (var enemy in EnemyAnswers)
        {
            sequence.Append(enemy.transform.LocalMoveX(AwayX, AwayMoveSeconds));
        }

        sequence.SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
        AwaySequence = sequence;
    }

    /// <summary>The second trick: the opponent's buttons swap their heights.</summary>
    public void Hint2()
    {
        if (Hint2Used || !CanUseTricks)
        {
            return;
        }

        Hint2Used = true;
        if (Hint2Btn != null)
        {
            Hint2Btn.interactable = false;
        }

        KuvimoHelper.RandomizeButtonPosition(EnemyAnswers);
    }

    // The hint of the other modes does not exist here: the hint button is the first trick.
    public override void HintAction() => Hint1();

    public override void AfterAnswer()
    {
    }
}

public class InGameButtonManager_Multiplayer_Player1 : InGameButtonManager_Multiplayer
{
    public int _player = 1;

    protected override void Start()
    {
        base.Start();
        player = _player;
    }
}

public class InGameButtonManager_Multiplayer_Player2 : InGameButtonManager_Multiplayer
{
    public int _player = 2;

    protected override void Start()
    {
        base.Start();
        player = _player;
    }
}
