using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;

namespace Kuvimo.Play;

/// <summary>The time bar: a slider filled from its value to 100. In story mode it measures the
/// whole level, and when it is full the game ends.</summary>
public class InGameTimer : Component
{
    /// <summary>The tween id of the bar; the alert pauses and resumes tweens with it.</summary>
    public const string TweenId = "timer";

    /// <summary>The bar, full at 100 (set in the screen).</summary>
    public Slider timeSlider = null!;

    /// <summary>Animates the bar from where it stands to 100 over <paramref name="sliderTime"/>
    /// seconds, then ends the game. Replaces a running bar, whose end then never fires.</summary>
    public void StartTimer(int sliderTime)
    {
        Tweens.Kill(TweenId);
        timeSlider.ValueTo(100f, Math.Max(0, sliderTime)).SetEase(Ease.Linear).SetId(TweenId).OnComplete(GameOver);
    }

    /// <summary>Sets the bar to 0 and animates it to 100 over <paramref name="time"/> seconds;
    /// nothing happens at its end.</summary>
    public void SlideByTime(float time)
    {
        Tweens.Kill(TweenId);
        timeSlider.value = 0f;
        timeSlider.ValueTo(100f, Math.Max(0f, time)).SetEase(Ease.Linear).SetId(TweenId);
    }

    /// <summary>Whether a bar is running.</summary>
    public static bool IsRunning => Tweens.IsTweening(TweenId);

    public void GameOver()
    {
        DebugHelper.Log("in game timer gameover");
        MasterGameManager.instance?.GameOver();
    }
}
