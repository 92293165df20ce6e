using Kuvimo.Catalogue;

namespace Kuvimo.Modes;

/// <summary>The answer buttons of the category run.</summary>
public class InGameButtonManager_EndlessMode : InGameButtonManager
{
    public EndlessModeManager gameManager = null!;

    public override Music GetCurrentMusic() => gameManager.CurrentMusic ?? NoSong;

    public override void AfterAnswer()
    {
        gameManager.Answer(temporaryResult);
        if (Hint != null)
        {
            Hint.interactable = true;
        }
    }

    // Before the first song no option can be right.
    private static readonly Music NoSong = new();
}
