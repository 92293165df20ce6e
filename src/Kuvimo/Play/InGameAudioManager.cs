using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;

namespace Kuvimo.Play;

/// <summary>The song player and the effect player, kept apart so an effect never interrupts
/// the song. Lives on the screen object named "AudioManager".</summary>
public class InGameAudioManager : Component
{
    public const string ObjectName = "AudioManager";

    public enum UIMusicEnum
    {
        TrueAnswer = 0,
        FalseAnswer = 1,
        Lose = 2,
        Victory = 3,
        Pass = 4,
        Hint = 5,
    }

    /// <summary>The song player.</summary>
    public AudioSource audioSource = null!;

    /// <summary>The effect player.</summary>
    public AudioSource uisource = null!;

    public AudioClip? TrueClip;

    public AudioClip? FalseClip;

    public AudioClip? GameOverClip;

    public AudioClip? VictoryClip;

    public AudioClip? HintClip;

    /// <summary>The manager on the screen object named "AudioManager", or null.</summary>
    public static InGameAudioManager? Find() => GameObject.FindIncludingHidden(ObjectName)?.GetComponent<InGameAudioManager>();

    /// <summary>Stops the song player, gives it the clip and plays it; silent with no clip.</summary>
    public void PlayMusic(AudioClip? audioClip)
    {
        audioSource.Stop();
        audioSource.clip = audioClip;
        if (audioClip != null)
        {
            audioSource.Play();
        }
    }

    public void StopMusic() => audioSource.Stop();

    public void PauseMusic() => audioSource.Pause();

    public void UnPauseMusic() => audioSource.UnPause();

    /// <summary>Restarts the effect player with the clip.</summary>
    public void PlayUI(AudioClip? audioClip)
    {
        uisource.Stop();
        uisource.clip = audioClip;
        if (audioClip != null)
        {
            uisource.Play();
        }
    }

    /// <summary>Plays the feedback sound of <see cref="UIMusicEnum"/>; <c>Pass</c> and numbers
    /// outside the table leave the effect player untouched.</summary>
    public void PlayUI(int whatMusictoPlay)
    {
        AudioClip? clip;
        switch ((UIMusicEnum)whatMusictoPlay)
        {
            case UIMusicEnum.TrueAnswer: clip = TrueClip; break;
            case UIMusicEnum.FalseAnswer: clip = FalseClip; break;
            case UIMusicEnum.Lose: clip = GameOverClip; break;
            case UIMusicEnum.Victory: clip = VictoryClip; break;
            case UIMusicEnum.Hint: clip = HintClip; break;
            default: return;
        }

        PlayUI(clip);
    }

    /// <inheritdoc cref="PlayUI(int)"/>
    public void PlayUI(UIMusicEnum sound) => PlayUI((int)sound);
}
