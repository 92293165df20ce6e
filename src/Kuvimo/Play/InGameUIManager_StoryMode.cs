using System.Globalization;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;

namespace Kuvimo.Play;

/// <summary>The story HUD: the level label and the song counter on top of the shared HUD.</summary>
public class InGameUIManager_StoryMode : InGameUIManager
{
    public Label CurrentLevel = null!;

    public Label CurrentLevelOnGameOver = null!;

    public Label MusicCounter = null!;

    public int musicLength;

    protected override void Start()
    {
        var text = "Level " + StaticVariables.Ensure().LevelSelected.ToString(CultureInfo.InvariantCulture);
        if (CurrentLevel != null)
        {
            CurrentLevel.text = text;
        }

        if (CurrentLevelOnGameOver != null)
        {
            CurrentLevelOnGameOver.text = text;
        }
    }

    public void Initialize(int musicLength)
    {
        this.musicLength = musicLength;
        MusicCounter.text = "Music 0/" + musicLength.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateMusicCounter(int count) =>
        MusicCounter.text = "Music " + count.ToString(CultureInfo.InvariantCulture) + "/" + musicLength.ToString(CultureInfo.InvariantCulture);
}
