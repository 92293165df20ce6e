using Kuvimo.Catalogue;
using Kuvimo.Play;

namespace Kuvimo.Modes;

/// <summary>The answer buttons of the story screen, reporting to the story controller.</summary>
public class InGameButtonManager_StoryMode : InGameButtonManager
{
    public StoryModeManager gameManager = null!;

    public override Music GetCurrentMusic() => gameManager.CurrentMusic;

    public override void AfterAnswer() => gameManager.Answer(temporaryResult ?? false);
}
