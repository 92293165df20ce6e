using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;

namespace Kuvimo.Play;

/// <summary>One row of the story result list: singer and title, replayable, marked right or wrong.</summary>
public class ReplayMusic : Component
{
    public Music music = new();

    public Label Penyanyi = null!;

    public Label Judul = null!;

    public InGameAudioManager InGameAudioManager = null!;

    /// <summary>Whether the player got the song right; null for a song left open.</summary>
    public bool? Result;

    /// <summary>Optional check or cross of the row (set in the screen).</summary>
    public Image? ResultMark;

    private bool filled;

    protected override void Start()
    {
        InGameAudioManager = Play.InGameAudioManager.Find() ?? InGameAudioManager;
        if (!filled)
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>Shows the song's singer and title and the row's mark.</summary>
    public void SetValue()
    {
        filled = true;
        Penyanyi.text = music.Penyanyi;
        Judul.text = music.MusicName;
        if (ResultMark != null)
        {
            ResultMark.gameObject.SetActive(true);
            ResultMark.sprite = Sprite.Of(Result == true ? ShapeKind.Check : ShapeKind.Cross);
            ResultMark.color = Result == true ? Screens.Palette.Green : Screens.Palette.Red;
        }
    }

    /// <summary>Plays the row's song from its start; whatever played stops.</summary>
    public void PlayMusic()
    {
        var audio = InGameAudioManager ?? Play.InGameAudioManager.Find();
        audio?.PlayMusic(MusicRepository.Instance?.GetAudioClip(music.FilePath));
    }
}
